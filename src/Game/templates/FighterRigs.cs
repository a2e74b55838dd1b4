// The rigs of the battle's fighters, built once per process and shared by every copy (the rig data is
// immutable; each figure keeps its own pose). Heroes and enemies share the humanoid bones with thicker limbs
// and a bigger head than the engine's example figure; their skins and animations differ.
namespace Stickstorm.Game.Templates;

/// <summary>
/// Supplies the parts from which the hero and pet rigs are put together: bones, poses, looping
/// clips and the final assembly. A caller takes a definition from BaseDef, derives poses from
/// Stance, keys them into clips and hands definition, skins and clips to Build. Each pose method
/// overlays a few values on the pose it is given, so whatever it does not name carries over from
/// that pose. Angles are world directions in degrees for a figure facing +x: 0 points ahead, 90 up,
/// -90 down. Nothing is cached here; the callers hold the finished rigs.
/// </summary>
public static class FighterRigs
{
    /// <summary>Head diameter and limb widths of the battle's figures, in figure units.</summary>
    public const float HeadSize = 0.82f, LimbWidth = 0.19f, TorsoWidth = 0.26f;

    /// <summary>The shared bones: the engine's humanoid, beefed up to read at a glance.</summary>
    public static SkeletonDef BaseDef(string name)
    {
        // Only the skeleton is kept from the humanoid. Its skins and animations are emptied
        // because Build appends to these same lists, and the rig should end up with just the
        // caller's own.
        var d = StickFigureRigs.HumanoidDef();
        d.Name = name;
        d.Skins.Clear();
        d.Animations.Clear();
        d.DefaultMix = 0.06f;
        foreach (var b in d.Bones)
        {
            // Named cases win over the bone's style, so a neck gets 0.16 even if it is a limb. A
            // bone that is neither named nor a limb keeps the thickness it came with.
            switch (b.Name)
            {
                // The head is sized through its length, unlike the other cases, which set a
                // thickness.
                case "head": b.Length = HeadSize; break;
                case "torso": b.Thickness = TorsoWidth; break;
                case "neck": b.Thickness = 0.16f; break;
                case "hand_back": case "hand_front": b.Thickness = 0.14f; break;
                case "foot_back": case "foot_front": b.Thickness = 0.16f; break;
                default: if (b.Style == BoneStyle.Limb) b.Thickness = LimbWidth; break;
            }
        }
        return d;
    }

