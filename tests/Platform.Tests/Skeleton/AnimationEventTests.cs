/*
 * Checks when AnimationState delivers marks, completions and lifecycle events, using the short
 * animations of Rigs.Timing. A StateLog is attached to the state before an animation is set, then
 * steps it and records what arrived together with the time window of that update. Run cuts a total
 * time into steps, so the same expectations can be held against fine and coarse frame rates.
 * Names() lists marks and completions, and withLifecycle adds the starts and ends. A second class
 * covers listeners that throw.
 */
namespace Stickstorm.Platform.Tests.Skeletons;

public class AnimationEventTests
{
    /// <summary>Steps a state through a total time in steps of one size (the last one shortened to land on it).</summary>
    static void Run(StateLog log, AnimationState s, double total, float step)
    {
        double done = 0;
        // The margin absorbs rounding in the summed float steps; without it a tiny extra step
        // could follow once the total is practically reached.
        while (done < total - 1e-9)
        {
            // A total of 3.2 in steps of 1 runs as 1, 1, 1 and about 0.2.
            float dt = (float)Math.Min(step, total - done);
            log.Step(s, dt);
            done += dt;
        }
    }

    /// <summary>
    /// Ranges from a 60 Hz frame to one step over the whole 3.2 seconds. A step of 2.5 crosses two
    /// loop ends at once, so marks from several passes must come out of a single update in order.
    /// </summary>
    static readonly float[] StepSizes = { 1f / 60f, 0.1f, 0.25f, 0.37f, 1f, 2.5f, 3.2f };
    public static IEnumerable<object[]> Steps => StepSizes.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Steps))]
    public void Looping_marks_fire_once_per_pass_in_order_whatever_the_step(float step)
    {
        var data = Rigs.Timing();
        var s = new AnimationState(data);
        var log = new StateLog(s);
        s.SetAnimation(0, "loop", true);
        Run(log, s, 3.2, step);

        // Three whole passes (marks at 0, 0.25, 0.5 and the end, then the loop's completion) and the start of a fourth.
        var expected = new List<string>();
        for (int pass = 0; pass < 3; pass++) expected.AddRange(new[] { "a", "b", "c", "d", "complete" });
        // The fourth pass has run for 0.2, so a at 0 is due but b at 0.25 is not.
        expected.Add("a");
        Assert.Equal(expected, log.Names());

        // Each mark was delivered by the update whose time window holds its absolute time.
        var marks = new Dictionary<string, double> { ["a"] = 0, ["b"] = 0.25, ["c"] = 0.5, ["d"] = 1, ["complete"] = 1 };
        // Counts how often each name has come so far, which gives the pass it belongs to: the
        // second c is pass 1, so its absolute time is 1.5.
        var passOf = new Dictionary<string, int>();
        foreach (var item in log.Items.Where(i => marks.ContainsKey(i.what)))
        {
            int pass = passOf.TryGetValue(item.what, out var p) ? p : 0;
            passOf[item.what] = pass + 1;
            double at = pass + marks[item.what];
            // A window is open at its start and closed at its end, eased by 1e-6 for float
            // rounding. With steps of 1, the c at 1.5 must arrive in the window from 1 to 2.
            bool inside = at > item.windowStart - 1e-6 && at <= item.windowEnd + 1e-6 || (at == 0 && item.windowStart == 0);
            Assert.True(inside, $"{item.what} of pass {pass} (at {at}) came in the window ({item.windowStart}, {item.windowEnd}]");
        }
        Assert.Equal(3, s.GetCurrent(0).CompletedLoops);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void One_shot_fires_its_marks_and_completes_once_then_holds_the_last_pose(float step)
    {
        var data = Rigs.Timing();
        var s = new AnimationState(data);
        var log = new StateLog(s);
        var entry = s.SetAnimation(0, "shot", false);
        Run(log, s, 3.2, step);

        Assert.Equal(new[] { "hit", "done", "complete" }, log.Names());
        Assert.True(entry.IsComplete);
        // shot is 0.5 long, so its animation time stops there although 3.2 seconds have been run.
        Assert.Equal(0.5f, entry.AnimationTime);
        // A new skeleton carries no earlier pose, so the 90 degrees can only come from what Apply
        // writes.
        var sk = new Skeleton(data);
        s.Apply(sk);
        Assert.Equal(90f, sk.Pose(data.FindBone("upper")).Angle, 4);

        // Much later, nothing fires again and the pose stays.
        Run(log, s, 5, 0.5f);
        // Still the same three names after five more seconds: completion is not repeated while the
        // last pose is held.
        Assert.Equal(3, log.Names().Length);
        s.Apply(sk);
        Assert.Equal(90f, sk.Pose(data.FindBone("upper")).Angle, 4);
    }

    [Fact]
    public void Event_payload_reaches_both_the_entry_and_state_listeners()
    {
        var s = new AnimationState(Rigs.Timing());
        AnimationEvent fromState = null, fromEntry = null;
        s.Event += (_, e) => { if (e.Name == "hit") fromState = e; };
        var entry = s.SetAnimation(0, "shot", false);
        // The entry exists only once SetAnimation returns. Subscribing now still catches hit,
        // because marks are delivered during Update.
        entry.Event += (_, e) => { if (e.Name == "hit") fromEntry = e; };
        s.Update(0.3f);
        // Both listeners receive the same event object, not equal copies.
        Assert.Same(fromState, fromEntry);
        Assert.Equal((7, 1.5f, "left", 0.2f), (fromState.Int, fromState.Float, fromState.String, fromState.Time));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(5f)]
    public void Setting_a_new_animation_restarts_time_and_drops_the_old_marks(float step)
    {
        var s = new AnimationState(Rigs.Timing());
        var log = new StateLog(s);
        s.SetAnimation(0, "loop", true);
        log.Step(s, 0.4f);                          // a and b are due, c (0.5) is not yet
        Assert.Equal(new[] { "a", "b" }, log.Names());

        var other = s.SetAnimation(0, "other", true);
        Assert.Equal(0f, other.TrackTime);
        Assert.Equal("other", s.GetCurrent(0).Name);
        // 2.5 seconds is one pass of other, 2 long, plus 0.5 of the next, which is enough for y to
        // come again at 2.3. With a step of 5, Run shortens it to a single update of 2.5.
        Run(log, s, 2.5, step);

        // Skips the a and b that were heard before the change.
        var after = log.Names().Skip(2).ToArray();
        Assert.DoesNotContain("c", after);
        Assert.DoesNotContain("d", after);
        Assert.DoesNotContain("a", after);
        // The new animation's own marks, from its own start: x@0, y@0.3, completion at 2, x again at 2.
        Assert.Equal(new[] { "x", "y", "complete", "x", "y" }, after);
        Assert.Equal(2.5f, other.TrackTime, 4);
    }

    [Fact]
    public void Changing_the_animation_inside_an_event_stops_the_rest_of_that_update()
    {
        var s = new AnimationState(Rigs.Timing());
        var log = new StateLog(s);
        // Added after the StateLog, so the log has noted b before this handler replaces the
        // animation.
        s.Event += (e, ev) => { if (ev.Name == "b") s.SetAnimation(0, "other", false); };
        s.SetAnimation(0, "loop", true);
        log.Step(s, 0.9f);                           // one step over a, b and c
        // c was within the 0.9 step but belongs to the replaced animation. x, at 0 of other, is
        // absent as well, so the rest of the step is not passed on to the new animation.
        Assert.Equal(new[] { "a", "b" }, log.Names());
        log.Step(s, 0.5f);
        Assert.Equal(new[] { "a", "b", "x", "y" }, log.Names());
        // The switch raises end and start at once, inside the update that delivered b, while x
        // waits for the next step.
        Assert.Equal(new[] { "start", "a", "b", "end", "start", "x", "y" }, log.Names(withLifecycle: true));
    }

    [Fact]
    public void A_queued_animation_takes_the_leftover_time_of_the_frame_it_starts_in()
    {
        var s = new AnimationState(Rigs.Timing());
        var log = new StateLog(s);
        s.SetAnimation(0, "shot", false);
        var queued = s.AddAnimation(0, "other", true);
        Assert.Equal("shot", s.GetCurrent(0).Name);
        s.Update(0.85f);                             // 0.5 of shot, then 0.35 of other
        Assert.Same(queued, s.GetCurrent(0));
        // 0.85 less the 0.5 of shot leaves 0.35, which is past y at 0.3. Dropping the remainder
        // would make chained animations lag by part of a frame.
        Assert.Equal(0.35f, queued.TrackTime, 4);
        Assert.Equal(new[] { "start", "hit", "done", "complete", "end", "start", "x", "y" }, log.Names(withLifecycle: true));
    }

    [Fact]
    public void A_queued_animation_after_a_loop_waits_for_the_end_of_the_current_pass()
    {
        var s = new AnimationState(Rigs.Timing());
        s.SetAnimation(0, "loop", true);
        s.Update(1.3f);
        // Queued at 1.3, which is 0.3 into the second pass, so the change is due at 2.0. The next
        // update reaches only 1.8 and must leave loop running.
        var queued = s.AddAnimation(0, "shot", false);
        s.Update(0.5f);
        Assert.Equal("loop", s.GetCurrent(0).Name);
        s.Update(0.3f);                               // the pass ends at 2.0: 0.1 into shot
        Assert.Same(queued, s.GetCurrent(0));
        Assert.Equal(0.1f, queued.TrackTime, 4);
    }

    [Fact]
    public void A_zero_length_animation_fires_once_and_does_not_spin()
    {
        var s = new AnimationState(Rigs.Timing());
        var log = new StateLog(s);
        // Set to loop on purpose: repeating a pass of length 0 would take up no time, so an update
        // that kept starting new passes would not end.
        s.SetAnimation(0, "blink", true);
        for (int i = 0; i < 5; i++) log.Step(s, 0.5f);
        Assert.Equal(new[] { "flash", "complete" }, log.Names());
    }

    [Fact]
    public void Time_scales_multiply_and_a_zero_scale_freezes()
    {
        var s = new AnimationState(Rigs.Timing());
        var log = new StateLog(s);
        var e = s.SetAnimation(0, "shot", false);
        e.TimeScale = 2f;
        s.TimeScale = 0.5f;
        s.Update(0.3f);
        // The scales 2 and 0.5 multiply to 1, so an update of 0.3 advances the track by 0.3, past
        // hit at 0.2.
        Assert.Equal(0.3f, e.TrackTime, 4);
        Assert.Equal(new[] { "hit" }, log.Names());
        // The zero on the state wins over the entry's own scale of 2, since the two are
        // multiplied.
        s.TimeScale = 0f;
        s.Update(10f);
        Assert.Equal(0.3f, e.TrackTime, 4);
        Assert.Equal(new[] { "hit" }, log.Names());
    }

    [Fact]
    public void Seeking_skips_earlier_marks_but_not_one_exactly_at_the_new_time()
    {
        var s = new AnimationState(Rigs.Timing());
        var log = new StateLog(s);
        var e = s.SetAnimation(0, "loop", true);
        // Seeking moves the start of the next window, so a at 0 is passed over. b lies exactly on
        // the new time and still counts. The update then ends at 0.35, short of c at 0.5.
        e.TrackTime = 0.25f;
        s.Update(0.1f);
        Assert.Equal(new[] { "b" }, log.Names());
    }
}

/// <summary>
/// Covers exceptions thrown by listeners: they are caught and logged, and neither the other
/// listeners nor the later marks of the same update are lost.
/// </summary>
public class AnimationListenerFaultTests
{
    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_every_mark()
    {
        var s = new AnimationState(Rigs.Timing());
        var heard = new List<string>();
        var e = s.SetAnimation(0, "loop", true);
        e.Event += (_, ev) => throw new InvalidOperationException("boom " + ev.Name);
        s.Event += (_, ev) => heard.Add(ev.Name);
        using var log = Log.Capture();
        s.Update(0.6f);
        Assert.Equal(new[] { "a", "b", "c" }, heard);
        // One update of 0.6 crosses marks at 0, 0.25 and 0.5, and each throw is logged, so a
        // repeated fault in the same listener is not silenced after the first.
        Assert.Equal(3, log.Lines.Count(l => l.Contains("boom")));
    }
}
