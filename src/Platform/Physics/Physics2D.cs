// Physics2D: the world's contact finder and point queries. No bodies, no forces: this game only asks
// "what began touching what" (hits, pickups, clashes) and "what is under the finger".
//
// Each fixed step, after every FixedUpdate:
//   1. every enabled collider rebuilds its world shape and moves its broad-phase box (filter = its layer);
//   2. the broad phase yields candidate pairs; pairs within one object tree (a fighter's limbs and body) are
//      dropped, the rest are tested exactly and the touching ones go into this step's set;
//   3. a touching pair that was not in the previous step's set has begun: both objects hear OnContactBegin,
//      each with the other's collider.
// Pair keys are built from per-enable contact ids, not from objects or slots: a collider switched off ends
// its pairs, and when it comes back (or a new collider takes its slot) a contact begins again.
//
// Handlers run after all pairs are found, in a fixed order (pairs sorted by the enable order of their
// colliders; the earlier-enabled collider's object hears first). A handler may destroy or switch off
// anything: a pair is skipped when either collider has been switched off or destroyed, or its object (or an
// ancestor) is due to be destroyed, before the pair's turn; inside a pair, the second side is skipped only
// when it is the one that died. So a shot that removes itself on a hit still lets the enemy feel the hit,
// and an enemy that removes the shot keeps that shot from hitting a second enemy in the same step.
//
// Steady state allocates nothing: shapes live in a slot array, pair sets are reused open-addressing tables.
// Created for a world on demand (Physics2D.For, or when the first collider is made); it follows colliders
// through the world's BehaviourEnabled/BehaviourDisabled events.
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform;

public sealed class Physics2D : IWorldSystem
{
    public const int AllLayers = ~0;
    const int LayerCount = 32;

    struct Slot
    {
        public Collider2D collider;
        public GameObject root;
        public Shape2D shape;
        public uint contactId;
    }

    struct Begun
    {
        public Collider2D a, b;   // a was enabled first
        public uint idA, idB;
    }

    // Sized for the busiest fight (a few hundred colliders, some hundreds of touching pairs), so the tables do
    // not grow in the middle of it: a growth is garbage on the frame a crowd first gathers.
    const int StartColliders = 256, StartPairs = 1024, StartBegun = 128;

    readonly BroadPhase broad = new(StartColliders);
    Slot[] slots = new Slot[StartColliders];                 // by broad-phase proxy
    Collider2D[] active = new Collider2D[StartColliders];    // dense list of tracked colliders
    int activeCount;
    readonly uint[] layerMasks = new uint[LayerCount];
    PairSet touching = new(StartPairs), found = new(StartPairs);
    long[] begunKeys = new long[StartBegun];
    Begun[] begun = new Begun[StartBegun];
    int begunCount;
    uint nextContactId;

    Physics2D(World world)
    {
        Array.Fill(layerMasks, uint.MaxValue);
        world.BehaviourEnabled += OnBehaviourEnabled;
        world.BehaviourDisabled += OnBehaviourDisabled;
    }

    /// <summary>The physics of a world, created and attached the first time it is asked for.</summary>
    public static Physics2D For(World world)
    {
        var p = world.GetSystem<Physics2D>();
        return p ?? world.AddSystem(new Physics2D(world));
    }

    /// <summary>The physics of the current world.</summary>
    public static Physics2D current => For(World.Current);

    static Physics2D Existing => World.HasCurrent ? World.Current.GetSystem<Physics2D>() : null;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => activeCount;
    /// <summary>Pairs that touched in the last physics step.</summary>
    public int TouchingPairCount => touching.Count;
    /// <summary>Pairs that began touching in the last physics step (delivered or skipped because a side died).</summary>
    public int BeginsLastStep { get; private set; }

    // Layer matrix ------------------------------------------------------------------------------

    /// <summary>Stops (or restarts) contacts between two layers, both ways. Layers are 0 to 31.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        var masks = current.layerMasks;
        if (ignore) { masks[layerA] &= ~(1u << layerB); masks[layerB] &= ~(1u << layerA); }
        else { masks[layerA] |= 1u << layerB; masks[layerB] |= 1u << layerA; }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        var p = Existing;
        return p is not null && (p.layerMasks[layerA] & (1u << layerB)) == 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    // Queries -----------------------------------------------------------------------------------
    // Queries read the colliders as they are now, not as of the last physics step: a tap lands on what is
    // drawn, even when it moved in Update. They scan every collider, which is plenty for a few per frame.

