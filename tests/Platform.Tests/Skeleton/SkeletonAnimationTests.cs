/*
 * Exercises skeleton playback on three levels: SkeletonAnimation components stepped by a
 * HeadlessHost, AnimationState driven by hand for crossfades, and a crowd measured for
 * allocations. The component tests build a figure, step the host so game time moves its animation,
 * then look at events, bone positions or the draw calls caught by a RecordingBackend. The
 * crossfade tests skip the host and call Update, then Apply, themselves, so the blended angle can
 * be checked at exact times.
 */
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

public class SkeletonAnimationTests
{
    /// <summary>
    /// Creates the main camera only when there is none, so a test can ask for several figures in
    /// one host. The component's fields are filled in while the lifecycle is suspended, so its
    /// callbacks don't run against a half-configured figure; leaving the using block resumes them
    /// before the caller gets the figure.
    /// </summary>
    static SkeletonAnimation Figure(HeadlessHost host, SkeletonData data, string anim = null, bool loop = true, string name = "Figure")
    {
        if (Camera.main is null) new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        using (host.world.SuspendLifecycle())
        {
            var sa = new GameObject(name).AddComponent<SkeletonAnimation>();
            sa.skeletonData = data;
            sa.startingAnimation = anim;
            sa.startingLoop = loop;
            sa.defaultMix = 0f;
            return sa;
        }
    }

    [Fact]
    public void Plays_its_starting_animation_on_game_time_and_raises_events_through_the_state()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var sa = Figure(host, Rigs.Timing(), "loop");
        var heard = new List<(string name, float time)>();
        sa.AnimationState.Event += (e, ev) => heard.Add((ev.Name, Time.time));
        host.StepFrames(12);                                   // 0.6 s
        Assert.Equal(new[] { "a", "b", "c" }, heard.Select(h => h.name));
        // The listener stores Time.time at the moment of the call, so this also proves that the
        // mark fires in the frame that reaches it: five frames of 0.05 s.
        Assert.Equal(0.25f, heard[1].time, 3);
        Assert.Equal(0.5f, heard[2].time, 3);

