// The battle's one-shot effects (hit sparks, dash flashes, coin bursts, pickup sparkles, heal glows) come from
// the object pool and go back to it after their fixed life, instead of being made and destroyed every hit: a
// hard fight shows several a second, and each new copy is a whole object tree for the garbage collector.
// Nobody keeps a reference to such an effect, and every part of one starts over when it is shown again
// (rings and bursts restart their clocks, particle systems replay), so a reused copy looks as a new one would.
namespace Stickstorm.Game.Battle;

public static class BattleEffects
{
    /// <summary>A copy of <paramref name="template"/> at <paramref name="at"/> with no rotation, given back to the pool
    /// <paramref name="life"/> seconds of game time later. Null for a missing template.</summary>
    public static GameObject Spawn(GameObject template, Vector3 at, float life)
    {
        if (!template) return null;
        var pool = ObjectPool.Current;
        var copy = pool.Spawn(template, at, Vector3.Zero);
        if (copy) pool.Despawn(copy, life);
        return copy;
    }
}
