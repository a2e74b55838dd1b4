/*
 * Checks what a skeleton shows when its skin changes, and what survives when a skin or animation
 * name is not found. The skin tests build the humanoid rig with one extra skin, asc_1, layered on
 * "powered", which tests inheritance over two levels. Colours and parts are read from the
 * skeleton's current skin, or from draw calls caught by a recording backend. The failure tests
 * capture the log, ask for a missing name, then check that the earlier choice still holds.
 */
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

public class SkinTests
{
    /// <summary>
    /// asc_1 sets only an accent, hair and one bone colour, so whatever else it shows must come
    /// through its base, "powered".
    /// </summary>
    static SkeletonData RigWithTransformSkins()
    {
        var d = StickFigureRigs.HumanoidDef();
        d.Skins.Add(new SkinDef
        {
            Name = "asc_1", Base = "powered", Accent = "#20C0FF",
            Hair = new HairDef { Style = HairStyle.Tall, Color = "#40E0FF", Count = 4 },
            BoneColors = { ["hand_front"] = "#FF0000" },
        });
        return d.Build();
    }

    /// <summary>
    /// BoneColors of a skin in use is keyed by bone index, while the definition above keys it by
    /// bone name.
    /// </summary>
    static int Idx(SkeletonData d, string bone) => d.FindBone(bone);

    [Fact]
    public void Switching_skins_changes_colours_hair_and_aura_and_inherits_the_rest()
    {
        var data = RigWithTransformSkins();
        var s = new Skeleton(data);
        Assert.Equal("default", s.SkinName);
        var plain = s.Skin;
        Assert.Equal(HairStyle.None, plain.Hair.Style);
        Assert.False(plain.Aura.IsVisible);

        Assert.True(s.SetSkin("powered"));
        var powered = s.Skin;
        Assert.Equal(HairStyle.Spiky, powered.Hair.Style);
        Assert.Equal(6, powered.Hair.Count);
        Assert.True(powered.Aura.IsVisible);
        Assert.Equal(plain.Body, powered.Body);                       // inherited
        Assert.Equal(Color.FromHex("#FF8A1E"), powered.BoneColors[Idx(data, "hand_back")]);  // accent role
        Assert.Equal(plain.Body, powered.BoneColors[Idx(data, "torso")]);

        Assert.True(s.SetSkin("asc_1"));
        var asc = s.Skin;
        Assert.Equal(HairStyle.Tall, asc.Hair.Style);
        // The back hand has the accent role, so asc_1's accent replaces the #FF8A1E it had under
        // "powered" without naming the bone.
        Assert.Equal(Color.FromHex("#20C0FF"), asc.BoneColors[Idx(data, "hand_back")]);
        Assert.Equal(Color.FromHex("#FF0000"), asc.BoneColors[Idx(data, "hand_front")]);   // single-bone override
        // Same, not Equal: asc_1 defines no aura, so it must share the very object that "powered"
        // has.
        Assert.Same(powered.Aura, asc.Aura);                                                // two levels of base
        Assert.Equal(powered.Parts.Count, asc.Parts.Count);
    }

    [Fact]
    public void Skin_change_shows_in_the_drawing()
    {
        var data = RigWithTransformSkins();
        var s = new Skeleton(data);
        s.UpdateWorldTransform();
        var rec = new RecordingBackend();
        var g = new Graphics(rec);
        // One rig unit becomes 100 pixels and y is flipped to point up, with the rig's origin at
        // (640, 600): the point (0, 1) lands on (640, 500).
        g.SetMatrix(Matrix3x2.CreateScale(100f, -100f) * Matrix3x2.CreateTranslation(640, 600), true);

        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        Assert.Empty(rec.Of(RecordingBackend.Kind.Triangle));
        Assert.Empty(rec.Of(RecordingBackend.Kind.Glow));

        // The backend keeps adding to its list, so it is emptied to leave just the second drawing
        // to be checked.
        rec.Calls.Clear();
        s.SetSkin("asc_1");
        s.UpdateWorldTransform();
        SkeletonDrawer.Draw(g, s, Color.white, 0f);
        var hair = Color.FromHex("#40E0FF");
        Assert.Equal(4, rec.Of(RecordingBackend.Kind.Triangle).Count(c => c.color == hair));
        Assert.Contains(rec.Calls, c => c.kind == RecordingBackend.Kind.Circle && c.color == Color.FromHex("#FF0000"));
    }

    [Fact]
    public void An_unknown_skin_is_logged_and_the_current_one_stays()
    {
        var s = new Skeleton(RigWithTransformSkins());
        s.SetSkin("powered");
        using var log = Log.Capture();
        Assert.False(s.SetSkin("asc_99"));
        Assert.Equal("powered", s.SkinName);
        // Both names must stand in one log line: the skin asked for and the one kept.
        Assert.True(log.Has("asc_99", "powered"), string.Join("\n", log.Lines));
        Assert.False(s.SetSkin((string)null));
        Assert.Equal("powered", s.SkinName);
    }

    [Fact]
    public void An_unknown_animation_is_logged_and_the_current_one_keeps_playing()
    {
        var data = Rigs.Timing();
        var st = new AnimationState(data);
        var names = new List<string>();
        st.Event += (_, e) => names.Add(e.Name);
        var playing = st.SetAnimation(0, "loop", true);
        st.Update(0.1f);
        using var log = Log.Capture();
        Assert.Null(st.SetAnimation(0, "no_such", false));
        Assert.Null(st.AddAnimation(0, "no_such_either", false));
        Assert.True(log.Has("no_such"), string.Join("\n", log.Lines));
        Assert.True(log.Has("no_such_either"));
        Assert.Same(playing, st.GetCurrent(0));
        st.Update(0.3f);
        Assert.Equal(new[] { "a", "b" }, names);
    }

    [Fact]
    public void Component_with_an_unknown_starting_skin_and_animation_still_draws()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        using var log = Log.Capture();
        SkeletonAnimation sa;
        // The bad names are filled in while lifecycle calls are held back, so the component meets
        // them when it starts.
        using (host.world.SuspendLifecycle())
        {
            sa = new GameObject("Hero").AddComponent<SkeletonAnimation>();
            sa.skeletonData = StickFigureRigs.Humanoid();
            sa.initialSkinName = "missing_skin";
            sa.startingAnimation = "missing_anim";
        }
        // Counted after set-up, so the later comparison proves that the three frames themselves
        // drew something.
        long before = host.backend.Calls;
        host.StepFrames(3);
        Assert.Equal("default", sa.skeleton.SkinName);
        Assert.Null(sa.AnimationName);
        Assert.True(host.backend.Calls > before);
        Assert.True(log.Has("missing_skin"));
        Assert.True(log.Has("missing_anim"));
    }
}
