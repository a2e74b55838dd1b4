// Tween sequences: one timeline of appended, joined and inserted tweens, gaps and callbacks.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Tweening;

/// <summary>
/// Builds sequences from ordinary tweens, steps a world by chosen amounts and compares values and
/// callback logs with the timeline worked out by hand. Append places a part after what is there,
/// Join starts one alongside the last appended, and Insert takes an absolute time. Once added, a
/// part is driven by its sequence, so killing or looping the sequence governs the part as well.
/// Worlds come from TweenTests.Scope, which lets one step cross several parts.
/// </summary>
public class SequenceTweenTests
{
    [Fact]
    public void Appended_tweens_run_one_after_another_and_joined_ones_alongside()
    {
        using var w = TweenTests.Scope();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        // The timeline is: move 0 to 1 with the scale joined at 0 to 0.5, gap 1 to 1.5, callback
        // at 1.5, second move 1.5 to 2.5. This gives the duration of 2.5.
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnStart(() => log.Add("a")))
            .Join(t.TweenScale(3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("scaled")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("call@" + MathF.Round(Time.time, 2)))
            .Append(t.TweenMove(new Vector3(4, 4, 0), 1f).SetEase(Ease.Linear).OnStart(() => log.Add("b")));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);

        w.Step(0.5f);
        Close.Near(new Vector3(2, 0, 0), t.position);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
        w.Step(0.75f); // 1.25: in the gap
        Assert.Equal(new Vector3(4, 0, 0), t.position);
        w.Step(0.5f);  // 1.75: the callback at 1.5 has run, the second move started from where the first ended
        Close.Near(new Vector3(4, 1, 0), t.position);
        w.Step(2f);
        Assert.Equal(new Vector3(4, 4, 0), t.position);
        // The callback is due at 1.5 but logs 1.75, because Time.time is the time of the frame
        // that reached it.
        Assert.Equal(new[] { "a", "scaled", "call@1.75", "b", "done" }, log);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void One_frame_past_the_whole_timeline_lands_every_part_exactly_in_order()
    {
        using var w = TweenTests.Scope();
        var p = new GameObject("p").AddComponent<Panel>();
        p.Alpha = 0f;
        var t = p.transform;
        var log = new List<string>();
        Tween.Sequence()
            .Append(p.TweenFade(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => log.Add("faded")))
            .AppendCallback(() => log.Add("call"))
            .Append(t.TweenMoveX(0.7f, 0.3f).SetEase(Ease.OutElastic).OnComplete(() => log.Add("moved")))
            .Insert(0.1f, t.TweenRotate(33.3f, 0.05f).OnComplete(() => log.Add("turned")))
            .OnComplete(() => log.Add("done"));
        // The timeline is only 0.6 s long, so this step passes every part at once. The values are
        // compared without tolerance, even for eases that overshoot on the way.
        w.Step(5f);
        Assert.Equal(1f, p.Alpha);
        Assert.Equal(0.7f, t.position.X);
        Assert.Equal(33.3f, t.localEulerAngles.Z);
        // Within one frame the parts finish in the order they were added, not by their times:
        // "turned" ends at 0.15 but comes last because it was inserted last.
        Assert.Equal(new[] { "faded", "call", "moved", "turned", "done" }, log);
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start_each_time()
    {
        using var w = TweenTests.Scope();
        float v = 0f;
        int calls = 0, loops = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(Tween.To(() => v, x => v = x, 3f, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(3).OnLoop(() => loops++);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++) { w.Step(0.25f); seen.Add(MathF.Round(v, 4)); }
        // One loop lasts 1 s, or four steps. The fourth value is 0, not 3, because the end of a
        // loop already shows the start of the next; only the final loop rests on 3.
        Assert.Equal(new[] { 0.5f, 1f, 2f, 0f, 0.5f, 1f, 2f, 0f, 0.5f, 1f, 2f, 3f }, seen);
        Assert.Equal(3, calls);
        // The third loop ends in completion, which does not count as a loop turn.
        Assert.Equal(2, loops);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_parts_and_a_dead_target_only_ends_its_own_part()
    {
        using var w = TweenTests.Scope();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var partA = a.TweenMoveX(1f, 1f);
        var partB = b.TweenMoveX(1f, 1f);
        var seq = Tween.Sequence().Append(partA).Join(partB).SetId("pair");
        w.Step(0.5f);
        // Destroyed halfway through; the two steps that follow bring the sequence to its full 1 s.
        EngineObject.Destroy(a.gameObject);
        w.Step(0.25f);
        w.Step(0.25f);
        Assert.False(partA.IsAlive);
        Assert.Equal(1f, b.position.X);
        // The sequence still ends on time although one of its parts died early.
        Assert.False(seq.IsAlive);

        var c = new GameObject("c").transform;
        var partC = c.TweenMoveX(1f, 1f);
        var seq2 = Tween.Sequence().Append(partC).SetId("solo");
        w.Step(0.25f);
        // The count is 1 because the sequence alone carries the id; its part ends with it but is
        // not counted.
        Assert.Equal(1, Tween.Kill("solo"));
        Assert.False(partC.IsAlive);
        // Remembered so that the next step, long enough to finish the move, can show that the part
        // stands still.
        float x = c.position.X;
        w.Step(1f);
        Assert.Equal(x, c.position.X);
        Assert.False(seq2.IsAlive);
        Assert.False(Tween.IsTweening(c)); // the part belongs to the sequence, not the system
    }
}
