// Plays animations by name on numbered tracks (track 0 is the figure's pose; higher tracks overlay the bones they
// key). An entry's events fire exactly once per pass at their marks, in order, even when one update jumps over
// several marks or whole loops; Complete fires at every loop end and once at the end of a one-shot, which then
// holds its last pose. A new animation on a track stops the old one's events at once (a short crossfade may still
// blend the old pose out). Listeners may change animations from inside an event: the rest of the old entry's
// marks for that update are dropped, never delivered late.
//
// Entries and their lifetime. SetAnimation, AddAnimation and GetCurrent hand an entry out: the caller may keep
// it as long as it likes and it is never reused. Play starts an animation without handing its entry out
// (fighters change pose many times a second and never look at the entry); such an entry is reused for a later
// Play once it has ended and no longer fades out, but never before the next Update begins. So the entry a
// listener is given stays as it was for the rest of that update and until the next one; to keep an entry
// longer, take it from SetAnimation or GetCurrent.
namespace Stickstorm.Platform;

public delegate void TrackEntryHandler(TrackEntry entry);
public delegate void AnimationEventHandler(TrackEntry entry, AnimationEvent e);

public sealed class TrackEntry
{
    internal double trackTime;
    internal double lastTime = -1;      // events after this time and up to trackTime are due; negative = fresh start
    internal bool started, ended;
    internal float mixTime;
    float timeScale = 1f;

    internal TrackEntry mixingFrom, next;
    /// <summary>Someone outside the state holds it (it was returned or read): never reused.</summary>
    internal bool handedOut;
    /// <summary>Waiting for reuse (once listed, not again).</summary>
    internal bool released;

    internal TrackEntry(AnimationData animation, int track, bool loop)
    {
        Animation = animation; TrackIndex = track; Loop = loop;
    }

    /// <summary>Makes a recycled entry as a new one would be.</summary>
    internal void Reuse(AnimationData animation, int track, bool loop)
    {
        Animation = animation; TrackIndex = track; Loop = loop;
        trackTime = 0; lastTime = -1; started = ended = false; mixTime = 0f; timeScale = 1f;
        CompletedLoops = 0; Delay = 0f; MixDuration = 0f; mixingFrom = next = null;
        Start = End = Complete = null; Event = null;
        handedOut = released = false;
    }

    public AnimationData Animation { get; private set; }
    public string Name => Animation.Name;
    public int TrackIndex { get; private set; }
    public bool Loop { get; set; }
    public float Duration => Animation.Duration;

    /// <summary>Speed of this entry on top of the state's; negative values count as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && !float.IsInfinity(value) ? value : 0f;
    }

    /// <summary>Seconds played since the entry started (it keeps counting after a one-shot ends). Setting it seeks:
    /// marks before the new time are skipped, a mark exactly at it still fires.</summary>
    public float TrackTime
    {
        get => (float)trackTime;
        set
        {
            trackTime = value < 0f || float.IsNaN(value) ? 0 : value;
            lastTime = Math.BitDecrement(trackTime);
        }
    }

    /// <summary>The time inside the animation that the pose shows: wrapped for loops, held at the end for one-shots.</summary>
    public float AnimationTime
    {
        get
        {
            double d = Animation.Duration;
            if (d <= 0) return 0f;
            if (Loop) return (float)(trackTime % d);
            return (float)Math.Min(trackTime, d);
        }
    }

    /// <summary>A one-shot that reached its end (it holds the last pose).</summary>
    public bool IsComplete => !Loop && trackTime >= Animation.Duration && started;
    public int CompletedLoops { get; internal set; }

    /// <summary>For a queued entry: seconds after the previous entry started when this one takes over; 0 or less
    /// means at the end of the previous one's current pass (minus that many seconds).</summary>
    public float Delay { get; internal set; }

    /// <summary>Crossfade seconds from the entry it replaced.</summary>
    public float MixDuration { get; set; }
    public float MixTime => mixTime;
    public TrackEntry MixingFrom { get => HandOut(mixingFrom); internal set => mixingFrom = value; }
    public TrackEntry Next { get => HandOut(next); internal set => next = value; }
    public bool HasEnded => ended;

    internal static TrackEntry HandOut(TrackEntry e)
    {
        if (e is not null) e.handedOut = true;
        return e;
    }

    public event TrackEntryHandler Start, End, Complete;
    public event AnimationEventHandler Event;

    internal void RaiseStart() { if (Start is not null) Call(Start); }
    internal void RaiseEnd() { if (End is not null) Call(End); }
    internal void RaiseComplete() { if (Complete is not null) Call(Complete); }

    internal void RaiseEvent(AnimationEvent e)
    {
        if (Event is null) return;
        try { Event(this, e); }
        catch (Exception ex) { Log.Exception(ex, $"event '{e.Name}' of animation '{Name}'"); }
    }

    void Call(TrackEntryHandler h)
    {
        try { h(this); }
        catch (Exception ex) { Log.Exception(ex, $"listener of animation '{Name}'"); }
    }

    public override string ToString() => $"{Name} (track {TrackIndex}, {TrackTime:0.###}s{(Loop ? ", loop" : "")})";
}

