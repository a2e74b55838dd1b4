// Moves started without a handle (RunTweenMove) play exactly as TweenMove with the same ease and completion,
// reuse their tween once it is over, and never take over a tween somebody holds; the target helpers make their
// tween without closures.
using System.Numerics;
using Stickstorm.Platform.Tests.Core;

namespace Stickstorm.Platform.Tests.Tweening;

/// <summary>
/// Each test opens a world through TweenTests.Scope, makes its tweens, advances time by hand with
/// Step or Frames and then reads the objects back. Reuse is judged from outside, by the spare
/// count, the bytes allocated on this thread and whether an old handle can still disturb a running
/// move. The helper tests render the object's state as one text before and after and compare the
/// pieces. Frame counts matter throughout, because a move has to be over before its tween can serve
/// again.
/// </summary>
public class RunTweenTests
{
    /// <summary>
    /// Plays one move for 40 steps of 0.05 s, 2 s in all, so even the 1.3 s case ends well inside
    /// the run and the steps after it would show any late movement.
    /// </summary>
    static List<string> Journey(bool run, Ease ease, float duration)
    {
        using var w = TweenTests.Scope();
        var t = new GameObject("mover").transform;
        t.position = new Vector3(1f, -2f, 0f);
        var seen = new List<string>();
        // Goes into the same list as the positions, so the comparison also covers the frame of
        // completion. The callback runs inside Step, which puts the marker just before the
        // position of the frame that ended the move.
        void Done() => seen.Add($"done@{Time.frameCount}");
        var to = new Vector3(-4f, 3f, 0f);
        if (run) t.RunTweenMove(to, duration, ease, Done);
        else t.TweenMove(to, duration).SetEase(ease).OnComplete(Done);
        for (int f = 0; f < 40; f++)
        {
            w.Step(0.05f);
            seen.Add(t.position.ToString());
        }
        return seen;
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InOutQuad, 1.3f)]
    [InlineData(Ease.OutBack, 0f)]
    public void A_run_move_plays_exactly_as_the_same_tween_move(Ease ease, float duration)
    {
        // Checks the baseline first: if neither journey ever completed, the two lists could still
        // be equal and prove nothing.
        var tween = Journey(run: false, ease, duration);
        Assert.Single(tween, l => l.StartsWith("done@"));
        Assert.Equal(tween, Journey(run: true, ease, duration));
    }

    [Fact]
    public void Finished_and_killed_run_moves_are_reused_and_a_warm_run_allocates_nothing()
    {
        using var w = TweenTests.Scope();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int arrivals = 0;
        // One delegate is made up front and passed to every move, so the measured loop creates
        // none of its own.
        Action arrived = () => arrivals++;
        a.RunTweenMove(Vector3.One, 0.1f, Ease.Linear, arrived);
        b.RunTweenMove(Vector3.One, 5f, Ease.Linear, arrived);
        w.Frames(10);
        Tween.Kill(b);                       // killed by its target, like a recycled shot
        w.Frames(2);
        // One tween came back by finishing and the other by being killed; both count as spare.
        Assert.Equal(2, Tween.System.SpareCount);
        // Only a's move arrived. The kill of b, made without asking for completion, does not run
        // its callback.
        Assert.Equal(1, arrivals);

        // Read after the first moves have run, so only the cost of a warm start and its frames is
        // measured. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // Each move is over within its 8 frames, so a spare tween is there for the next round.
            a.RunTweenMove(new Vector3(i, 0f, 0f), 0.1f, Ease.Linear, arrived);
            w.Frames(8);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One arrival from before the measurement plus 30 from the loop. A reused tween that kept
        // an old callback or lost its new one would change this sum.
        Assert.Equal(31, arrivals);
        Assert.Equal(new Vector3(29f, 0f, 0f), a.position);
    }

    [Fact]
    public void A_held_tween_is_never_reused_for_a_run_move()
    {
        using var w = TweenTests.Scope();
        var held = new GameObject("held").transform;
        var other = new GameObject("other").transform;
        var tween = held.TweenMove(Vector3.One, 0.1f);
        w.Frames(10);
        // The tween is over, but the local variable still refers to it, and that must keep it out
        // of reuse.
        Assert.False(tween.IsAlive);

        // Five moves in a row, each finished before the next starts, give the system repeated
        // chances to pick up the held tween by mistake.
        for (int i = 0; i < 5; i++) { other.RunTweenMove(new Vector3(i, 0f, 0f), 0.1f, Ease.Linear); w.Frames(8); }
        other.RunTweenMove(new Vector3(9f, 0f, 0f), 1f, Ease.Linear);
        tween.Kill();                        // the old handle reaches nothing that runs now
        w.Frames(70);
        // Had the last move been running on the held tween, the Kill above would have stopped it
        // short of x = 9.
        Assert.Equal(new Vector3(9f, 0f, 0f), other.position);
        Assert.Equal(Vector3.One, held.position);
    }

    // Each helper drives its own property, to its end value, and leaves the rest of the object alone.
    public static TheoryData<string> Helpers => new()
    {
        "MoveX", "MoveY", "MoveLocal", "MoveLocalX", "MoveLocalY", "Scale", "ScaleX", "ScaleY", "RotateZ", "Rotate",
        "Fade", "Color", "ColorAlpha", "Anchored", "AnchoredX", "AnchoredY",
    };

    [Theory, MemberData(nameof(Helpers))]
    public void Each_target_helper_drives_its_own_property_to_the_end(string helper)
    {
        using var w = TweenTests.Scope();
        var parent = new GameObject("parent").transform;
        // The parent's offset separates world from local moves: the child starts at world x 11, so
        // MoveX to 17 must end at local x 7, while MoveLocalX to 8 ends at local x 8.
        parent.position = new Vector3(10f, 20f, 0f);
        var go = new GameObject("t");
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(1f, 2f, 3f);
        t.localScale = new Vector3(1f, 1f, 1f);
        t.localEulerAngles = new Vector3(0f, 0f, 10f);
        var dot = go.AddComponent<Dot>();
        dot.color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var panel = go.AddComponent<Panel>();
        panel.Alpha = 0.5f;
        panel.AnchoredPosition = new Vector2(5f, 6f);
        // Spaces separate the values, and later checks rely on that: the text is split on them to
        // count changes, and expected pieces use them as borders.
        string Snapshot() => $"{t.localPosition} {t.localScale} {t.localEulerAngles} {dot.color.r} {dot.color.a} {panel.Alpha} {panel.AnchoredPosition}";
        string before = Snapshot();

        // Only the chosen arm runs, so a single tween is made. The spaces in the expected texts
        // stop partial matches: " 1 " fits the panel's alpha but not the scale's "1, 1, 1", where
        // commas follow.
        string expected = helper switch
        {
            "MoveX" => Do(t.TweenMoveX(17f, 0.3f), () => $"{new Vector3(7f, 2f, 3f)}"),
            "MoveY" => Do(t.TweenMoveY(27f, 0.3f), () => $"{new Vector3(1f, 7f, 3f)}"),
            "MoveLocal" => Do(t.TweenMoveLocal(new Vector3(4f, 5f, 6f), 0.3f), () => $"{new Vector3(4f, 5f, 6f)}"),
            "MoveLocalX" => Do(t.TweenMoveLocalX(8f, 0.3f), () => $"{new Vector3(8f, 2f, 3f)}"),
            "MoveLocalY" => Do(t.TweenMoveLocalY(8f, 0.3f), () => $"{new Vector3(1f, 8f, 3f)}"),
            "Scale" => Do(t.TweenScale(2f, 0.3f), () => $" {new Vector3(2f)}"),
            "ScaleX" => Do(t.TweenScaleX(3f, 0.3f), () => $" {new Vector3(3f, 1f, 1f)}"),
            "ScaleY" => Do(t.TweenScaleY(3f, 0.3f), () => $" {new Vector3(1f, 3f, 1f)}"),
            "RotateZ" => Do(t.TweenRotate(370f, 0.3f), () => $" {new Vector3(0f, 0f, 370f)}"),
            "Rotate" => Do(t.TweenRotate(new Vector3(0f, 0f, -45f), 0.3f), () => $" {new Vector3(0f, 0f, -45f)}"),
            "Fade" => Do(panel.TweenFade(1f, 0.3f), () => " 1 "),
            "Color" => Do(dot.TweenColor(Color.white, 0.3f), () => " 1 1 "),
            "ColorAlpha" => Do(dot.TweenColorAlpha(1f, 0.3f), () => " 0.5 1 "),
            "Anchored" => Do(panel.TweenAnchored(new Vector2(-1f, -2f), 0.3f), () => $" {new Vector2(-1f, -2f)}"),
            "AnchoredX" => Do(panel.TweenAnchoredX(-1f, 0.3f), () => $" {new Vector2(-1f, 6f)}"),
            "AnchoredY" => Do(panel.TweenAnchoredY(-2f, 0.3f), () => $" {new Vector2(5f, -2f)}"),
            _ => throw new ArgumentException(helper),
        };
        w.Frames(30);
        string after = Snapshot();
        Assert.NotEqual(before, after);
        Assert.Contains(expected, after);
        // Only one of the seven parts changed.
        int changed = before.Split(' ').Zip(after.Split(' ')).Count(p => p.First != p.Second);
        // MoveX changes one part, Color two (r and a) and Scale all three, so the range has to
        // allow for a whole vector.
        Assert.InRange(changed, 1, 3);    // a vector prints as three parts
    }

    /// <summary>
    /// The tween is already made when this runs, as it is an argument; the check shows it alive
    /// before any frame has passed.
    /// </summary>
    static string Do(Tween tween, Func<string> expected) { Assert.True(tween.IsAlive); return expected(); }

    [Fact]
    public void A_helper_on_a_missing_target_is_logged_and_dies_without_stopping_the_others()
    {
        using var w = TweenTests.Scope();
        using var log = Log.Capture();
        var ok = new GameObject("ok").transform;
        Transform missing = null;
        // The call on null still returns a tween. The failure comes later, in a frame, when the
        // start value is read from the target.
        var bad = missing.TweenMove(Vector3.One, 0.2f);
        ok.TweenMove(Vector3.One, 0.2f).SetEase(Ease.Linear);
        w.Frames(20);
        Assert.False(bad.IsAlive);
        Assert.True(log.Any("start value"));
        // The healthy tween was made after the broken one and still reaches its end.
        Assert.Equal(Vector3.One, ok.position);
    }
}