    /// <summary>
    /// The collider containing the world point whose object's layer is in <paramref name="layerMask"/>
    /// (bits 1 &lt;&lt; layer), or null. When several contain it, the last-created collider wins: things
    /// spawned later (fighters, shots) stand in front of the scene they were spawned into (the floor).
    /// This is the touch "ray": turn the screen point into a world point with the camera first.
    /// </summary>
    public static Collider2D OverlapPoint(Vector2 worldPoint, int layerMask = AllLayers)
    {
        var p = Existing;
        if (p is null) return null;
        Collider2D best = null;
        for (int i = 0; i < p.activeCount; i++)
        {
            var c = p.active[i];
            if (!InMask(c, layerMask) || (best is not null && c.sequence < best.sequence)) continue;
            if (Shape2D.ContainsPoint(c.GetWorldShape(), worldPoint)) best = c;
        }
        return best;
    }

    /// <summary>Clears <paramref name="results"/> and adds every collider containing the point, last-created first; returns the count.</summary>
    public static int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        var p = Existing;
        if (p is null) return 0;
        for (int i = 0; i < p.activeCount; i++)
        {
            var c = p.active[i];
            if (InMask(c, layerMask) && Shape2D.ContainsPoint(c.GetWorldShape(), worldPoint)) results.Add(c);
        }
        SortNewestFirst(results);
        return results.Count;
    }

    /// <summary>The last-created collider touching the circle (outline included), or null.</summary>
    public static Collider2D OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var p = Existing;
        if (p is null) return null;
        var probe = Shape2D.Circle(center, radius);
        Collider2D best = null;
        for (int i = 0; i < p.activeCount; i++)
        {
            var c = p.active[i];
            if (!InMask(c, layerMask) || (best is not null && c.sequence < best.sequence)) continue;
            if (Shape2D.Overlaps(c.GetWorldShape(), probe)) best = c;
        }
        return best;
    }

    /// <summary>Clears <paramref name="results"/> and adds every collider touching the circle, last-created first; returns the count.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        var p = Existing;
        if (p is null) return 0;
        var probe = Shape2D.Circle(center, radius);
        for (int i = 0; i < p.activeCount; i++)
        {
            var c = p.active[i];
            if (InMask(c, layerMask) && Shape2D.Overlaps(c.GetWorldShape(), probe)) results.Add(c);
        }
        SortNewestFirst(results);
        return results.Count;
    }

    /// <summary>True when the two colliders touched in the last physics step.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b)
    {
        var p = Existing;
        if (p is null || a is null || b is null || a.contactId == 0 || b.contactId == 0) return false;
        return p.touching.Contains(Key(a.contactId, b.contactId));
    }

    static bool InMask(Collider2D c, int layerMask) => ((1 << (c.gameObject.layer & 31)) & layerMask) != 0;

    static void SortNewestFirst(List<Collider2D> list)
    {
        // Insertion sort: query results are a handful, and this allocates nothing.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sequence < c.sequence) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    // Tracking ----------------------------------------------------------------------------------

    void OnBehaviourEnabled(Behaviour b)
    {
        if (b is not Collider2D c || c.proxy >= 0) return;
        if (++nextContactId == 0) nextContactId = 1; // 0 means "not taking part"
        c.contactId = nextContactId;
        int proxy = broad.CreateProxy(Aabb.Empty);
        if (proxy >= slots.Length) Array.Resize(ref slots, Math.Max(proxy + 1, slots.Length * 2));
        slots[proxy] = new Slot { collider = c, contactId = c.contactId };
        c.proxy = proxy;
        if (activeCount == active.Length) Array.Resize(ref active, activeCount * 2);
        c.activeIndex = activeCount;
        active[activeCount++] = c;
    }

    void OnBehaviourDisabled(Behaviour b)
    {
        if (b is not Collider2D c || c.proxy < 0) return;
        broad.DestroyProxy(c.proxy);
        slots[c.proxy] = default;
        int i = c.activeIndex, last = --activeCount;
        if (i != last) { active[i] = active[last]; active[i].activeIndex = i; }
        active[last] = null;
        c.proxy = -1;
        c.activeIndex = -1;
        c.contactId = 0;
    }

    // Step --------------------------------------------------------------------------------------

    void IWorldSystem.FixedStep() => Step();

    /// <summary>One physics step; the world calls it after FixedUpdate. Public for benchmarks and tools.</summary>
    public void Step()
    {
        for (int i = 0; i < activeCount; i++)
        {
            var c = active[i];
            ref Slot s = ref slots[c.proxy];
            s.shape = c.GetWorldShape();
            s.root = RootOf(c.gameObject);
            int layer = c.gameObject.layer & 31;
            broad.SetAabb(c.proxy, s.shape.Aabb);
            broad.SetFilter(c.proxy, 1u << layer, layerMasks[layer]);
        }

        found.Clear();
        begunCount = 0;
        var sink = new PairSink { physics = this };
        broad.FindPairs(ref sink);
        (touching, found) = (found, touching);
        BeginsLastStep = begunCount;
        if (begunCount == 0) return;

        // Keys order pairs by the enable order of their first, then second collider.
        Array.Sort(begunKeys, begun, 0, begunCount);
        int n = begunCount;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref Begun p = ref begun[i];
                if (!Alive(p.a, p.idA) || !Alive(p.b, p.idB)) continue;
                World.DeliverContact(p.a.gameObject, p.b);
                if (Alive(p.b, p.idB)) World.DeliverContact(p.b.gameObject, p.a);
            }
        }
        finally
        {
            Array.Clear(begun, 0, n); // drop references to objects that may be gone by the next step
            begunCount = 0;
        }
    }

    static GameObject RootOf(GameObject go)
    {
        var t = go.transform;
        while (t.parentT is not null) t = t.parentT;
        return t.gameObject;
    }

    /// <summary>Still the same enable of the collider, and neither it nor its object tree is on its way out.</summary>
    static bool Alive(Collider2D c, uint id)
    {
        if (c.contactId != id || c.destroyed || c.pendingDestroy) return false;
        for (var t = c.gameObject.transform; t is not null; t = t.parentT)
            if (t.pendingDestroy || t.gameObject.pendingDestroy || t.gameObject.destroyed) return false;
        return true;
    }

    static long Key(uint a, uint b) => a < b ? ((long)a << 32) | b : ((long)b << 32) | a;

    struct PairSink : IPairCallback
    {
        public Physics2D physics;
        public void OnPair(int proxyA, int proxyB) => physics.OnCandidate(proxyA, proxyB);
    }

    void OnCandidate(int proxyA, int proxyB)
    {
        ref Slot a = ref slots[proxyA];
        ref Slot b = ref slots[proxyB];
        if (ReferenceEquals(a.root, b.root)) return;
        if (!Shape2D.Overlaps(a.shape, b.shape)) return;
        long key = Key(a.contactId, b.contactId);
        found.Add(key);
        if (touching.Contains(key)) return;
        if (begunCount == begun.Length)
        {
            Array.Resize(ref begun, begunCount * 2);
            Array.Resize(ref begunKeys, begunCount * 2);
        }
        bool aFirst = a.contactId < b.contactId;
        begunKeys[begunCount] = key;
        begun[begunCount++] = aFirst
            ? new Begun { a = a.collider, b = b.collider, idA = a.contactId, idB = b.contactId }
            : new Begun { a = b.collider, b = a.collider, idA = b.contactId, idB = a.contactId };
    }

    /// <summary>Open-addressing set of non-zero pair keys; Clear keeps the table, so refilling allocates nothing.</summary>
    sealed class PairSet
    {
        long[] table;
        int count, shift;

        /// <summary>Room for <paramref name="pairs"/> keys before the first growth (the table stays at most half full).</summary>
        public PairSet(int pairs)
        {
            int bits = 6;
            while ((1 << bits) < pairs * 2) bits++;
            table = new long[1 << bits];
            shift = 64 - bits;
        }

        public int Count => count;

        public void Clear()
        {
            if (count == 0) return;
            Array.Clear(table);
            count = 0;
        }

        int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

        public bool Contains(long key)
        {
            int mask = table.Length - 1;
            for (int i = Home(key); ; i = (i + 1) & mask)
            {
                long k = table[i];
                if (k == key) return true;
                if (k == 0) return false;
            }
        }

        public bool Add(long key)
        {
            if ((count + 1) * 2 > table.Length) Grow();
            int mask = table.Length - 1;
            for (int i = Home(key); ; i = (i + 1) & mask)
            {
                long k = table[i];
                if (k == key) return false;
                if (k == 0) { table[i] = key; count++; return true; }
            }
        }

        void Grow()
        {
            var old = table;
            table = new long[old.Length * 2];
            shift--;
            count = 0;
            foreach (long k in old) if (k != 0) Add(k);
        }
    }
}
