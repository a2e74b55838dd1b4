/*
 * Plays whole physics scenes of circles, boxes and capsules and checks three things: the contact
 * beginnings that behaviours receive, the number of touching pairs, and the bytes a step
 * allocates. The random crowd test changes the scene, steps it, then works out the expected
 * beginnings from the colliders' own shapes and layers and from the pairs it remembers of the step
 * before. The allocation tests run the same work once unmeasured, then read the thread's
 * allocation counter on either side of the measured steps, so no code that allocates may stand
 * between the two readings. The recorder behaviours at the end gather what the scene delivers.
 */
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform.Tests.Physics;

public class CrowdTests
{
    // A crowd of object trees with one collider per object, moved, turned, switched and re-layered at random
    // for many steps. Every step's delivered contacts must equal a brute-force model: all pairs of enabled
    // colliders in different trees on layers that may touch and whose shapes overlap, minus the pairs that
    // already touched in the step before (a switched-off collider forgets its pairs).
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Contacts_equal_a_brute_force_model_over_random_steps(int seed)
    {
        using var s = new PhysicsScene(seed);
        var rng = new Random(seed);
        var colliders = new List<Collider2D>();
        var roots = new List<Transform>();
        // Each entry is written by the receiving side, so one new pair between 3 and 8 shows up as
        // both (3, 8) and (8, 3).
        var heard = new List<(int self, int other)>();
        // Layers are drawn from 0 to 3, so the crowd can meet both an ignored pair of different
        // layers and a layer that ignores itself.
        Physics2D.IgnoreLayerCollision(1, 2);
        Physics2D.IgnoreLayerCollision(3, 3);

        for (int t = 0; t < 40; t++)
        {
            var root = Add(null, new Vector2(rng.NextSingle() * 24, rng.NextSingle() * 24));
            roots.Add(root.transform);
            int kids = rng.Next(0, 4);
            Collider2D last = root;
            for (int k = 0; k < kids; k++)
            {
                // Hanging a child on the last one made gives chains up to three levels below the
                // root, not just flat families.
                var parent = rng.Next(2) == 0 ? root.transform : last.transform;
                last = Add(parent, new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            }
        }

        // The collider's place in the list is also the number in its object's name, because
        // IndexRecorder reads the other side's index back from that name. The count must therefore
        // be used before the collider is added.
        Collider2D Add(Transform parent, Vector2 local)
        {
            var go = new GameObject("c" + colliders.Count) { layer = rng.Next(4) };
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(local, 0);
            go.transform.localEulerAngles = new Vector3(0, rng.Next(4) == 0 ? 180 : 0, rng.NextSingle() * 360);
            Collider2D c;
            switch (rng.Next(3))
            {
                case 0: c = go.AddComponent<CircleCollider2D>(); ((CircleCollider2D)c).radius = 0.2f + rng.NextSingle(); break;
                case 1: c = go.AddComponent<BoxCollider2D>(); ((BoxCollider2D)c).size = new(0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 2); break;
                default:
                    var cap = go.AddComponent<CapsuleCollider2D>();
                    cap.size = new(0.3f + rng.NextSingle(), 0.5f + rng.NextSingle() * 2);
                    cap.direction = rng.Next(2) == 0 ? CapsuleDirection2D.Vertical : CapsuleDirection2D.Horizontal;
                    c = cap;
                    break;
            }
            c.offset = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            int index = colliders.Count;
            go.AddComponent<IndexRecorder>().Init(index, heard);
            colliders.Add(c);
            return c;
        }

        // Pairs (i, j) with i < j that touched after the previous step, which is all the model
        // remembers between steps.
        var touching = new HashSet<(int, int)>();
        int totalBegins = 0;
        for (int step = 0; step < 60; step++)
        {
            // Only roots are moved here, so the children's colliders have to follow a pose that
            // changed above them.
            foreach (var r in roots)
            {
                if (rng.Next(10) == 0) r.localPosition = new Vector3(rng.NextSingle() * 24, rng.NextSingle() * 24, 0);
                else r.localPosition += new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0);
                if (rng.Next(3) == 0) r.localEulerAngles += new Vector3(0, 0, rng.NextSingle() * 40 - 20);
            }
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                int roll = rng.Next(40);
                if (roll == 0)
                {
                    c.enabled = !c.enabled;
                    // Without this, a pair that is switched off and on again would be taken for an
                    // old one and its new beginning would not be expected.
                    touching.RemoveWhere(p => p.Item1 == i || p.Item2 == i);
                }
                else if (roll == 1) c.gameObject.layer = rng.Next(4);
                else if (roll == 2) c.transform.localScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 1);
            }

