// Tweens: exact landing, timing, delays, eases, loops, scaled and unscaled time, callbacks, kill, ids and
// pre-set tweens, targets that die, whole-number tweens, and no garbage while they run.
using System.Collections;
using System.Numerics;
using Stickstorm.Platform.Tests.Core;

namespace Stickstorm.Platform.Tests.Tweening;

/// <summary>
/// Covers single tweens from creation to death, by stepping a world whose time the test controls
/// and checking values, callbacks and counts after each step. Most expected numbers follow from
/// elapsed play time divided by duration, with linear ease so that they can be worked out by hand.
/// A tween lives in the current world's tween system and ends by finishing, by a kill, or with its
/// target, and the tests tell these apart by which callbacks run. Scope is shared with the other
/// tween tests, which rely on its high frame limit.
/// </summary>
public class TweenTests
{
    /// <summary>A world whose frames are not clamped, so a test can step past a tween's end in one frame.</summary>
    internal static WorldScope Scope()
    {
        var w = new WorldScope();
        // Must stay above the longest single step in use, 5 s; a lower limit would cut such steps
        // and shift every expected value.
        w.world.time.maximumDeltaTime = 10f;
        return w;
    }

    /// <summary>
    /// These coordinates have no exact binary form, so from + (to - from) may miss the end by a
    /// rounding step. The exact comparison below would show that.
    /// </summary>
    static readonly Vector3 From3 = new(0.1f, 0.7f, -3.3f);
    static readonly Vector3 To3 = new(0.7f, 0.1f, 2.9f);

    // duration, frame time, ease, loops, mode: the final value must be exactly the end (or start) value
    public static IEnumerable<object[]> Landings => new[]
    {
        new object[] { 0.3f, 1f / 60f, Ease.Linear, 1, LoopMode.Restart },
        new object[] { 1f / 7f, 0.05f, Ease.OutBack, 1, LoopMode.Restart },
        new object[] { 1f, 0.4f, Ease.InOutSine, 1, LoopMode.Restart },      // the last frame overshoots by 0.2 s
        new object[] { 0.25f, 1f, Ease.OutElastic, 1, LoopMode.Restart },    // one frame covers it all
        new object[] { 0.3f, 1f / 60f, Ease.InQuad, 3, LoopMode.Restart },
        new object[] { 0.3f, 0.07f, Ease.OutQuad, 2, LoopMode.Yoyo },        // even yoyo: back at the start
        new object[] { 0.3f, 0.07f, Ease.OutQuad, 3, LoopMode.Yoyo },        // odd yoyo: at the end
        new object[] { 0.2f, 0.5f, Ease.OutBounce, 4, LoopMode.Yoyo },       // a frame spans several loops
        new object[] { 0f, 1f / 60f, Ease.Linear, 1, LoopMode.Restart },
    };

    [Theory, MemberData(nameof(Landings))]
    public void A_finished_tween_lands_exactly_on_its_end(float duration, float frame, Ease ease, int loops, LoopMode mode)
    {
        using var w = Scope();
        var t = new GameObject("t").transform;
        t.position = From3;
        var panel = new GameObject("p").AddComponent<Panel>();
        panel.Alpha = 0f;
        var dot = new GameObject("d").AddComponent<Dot>();
        dot.color = new Color(1, 1, 1, 0.3f);
        int completes = 0;
        float alphaAtComplete = -1f;
        // The same settings go to a vector, a plain float and one channel of a colour, so each
        // kind of value has to land exactly.
        var move = t.TweenMove(To3, duration).SetEase(ease).SetLoops(loops, mode);
        panel.TweenFade(1f, duration).SetEase(ease).SetLoops(loops, mode)
            .OnComplete(() => { completes++; alphaAtComplete = panel.Alpha; });
        dot.TweenColorAlpha(0.9f, duration).SetEase(ease).SetLoops(loops, mode);
        // The limit of 200 only stops a tween that never ends from hanging the test; the longest
        // case, three loops of 0.3 s at 60 frames a second, needs about 54.
        for (int i = 0; i < 200 && move.IsAlive; i++) w.Step(frame);

        // A yoyo plays every second loop backwards, so 2 or 4 loops finish at the start value and
        // 3 at the end value.
        bool atEnd = mode == LoopMode.Restart || loops % 2 == 1;
        Assert.False(move.IsAlive);
        Assert.Equal(atEnd ? To3 : From3, t.position);
        Assert.Equal(atEnd ? 1f : 0f, panel.Alpha);
        Assert.Equal(atEnd ? 0.9f : 0.3f, dot.color.a);
        Assert.Equal(1, completes);
        // The final value must be written before OnComplete runs, so that the callback sees the
        // finished state.
        Assert.Equal(panel.Alpha, alphaAtComplete);
        // Loops are counted one by one even when a frame spans several, and the count stays
        // readable once the tween is over.
        Assert.Equal(loops, move.CompletedLoops);
    }

