// Steps every tween of a world once a frame, in the systems' Update phase (after behaviours' Update and the
// sequences, before LateUpdate). Tweens run in creation order, so of two tweens on one value the newer wins.
namespace Stickstorm.Platform;

public sealed class TweenSystem : IWorldSystem
{
    readonly World world;
    readonly List<Tween> tweens = new(64);
    // Dead Run... moves out of the list, ready for the next one.
    readonly Stack<ValueTween<System.Numerics.Vector3>> spareMoves = new();
    const int MaxSpare = 64;
    bool holes;

    public TweenSystem(World world) { this.world = world; }

    /// <summary>Tweens held by the system (running, paused, or kept after finishing).</summary>
    public int Count => tweens.Count;
    /// <summary>Dead Run... tweens waiting for reuse (for tests).</summary>
    internal int SpareCount => spareMoves.Count;

    /// <summary>Makes sure <paramref name="count"/> RunTweenMove moves can be started without making a tween.</summary>
    public void ReserveMoves(int count)
    {
        for (int i = spareMoves.Count; i < Math.Min(count, MaxSpare); i++)
            spareMoves.Push(new ValueTween<System.Numerics.Vector3>(TweenProperty.Position, null, default, 0f));
        tweens.EnsureCapacity(tweens.Count + count);
    }

    internal ValueTween<System.Numerics.Vector3> TakeMove() => spareMoves.Count > 0 ? spareMoves.Pop() : null;

    internal void Add(Tween t)
    {
        t.system = this;
        // Made inside a frame: that frame's time passed before the tween existed, so it counts from the next.
        t.bornFrame = world.InFrame ? world.time.frameCount : world.time.frameCount - 1;
        tweens.Add(t);
    }

    public void Update()
    {
        int frame = world.time.frameCount;
        float dt = world.time.deltaTime, udt = world.time.unscaledDeltaTime;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.dead || t.parent is not null) { holes = true; continue; }
            if (t.bornFrame >= frame) continue;
            try { t.Step(t.unscaled ? udt : dt); }
            catch (Exception e)
            {
                Log.Exception(e, "tween");
                t.DieQuietly();
            }
            if (t.dead) holes = true;
        }
        if (holes) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.dead || t.parent is not null)
            {
                // Out of the list now, and nobody else holds it: ready for the next run.
                if (t.pooled && t.dead && t is ValueTween<System.Numerics.Vector3> move && spareMoves.Count < MaxSpare)
                {
                    t.pooled = false;
                    move.OnRecycled();
                    spareMoves.Push(move);
                }
                continue;
            }
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
        holes = false;
    }

    // By id (or by bound object) --------------------------------------------------------------

    internal int ForEach(object key, int action, bool flag)
    {
        int hits = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.dead || t.parent is not null || !t.Matches(key)) continue;
            hits++;
            switch (action)
            {
                case 0: t.Kill(flag); holes = true; break;
                case 1: t.Play(); break;
                case 2: t.Restart(); break;
                case 3: t.Pause(); break;
                case 4: t.Complete(); if (t.dead) holes = true; break;
            }
        }
        return hits;
    }

    internal bool IsTweening(object key, bool playingOnly)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.dead || t.complete || t.parent is not null || !t.Matches(key)) continue;
            if (playingOnly && t.paused) continue;
            if (t.owner is not null && t.owner.destroyed) continue;
            return true;
        }
        return false;
    }

    internal void KillAll(bool complete)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (!tweens[i].dead && tweens[i].parent is null) tweens[i].Kill(complete);
        holes = true;
    }
}
