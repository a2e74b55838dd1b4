using System.Numerics;

namespace Stickstorm.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Begin_reaches_both_objects_once_with_the_others_tag_object_and_root()
    {
        using var s = new PhysicsScene();
        var hero = s.Obj("Hero", Vector2.Zero, tag: "Player");
        var body = s.Capsule("Body", new(0, 0.5f), new(1, 2), tag: "hero_body", parent: hero.transform);
        var shot = s.Circle("Shot", new(0.9f, 0.5f), 0.5f, tag: "enemy_skillsingle");

        s.Step();

        Assert.Equal(2, s.hits.Count);
        Assert.Contains(new Hit("Body", "Shot", "enemy_skillsingle", "Shot", 1, true), s.hits);
        Assert.Contains(new Hit("Shot", "Body", "hero_body", "Hero", 1, true), s.hits);
        // Only the collider's own object hears, not its root.
        Assert.Empty(s.HeardBy("Hero"));
    }

    // Positions of a moving circle next to a fixed one (both radius 0.5: they touch up to 1 apart), one
    // physics step each, and how many begins each side has heard after each step.
    [Theory]
    [InlineData(new float[] { 5, 0.9f, 0.5f, 0.95f, 1f }, new[] { 0, 1, 1, 1, 1 })]            // stays in contact, edge included
    [InlineData(new float[] { 0.5f, 3, 0.5f, 0.5f, 3, 3, 0.2f }, new[] { 1, 1, 2, 2, 2, 2, 3 })] // separates and touches again
    [InlineData(new float[] { 1.01f, 1.01f, 0.99f, 1.01f, 0.99f }, new[] { 0, 0, 1, 1, 2 })]     // grazing in and out
    public void A_pair_begins_once_per_touch(float[] xs, int[] begunAfter)
    {
        using var s = new PhysicsScene();
        s.Circle("Still", Vector2.Zero);
        var mover = s.Circle("Mover", new(xs[0], 0));
        for (int i = 0; i < xs.Length; i++)
        {
            mover.transform.localPosition = new Vector3(xs[i], 0, 0);
            s.Step();
            Assert.True(begunAfter[i] == s.Count("Still", "Mover"), $"after step {i + 1}");
            Assert.Equal(begunAfter[i], s.Count("Mover", "Still"));
        }
    }

    public enum SwitchOff { ColliderEnabled, ObjectInactive, ParentInactive, OffAndOnInOneFrame }

    [Theory]
    [InlineData(SwitchOff.ColliderEnabled)]
    [InlineData(SwitchOff.ObjectInactive)]
    [InlineData(SwitchOff.ParentInactive)]
    [InlineData(SwitchOff.OffAndOnInOneFrame)]
    public void A_collider_switched_off_mid_contact_begins_again_when_back_while_still_overlapping(SwitchOff how)
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent");
        var a = s.Circle("A", Vector2.Zero);
        var b = s.Circle("B", new(0.5f, 0), parent: parent.transform);
        s.Step();
        Assert.Equal(1, s.Count("A", "B"));

        void Set(bool on)
        {
            switch (how)
            {
                case SwitchOff.ColliderEnabled: b.enabled = on; break;
                case SwitchOff.ObjectInactive: b.gameObject.SetActive(on); break;
                case SwitchOff.ParentInactive: parent.SetActive(on); break;
                case SwitchOff.OffAndOnInOneFrame: b.enabled = on; break;
            }
        }

        Set(false);
        if (how != SwitchOff.OffAndOnInOneFrame)
        {
            s.Step(3);
            Assert.Equal(1, s.Count("A", "B"));
            Assert.False(Physics2D.IsTouching(a, b));
        }
        Set(true);
        s.Step();
        Assert.Equal(2, s.Count("A", "B"));
        Assert.Equal(2, s.Count("B", "A"));
        s.Step(2);
        Assert.Equal(2, s.Count("A", "B"));
        Assert.True(Physics2D.IsTouching(a, b));
    }

    public enum Removal { Destroy, DestroyImmediate, DestroyColliderOnly }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.DestroyColliderOnly)]
    public void A_removed_collider_ends_its_pairs_and_a_newcomer_in_its_place_begins_fresh(Removal how)
    {
        using var s = new PhysicsScene();
        s.Circle("A", Vector2.Zero);
        var b = s.Circle("B", new(0.5f, 0));
        s.Step();

        switch (how)
        {
            case Removal.Destroy: EngineObject.Destroy(b.gameObject); break;
            case Removal.DestroyImmediate: EngineObject.DestroyImmediate(b.gameObject); break;
            case Removal.DestroyColliderOnly: EngineObject.Destroy(b); break;
        }
        s.Step(2);
        Assert.Equal(1, s.Count("A", "B"));
        Assert.Equal(1, s.Count("B", "A"));
        Assert.Equal(0, s.physics.TouchingPairCount);

        // The newcomer very likely reuses B's broad-phase slot; it must still be a new contact.
        s.Circle("C", new(0.5f, 0));
        s.Step();
        Assert.Equal(1, s.Count("A", "C"));
        Assert.Equal(1, s.Count("C", "A"));
        Assert.Equal(4, s.hits.Count); // A-B and A-C, each heard by both sides
        Assert.Single(s.HeardBy("B"));
    }

    public enum Kill { Destroy, DestroyImmediate, DisableCollider, Deactivate, DestroyRoot }

    // A touches B and C; B also touches C. Pairs go in enable order: (A,B), (A,C), (B,C). A's handler kills B on
    // the first pair, so B never hears anything and the later B-C pair is dropped, while A-C is untouched.
    [Theory]
    [InlineData(Kill.Destroy)]
    [InlineData(Kill.DestroyImmediate)]
    [InlineData(Kill.DisableCollider)]
    [InlineData(Kill.Deactivate)]
    [InlineData(Kill.DestroyRoot)]
    public void A_handler_that_kills_the_other_stops_every_later_callback_on_it(Kill how)
    {
        using var s = new PhysicsScene();
        var a = s.Circle("A", Vector2.Zero);
        var bRoot = new GameObject("BRoot");
        var b = s.Circle("B", new(0.6f, 0), tag: "victim", parent: bRoot.transform);
        s.Circle("C", new(0.3f, 0.6f));
        a.GetComponent<ContactRecorder>().react = (_, other) =>
        {
            if (other.tag != "victim") return;
            switch (how)
            {
                case Kill.Destroy: EngineObject.Destroy(other.gameObject); break;
                case Kill.DestroyImmediate: EngineObject.DestroyImmediate(other.gameObject); break;
                case Kill.DisableCollider: other.enabled = false; break;
                case Kill.Deactivate: other.gameObject.SetActive(false); break;
                case Kill.DestroyRoot: EngineObject.Destroy(other.root); break;
            }
        };

        s.Step(3);

        Assert.Equal(new[] { "B", "C" }, s.HeardBy("A"));
        Assert.Empty(s.HeardBy("B"));
        Assert.Equal(new[] { "A" }, s.HeardBy("C"));
    }

    // A shot that removes itself on its first hit: the enemy it hit still hears it (the pair is one contact),
    // but the second enemy it overlapped in the same step does not, whichever was created first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_that_removes_itself_still_lets_the_other_side_hear_that_contact(bool shotFirst)
    {
        using var s = new PhysicsScene();
        CircleCollider2D shot = null;
        if (shotFirst) shot = s.Circle("Shot", Vector2.Zero, 0.3f, tag: "player_skillsingle");
        s.Capsule("Enemy1", new(0.5f, 0), new(1, 2), tag: "Enemy");
        s.Capsule("Enemy2", new(-0.5f, 0), new(1, 2), tag: "Enemy");
        if (!shotFirst) shot = s.Circle("Shot", Vector2.Zero, 0.3f, tag: "player_skillsingle");
        shot.GetComponent<ContactRecorder>().react = (self, _) => EngineObject.Destroy(self.gameObject);

        s.Step(2);

        var heardShot = s.hits.Where(h => h.other == "Shot").Select(h => h.self).ToList();
        Assert.Single(heardShot);
        Assert.Single(s.HeardBy("Shot"));
        Assert.Equal(heardShot[0], s.HeardBy("Shot")[0]);
        Assert.True(shot == null);
    }

    [Fact]
    public void Colliders_of_one_object_tree_never_touch_each_other_but_do_once_apart()
    {
        using var s = new PhysicsScene();
        var hero = s.Capsule("Hero", Vector2.Zero, new(1, 2)).gameObject;
        var arm = s.Box("Arm", new(0.5f, 0), new(1, 0.3f), parent: hero.transform);
        s.Circle("Hand", new(0.5f, 0), 0.2f, parent: arm.transform);
        s.Circle("Enemy", new(1.5f, 0), 0.4f);

        s.Step(2);
        Assert.Equal(new[] { "Hand" }, s.HeardBy("Enemy"));
        Assert.Empty(s.HeardBy("Hero"));
        Assert.Empty(s.HeardBy("Arm"));

        // Cut loose, the arm (with its hand) is a tree of its own that touches the body.
        arm.transform.SetParent(null, true);
        s.Step();
        Assert.Equal(new[] { "Arm" }, s.HeardBy("Hero"));
        Assert.Equal(new[] { "Hero" }, s.HeardBy("Arm"));
        Assert.DoesNotContain("Hero", s.HeardBy("Hand"));
        Assert.Equal(new[] { "Hand" }, s.HeardBy("Enemy"));
    }

    [Fact]
    public void Copies_of_a_template_collide_on_their_own_and_the_template_never_does()
    {
        using var s = new PhysicsScene();
        var target = s.Circle("Target", Vector2.Zero, 1f);
        var template = s.world.BuildTemplate(() => s.Circle("Shot", Vector2.Zero, 0.2f).gameObject);
        s.Step();
        Assert.Empty(s.hits);

        var one = EngineObject.Instantiate(template, new Vector3(0.5f, 0, 0), Vector3.Zero);
        var two = EngineObject.Instantiate(template, new Vector3(-0.5f, 0, 0), Vector3.Zero);
        one.name = "One"; two.name = "Two";
        s.Step();
        Assert.Equal(new[] { "One", "Two" }, s.HeardBy("Target"));

        EngineObject.DestroyImmediate(one);
        two.transform.position = new Vector3(5, 0, 0);
        s.Step();
        two.transform.position = Vector3.Zero;
        s.Step();
        Assert.Equal(new[] { "One", "Two", "Two" }, s.HeardBy("Target"));
        Assert.Equal(2, s.physics.ColliderCount);
    }

    [Fact]
    public void Contacts_are_found_in_the_physics_step_after_FixedUpdate_and_not_while_time_stands_still()
    {
        using var s = new PhysicsScene();
        var order = new List<string>();
        s.Circle("Still", Vector2.Zero);
        var mover = s.Circle("Mover", new(3, 0));
        var probe = mover.gameObject.AddComponent<PhaseProbe>();
        probe.order = order;
        mover.GetComponent<ContactRecorder>().react = (_, _) => order.Add("contact");

        s.Step();                                   // starts the probe
        order.Clear();
        probe.moveTo = Vector2.Zero;                // moved in FixedUpdate of the next step
        s.Step();
        Assert.Equal(new[] { "fixed", "contact", "update" }, order);
        Assert.All(s.hits, h => Assert.True(h.inFixedStep));

        // Time stopped: frames go by, no physics step, so a new overlap stays unreported.
        probe.moveTo = null;
        mover.transform.localPosition = new Vector3(3, 0, 0);
        s.Step();
        Time.timeScale = 0f;
        mover.transform.localPosition = Vector3.Zero;
        int before = s.hits.Count;
        s.Step(10);
        Assert.Equal(before, s.hits.Count);
        Time.timeScale = 1f;
        s.Step();
        Assert.Equal(before + 2, s.hits.Count);
    }

    // A shot moving 1 unit per physics step past targets, three physics steps per frame: each target is hit
    // in the very step the shot reaches it, the middle step of a frame included, and only once.
    [Fact]
    public void A_fast_shot_hits_each_target_in_its_own_step_even_inside_one_frame()
    {
        using var s = new PhysicsScene();
        foreach (int x in new[] { 3, 5, 7 }) s.Circle("T" + x, new(x, 0), 0.2f);
        var shot = s.Circle("Shot", Vector2.Zero, 0.2f);
        shot.gameObject.AddComponent<StepMover>().perStep = new Vector2(1, 0);
        s.Step();                                   // start; the shot is at x = 0 or 1 after this
        long startStep = s.world.time.fixedStepCount;
        float shotX = shot.transform.position.X;

        for (int frame = 0; frame < 4; frame++) s.world.Step(3 * s.world.time.fixedDeltaTime);

        Assert.Equal(startStep + 12, s.world.time.fixedStepCount);
        var hitsOnTargets = s.hits.Where(h => h.other == "Shot").ToList();
        Assert.Equal(new[] { "T3", "T5", "T7" }, hitsOnTargets.Select(h => h.self));
        foreach (var h in hitsOnTargets)
        {
            int x = int.Parse(h.self[1..]);
            Assert.Equal(startStep + (long)(x - shotX), h.fixedStep);
        }
    }

    [Fact]
    public void Handlers_run_in_the_enable_order_of_the_pairs()
    {
        using var s = new PhysicsScene();
        s.Circle("A", Vector2.Zero);
        s.Circle("B", new(0.5f, 0));
        s.Circle("C", new(-0.5f, 0));
        s.Step();
        Assert.Equal(new[] { "A:B", "B:A", "A:C", "C:A", "B:C", "C:B" }, s.hits.Select(h => h.self + ":" + h.other));
    }
}

internal sealed class PhaseProbe : Behaviour
{
    public List<string> order;
    public Vector2? moveTo;
    protected internal override void FixedUpdate()
    {
        order.Add("fixed");
        if (moveTo is { } p) transform.localPosition = new Vector3(p, 0);
    }
    protected internal override void Update() => order.Add("update");
}