    /// <summary>
    /// In three of the cases the duration falls right on a frame, such as 0.3 s on frame 18. Summed
    /// frame times carry rounding errors, and these must not cost an extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, 18)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.5f, 0.3f, 2)]
    [InlineData(0.05f, 1f / 60f, 3)]
    public void A_tween_finishes_on_the_first_frame_that_reaches_its_duration(float duration, float frame, int frames)
    {
        using var w = Scope();
        float v = 0f;
        var tw = Tween.To(() => v, x => v = x, 10f, duration).SetEase(Ease.Linear);
        for (int i = 0; i < frames - 1; i++) w.Step(frame);
        Assert.True(tw.IsAlive);
        // One frame before the end the value has to be strictly in between, which rules out both
        // an early landing and a tween that never moved.
        Assert.True(v > 0f && v < 10f, $"v = {v}");
        w.Step(frame);
        Assert.False(tw.IsAlive);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_counts_from_the_next_one()
    {
        using var w = Scope();
        float v = 0f;
        ValueTween<float> tw = null;
        var d = new GameObject("d").AddComponent<Driver>();
        // Update runs every frame, so ??= is needed to make the tween only in the first one.
        d.onUpdate = () => { tw ??= Tween.To(() => v, x => v = x, 1f, 0.1f).SetEase(Ease.Linear); };
        w.Step(0.05f);
        Assert.NotNull(tw);
        Assert.Equal(0f, v);         // no time of this frame belongs to it
        w.Step(0.05f);
        Assert.Equal(0.5f, v, 4);
        w.Step(0.05f);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Linear_and_eased_values_in_between()
    {
        using var w = Scope();
        float lin = 0f, quad = 0f, back = 0f;
        Tween.To(() => lin, x => lin = x, 8f, 1f).SetEase(Ease.Linear);
        Tween.To(() => quad, x => quad = x, 8f, 1f).SetEase(Ease.InQuad);
        Tween.To(() => back, x => back = x, 8f, 1f).SetEase(Ease.OutBack);
        w.Step(0.5f);
        Assert.Equal(4f, lin, 4);
        // InQuad squares the progress: 0.5 * 0.5 * 8 = 2, where linear gives 4.
        Assert.Equal(2f, quad, 4);
        w.Step(0.25f);
        Assert.True(back > 8f, $"OutBack should overshoot, got {back}");
        w.Step(0.25f);
        Assert.Equal(8f, back);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var w = Scope();
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 1f);
        w.Step(0.5f);
        // At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75; a linear default would give 0.5 and
        // fail here.
        Assert.Equal(0.75f, v, 4);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        using var w = Scope();
        var t = new GameObject("t").transform;
        int starts = 0;
        var tw = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        w.Step(0.25f);
        t.position = new Vector3(2, 3, 0); // moved by something else during the delay
        w.Step(0.25f);                     // delay over, nothing played yet
        // OnStart belongs to the end of the delay, not to the creation of the tween, and must not
        // run again later.
        Assert.Equal(1, starts);
        Assert.Equal(new Vector3(2, 3, 0), t.position);
        w.Step(0.5f);
        Assert.Equal(6f, t.position.X, 4); // halfway from 2, not from 0
        Assert.Equal(3f, t.position.Y);    // the other axis is left alone
        w.Step(0.5f);
        Assert.Equal(new Vector3(10, 3, 0), t.position);
        Assert.Equal(1, starts);
        // Elapsed includes the delay: 0.5 s of waiting plus 1 s of play.
        Assert.Equal(1.5f, tw.Elapsed, 4);
    }

    [Fact]
    public void A_delay_is_carried_into_the_first_frame_that_ends_it()
    {
        using var w = Scope();
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.3f);
        w.Step(0.5f); // 0.3 of delay, then 0.2 of play
        Assert.Equal(0.2f, v, 4);
    }

