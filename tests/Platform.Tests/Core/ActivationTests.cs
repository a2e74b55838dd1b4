// Activation: SetActive and enabled propagate OnDisable/OnEnable through the tree; objects created inactive
// wake only when they first become active; a suspended block wakes its new objects together.
namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Builds small object trees in a new WorldScope per test and checks which lifecycle callbacks
/// arrive, and in what order. Probe components write "label.Phase" lines to the scope's log, read
/// back through Lines, Who and PhasesOf; Quiet components only count their callbacks and stay out
/// of the log. Tests on living objects step once and clear the log first, so that the lines from
/// creation do not mix with those of the change under test. Enabling and disabling are expected
/// inside the call that causes them, while Start and Update wait for a step.
/// </summary>
public class ActivationTests
{
    [Fact]
    public void SetActive_on_a_parent_reaches_every_active_descendant_and_stops_their_steps()
    {
        using var w = new WorldScope();
        var root = Make.Probe("root");
        var child = Make.Probe("child", root.transform);
        var grand = Make.Probe("grand", child.transform);
        var sleeper = Make.Probe("sleeper", root.transform);
        // Switched off by its own flag before the root is, so it must be missing from both the
        // disable and the enable lists below.
        sleeper.gameObject.SetActive(false);
        w.Step();
        w.Lines.Clear();

        root.gameObject.SetActive(false);
        // Parents hear it before their children, and within SetActive itself, as no step has run
        // yet.
        Assert.Equal(new[] { "root", "child", "grand" }, w.Who("OnDisable"));
        Assert.False(grand.gameObject.activeInHierarchy);
        // activeSelf is the object's own flag and is left alone; activeInHierarchy also depends on
        // its ancestors.
        Assert.True(grand.gameObject.activeSelf);
        Assert.False(grand.isActiveAndEnabled);
        w.Frames(3);
        Assert.Empty(w.Who("Update"));

        w.Lines.Clear();
        root.gameObject.SetActive(true);
        Assert.Equal(new[] { "root", "child", "grand" }, w.Who("OnEnable"));
        Assert.False(sleeper.gameObject.activeInHierarchy); // its own flag still holds it off
        w.Step();
        // Waking and starting happen once in a component's life, so coming back brings only
        // OnEnable and then updates.
        Assert.Empty(w.Who("Awake"));
        Assert.Empty(w.Who("Start"));
        Assert.Equal(new[] { "root", "child", "grand" }, w.Who("Update"));
    }

    [Fact]
    public void Disabling_a_behaviour_only_touches_that_behaviour()
    {
        using var w = new WorldScope();
        var a = Make.Probe("a");
        var b = a.gameObject.AddComponent<Probe>();
        // The label is set after AddComponent has already woken the probe, so its earliest lines
        // do not carry "b"; the Clear below removes them.
        b.label = "b";
        w.Step();
        w.Lines.Clear();
        a.enabled = false;
        a.enabled = false; // no second OnDisable
        w.Step();
        Assert.Equal(new[] { "OnDisable" }, w.PhasesOf("a"));
        // FixedUpdate is left out because the number of fixed steps in one frame depends on
        // accumulated time.
        Assert.Equal(new[] { "Update", "LateUpdate" }, w.PhasesOf("b").Where(p => p != "FixedUpdate"));
        w.Lines.Clear();
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.Equal(new[] { "b.OnDisable", "b.OnEnable" }, w.Lines); // the disabled one hears nothing
    }

    [Theory]
    [InlineData(false)] // the object itself is inactive
    [InlineData(true)]  // its parent is inactive
    public void An_object_created_inactive_wakes_when_it_first_becomes_active(bool viaParent)
    {
        using var w = new WorldScope();
        var holder = new GameObject("holder");
        var go = new GameObject("late");
        // The object has to be inactive before the components are added, since adding one to an
        // active object wakes it at once.
        if (viaParent) { holder.SetActive(false); go.transform.SetParent(holder.transform, false); }
        else go.SetActive(false);
        var q = go.AddComponent<Quiet>();
        var p = go.AddComponent<Probe>();
        w.Frames(3);
        Assert.Equal(0, q.awakes);
        Assert.Empty(w.Lines);

        (viaParent ? holder : go).SetActive(true);
        // No step has run since SetActive, so Awake and OnEnable were delivered inside that call.
        Assert.Equal(1, q.awakes);
        Assert.Equal(1, q.enables);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, w.Lines);
        w.Step();
        // Start came only with the step, together with the first Update; the three frames spent
        // asleep do not count.
        Assert.Equal(1, p.starts);
        Assert.Equal(1, p.updates);
    }

    [Fact]
    public void Destroying_an_object_that_never_woke_sends_no_callbacks()
    {
        using var w = new WorldScope();
        var go = new GameObject("never");
        go.SetActive(false);
        var q = go.AddComponent<Quiet>();
        EngineObject.Destroy(go);
        w.Step();
        // The variable still holds a reference; the comparison is true because a destroyed engine
        // object equals null. Its component's counters can still be read below.
        Assert.True(go == null);
        Assert.Equal((0, 0, 0), (q.awakes, q.disables, q.destroys));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        using var w = new WorldScope();
        var off = new GameObject("off");
        off.SetActive(false);
        var p = Make.Probe("p");
        w.Step();
        w.Lines.Clear();
        // The probe's own flag is not touched here: moving it changes only whether its ancestors
        // are active, and that alone has to send the callbacks.
        p.transform.SetParent(off.transform);
        Assert.Equal(new[] { "p.OnDisable" }, w.Lines);
        p.transform.SetParent(null);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, w.Lines);
    }

    [Fact]
    public void Changes_to_existing_objects_inside_a_suspended_block_are_not_lost()
    {
        using var w = new WorldScope();
        var existing = Make.Probe("existing");
        var other = Make.Probe("other");
        w.Step();
        w.Lines.Clear();

        Quiet added;
        using (w.world.SuspendLifecycle())
        {
            existing.gameObject.SetActive(false);      // e.g. a scene builder hiding a kept object
            other.enabled = false;
            added = other.gameObject.AddComponent<Quiet>();
            Make.Probe("fresh");
            Assert.DoesNotContain("fresh.Awake", w.Lines);
        }
        Assert.Contains("existing.OnDisable", w.Lines);
        Assert.Contains("other.OnDisable", w.Lines);
        Assert.Contains("fresh.Awake", w.Lines);
        // Only the other probe was disabled, not its object, so a component added to that object
        // still wakes and is enabled once.
        Assert.Equal((1, 1), (added.awakes, added.enables));
        w.Lines.Clear();
        w.Frames(2);
        // Two frames give two updates from the fresh probe alone, which shows that the changes
        // made to the other two inside the block stayed in force.
        Assert.Equal(new[] { "fresh", "fresh" }, w.Who("Update"));
    }
}
