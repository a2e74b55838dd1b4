// Instantiate: a deep copy of the tree whose inner references point at the copy, with its own lists and
// arrays; templates never wake, their copies do, with fields already wired when Awake runs.
namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Deep copying is checked by building a small tree in a world, copying it with Instantiate and
/// comparing the copy with its source. BuildRig makes a template whose fields hold inner, outer and
/// plain references; one test reads the copy's wiring and edits its containers, the next counts
/// wake-ups. The later tests copy a live probe and a behaviour with keyed collections. Every test
/// opens a WorldScope first, since new GameObject takes no world argument.
/// </summary>
public class InstantiateTests
{
    interface IMarker { }
    sealed class PlainMarker : IMarker { }

    sealed class Rig : Behaviour, IMarker
    {
        public Transform hand;                 // inside the tree
        public GameObject target;              // outside the tree
        public Rig self;
        public Quiet sibling;
        public List<Transform> points = new();
        public List<int> numbers = new();
        public Transform[] bones;
        public int[] values;
        public object payload;                 // not an engine object
        public IMarker marker;                 // an interface holding a plain object
        public IMarker markerEngine;           // an interface holding a component of the tree
        public object boxed;
        public int awakes;
        public bool handWiredAtAwake;
        /// <summary>
        /// The flag turns true only if hand already sits under this object's own transform; a
        /// reference still pointing into the template would leave it false. Checking inside Awake
        /// catches wiring that is done too late.
        /// </summary>
        protected internal override void Awake() { awakes++; handWiredAtAwake = hand != null && hand.IsChildOf(transform); }
    }

    /// <summary>
    /// The caller makes outside before the template, so it is no part of the tree and a copy must
    /// keep pointing at it.
    /// </summary>
    static GameObject BuildRig(World world, GameObject outside)
    {
        return world.BuildTemplate(() =>
        {
            var root = new GameObject("Rig");
            var arm = new GameObject("Arm");
            arm.transform.SetParent(root.transform, false);
            var hand = new GameObject("Hand");
            hand.transform.SetParent(arm.transform, false);
            hand.transform.localPosition = new System.Numerics.Vector3(1, 2, 0);
            var hidden = new GameObject("Hidden");
            hidden.transform.SetParent(root.transform, false);
            hidden.SetActive(false);
            hidden.AddComponent<Quiet>();
            var rig = root.AddComponent<Rig>();
            rig.sibling = root.AddComponent<Quiet>();
            rig.hand = hand.transform;
            rig.target = outside;
            rig.self = rig;
            rig.points.Add(hand.transform);
            // One inner and one outer entry in the same list force a decision element by element:
            // the first must become the copy's hand, the second must stay outside's transform.
            rig.points.Add(outside.transform);
            rig.numbers.Add(5);
            rig.bones = new[] { arm.transform, hand.transform };
            rig.values = new[] { 1, 2, 3 };
            rig.payload = "text";
            rig.marker = new PlainMarker();
            // The declared type is only an interface, so whether to redirect the field has to
            // follow from the object it holds.
            rig.markerEngine = rig;
            rig.boxed = 42;
            return root;
        });
    }