    [Fact]
    public void From_shows_the_start_at_once_and_plays_from_it()
    {
        using var w = Scope();
        var p = new GameObject("p").AddComponent<Panel>();
        p.Alpha = 0.5f;
        p.TweenFade(1f, 0.4f).From(0f).SetEase(Ease.Linear).SetDelay(1f);
        // No frame has run and a delay of 1 s is still ahead, yet the start value is already on
        // the panel.
        Assert.Equal(0f, p.Alpha);
        w.Step(1.2f);
        // Of the 1.2 s, 1 s goes to the delay and 0.2 s to play, half of the 0.4 s duration.
        Assert.Equal(0.5f, p.Alpha, 4);
    }

    [Fact]
    public void Restart_loops_replay_and_yoyo_loops_come_back()
    {
        using var w = Scope();
        float r = 0f, y = 0f;
        int rLoops = 0;
        Tween.To(() => r, x => r = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnLoop(() => rLoops++);
        Tween.To(() => y, x => y = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopMode.Yoyo);
        var seenR = new List<float>();
        var seenY = new List<float>();
        for (int i = 0; i < 12; i++) { w.Step(0.25f); seenR.Add(r); seenY.Add(y); }
        // The fourth value falls on a loop's end and reads 0, since a restarting loop already
        // shows its next start. The yoyo reads 1 there, as its end and its next start are the same
        // point.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f }, seenR.Select(v => MathF.Round(v, 4)));
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f }, seenY.Select(v => MathF.Round(v, 4)));
        Assert.Equal(2, rLoops); // loop ends before the last
    }

    [Fact]
    public void An_endless_loop_never_completes_and_counts_every_loop_even_in_one_long_frame()
    {
        using var w = Scope();
        float v = 0f;
        int loops = 0, completes = 0;
        var tw = Tween.To(() => v, x => v = x, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Yoyo)
            .OnLoop(() => loops++).OnComplete(() => completes++);
        w.Step(0.1f);
        Assert.Equal(1f, v, 4);
        for (int i = 0; i < 100; i++) w.Step(0.05f);
        Assert.True(tw.IsPlaying);
        Assert.Equal(0, completes);
        // One loop from the first step, then 100 steps of 0.05 s, which make 5 s or 50 loops of
        // 0.1 s.
        Assert.Equal(51, loops);
        Assert.Equal(tw.CompletedLoops, loops);
        Assert.Equal(1f, v, 4);    // 51 loops done: at the top, about to play backwards
        w.Step(1.05f);             // ten and a half loops in one frame
        Assert.Equal(61, loops);
        Assert.Equal(0.5f, v, 3);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_frozen()
    {
        using var w = Scope();
        float scaled = 0f, real = 0f;
        Tween.To(() => scaled, x => scaled = x, 1f, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => real, x => real = x, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Affects only scaled time; Step is still given the real length of the frame.
        Time.timeScale = 0f;
        w.Step(0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 4);
        Time.timeScale = 0.5f;
        w.Step(0.1f);
        // At half speed the 0.1 s frame counts as 0.05 s, a tenth of the duration. The unscaled
        // tween gets the full 0.1 s and goes from 0.5 to 0.7.
        Assert.Equal(0.1f, scaled, 4);
        Assert.Equal(0.7f, real, 4);
    }

    [Fact]
    public void Callbacks_run_in_order_and_once()
    {
        using var w = Scope();
        var log = new List<string>();
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.3f).SetDelay(0.1f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        w.Step(0.05f);
        // Still inside the 0.1 s delay, so not even OnUpdate may have run.
        Assert.Empty(log);
        for (int i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Equal("start", log[0]);
        // The last frame updates first, then completes, and only then reports the kill; OnKill
        // also runs when a tween ends naturally.
        Assert.Equal(new[] { "update", "complete", "kill" }, log.TakeLast(3));
        Assert.Equal(1, log.Count(l => l == "start"));
        // The steps after the end add no further updates.
        Assert.Equal(4, log.Count(l => l == "update")); // 0.05, 0.15, 0.25, end
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete)
    {
        using var w = Scope();
        var log = new List<string>();
        var t = new GameObject("t").transform;
        // An endless tween has no natural end, so completing it on Kill must still pick a value:
        // the end value of the move.
        var tw = t.TweenMove(To3, 1f).SetLoops(-1, LoopMode.Yoyo).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        w.Step(0.3f);
        var mid = t.position;
        tw.Kill(complete);
        tw.Kill(complete); // twice is harmless
        w.Step(0.3f);
        Assert.False(tw.IsAlive);
        Assert.Equal(complete ? To3 : mid, t.position);
        // Without completion only OnKill runs. Each callback appears once although Kill was called
        // twice.
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, log);
    }

    [Fact]
    public void A_preset_tween_waits_paused_until_played_by_id_and_replays_while_kept()
    {
        using var w = Scope();
        var wheel = new GameObject("wheel").transform;
        int moving = 0, done = 0;
        // The carousel's "Next" turn: relative, so each replay turns a further step.
        var next = wheel.TweenRotate(72f, 0.5f).SetRelative().SetEase(Ease.Linear).SetId("Next").KeepAlive()
            .OnStart(() => moving++).OnComplete(() => done++);
        next.Pause();
        w.Step(0.5f);
        Assert.Equal(0f, wheel.localEulerAngles.Z);
        // A paused tween still counts as tweening, unless the query asks for playing ones only.
        Assert.True(Tween.IsTweening("Next"));
        Assert.False(Tween.IsTweening("Next", playingOnly: true));

        Assert.Equal(1, Tween.Play("Next"));
        w.Step(0.25f);
        Assert.Equal(36f, wheel.localEulerAngles.Z, 3);
        Assert.True(Tween.IsTweening("Next", playingOnly: true));
        w.Step(0.25f);
        Assert.Equal(72f, wheel.localEulerAngles.Z);
        // Finished but kept: it no longer counts as tweening, yet stays alive and can be found by
        // its id again.
        Assert.False(Tween.IsTweening("Next"));
        Assert.True(next.IsAlive);

        Tween.Restart("Next");
        w.Step(0.5f);
        Tween.Play("Next");    // a finished kept tween plays again too
        w.Step(0.5f);
        // Three turns of 72 degrees. Each replay of a relative tween starts from the angle reached
        // so far, not from the first one.
        Assert.Equal(216f, wheel.localEulerAngles.Z, 3);
        Assert.Equal((3, 3), (moving, done));
        // An unknown id is no error; the result is the number of tweens reached, here none.
        Assert.Equal(0, Tween.Play("Prev"));
    }

    [Fact]
    public void Restart_of_an_absolute_tween_goes_back_to_its_first_start()
    {
        using var w = Scope();
        var p = new GameObject("p").AddComponent<Panel>();
        p.AnchoredPosition = new Vector2(0, 169);
        var tw = p.TweenAnchoredY(0f, 1f).SetEase(Ease.Linear).KeepAlive();
        w.Step(1f);
        Assert.Equal(new Vector2(0, 0), p.AnchoredPosition);
        tw.Restart();
        // Restart writes the first start value back at once, before the next frame, so nothing of
        // the old end state is shown.
        Assert.Equal(new Vector2(0, 169), p.AnchoredPosition);
        w.Step(0.5f);
        Assert.Equal(84.5f, p.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Pausing_holds_time_and_playing_resumes_from_there()
    {
        using var w = Scope();
        float v = 0f;
        var tw = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetId(7);
        w.Step(0.25f);
        // An id need not be a string; a number finds its tweens as well.
        Assert.Equal(1, Tween.Pause(7));
        // These 5 s are far longer than the tween, so if paused time counted, it would be over.
        w.Step(5f);
        Assert.Equal(0.25f, v, 4);
        Assert.True(tw.IsPaused);
        tw.Play();
        w.Step(0.25f);
        Assert.Equal(0.5f, v, 4);
    }

    [Fact]
    public void Kill_by_id_or_by_target_reaches_only_those_tweens()
    {
        using var w = Scope();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var kills = 0;
        a.TweenMove(Vector3.One, 1f).OnKill(() => kills++);
        a.TweenScale(2f, 1f).OnKill(() => kills++);
        var bt = b.TweenMove(Vector3.One, 1f).SetId("fly");
        float v = 0f;
        var vt = Tween.To(() => v, x => v = x, 1f, 1f).SetId("fly");
        w.Step(0.1f);
        Assert.True(Tween.IsTweening(a));
        // Both tweens on this transform go, whichever property they drive, and their OnKill
        // callbacks have run by the time Kill returns.
        Assert.Equal(2, Tween.Kill(a));
        Assert.Equal(2, kills);
        Assert.False(Tween.IsTweening(a));
        Assert.True(bt.IsAlive);
        // The id joins a tween on a transform with one that has only a getter and a setter.
        // Completing the kill brings both to their end values.
        Assert.Equal(2, Tween.Kill("fly", complete: true));
        Assert.Equal(Vector3.One, b.position);
        Assert.Equal(1f, v);
        Assert.False(vt.IsAlive);
        Assert.Equal(0, Tween.Kill("fly"));
        w.Step(0.1f);
        // After one more frame the system holds none of the killed tweens.
        Assert.Equal(0, Tween.System.Count);
    }

    [Theory]
    [InlineData("destroy-object")]
    [InlineData("destroy-renderer")]
    [InlineData("destroy-parent")]
    public void A_tween_dies_quietly_with_its_target(string how)
    {
        using var w = Scope();
        using var log = Log.Capture();
        var parent = new GameObject("parent");
        var go = new GameObject("go");
        go.transform.SetParent(parent.transform);
        var dot = go.AddComponent<Dot>();
        int calls = 0;
        // This callback touches the transform, so running it after the destruction could fail and
        // show up in the log.
        var move = go.transform.TweenMove(To3, 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => { _ = go.transform.position; });
        var fade = dot.TweenColorAlpha(0f, 1f).SetLoops(-1).OnKill(() => calls++);
        // A paused tween is included because it does not play, yet must still go when its target
        // does.
        var preset = go.transform.TweenScale(3f, 1f).SetId("pre").Paused();
        w.Step(0.1f);
        EngineObject.Destroy(how switch { "destroy-object" => go, "destroy-renderer" => dot, _ => parent });
        w.Frames(3, 0.1f);
        Assert.False(fade.IsAlive);
        // Each tween follows its own target: without the renderer the colour fade ends, but the
        // move and the paused scale belong to the transform and live on.
        Assert.Equal(how == "destroy-renderer", move.IsAlive);
        Assert.Equal(how == "destroy-renderer", preset.IsAlive);
        // Death with the target runs neither OnComplete nor OnKill. In the renderer case the move
        // has played only 0.4 of its 1 s, so it has nothing to report either.
        Assert.Equal(0, calls);
        Assert.Empty(log.Lines);
        Assert.False(Tween.IsTweening(dot));
    }

    [Fact]
    public void A_whole_number_tween_sets_each_value_once_and_ends_exactly()
    {
        using var w = Scope();
        int radius = 0;
        var seen = new List<int>();
        // The setter records every call, so a repeated write of an unchanged number would show as
        // a duplicate.
        Tween.To(() => radius, r => { radius = r; seen.Add(r); }, 30, 0.5f).SetEase(Ease.Linear);
        w.Frames(40, 1f / 60f);
        Assert.Equal(30, radius);
        Assert.Equal(30, seen[^1]);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        // The 0.5 s span about 30 frames for 30 values. Rounding may skip a few numbers, so the
        // limit is a little lower.
        Assert.True(seen.Count >= 25, $"only {seen.Count} changes");
    }

    [Fact]
    public void Colours_vectors_and_plain_fadeables_tween_too()
    {
        using var w = Scope();
        var dot = new GameObject("d").AddComponent<Dot>();
        dot.color = Color.black;
        var plain = new PlainFade { Alpha = 1f };
        var p = new GameObject("p").AddComponent<Panel>();
        Vector2 v2 = Vector2.Zero;
        dot.TweenColor(new Color(1f, 0.5f, 0.25f, 0.5f), 1f).SetEase(Ease.Linear);
        plain.TweenFade(0f, 1f).SetEase(Ease.Linear);
        p.TweenAnchored(new Vector2(-861, -19), 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(4, 8), 1f).SetEase(Ease.Linear);
        var t = new GameObject("t").transform;
        t.TweenMoveLocal(new Vector3(2, 2, 0), 1f).SetEase(Ease.Linear);
        t.TweenRotate(new Vector3(0, 72, 0), 1f).SetEase(Ease.Linear);
        w.Step(0.5f);
        Assert.Equal(0.5f, dot.color.r, 4);
        // Black starts with alpha 1, and the target alpha is 0.5, so halfway is 0.75.
        Assert.Equal(0.75f, dot.color.a, 4);
        Assert.Equal(0.5f, plain.Alpha, 4);
        Assert.Equal(-430.5f, p.AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(2, 4), v2);
        Assert.Equal(36f, t.localEulerAngles.Y, 3);
        w.Step(0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), dot.color);
        Assert.Equal(0f, plain.Alpha);
        Assert.Equal(new Vector2(-861, -19), p.AnchoredPosition);
        Assert.Equal(new Vector3(2, 2, 0), t.localPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        using var w = Scope();
        using var log = Log.Capture();
        float a = 0f, b = 0f;
        bool completed = false;
        // An exception in OnUpdate does not end the tween: it still reaches 1 and completes.
        Tween.To(() => a, x => a = x, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("bad update")).OnComplete(() => completed = true);
        // Fails as soon as the start value is read, unlike the setter below, which works until the
        // value passes 0.5.
        Tween.To(() => throw new InvalidOperationException("bad getter"), x => { }, 1f, 0.2f);
        Tween.To(() => b, x => { b = x; if (x > 0.5f) throw new InvalidOperationException("bad setter"); }, 1f, 0.2f);
        // Made last, so it ends on time only if the failures before it do not break off the pass.
        var good = Tween.To(() => b, x => { }, 1f, 0.2f);
        w.Frames(5, 0.1f);
        Assert.Equal(1f, a);
        Assert.True(completed);
        Assert.False(good.IsAlive);
        Assert.True(log.Any("bad update") && log.Any("bad getter") && log.Any("bad setter"));
    }

    [Fact]
    public void Callbacks_may_chain_new_tweens_and_kill_themselves()
    {
        using var w = Scope();
        var t = new GameObject("t").transform;
        ValueTween<Vector3> second = null;
        // The new tween is made while the system is busy running this callback, and it must still
        // be taken up and played to its end.
        t.TweenMove(new Vector3(1, 0, 0), 0.1f).OnComplete(() => second = t.TweenMove(new Vector3(1, 1, 0), 0.1f));
        ValueTween<float> self = null;
        int updates = 0;
        float v = 0f;
        // The lambda may use self because no callback runs during creation; by the first update
        // the variable is set.
        self = Tween.To(() => v, x => v = x, 1f, 1f).OnUpdate(() => { updates++; self.Kill(); });
        w.Frames(5, 0.1f);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
        Assert.False(second.IsAlive);
        // A kill from within its own callback takes effect at once, so no second update follows.
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Delayed_calls_and_waiting_for_a_tween_in_a_sequence()
    {
        using var w = Scope();
        var log = new List<string>();
        // Although made first, this call logs second: in the frame at 0.3 the waiting sequence
        // runs before the tween pass.
        Tween.DelayedCall(0.3f, () => log.Add("call@" + MathF.Round(Time.time, 2)));
        var d = new GameObject("d").AddComponent<Driver>();
        var t = d.transform;
        IEnumerator Seq()
        {
            yield return t.TweenMoveX(5f, 0.2f).WaitForEnd();
            log.Add("moved@" + MathF.Round(Time.time, 2));
        }
        d.StartCoroutine(Seq());
        w.Frames(6, 0.1f);
        // The move ends in the tween pass of 0.2, after that frame's sequences ran: the wait sees it next frame.
        Assert.Equal(new[] { "moved@0.3", "call@0.3" }, log);
    }

    [Fact]
    public void Each_world_has_its_own_tween_system()
    {
        using var w = Scope();
        var sys = Tween.System;
        Assert.Same(sys, Tween.System);
        Assert.Same(sys, w.world.GetSystem<TweenSystem>());
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 1f).SetId("x");
        // Starts as true so that the test fails if the thread never writes its answer.
        bool otherSees = true;
        // The second world is opened on another thread, where the Tween calls resolve to it, while
        // this thread keeps its own.
        var th = new Thread(() => { using var w2 = new WorldScope(); otherSees = Tween.IsTweening("x"); });
        th.Start();
        th.Join();
        Assert.False(otherSees);
        Assert.True(Tween.IsTweening("x"));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var w = Scope();
        var panels = new List<Panel>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("g" + i);
            var p = go.AddComponent<Panel>();
            var dot = go.AddComponent<Dot>();
            // The remainder walks through ease values 0 to 27, so the check covers 28 of them and
            // not just one curve.
            go.transform.TweenMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopMode.Yoyo).SetEase((Ease)(i % 28));
            go.transform.TweenScale(2f, 0.3f).SetLoops(-1).SetUpdate(unscaled: true);
            go.transform.TweenRotate(360f, 1f).SetLoops(-1);
            p.TweenFade(0f, 0.45f).SetLoops(-1, LoopMode.Yoyo).OnUpdate(() => { });
            p.TweenAnchoredY(169f, 0.9f).SetLoops(-1, LoopMode.Yoyo);
            dot.TweenColor(Color.red, 0.6f).SetLoops(-1, LoopMode.Yoyo);
            int n = 0;
            // n is declared inside the loop, so each tween has a variable of its own.
            Tween.To(() => n, x => n = x, 30, 0.5f).SetLoops(-1);
            panels.Add(p);
        }
        var seq = Tween.Sequence();
        float s = 0f;
        seq.Append(Tween.To(() => s, x => s = x, 1f, 0.2f)).AppendInterval(0.1f).AppendCallback(() => { }).Join(Tween.To(() => s, x => s = x, 0f, 0.2f));
        seq.SetLoops(-1);
        w.Frames(60); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Long enough for every tween to turn over many times, so the work at loop ends is
        // measured as well as plain frames.
        w.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Seven tweens for each of the 40 objects make 280, and the sequence adds one. Its parts
        // belong to it and are not counted.
        Assert.Equal(281, Tween.System.Count);
    }
}