        // Slow motion lengthens it; an unscaled figure ignores it.
        Time.timeScale = 0f;
        // These twenty frames are a full second of real time, enough to pass d if the frozen clock
        // leaked through. None of it may be made up later either: the unscaled figure goes on from
        // 0.6 s and reaches 1.1 s.
        host.StepFrames(20);
        Assert.Equal(3, heard.Count);
        sa.unscaledTime = true;
        host.StepFrames(10);                                   // 0.5 s more of real time: d at 1.0, then the next pass's a
        Assert.Equal(new[] { "a", "b", "c", "d", "a" }, heard.Select(h => h.name));
    }

    [Fact]
    public void Hit_flash_and_blink_through_colour_alpha_and_the_renderer_tint()
    {
        using var host = new HeadlessHost();
        var sa = Figure(host, StickFigureRigs.Humanoid(), "idle");
        host.Step();
        sa.skeleton.SetColor(new Color(1f, 0.2f, 0.2f, 1f));
        sa.Alpha = 0.3f;
        // Alpha writes through to the skeleton's own alpha and leaves the red tint in place, which
        // the green limit below depends on.
        Assert.Equal(0.3f, sa.skeleton.a);
        var rec = new RecordingBackend();
        var g = new Graphics(rec);
        g.SetMatrix(Matrix3x2.CreateScale(50f, -50f) * Matrix3x2.CreateTranslation(640, 500), true);
        sa.Draw(g);
        Assert.NotEmpty(rec.Calls);
        // The tint multiplies the skin's colours, so its channels are upper limits rather than
        // exact values; the small margin absorbs float rounding.
        Assert.All(rec.Calls, c => Assert.True(c.color.a <= 0.3f + 1e-5f && c.color.g <= 0.2f + 1e-5f));
        rec.Calls.Clear();
        sa.color = Color.white.WithAlpha(0f);                 // the renderer's own colour multiplies too
        sa.Draw(g);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void A_hidden_figure_is_left_out_of_the_frame_but_plays_on_as_if_shown()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var shown = Figure(host, Rigs.Timing(), "loop", name: "Shown");
        var hidden = Figure(host, Rigs.Timing(), "loop", name: "Hidden");
        var heard = new List<string>();
        hidden.AnimationState.Event += (e, ev) => heard.Add(ev.Name);
        hidden.visible = false;
        host.StepFrames(12);

        var rec = new RecordingBackend();
        host.world.Render(new Graphics(rec));
        // Both figures share a rig and a clip, so the count for one of them serves as the expected
        // count for the other.
        int withOne = rec.Calls.Count;
        Assert.NotEqual(0, withOne);
        shown.visible = false;
        rec.Calls.Clear();
        host.world.Render(new Graphics(rec));
        // An empty frame with both hidden shows that the camera and the world add no calls of
        // their own, so withOne came from the shown figure alone.
        Assert.Empty(rec.Calls);

        // Hidden, it kept its clock: shown again it is where the other one is.
        Assert.Equal(new[] { "a", "b", "c" }, heard);
        hidden.visible = true;
        rec.Calls.Clear();
        host.world.Render(new Graphics(rec));
        Assert.Equal(withOne, rec.Calls.Count);
        // Compared without a tolerance, since both clocks have added up the same frame steps.
        Assert.Equal(shown.AnimationState.GetCurrent(0).TrackTime, hidden.AnimationState.GetCurrent(0).TrackTime);
    }

    [Fact]
    public void Bone_positions_follow_the_object_and_facing()
    {
        using var host = new HeadlessHost();
        var sa = Figure(host, Rigs.TwoBone(2f, 0f, 1f, 90f).Build());
        sa.transform.position = new Vector3(5f, 1f, 0f);
        host.Step();
        // The tip is (2, 1) in the figure's own space, so the object at (5, 1) puts it at (7, 2).
        // Flipped, it becomes (-2, 1) and lands at (3, 2): the facing turns about the object, not
        // the world origin.
        Assert.True(Vector3.Distance(new Vector3(7f, 2f, 0f), sa.GetBoneWorldTip("lower")) < 1e-4f);
        sa.FlipX = true;
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 0f), sa.GetBoneWorldTip("lower")) < 1e-4f);
        // An unknown bone name falls back to the object's own position instead of throwing.
        Assert.Equal(new Vector3(5f, 1f, 0f), sa.GetBoneWorldPosition("no_such_bone"));
    }

    [Fact]
    public void A_copy_has_its_own_pose_skin_and_listeners()
    {
        using var host = new HeadlessHost();
        var data = StickFigureRigs.Humanoid();
        var original = Figure(host, data, "walk");
        host.StepFrames(5);
        original.skeleton.SetSkin("powered");
        int heardByOriginal = 0;
        // Subscribed before the copy is made, so a listener carried over to the copy would be
        // caught by the count at the end.
        original.AnimationState.Complete += _ => heardByOriginal++;

        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<SkeletonAnimation>();
        Assert.NotSame(original.skeleton, copy.skeleton);
        Assert.NotSame(original.AnimationState, copy.AnimationState);
        Assert.Equal("powered", copy.skeleton.SkinName);
        Assert.Equal("walk", copy.AnimationName);
        Assert.Equal(original.AnimationState.GetCurrent(0).TrackTime, copy.AnimationState.GetCurrent(0).TrackTime, 4);

        copy.skeleton.SetSkin("default");
        copy.SetAnimation("punch", false);
        Assert.Equal("powered", original.skeleton.SkinName);
        Assert.Equal("walk", original.AnimationName);
        host.StepSeconds(1f);                                   // the copy's punch completes; the original walks on
        // If the copy shared this listener, its finished punch would raise the count to 2.
        Assert.Equal(1, heardByOriginal);                       // one walk loop (0.8 s) of the original only
    }

    [Fact]
    public void Crossfade_blends_the_old_pose_out_over_the_mix()
    {
        var data = Rigs.Timing();
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        int upper = data.FindBone("upper");
        st.SetAnimation(0, "shot", false);
        st.Update(0.5f);                                        // shot ends at 90 degrees
        var e = st.SetAnimation(0, "other", true);              // holds -30
        // Set on the entry before the next Update, so the blend runs over 0.2 s whatever the
        // state's default mix is.
        e.MixDuration = 0.2f;
        st.Update(0.1f);
        st.Apply(sk);
        // Half the mix has passed: 90 + (-30 - 90) * 0.5 = 30.
        Assert.Equal(30f, sk.Pose(upper).Angle, 3);              // halfway from 90 to -30
        st.Update(0.1f);
        st.Apply(sk);
        Assert.Equal(-30f, sk.Pose(upper).Angle, 3);
        // Once the mix is over the entry lets go of the old one, so the finished animation no
        // longer takes part in the pose.
        Assert.Null(e.MixingFrom);
    }

    [Fact]
    public void Crossfade_takes_the_short_way_round()
    {
        var d = Rigs.TwoBone(1f, 0f, 1f, 0f);
        d.Animations.Add(new AnimationDef { Name = "left", Duration = 1f }.Key("upper", BoneChannel.Angle, (0f, 170f)));
        d.Animations.Add(new AnimationDef { Name = "right", Duration = 1f }.Key("upper", BoneChannel.Angle, (0f, -170f)));
        var data = d.Build();
        var st = new AnimationState(data) { DefaultMix = 0.2f };
        var sk = new Skeleton(data);
        st.SetAnimation(0, "left", true);
        st.Update(0.1f);
        // From 170 to -170 the plain difference is -340 degrees, which would pass 0 halfway.
        // Wrapped it is +20, so half the mix gives 180; the check takes the absolute value because
        // -180 is the same direction.
        st.SetAnimation(0, "right", true);
        st.Update(0.1f);
        st.Apply(sk);
        // Through 180, not through 0.
        Assert.Equal(180f, Math.Abs(sk.Pose(1).Angle), 3);
    }
}