    [Fact]
    public void A_copy_points_inside_itself_and_owns_its_lists()
    {
        using var w = new WorldScope();
        var outside = new GameObject("Outside");
        var template = BuildRig(w.world, outside);
        var src = template.GetComponent<Rig>();

        var copy = EngineObject.Instantiate(template);
        var rig = copy.GetComponent<Rig>();
        var hand = copy.transform.Find("Arm/Hand");

        Assert.Equal("Rig(Clone)", copy.name);
        Assert.Same(hand, rig.hand);
        Assert.Same(outside, rig.target);
        Assert.Same(rig, rig.self);
        Assert.Same(copy.GetComponent<Quiet>(), rig.sibling);
        Assert.Same(rig, rig.markerEngine);
        Assert.Same(src.marker, rig.marker);
        Assert.Equal("text", rig.payload);
        Assert.Equal(42, rig.boxed);
        Assert.Equal(new[] { hand, outside.transform }, rig.points);
        Assert.Equal(new[] { copy.transform.Find("Arm"), hand }, rig.bones);

        // The copy's containers are changed and the source is read afterwards. With a shared list,
        // Clear would leave src.points at 0 instead of 2, and a shared array would show 99 in
        // src.values[0].
        rig.points.Clear();
        rig.numbers.Add(6);
        rig.values[0] = 99;
        rig.bones[0] = null;
        Assert.Equal(2, src.points.Count);
        Assert.Equal(new[] { 5 }, src.numbers);
        Assert.Equal(1, src.values[0]);
        Assert.NotNull(src.bones[0]);
        Assert.Same(template.transform.Find("Arm/Hand"), src.hand); // the template is untouched
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), hand.localPosition);
    }

    [Fact]
    public void Templates_never_wake_and_are_never_found_but_their_copies_wake_wired()
    {
        using var w = new WorldScope();
        var template = BuildRig(w.world, new GameObject("Outside"));
        var src = template.GetComponent<Rig>();
        w.Frames(3);
        Assert.True(template.isTemplate);
        Assert.False(template.activeInHierarchy);
        Assert.Equal(0, src.awakes);
        Assert.Null(GameObject.Find("Rig"));
        // Inactive objects are included on purpose: without that, null could simply mean that the
        // template is inactive.
        Assert.Null(EngineObject.FindObjectOfType<Rig>(includeInactive: true));
        Assert.DoesNotContain(w.world.AllObjects(), g => g.name == "Rig");

        var a = EngineObject.Instantiate(template).GetComponent<Rig>();
        var b = EngineObject.Instantiate(src); // from a component: returns the copy's component
        Assert.NotSame(a, b);
        Assert.False(a.gameObject.isTemplate);
        // The counter is copied too, starting from the template's 0, so 1 means exactly one
        // wake-up of the copy.
        Assert.Equal(1, a.awakes);
        Assert.True(a.handWiredAtAwake);
        Assert.Equal(1, b.awakes);
        Assert.Equal(0, src.awakes);
        Assert.Equal(0, a.transform.Find("Hidden").GetComponent<Quiet>().awakes); // inactive inside the copy too
        Assert.Equal(1, a.sibling.awakes);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Rig>().Count);
    }

    [Fact]
    public void A_copy_of_a_live_object_is_placed_and_parented_and_wakes_on_its_own()
    {
        using var w = new WorldScope();
        var parent = new GameObject("Parent");
        // With the parent at x = 10, world and local positions differ: (3, 4, 0) taken as a local
        // position would put the copy at (13, 4, 0).
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var live = Make.Probe("Live");
        live.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        // Live gets through its own Start here, so the copy has to start although its source
        // already has. Clearing the journal then removes Live's wake-up lines.
        w.Step();
        w.Lines.Clear();

        var copy = EngineObject.Instantiate(live, new System.Numerics.Vector3(3, 4, 0), new System.Numerics.Vector3(0, 0, 90), parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copy.transform.position);
        Assert.Equal(90f, copy.transform.eulerAngles.Z, 4);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), copy.transform.localScale);
        Assert.Equal(new[] { "Live(Clone).Awake", "Live(Clone).OnEnable" }, w.Lines); // named before it wakes
        w.Step();
        // (the probe's counters were copied with its fields, so read the journal)
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, w.PhasesOf("Live(Clone)").Where(p => p != "FixedUpdate"));
        // One frame has run since the journal was cleared, so Live shows no second Start.
        // FixedUpdate is filtered out so that the result does not depend on how many physics steps
        // the frame held.
        Assert.Equal(new[] { "Update", "LateUpdate" }, w.PhasesOf("Live").Where(p => p != "FixedUpdate"));
    }

    sealed class Tally : Behaviour
    {
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// A readonly field must be carried over as well: a set left as the initializer made it
        /// would be empty in b, not { 1 }.
        /// </summary>
        public readonly HashSet<int> seen = new();
        public Queue<string> pending = new();
    }

    [Fact]
    public void Dictionaries_sets_and_queues_made_by_field_initializers_are_not_shared_between_copies()
    {
        using var w = new WorldScope();
        var template = w.world.BuildTemplate(() =>
        {
            var go = new GameObject("Tally");
            var t = go.AddComponent<Tally>();
            t.counts["gold"] = 1;
            t.seen.Add(1);
            t.pending.Enqueue("first");
            return go;
        });
        var a = EngineObject.Instantiate(template).GetComponent<Tally>();
        // b is copied before a is edited, so a container shared among a, b and the template would
        // show a's changes in the asserts below.
        var b = EngineObject.Instantiate(template).GetComponent<Tally>();
        // "GOLD" meets the existing "gold" entry only under the case-ignoring comparer. With the
        // default one there would be two entries, a.counts["gold"] would stay 1 and Assert.Single
        // would fail.
        a.counts["GOLD"] = 5;     // the comparer came along
        a.seen.Add(2);
        a.pending.Enqueue("second");
        var src = template.GetComponent<Tally>();
        Assert.Equal(1, src.counts["gold"]);
        Assert.Equal(1, b.counts["gold"]);
        Assert.Equal(5, a.counts["gold"]);
        Assert.Single(a.counts);
        Assert.Equal(new[] { 1 }, b.seen);
        Assert.Equal(new[] { "first" }, b.pending);
        Assert.Equal(new[] { "first", "second" }, a.pending);
    }
}
