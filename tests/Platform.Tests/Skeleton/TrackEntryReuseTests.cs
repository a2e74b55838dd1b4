// Play: the same animation changes as SetAnimation, with entries that are reused once they have ended, so a
// fighter changing pose many times a second makes no garbage. An entry handed out (returned by SetAnimation or
// AddAnimation, or read through GetCurrent, MixingFrom or Next) is never reused under the one who holds it.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

public class TrackEntryReuseTests
{
    /// <summary>Everything a state reports, by name, without reading any entry through the state.</summary>
    static List<string> Listen(AnimationState s, Action<AnimationState, string> onEvent = null)
    {
        var items = new List<string>();
        s.Start += e => items.Add("start " + e.Name);
        s.End += e => items.Add("end " + e.Name);
        s.Complete += e => items.Add("complete " + e.Name);
        s.Event += (e, ev) => { items.Add(ev.Name + " in " + e.Name); onEvent?.Invoke(s, ev.Name); };
        return items;
    }

    // A fighter's afternoon: poses changed between updates and from inside their own events, with crossfades.
    static (List<string> heard, List<Vector2> tips) Script(bool play)
    {
        var data = Rigs.Timing(defaultMix: 0.15f);
        var s = new AnimationState(data);
        void Set(AnimationState st, string name, bool loop) { if (play) st.Play(0, name, loop); else st.SetAnimation(0, name, loop); }
        var heard = Listen(s, (st, ev) =>
        {
            if (ev == "hit") Set(st, "other", true);   // switch from inside an event: the rest of "shot" is dropped
            if (ev == "y") Set(st, "loop", true);
        });
        var skeleton = new Skeleton(data);
        var tips = new List<Vector2>();
        string[] poses = { "loop", "shot", "blink", "loop", "shot", "other", "shot", "loop" };
        for (int round = 0; round < 80; round++)
        {
            if (round % 8 == 0) Set(s, poses[round / 8 % poses.Length], round % 16 == 0);
            s.Update(0.07f + 0.01f * (round % 4));
            s.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            tips.Add(skeleton.GetBoneTip(skeleton.FindBone("lower")));
        }
        return (heard, tips);
    }

    [Fact]
    public void Play_changes_animations_exactly_as_SetAnimation_does()
    {
        var (setHeard, setTips) = Script(play: false);
        var (playHeard, playTips) = Script(play: true);
        Assert.Contains("hit in shot", setHeard);
        Assert.Contains("y in other", setHeard);
        Assert.Equal(setHeard, playHeard);
        Assert.Equal(setTips, playTips);
    }

    [Fact]
    public void Played_entries_are_reused_once_ended_and_a_warm_pose_change_allocates_nothing()
    {
        var s = new AnimationState(Rigs.Timing(defaultMix: 0.1f));
        var seen = new HashSet<TrackEntry>(ReferenceEqualityComparer.Instance);
        s.Start += e => seen.Add(e);
        for (int i = 0; i < 10; i++) { s.Play(0, i % 2 == 0 ? "loop" : "shot", true); s.Update(0.2f); }
        Assert.True(s.SpareEntries > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { s.Play(0, i % 2 == 0 ? "loop" : "shot", i % 3 == 0); s.Update(0.2f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(seen.Count, 2, 4);    // the one playing, the one fading out, one or two waiting
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_new_state_changes_pose_and_fades_from_its_first_play_without_allocating()
    {
        // A fighter of a later wave is made at the start and first moves in the middle of the fight.
        var data = Rigs.Timing(defaultMix: 0.1f);
        void Changes(AnimationState st) { for (int i = 0; i < 8; i++) { st.Play(0, i % 2 == 0 ? "loop" : "shot", true); st.Update(0.04f); } }
        Changes(new AnimationState(data));   // the code made ready on a state of its own
        var fresh = new AnimationState(data);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Changes(fresh);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("shot", fresh.GetCurrent(0).Name);
        Assert.Equal(0, allocated);
    }

    public static TheoryData<string> WaysToHold => new() { "SetAnimation", "GetCurrent", "MixingFrom", "AddAnimation" };

    [Theory, MemberData(nameof(WaysToHold))]
    public void An_entry_handed_out_is_never_reused_under_its_holder(string how)
    {
        var s = new AnimationState(Rigs.Timing(defaultMix: 0.1f));
        TrackEntry held = null;
        switch (how)
        {
            case "SetAnimation": held = s.SetAnimation(0, "other", false); break;
            case "GetCurrent": s.Play(0, "other", false); held = s.GetCurrent(0); break;
            case "MixingFrom": s.Play(0, "other", false); s.Update(0.05f); s.Play(0, "loop", true); held = s.GetCurrent(0).MixingFrom; break;
            case "AddAnimation": s.Play(0, "loop", true); held = s.AddAnimation(0, "other", false, 0.05f); break;
        }
        s.Update(0.05f);
        s.Play(0, "shot", false);
        s.Update(0.5f);
        float heldTime = held.TrackTime;
        Assert.Equal("other", held.Name);

        var started = new List<TrackEntry>();
        s.Start += e => started.Add(e);
        for (int i = 0; i < 100; i++) { s.Play(0, i % 2 == 0 ? "other" : "loop", false); s.Update(0.3f); }

        Assert.DoesNotContain(started, e => ReferenceEquals(e, held));
        Assert.Equal("other", held.Name);
        Assert.Equal(heldTime, held.TrackTime);
        if (how != "AddAnimation") Assert.True(held.HasEnded);   // the queued one was dropped before it began
    }

    [Fact]
    public void The_entry_a_listener_is_given_stays_itself_until_the_next_update()
    {
        var s = new AnimationState(Rigs.Timing());
        TrackEntry ended = null;
        s.End += e => ended ??= e;
        s.Play(0, "loop", true);
        s.Update(0.1f);
        s.ClearTrack(0);                 // "loop" ends and nothing refers to it but the listener
        s.Play(0, "shot", false);
        s.Play(0, "other", false);       // "shot" never started: it is dropped at once
        s.Play(0, "blink", false);
        Assert.Equal("loop", ended.Name);
        Assert.True(ended.HasEnded);
        Assert.Equal(0.1f, ended.TrackTime, 5);
    }
}
