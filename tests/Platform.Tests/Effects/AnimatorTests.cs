/*
 * Plays small hand-built controllers on a headless host and reads back what reaches the object:
 * place, size, colours, calls on its components and the animator's own state. Banner builds a
 * four-state controller, and Make puts it on an object beside a renderer and a script that logs
 * its calls. Some tests advance by whole host frames; others call Tick with a chosen span, so that
 * one step can cross several event marks. The last test plays nothing and only expects Build to
 * throw.
 */
using System.Numerics;
using Stickstorm.Platform.Tests.Skeletons;

namespace Stickstorm.Platform.Tests.Effects;

/// <summary>A banner's own script: the animator calls these by the events' names.</summary>
public sealed class BannerScript : Behaviour
{
    /// <summary>
    /// Kept in call order, because the tests compare the whole sequence and so catch a missing,
    /// repeated or swapped event.
    /// </summary>
    public readonly List<string> calls = new();
    public void EndStartAnim() => calls.Add("EndStartAnim");
    public void Beat(int n) => calls.Add("Beat " + n);
    /// <summary>
    /// Private and taking the event itself, so a logged "Hidden bye" shows that the animator
    /// reaches non-public methods and can pass the whole event, where Beat gets only its integer.
    /// </summary>
    void Hidden(AnimatorEvent e) => calls.Add("Hidden " + e.String);
    /// <summary>
    /// Logs first, then hides its own object from inside the event, so the animator is deactivated
    /// while it is still handling that event.
    /// </summary>
    public void OnDeActive() { calls.Add("OnDeActive"); gameObject.SetActive(false); }
}

public sealed class TintedThing : Behaviour, IColorTarget
{
    public Color tint = Color.white;
    /// <summary>
    /// Implemented explicitly, so the colour is reachable only through the interface; a changed
    /// tint shows that the animator wrote by that route.
    /// </summary>
    Color IColorTarget.color { get => tint; set => tint = value; }
}

public class AnimatorTests
{
    /// <summary>
    /// MoveTitle leads on to IdleTitle by itself after 1 s, IdleTitle loops until the "close"
    /// trigger, and Close has no successor. Close puts two events on the same mark, 0.2 s, which is
    /// also its end, so their order and the firing of an end mark are both tested.
    /// </summary>
    static AnimatorController Banner() => new AnimatorControllerDef { Name = "title", DefaultState = "Hidden" }
        .State("Hidden", 0f, s => s.Curve(AnimatorProperty.Alpha, (0f, 0f)))
        .State("MoveTitle", 1f, s => s
            .Curve(AnimatorProperty.PositionX, (0f, -10f), (0.5f, 0f), (1f, 0f))
            .Curve(AnimatorProperty.Alpha, (0f, 0f), (0.5f, 1f))
            .Curve(AnimatorProperty.Scale, (0f, 2f), (0.5f, 1f))
            .Event(1f, "EndStartAnim")
            .Then("IdleTitle"))
        .State("IdleTitle", 0.5f, s => s.Looping().Event(0.25f, "Beat", i: 3).OnTrigger("close", "Close"))
        .State("Close", 0.2f, s => s.Curve(AnimatorProperty.Alpha, (0f, 1f), (0.2f, 0f)).Event(0.2f, "Hidden", s: "bye").Event(0.2f, "OnDeActive"))
        .Build();

    sealed class Dot : Renderer { public override void Draw(Graphics g) { } }