public sealed class AnimationState
{
    public readonly SkeletonData Data;
    TrackEntry[] tracks = new TrackEntry[2];
    // Entries of Play that nobody refers to any more: released during an update or between updates, free for
    // reuse once the next update begins.
    readonly List<TrackEntry> released = new(MaxSpare);
    readonly Stack<TrackEntry> spare = new(MaxSpare);
    const int MaxSpare = 16;
    /// <summary>Entries made with the state: a pose change that fades keeps about three in use (the new one, the one
    /// fading out, the one just let go), so a figure's first fights in the middle of a battle make none.</summary>
    const int SpareAtStart = 3;
    int updating;
    readonly BonePose[] scratch;
    readonly Dictionary<(string, string), float> mixOverrides = new();
    float timeScale = 1f;

    /// <summary>Crossfade seconds when neither this state nor the rig sets one for the pair.</summary>
    public float DefaultMix;

    public event TrackEntryHandler Start, End, Complete;
    public event AnimationEventHandler Event;

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        scratch = new BonePose[data.bones.Length];
        DefaultMix = data.DefaultMix;
        for (int i = 0; i < SpareAtStart; i++) spare.Push(new TrackEntry(null, 0, false));
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && !float.IsInfinity(value) ? value : 0f;
    }

    public int TrackCount => tracks.Length;

    public TrackEntry GetCurrent(int track) => TrackEntry.HandOut(Current(track));

    TrackEntry Current(int track) => track >= 0 && track < tracks.Length ? tracks[track] : null;

    /// <summary>Entries kept for reuse (for tests).</summary>
    internal int SpareEntries => spare.Count;

    /// <summary>Crossfade seconds for this figure only, without touching the shared rig.</summary>
    public void SetMix(string from, string to, float duration) => mixOverrides[(from, to)] = MathF.Max(0f, duration);

    public float GetMix(string from, string to)
    {
        if (from is not null && to is not null)
        {
            if (mixOverrides.TryGetValue((from, to), out var m)) return m;
            if (Data.mixes.TryGetValue((from, to), out m)) return m;
        }
        return DefaultMix;
    }

    // The message is only made when the name is unknown: a pose change must not build a string every time.
    AnimationData Find(string name, int track, bool queued)
    {
        var a = Data.FindAnimation(name);
        if (a is null) Log.Warn($"skeleton '{Data.Name}': no animation named '{name}' ({(queued ? "queued" : "set")} on track {track}); the current one keeps playing");
        return a;
    }

    /// <summary>Starts the named animation on a track now, dropping whatever was queued there. An unknown name is
    /// logged and changes nothing (null is returned).</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var a = Find(name, track, queued: false);
        return a is null ? null : SetAnimation(track, a, loop);
    }

    public TrackEntry SetAnimation(int track, AnimationData animation, bool loop) => TrackEntry.HandOut(Set(track, animation, loop, reuse: false));

    /// <summary>SetAnimation for a caller that does not want the entry: the same start, mix and events, but the
    /// entry is not handed out, so it can be reused once it has ended (see the lifetime note above). An unknown
    /// name is logged and changes nothing.</summary>
    public void Play(int track, string name, bool loop)
    {
        var a = Find(name, track, queued: false);
        if (a is not null) Set(track, a, loop, reuse: true);
    }

    TrackEntry Set(int track, AnimationData animation, bool loop, bool reuse)
    {
        if (animation is null) { Log.Warn($"skeleton '{Data.Name}': no animation given for track {track}"); return null; }
        if (!ReferenceEquals(Data.FindAnimation(animation.Name), animation)) { Log.Warn($"skeleton '{Data.Name}': animation '{animation.Name}' belongs to another rig"); return null; }
        if (track < 0) { Log.Warn($"skeleton '{Data.Name}': track {track} does not exist"); return null; }
        EnsureTrack(track);
        var entry = NewEntry(animation, track, loop, reuse);
        var old = tracks[track];
        if (old is not null)
        {
            var queued = old.next;
            old.next = null;
            Release(queued);
            var from = old.started ? old : old.mixingFrom;
            // An entry replaced before it started hands its own fade over to the new one.
            if (!old.started) old.mixingFrom = null;
            if (from is not null)
            {
                // Kept even for a zero mix, so a caller may still set MixDuration on the entry it gets back;
                // the first update lets go of it if no mix is wanted.
                entry.MixDuration = GetMix(from.Name, animation.Name);
                entry.mixingFrom = from;
                var older = from.mixingFrom;
                from.mixingFrom = null;
                Release(older);
            }
        }
        // Publish the new entry before telling anyone the old one ended, so a listener that sets yet another
        // animation wins over this one instead of being overwritten.
        tracks[track] = entry;
        if (old is not null)
        {
            // A replaced entry that never started does not fade out: nothing refers to it any more.
            bool fadesOut = ReferenceEquals(entry.mixingFrom, old);
            EndEntry(old);
            if (!fadesOut) Release(old);
        }
        return entry;
    }

    TrackEntry NewEntry(AnimationData animation, int track, bool loop, bool reuse)
    {
        if (!reuse || spare.Count == 0) return new TrackEntry(animation, track, loop);
        var e = spare.Pop();
        e.Reuse(animation, track, loop);
        return e;
    }

    /// <summary>An entry (with what it fades from and what was queued after it) that the state no longer refers
    /// to; unless it was handed out it may be reused after the next update begins.</summary>
    void Release(TrackEntry e)
    {
        while (e is not null)
        {
            var from = e.mixingFrom;
            var queued = e.next;
            if (!e.handedOut && !e.released) { e.released = true; released.Add(e); }
            if (queued is not null) Release(queued);
            e = from;
        }
    }

    /// <summary>Queues an animation after the last one on a track (see TrackEntry.Delay); on an empty track it
    /// starts at once.</summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var a = Find(name, track, queued: true);
        if (a is null) return null;
        var last = Current(track);
        if (last is null) return SetAnimation(track, a, loop);
        while (last.next is not null) last = last.next;
        var entry = new TrackEntry(a, track, loop) { Delay = float.IsNaN(delay) ? 0f : delay, handedOut = true };
        entry.MixDuration = GetMix(last.Name, a.Name);
        last.next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var e = Current(track);
        if (e is null) return;
        tracks[track] = null;
        var queued = e.next;
        e.next = null;
        Release(queued);
        EndEntry(e);
        Release(e);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Length; i++) ClearTrack(i);
    }

    void EnsureTrack(int track)
    {
        if (track < tracks.Length) return;
        Array.Resize(ref tracks, Math.Max(track + 1, tracks.Length * 2));
    }

    void EndEntry(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        if (!e.started) return;   // never shown: it had no start, so it gets no end
        e.RaiseEnd();
        if (End is not null) { try { End(e); } catch (Exception ex) { Log.Exception(ex, $"end listener of '{e.Name}'"); } }
    }

    /// <summary>Advances every track by scaled seconds and delivers the events and completions that fall inside.</summary>
    public void Update(float delta)
    {
        if (updating == 0) RecycleReleased();
        updating++;
        try
        {
            if (!(delta > 0f) || float.IsInfinity(delta)) delta = 0f;
            double dt = (double)delta * timeScale;
            for (int i = 0; i < tracks.Length; i++)
            {
                var e = tracks[i];
                if (e is null) continue;
                var from = e.mixingFrom;
                if (from is not null)
                {
                    from.trackTime += dt * from.TimeScale;
                    e.mixTime += (float)dt;
                    if (e.mixTime >= e.MixDuration) { e.mixingFrom = null; Release(from); }
                }
                Advance(i, e, dt);
            }
        }
        finally { updating--; }
    }

    // Between updates nothing of the last one is still being delivered, so its released entries may go back.
    void RecycleReleased()
    {
        for (int i = 0; i < released.Count; i++)
        {
            var e = released[i];
            // Handed out meanwhile (a listener read it through another entry), or still somewhere on a track:
            // it stays as it is, for good.
            if (e.handedOut || spare.Count >= MaxSpare || IsReferenced(e)) continue;
            spare.Push(e);
        }
        released.Clear();
    }

    bool IsReferenced(TrackEntry e)
    {
        for (int i = 0; i < tracks.Length; i++)
            for (var t = tracks[i]; t is not null; t = t.next)
                if (ReferenceEquals(t, e) || ReferenceEquals(t.mixingFrom, e)) return true;
        return false;
    }

    void Advance(int track, TrackEntry e, double dt)
    {
        // Each round plays one entry up to the end of this update or to the hand-over to its queued successor.
        for (int round = 0; round < 64 && e is not null; round++)
        {
            if (!e.started)
            {
                e.started = true;
                e.RaiseStart();
                if (Start is not null) { try { Start(e); } catch (Exception ex) { Log.Exception(ex, $"start listener of '{e.Name}'"); } }
                if (!ReferenceEquals(tracks[track], e)) return;
            }
            double to = e.trackTime + dt * e.TimeScale;
            var next = e.next;
            double switchAt = next is null ? double.PositiveInfinity : SwitchPoint(e, next);
            bool handOver = to >= switchAt;
            double end = handOver ? Math.Max(switchAt, e.trackTime) : to;
            double from = e.lastTime;
            e.trackTime = end;
            if (!DeliverMarks(track, e, from, end)) return;
            e.lastTime = end;
            if (!handOver) return;

            double leftover = e.TimeScale > 0f ? (to - end) / e.TimeScale : 0;
            e.next = null;
            next.mixingFrom = e;
            var older = e.mixingFrom;
            e.mixingFrom = null;
            Release(older);
            tracks[track] = next;
            EndEntry(e);
            if (!ReferenceEquals(tracks[track], next)) return;
            e = next;
            dt = leftover;
        }
    }

    static double SwitchPoint(TrackEntry e, TrackEntry next)
    {
        if (next.Delay > 0f) return next.Delay;
        double d = e.Duration;
        if (d <= 0) return 0;
        if (!e.Loop) return Math.Max(0, d + next.Delay);
        double passEnd = (Math.Floor(Math.Max(e.lastTime, 0) / d) + 1) * d;
        return Math.Max(0, passEnd + next.Delay);
    }

    /// <summary>Fires the marks and pass ends in (from, to]; false when a listener replaced or cleared the entry.</summary>
    bool DeliverMarks(int track, TrackEntry e, double from, double to)
    {
        var anim = e.Animation;
        var scan = new TimeScan(anim.eventTimes, from, to, anim.Duration, e.Loop);
        while (true)
        {
            int kind = scan.Next(out int mark);
            if (kind == 0) return true;
            if (kind == 1)
            {
                var ev = anim.events[mark];
                e.RaiseEvent(ev);
                if (Event is not null)
                {
                    var probe = CallbackProbe.Current;
                    object who = Event.Target ?? ev;
                    probe?.Enter(who, CallbackKind.AnimationEvent);
                    try { Event(e, ev); } catch (Exception ex) { Log.Exception(ex, $"event '{ev.Name}' of animation '{e.Name}'"); }
                    probe?.Leave(who, CallbackKind.AnimationEvent);
                }
            }
            else
            {
                e.CompletedLoops++;
                e.RaiseComplete();
                if (Complete is not null) { try { Complete(e); } catch (Exception ex) { Log.Exception(ex, $"complete listener of '{e.Name}'"); } }
            }
            if (e.ended || !ReferenceEquals(tracks[track], e)) return false;
        }
    }

    /// <summary>Poses the skeleton: rest pose, then each track in order, blending crossfades.</summary>
    public void Apply(Skeleton skeleton)
    {
        if (!ReferenceEquals(skeleton.Data, Data)) throw new ArgumentException($"skeleton of rig '{skeleton.Data.Name}' cannot play animations of rig '{Data.Name}'");
        skeleton.SetToSetupPose();
        var pose = skeleton.pose;
        var bones = Data.bones;
        for (int i = 0; i < tracks.Length; i++)
        {
            var e = tracks[i];
            if (e is null) continue;
            var from = e.mixingFrom;
            if (from is not null && e.MixDuration > 0f && e.mixTime < e.MixDuration)
            {
                float alpha = e.mixTime / e.MixDuration;
                Array.Copy(pose, scratch, pose.Length);
                from.Animation.Apply(scratch, bones, from.AnimationTime);
                e.Animation.Apply(pose, bones, e.AnimationTime);
                for (int b = 0; b < pose.Length; b++) pose[b] = BonePose.Lerp(scratch[b], pose[b], alpha);
            }
            else e.Animation.Apply(pose, bones, e.AnimationTime);
        }
    }
}