/// <summary>
/// Guards the per-frame path against garbage: a mixed crowd is set up and warmed up first, and only
/// then are stepping and rendering measured.
/// </summary>
public class SkeletonAllocationTests
{
    [Fact]
    public void Playing_and_drawing_a_crowd_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var def = StickFigureRigs.HumanoidDef();
        // A short loop with three marks, the last exactly on its end, so that the measured frames
        // keep crossing both marks and loop ends. The first and last keys match, so the arm
        // doesn't jump on repeat.
        def.Animations.Add(new AnimationDef { Name = "combo", Duration = 0.4f }
            .Key("arm_front_upper", BoneChannel.Angle, (0f, -165f), (0.2f, -90f, KeyCurve.EaseOut), (0.4f, -165f))
            .Event("attack_1", 0.1f).Event("attack_2", 0.2f).Event("to_idle", 0.4f));
        var data = def.Build();
        var figures = new List<SkeletonAnimation>();
        int events = 0;
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("F" + i);
            go.transform.position = new Vector3(i - 6, 0, 0);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonData = data;
            sa.initialSkinName = i % 2 == 0 ? "powered" : "default";
            sa.skeleton.FlipX = i % 3 == 0;
            // Figures 0, 3, 6 and 9 get the combo, the other even ones walk and the rest idle.
            // Figure 0 is switched to punch below, which leaves three combos.
            sa.SetAnimation(i % 3 == 0 ? "combo" : i % 2 == 0 ? "walk" : "idle", true);
            // Loops end and marks fire while measured.
            sa.AnimationState.Event += (_, _) => events++;
            figures.Add(sa);
        }
        // A one-shot followed by a queued loop brings the hand-over between entries into the run;
        // the name check at the end shows that it happened.
        figures[0].SetAnimation("punch", false);
        figures[0].AnimationState.AddAnimation(0, "idle", true);
        host.StepFrames(120);                                    // warm up every path once

        // The counter is cumulative and belongs to this thread, so only the difference counts and
        // work on other threads doesn't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            host.world.Step(host.frameTime);
            host.world.Render(host.graphics);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Zero bytes would mean little if nothing were drawn, so this demands more than 15 calls
        // per figure and frame on average.
        Assert.True(host.backend.Calls > 600 * 12 * 15);
        Assert.Equal("idle", figures[0].AnimationName);
        // Over the 600 frames, 10 s, that makes 225 marks; the lower limit leaves some slack. The
        // counter also includes marks heard while warming up.
        Assert.True(events >= 200, $"{events} marks heard");   // 3 figures, 3 marks a loop, 25 loops
    }
}