            heard.Clear();
            s.Step();

            var now = new HashSet<(int, int)>();
            var shapes = colliders.Select(c => c.GetWorldShape()).ToArray();
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    Collider2D a = colliders[i], b = colliders[j];
                    if (!a.enabled || !b.enabled || a.transform.root == b.transform.root) continue;
                    if (Physics2D.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer)) continue;
                    if (Shape2D.Overlaps(shapes[i], shapes[j])) now.Add((i, j));
                }
            var expected = new List<(int, int)>();
            foreach (var p in now)
                if (!touching.Contains(p)) { expected.Add(p); expected.Add((p.Item2, p.Item1)); }
            totalBegins += expected.Count / 2;

            // The lists are sorted because the order of delivery is free, but they stay lists so
            // that a contact heard twice still fails.
            Assert.Equal(expected.OrderBy(p => p).ToList(), heard.OrderBy(p => p).ToList());
            // This counts every touching pair once, including those carried over from earlier
            // steps.
            Assert.Equal(now.Count, s.physics.TouchingPairCount);
            // Pairs that parted drop out here and are expected to begin again when they next meet.
            touching = now;
        }
        Assert.True(totalBegins > 200, $"the crowd should be busy, saw {totalBegins} begins");
    }

    // Steady play must not feed the garbage collector: shapes, pairs and begins reuse their buffers. The crowd
    // repeats its motion every period, so one warm-up period reaches every buffer size the measured ones need.
    [Fact]
    public void A_physics_step_allocates_nothing_in_steady_state()
    {
        using var s = new PhysicsScene();
        const int n = 600, period = 40;
        var bodies = new Transform[n];
        var basePos = new Vector2[n];
        var rng = new Random(3);
        for (int i = 0; i < n; i++)
        {
            basePos[i] = new Vector2(rng.NextSingle() * 60, rng.NextSingle() * 40);
            var go = new GameObject("b" + i);
            switch (i % 3)
            {
                case 0: go.AddComponent<CircleCollider2D>().radius = 0.5f; break;
                case 1: go.AddComponent<BoxCollider2D>().size = new(1, 0.6f); break;
                default: go.AddComponent<CapsuleCollider2D>().size = new(0.5f, 1.5f); break;
            }
            go.AddComponent<CountingRecorder>();
            bodies[i] = go.transform;
        }
        var physics = s.physics;
        // Body 7 is a box, since 7 % 3 is 1. Switching it off and on exercises the dropping and
        // renewing of its pairs during the measured steps too.
        var toggled = bodies[7].GetComponent<Collider2D>();
        long begins = 0;

        void Run(int steps, int from)
        {
            for (int k = from; k < from + steps; k++)
            {
                // Only the remainder of k matters: steps 10 and 50 both give a quarter turn, so
                // the positions recur exactly from one period to the next.
                float phase = (k % period) * (MathF.Tau / period);
                for (int i = 0; i < n; i++)
                    bodies[i].localPosition = new Vector3(basePos[i] + new Vector2(MathF.Cos(phase + i), MathF.Sin(phase * 2 + i)) * 1.5f, 0);
                if (k % period == 5) toggled.enabled = false;
                if (k % period == 25) toggled.enabled = true;
                physics.Step();
                begins += physics.BeginsLastStep;
            }
        }

        // Steps 0 to 79 warm up and 80 to 199 are measured. Both runs cover whole periods, so the
        // cycle goes on without a jump.
        Run(2 * period, 0);
        long warmBegins = begins;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(3 * period, 2 * period);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A still crowd would allocate nothing without proving anything, so this asks for more
        // than one beginning per measured step on average.
        Assert.True(begins - warmBegins > 3 * period, $"contacts should churn, saw {begins - warmBegins} begins");
        Assert.Equal(0, allocated);
        // Every body carries a recorder, so each beginning is heard on both sides. The sum covers
        // the warm-up as well, because the counters are not reset.
        Assert.Equal(2 * begins, CountingRecorder.Heard(s.world));
    }
}