    // World directions of the fighting stance every pose starts from (facing +x).
    public static Pose Stance() => new(new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["torso"] = 82f, ["neck"] = 86f, ["head"] = 88f,
        ["arm_front_upper"] = -35f, ["arm_front_lower"] = 62f,
        ["arm_back_upper"] = -62f, ["arm_back_lower"] = 70f,
        ["leg_front_upper"] = -58f, ["leg_front_lower"] = -96f, ["foot_front"] = -4f,
        ["leg_back_upper"] = -110f, ["leg_back_lower"] = -124f, ["foot_back"] = -18f,
        [PoseBook.RootX] = 0f, [PoseBook.RootY] = -0.1f, [PoseBook.RootScaleY] = 1f,
    });

    /// <summary>Both fists forward at shoulder height: the release of a beam or a blast.</summary>
    public static Pose Thrust(Pose s, float lean = 74f, float reach = 0.18f) => s.With(
        ("torso", lean), ("neck", lean + 6f), ("head", lean + 10f),
        ("arm_front_upper", 4f), ("arm_front_lower", 2f), ("arm_back_upper", -4f), ("arm_back_lower", 0f),
        ("leg_front_upper", -40f), ("leg_front_lower", -88f), ("leg_back_upper", -128f), ("leg_back_lower", -142f), ("foot_back", -30f),
        (PoseBook.RootX, reach), (PoseBook.RootY, -0.16f));

    /// <summary>Hands cupped at the back hip, gathering energy.</summary>
    public static Pose Gather(Pose s) => s.With(
        ("torso", 96f), ("neck", 92f), ("head", 90f),
        ("arm_front_upper", -150f), ("arm_front_lower", -70f), ("arm_back_upper", -160f), ("arm_back_lower", -80f),
        ("leg_front_upper", -50f), ("leg_front_lower", -100f), ("leg_back_upper", -122f), ("leg_back_lower", -120f),
        (PoseBook.RootY, -0.22f));

    /// <summary>Both hands high above the head holding a ball.</summary>
    public static Pose HandsUp(Pose s) => s.With(
        ("torso", 92f), ("neck", 96f), ("head", 100f),
        ("arm_front_upper", 96f), ("arm_front_lower", 124f), ("arm_back_upper", 84f), ("arm_back_lower", 58f),
        ("leg_front_upper", -62f), ("leg_front_lower", -94f), ("leg_back_upper", -116f), ("leg_back_lower", -112f),
        (PoseBook.RootY, -0.04f));

    /// <summary>
    /// The front arm is almost level (4, then 0) while the back fist stays folded. The reach
    /// replaces the root's x and is not added to it: from the melee guard at -0.28, a reach of 0.34
    /// makes a lunge of 0.62, and 1.32 makes one of 1.6.
    /// </summary>
    public static Pose FrontJab(Pose s, float reach) => s.With(
        ("torso", 70f), ("neck", 78f), ("head", 84f), ("arm_front_upper", 4f), ("arm_front_lower", 0f),
        ("arm_back_upper", -90f), ("arm_back_lower", 80f), ("leg_front_upper", -36f), ("leg_front_lower", -84f),
        ("leg_back_upper", -132f), ("leg_back_lower", -146f), (PoseBook.RootX, reach), (PoseBook.RootY, -0.2f));

    /// <summary>
    /// The counterpart of FrontJab: the back arm strikes level and the front arm folds, with the
    /// torso tipped further forward (66 against 70).
    /// </summary>
    public static Pose BackCross(Pose s, float reach) => s.With(
        ("torso", 66f), ("neck", 74f), ("head", 82f), ("arm_back_upper", 2f), ("arm_back_lower", -2f),
        ("arm_front_upper", -110f), ("arm_front_lower", 70f), ("leg_front_upper", -34f), ("leg_front_lower", -84f),
        ("leg_back_upper", -134f), ("leg_back_lower", -150f), (PoseBook.RootX, reach), (PoseBook.RootY, -0.22f));

    /// <summary>
    /// The front leg goes out nearly level with its foot turned up, over a back leg close to
    /// vertical. The torso passes 90 and so leans back, away from the kick.
    /// </summary>
    public static Pose FrontKick(Pose s, float reach) => s.With(
        ("torso", 104f), ("neck", 96f), ("head", 92f), ("leg_front_upper", 6f), ("leg_front_lower", 2f), ("foot_front", 92f),
        ("leg_back_upper", -96f), ("leg_back_lower", -100f), ("arm_front_upper", -60f), ("arm_front_lower", 40f),
        ("arm_back_upper", -150f), ("arm_back_lower", -120f), (PoseBook.RootX, reach), (PoseBook.RootY, 0.02f));

    /// <summary>
    /// Here the back leg kicks, rising 30 degrees above level, and the front leg carries the body.
    /// </summary>
    public static Pose HighKick(Pose s, float reach) => s.With(
        ("torso", 112f), ("neck", 100f), ("head", 94f), ("leg_back_upper", 30f), ("leg_back_lower", 24f), ("foot_back", 110f),
        ("leg_front_upper", -84f), ("leg_front_lower", -92f), ("arm_front_upper", -150f), ("arm_front_lower", -110f),
        ("arm_back_upper", -40f), ("arm_back_lower", 20f), (PoseBook.RootX, reach), (PoseBook.RootY, 0.04f));

    /// <summary>
    /// The forearm ends near vertical at 96, and the root rises to 0.12, which is 0.22 above the
    /// stance.
    /// </summary>
    public static Pose Uppercut(Pose s, float reach) => s.With(
        ("torso", 88f), ("neck", 92f), ("head", 98f), ("arm_front_upper", 50f), ("arm_front_lower", 96f),
        ("arm_back_upper", -100f), ("arm_back_lower", 60f), ("leg_front_upper", -60f), ("leg_front_lower", -90f),
        ("leg_back_upper", -118f), ("leg_back_lower", -130f), (PoseBook.RootX, reach), (PoseBook.RootY, 0.12f));

    /// <summary>Fists clenched low, head thrown back: the shout of a power-up.</summary>
    public static Pose Shout(Pose s) => s.With(
        ("torso", 96f), ("neck", 104f), ("head", 112f),
        ("arm_front_upper", -52f), ("arm_front_lower", -40f), ("arm_back_upper", -128f), ("arm_back_lower", -140f),
        ("leg_front_upper", -62f), ("leg_front_lower", -92f), ("leg_back_upper", -118f), ("leg_back_lower", -110f),
        (PoseBook.RootY, 0.02f));

    /// <summary>
    /// The one pose method that changes the root's vertical scale. A pose derived from its result
    /// would inherit the 0.94, so the next pose should start from the stance again.
    /// </summary>
    public static Pose Crouch(Pose s) => s.With(
        ("torso", 86f), ("neck", 80f), ("head", 76f),
        ("arm_front_upper", -96f), ("arm_front_lower", -76f), ("arm_back_upper", -100f), ("arm_back_lower", -84f),
        ("leg_front_upper", -30f), ("leg_front_lower", -106f), ("leg_back_upper", -140f), ("leg_back_lower", -100f),
        (PoseBook.RootY, -0.32f), (PoseBook.RootScaleY, 0.94f));

    /// <summary>
    /// Sets just the torso, arms and root height; legs, neck and head stay as in the given pose. It
    /// leaves the root's x alone, so callers that want a step back add it themselves.
    /// </summary>
    public static Pose Guard(Pose s) => s.With(
        ("torso", 78f), ("arm_front_upper", 18f), ("arm_front_lower", 112f), ("arm_back_upper", 8f), ("arm_back_lower", 124f),
        (PoseBook.RootY, -0.14f));

    /// <summary>
    /// One half of the stride: front leg forward, back leg trailing, and the arms swinging opposite
    /// to the legs.
    /// </summary>
    public static Pose RunA(Pose s) => s.With(
        ("torso", 72f), ("leg_front_upper", -30f), ("leg_front_lower", -70f), ("leg_back_upper", -140f), ("leg_back_lower", -170f),
        ("arm_front_upper", -140f), ("arm_front_lower", -60f), ("arm_back_upper", -20f), ("arm_back_lower", 50f), (PoseBook.RootY, -0.04f));

    /// <summary>
    /// The same angles as RunA with front and back limbs exchanged. Change the two together, or the
    /// stride turns lopsided.
    /// </summary>
    public static Pose RunB(Pose s) => s.With(
        ("torso", 72f), ("leg_back_upper", -30f), ("leg_back_lower", -70f), ("leg_front_upper", -140f), ("leg_front_lower", -170f),
        ("arm_back_upper", -140f), ("arm_back_lower", -60f), ("arm_front_upper", -20f), ("arm_front_lower", 50f), (PoseBook.RootY, -0.04f));

    /// <summary>A breathing loop around a pose.</summary>
    public static PoseClip Breathe(string name, Pose p, float seconds, float amount = 1f) =>
        new PoseClip(name, seconds)
            .Key(0f, p)
            .Key(seconds * 0.5f, p.With(("torso", Get(p, "torso") + 3f * amount), ("arm_front_upper", Get(p, "arm_front_upper") + 4f * amount),
                ("arm_back_upper", Get(p, "arm_back_upper") + 4f * amount), (PoseBook.RootY, Get(p, PoseBook.RootY) - 0.04f * amount)))
            .Key(seconds, p);

    /// <summary>
    /// A value the pose lacks reads as 0, so Breathe and Run would then offset from 0 instead of
    /// failing. With RunA's root height of -0.04, a lift of 0.06 gives 0.02.
    /// </summary>
    public static float Get(Pose p, string bone) => p.TryGet(bone, out var v) ? v : 0f;

    /// <summary>A looping run in place.</summary>
    public static PoseClip Run(string name, Pose s, float lift) =>
        new PoseClip(name, 0.5f)
            .Key(0f, RunA(s).With((PoseBook.RootY, Get(RunA(s), PoseBook.RootY) + lift)))
            .Key(0.25f, RunB(s).With((PoseBook.RootY, Get(RunB(s), PoseBook.RootY) + lift)))
            .Key(0.5f, RunA(s).With((PoseBook.RootY, Get(RunA(s), PoseBook.RootY) + lift)));

    /// <summary>Builds a rig from its bones, skins and clips.</summary>
    public static SkeletonData Build(SkeletonDef def, IEnumerable<SkinDef> skins, IEnumerable<PoseClip> clips)
    {
        // The definition is filled in place, so use a fresh one for each rig; a second call would
        // append the skins and clips again.
        def.Skins.AddRange(skins);
        // Each clip is built against the definition's bones, so these must be final by now. A
        // lazily produced sequence, such as the heroes' clips, runs during this loop.
        foreach (var c in clips) def.Animations.Add(PoseBook.Build(def, c));
        return def.Build();
    }
}
