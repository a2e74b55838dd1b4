// A fingerprint of the battle as it stands after a frame: the shared battle values and, for every active
// object of the scene in hierarchy order, its name, tag and position to the last bit. Two runs of one seed
// with the same inputs give the same sequence of fingerprints; the first frame where they part says where
// a battle stopped repeating itself (a thread, a clock or an unordered walk leaking into the fight).
using System.Numerics;

namespace Stickstorm.Game.Battle.Bot;

public static class BattleChecksum
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>The fingerprint of the current world's battle scene now.</summary>
    public static ulong Of(World world)
    {
        ulong h = Offset;
        Mix(ref h, world.FrameCount);
        var gv = GameView.instance;
        if (gv)
        {
            Mix(ref h, gv.Health); Mix(ref h, gv.MaxHealth); Mix(ref h, gv.Mana);
            Mix(ref h, gv.HealthEnemy); Mix(ref h, gv.MaxHealthEnemy); Mix(ref h, gv.ManaEnemy);
            Mix(ref h, gv.WaveCurrent);
        }
        var roots = world.ActiveScene.GetRootGameObjects();
        for (int i = 0; i < roots.Count; i++) Walk(ref h, roots[i].transform);
        return h;
    }

    static void Walk(ref ulong h, Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Mix(ref h, go.name);
        Mix(ref h, go.tag);
        Vector3 p = t.position;
        Mix(ref h, p.X); Mix(ref h, p.Y);
        for (int i = 0; i < t.childCount; i++) Walk(ref h, t.GetChild(i));
    }

    static void Mix(ref ulong h, int v)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= Prime; }
    }

    static void Mix(ref ulong h, float v) => Mix(ref h, BitConverter.SingleToInt32Bits(v));

    static void Mix(ref ulong h, string s)
    {
        if (s is null) { Mix(ref h, -1); return; }
        foreach (char c in s) { h ^= c; h *= Prime; }
        Mix(ref h, s.Length);
    }
}