public class FirstContactsTests
{
    // A wave walking into a volley: dozens of pairs begin in one step of a world that never had more than a
    // handful. The tables are sized for a battle, so that step must not grow them.
    [Fact]
    public void Sixty_pairs_beginning_in_one_step_of_a_new_world_allocate_nothing()
    {
        // Builds 60 pairs in columns three units apart and steps once, so the colliders are
        // already known to the world when the measured step comes.
        static (PhysicsScene s, CircleCollider2D[] moving) Crowd()
        {
            var s = new PhysicsScene();
            var moving = new CircleCollider2D[60];
            for (int k = 0; k < 60; k++)
            {
                var a = new GameObject("a" + k).AddComponent<CircleCollider2D>();
                a.transform.position = new Vector3(k * 3f, 0f, 0f);
                a.gameObject.AddComponent<CountingRecorder>();
                moving[k] = new GameObject("b" + k).AddComponent<CircleCollider2D>();
                moving[k].transform.position = new Vector3(k * 3f, 5f, 0f);   // apart until the step under test
            }
            s.physics.Step();
            return (s, moving);
        }
        // Lowers the upper circles from y = 5 to y = 0.5, near their partners at 0 but still about
        // three units from the next column.
        void Meet(CircleCollider2D[] moving) { foreach (var c in moving) c.transform.position -= new Vector3(0f, 4.5f, 0f); }

        var (warm, warmMoving) = Crowd();   // the code made ready in a world of its own
        using (warm) { Meet(warmMoving); warm.physics.Step(); }

        var (s, moving) = Crowd();
        using (s)
        {
            Meet(moving);
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.physics.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(60, s.physics.BeginsLastStep);
            Assert.Equal(60, s.physics.TouchingPairCount);
            // Only the lower circle of each pair has a recorder, hence 60 and not 120.
            Assert.Equal(60, CountingRecorder.Heard(s.world));
            Assert.Equal(0, allocated);
        }
    }
}

internal sealed class IndexRecorder : Behaviour
{
    int index;
    List<(int, int)> heard;
    /// <summary>
    /// Has to run before the first contact, because the list is null until then.
    /// </summary>
    public void Init(int i, List<(int, int)> into) { index = i; heard = into; }
    /// <summary>
    /// Skips the one-letter prefix, so "c17" gives 17. A name of another form makes the parse
    /// throw.
    /// </summary>
    protected internal override void OnContactBegin(Collider2D other) =>
        heard.Add((index, int.Parse(other.gameObject.name.AsSpan(1))));
}

/// <summary>
/// Only bumps a field on contact, so the recorder itself adds nothing to the measured allocation.
/// </summary>
internal sealed class CountingRecorder : Behaviour
{
    public long count;
    protected internal override void OnContactBegin(Collider2D other) => count++;
    /// <summary>
    /// Objects without a recorder count as zero. The query allocates, so it belongs after the last
    /// reading of the allocation counter.
    /// </summary>
    public static long Heard(World w) => w.AllObjects().Sum(go => go.GetComponent<CountingRecorder>()?.count ?? 0);
}