    /// <summary>
    /// Lifecycle calls are held back until the block ends, so the animator wakes with its
    /// controller, place and colour already set. The place (3, 4) and alpha 0.8 are deliberately
    /// not neutral: an animator that overwrote them instead of building on them would give other
    /// numbers.
    /// </summary>
    static (HeadlessHost host, Animator anim, BannerScript script, Dot dot) Make(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frame);
        BannerScript script; Dot dot; Animator anim;
        using (host.world.SuspendLifecycle())
        {
            var go = new GameObject("Title");
            go.transform.localPosition = new Vector3(3f, 4f, 0f);
            dot = go.AddComponent<Dot>();
            dot.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
            script = go.AddComponent<BannerScript>();
            anim = go.AddComponent<Animator>();
            anim.controller = Banner();
        }
        return (host, anim, script, dot);
    }

    [Fact]
    public void A_state_runs_its_curves_fires_its_event_once_and_goes_on_to_the_next_state()
    {
        var (host, anim, script, dot) = Make();
        using var _ = host;
        Assert.Equal("Hidden", anim.GetCurrentStateName());
        Assert.Equal(0f, dot.color.a);

        // Play shows the first keys at once, before any frame: x is 3 - 10 = -7 and the scale is
        // 2.
        anim.Play("MoveTitle");
        Assert.Equal(new Vector3(-7f, 4f, 0f), anim.transform.localPosition);   // offset from its own place
        Assert.Equal(new Vector3(2f, 2f, 1f), anim.transform.localScale);
        host.StepFrames(3);                                                      // 0.3 s
        Assert.Equal(3f - 4f, anim.transform.localPosition.X, 4);                // own x 3, offset -10 → 0 at 60 %
        // Alpha scales the object's own value: the curve is at 0.3 / 0.5 = 0.6, and 0.8 * 0.6 =
        // 0.48.
        Assert.Equal(0.8f * 0.6f, dot.color.a, 4);
        Assert.Equal((0.2f, 0.4f, 0.6f), (dot.color.r, dot.color.g, dot.color.b));
        Assert.True(anim.IsPlaying);
        Assert.Empty(script.calls);

        host.StepFrames(8);                                                      // 1.1 s: 0.1 into IdleTitle
        Assert.Equal(new[] { "EndStartAnim" }, script.calls);
        Assert.Equal("IdleTitle", anim.GetCurrentStateName());
        Assert.Equal(0.1f, anim.StateTime, 3);
        // IdleTitle animates nothing: the object has its own place, size and colour back.
        Assert.Equal(new Vector3(3f, 4f, 0f), anim.transform.localPosition);
        Assert.Equal(Vector3.One, anim.transform.localScale);
        Assert.Equal(0.8f, dot.color.a, 4);

        // IdleTitle goes from 0.1 s to about 1.1 s, passing the "Beat" mark at 0.25 and 0.75 s;
        // the next would be at 1.25 s.
        host.StepFrames(10);                                                     // two more loops of 0.5 s
        Assert.Equal(new[] { "EndStartAnim", "Beat 3", "Beat 3" }, script.calls);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_and_the_last_state_holds_and_stops()
    {
        var (host, anim, script, dot) = Make();
        using var _ = host;
        anim.Play("IdleTitle");
        anim.SetTrigger("nothing_listens");
        host.Step();
        Assert.Equal("IdleTitle", anim.GetCurrentStateName());
        anim.SetTrigger("close");
        host.Step();
        Assert.Equal("Close", anim.GetCurrentStateName());
        // Three frames of 0.1 s carry Close past its 0.2 s end. Both events fire in the order they
        // were declared, and the second one hides the object.
        host.StepFrames(3);
        Assert.Equal(new[] { "Hidden bye", "OnDeActive" }, script.calls);
        Assert.False(anim.gameObject.activeSelf);

        // Shown again: the default state replays from the start.
        anim.gameObject.SetActive(true);
        Assert.Equal("Hidden", anim.GetCurrentStateName());
        anim.Play("Close");
        host.StepFrames(3);
        Assert.False(anim.IsPlaying || anim.gameObject.activeSelf);
        Assert.Equal(0f, dot.color.a, 4);                                        // held at its last frame
    }

    /// <summary>
    /// After one step the animator has itself written x = 3 - 8 = -5. It must notice that 100 is
    /// not what it wrote and take that as the new base; with the old base the second step would
    /// give 3 - 6 = -3.
    /// </summary>
    [Fact]
    public void Someone_moving_the_object_meanwhile_moves_its_base()
    {
        var (host, anim, _, _) = Make();
        using var __ = host;
        anim.Play("MoveTitle");
        host.Step();
        anim.transform.localPosition = new Vector3(100f, 0f, 0f);               // layout moved it
        host.Step();
        Assert.Equal(100f - 6f, anim.transform.localPosition.X, 3);             // 0.2 s: offset -6 from the new base
    }

    [Fact]
    public void Playing_from_inside_an_event_wins_and_stale_marks_are_dropped()
    {
        var ctrl = new AnimatorControllerDef { Name = "flash" }
            .State("eff_hitMeleeAnim", 1f, s => s.Event(0.2f, "first").Event(0.6f, "second"))
            .State("default_hitMelee", 1f, s => s.Event(0.1f, "third"))
            .Build();
        using var host = new HeadlessHost();
        var anim = new GameObject("Flash").AddComponent<Animator>();
        anim.controller = ctrl;
        anim.sendEventsToComponents = false;
        var heard = new List<string>();
        anim.EventRaised += (a, e) => { heard.Add(e.Name); if (e.Name == "first") a.Play("default_hitMelee"); };
        anim.Play("eff_hitMeleeAnim");
        // One tick spans both marks, 0.2 and 0.6 s. The handler switches state at the first, so
        // "second" must not fire. Nor does "third": the rest of the 0.9 s is not spent on the new
        // state, which needs the next tick to reach its 0.1 s mark.
        anim.Tick(0.9f);
        Assert.Equal(new[] { "first" }, heard);
        anim.Tick(0.2f);
        Assert.Equal(new[] { "first", "third" }, heard);
        var finished = new List<string>();
        anim.StateFinished += (_, s) => finished.Add(s.Name);
        // Far more time than the 1 s state has left: it finishes once, and its normalized time
        // stops at 1.
        anim.Tick(5f);
        Assert.Equal(new[] { "default_hitMelee" }, finished);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, anim.NormalizedTime);
    }

    [Fact]
    public void Colour_targets_and_unknown_names()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Pop");
        var thing = go.AddComponent<TintedThing>();
        thing.tint = new Color(1f, 1f, 1f, 0.5f);
        var anim = go.AddComponent<Animator>();
        anim.playOnEnable = false;
        anim.controller = new AnimatorControllerDef { Name = "pop" }
            .State("red", 1f, s => s.Curve(AnimatorProperty.ColorR, (0f, 1f)).Curve(AnimatorProperty.ColorG, (0f, 0f)).Curve(AnimatorProperty.ColorB, (0f, 0f)).Event(0.5f, "nobody_home"))
            .Build();
        using var log = Log.Capture();
        anim.Play("red");
        // The three colour curves set red, green and blue, while alpha has no curve and keeps the
        // object's 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), thing.tint);
        // An unknown name is logged and leaves the current state in place.
        anim.Play("blue");
        Assert.Equal("red", anim.GetCurrentStateName());
        Assert.True(log.Has("blue"));
        // Each 0.6 s tick crosses the 0.5 s mark, and Play in between restarts the state, so the
        // unheard event comes up twice but may be logged only once.
        anim.Tick(0.6f);
        anim.Play("red");
        anim.Tick(0.6f);
        Assert.Single(log.Lines, l => l.Contains("nobody_home"));                // said once, not every pass
    }

    [Fact]
    public void Alpha_reaches_ui_graphics_and_fadeable_parts_and_colour_skips_what_has_no_colour()
    {
        using var host = new HeadlessHost();
        Image img; CanvasGroup group; Animator anim;
        using (host.world.SuspendLifecycle())
        {
            var go = new GameObject("Banner");
            img = go.AddComponent<Image>();
            img.color = new Color(0.5f, 0.5f, 0.5f, 1f);
            group = go.AddComponent<CanvasGroup>();
            anim = go.AddComponent<Animator>();
            anim.controller = new AnimatorControllerDef { Name = "fade" }
                .State("out", 1f, s => s.Curve(AnimatorProperty.Alpha, (0f, 1f), (1f, 0f)).Curve(AnimatorProperty.ColorG, (0f, 1f)))
                .Build();
        }
        // No default state is named and Play is not called, yet "out" runs. Green is replaced by
        // the curve (0.5 becomes 1), whereas alpha falls from 1 to 0.75. The canvas group takes
        // the alpha although it has no colour to set.
        anim.Tick(0.25f);
        Assert.Equal(new Color(0.5f, 1f, 0.5f, 0.75f), img.color);
        Assert.Equal(0.75f, group.alpha, 4);
        anim.Tick(1f);
        Assert.Equal(0f, img.color.a);
        Assert.Equal(0f, group.alpha);
    }

    [Theory]
    [InlineData("next", "unknown state 'ghost'")]
    [InlineData("order", "keys out of order")]
    [InlineData("late", "after the end")]
    [InlineData("twice", "defined twice")]
    public void Broken_controllers_are_refused_with_the_state_named(string fault, string message)
    {
        // The switch runs outside Assert.Throws, so State has to accept each faulty definition and
        // only Build may refuse it.
        var def = new AnimatorControllerDef { Name = "broken" };
        switch (fault)
        {
            case "next": def.State("a", 1f, s => s.Then("ghost")); break;
            case "order": def.State("a", 1f, s => s.Curve(AnimatorProperty.Alpha, (0.5f, 0f), (0.1f, 1f))); break;
            case "late": def.State("a", 1f, s => s.Event(2f, "x")); break;
            case "twice": def.State("a", 1f).State("a", 2f); break;
        }
        var e = Assert.Throws<AnimatorDataException>(() => def.Build());
        Assert.Contains("animator 'broken'", e.Message);
        Assert.Contains("state 'a'", e.Message);
        Assert.Contains(message, e.Message);
    }
}
