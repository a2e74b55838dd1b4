// The object pool: copies are reused, remember their template, come back as fresh copies would, and
// behave when recycled late, recycled twice, never pooled at all, or caught in a scene change.
using System.Collections;
using System.Numerics;

namespace Stickstorm.Platform.Tests.Pooling;

/// <summary>
/// The test framework builds a new instance for each test and disposes it afterwards, so host, pool
/// and template are never shared between tests and the counts start from zero.
/// </summary>
public class ObjectPoolTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ObjectPool pool;
    readonly GameObject shot;

    public ObjectPoolTests()
    {
        pool = ObjectPool.Of(host.world);
        // The shape gives the reuse test something to restore: a root scale other than one, an
        // active child at index 0 with an offset, and an inactive child at index 1. Changing the
        // child order breaks the GetChild calls below.
        shot = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("SkillSingleNew");
            go.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            go.AddComponent<Shot>();
            var glow = new GameObject("glow");
            glow.transform.SetParent(go.transform, false);
            glow.transform.localPosition = new Vector3(0.2f, 0f, 0f);
            var trail = new GameObject("trail");
            trail.transform.SetParent(go.transform, false);
            trail.SetActive(false);
            return go;
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void RecycledCopy_IsReused_AndNewCopiesAreMadeOnlyWhenNoneIsFree()
    {
        var a = pool.Spawn(shot, new Vector3(1, 2, 0), Vector3.Zero);
        // The first copy is still out here, so the pool has none free and must make a second.
        var b = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        Assert.NotSame(a, b);
        pool.Despawn(a);
        Assert.False(a.activeSelf);
        Assert.Equal(1, pool.CountFree(shot));

        var c = pool.Spawn(shot, new Vector3(3, 4, 0), new Vector3(0, 0, 30));
        Assert.Same(a, c);
        Assert.True(c.activeInHierarchy);
        Assert.Equal(new Vector3(3, 4, 0), c.transform.position);
        Assert.Equal(30f, c.transform.eulerAngles.Z, 4);
        // TrackedCount covers every copy the pool made. Three spawns gave two copies, because the
        // third took back the recycled one.
        Assert.Equal(2, pool.TrackedCount);
        Assert.Equal(2, pool.CountActive(shot));
    }

    [Fact]
    public void Prewarmed_Copies_SleepUntilSpawned_AndCoverTheFirstSpawns()
    {
        pool.Prewarm(shot, 5);
        Assert.Equal(5, pool.CountFree(shot));
        // Warm copies are inactive, so the search must include inactive objects or it would miss
        // the very ones being checked.
        Assert.DoesNotContain(host.world.FindObjectsOfType<Shot>(includeInactive: true), s => s.awakes > 0);

        var five = Enumerable.Range(0, 5).Select(i => pool.Spawn(shot, new Vector3(i, 0, 0), Vector3.Zero)).ToList();
        Assert.Equal(5, pool.TrackedCount);                 // no new copies beyond the warm ones
        Assert.All(five, s => Assert.Equal(1, s.GetComponent<Shot>().awakes));
        pool.Prewarm(shot, 2);                               // tops up only what is missing
        // The target counts free copies and not tracked ones: all five are out, so asking for 2
        // still leaves 2 free.
        Assert.Equal(2, pool.CountFree(shot));
    }

    [Fact]
    public void Copies_prewarmed_awake_have_had_Awake_but_wake_no_further_until_spawned_and_then_cost_nothing()
    {
        var sparks = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("sparks");
            go.AddComponent<Waker>();
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = 64; ps.burstCount = 8; ps.looping = false;
            go.AddComponent<TrailRenderer>().maxPoints = 32;
            return go;
        });
        // With awake set, Awake runs during the prewarm but OnEnable does not, hence the (1, 0)
        // expected from each copy. The step that follows shows that a frame passing does not
        // enable them either.
        pool.Prewarm(sparks, 3, awake: true);
        var shots = host.world.FindObjectsOfType<Waker>(includeInactive: true);
        Assert.Equal(3, shots.Count);
        Assert.All(shots, s => Assert.Equal((1, 0), (s.awakes, s.enables)));
        Assert.All(shots, s => Assert.False(s.gameObject.activeSelf));
        host.Step();
        Assert.All(shots, s => Assert.Equal(0, s.enables));

        // One copy out first, so the world's own lists have grown; then a copy that was never out.
        var warm = pool.Spawn(sparks, Vector3.Zero, Vector3.Zero);
        host.Step();
        // The counter covers this thread only. The measured stretch holds one spawn and the frame
        // after it, so the cost of the particles and trail starting up is included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = pool.Spawn(sparks, Vector3.One, Vector3.Zero);
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the measured copy was a prewarmed one on its first use, not the copy
        // spawned earlier to warm up the lists.
        Assert.NotSame(warm, copy);
        var shot = copy.GetComponent<Waker>();
        // The single Awake is the one from the prewarm; spawning added only the OnEnable.
        Assert.Equal((1, 1), (shot.awakes, shot.enables));
        Assert.True(copy.GetComponent<ParticleSystem>().particleCount > 0);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Counts Awake and OnEnable separately, so a copy that was woken but never enabled can be told
    /// from one that was spawned.
    /// </summary>
    sealed class Waker : Behaviour
    {
        public int awakes, enables;
        protected internal override void Awake() => awakes++;
        protected internal override void OnEnable() => enables++;
    }

    [Fact]
    public void EveryCopy_RemembersItsTemplate_AndACopyStandsForItsTemplate()
    {
        var a = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        Assert.Same(shot, pool.TemplateOf(a));
        // Scenery that respawns "a fresh copy of itself": the copy is not the template, its template is.
        var b = pool.Spawn(a, Vector3.One, Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.Same(shot, pool.TemplateOf(b));
        // One "(Clone)" suffix shows that b was made from the template; cloning the copy would
        // have started from a name that already had the suffix.
        Assert.Equal("SkillSingleNew(Clone)", b.name);
        Assert.Null(pool.TemplateOf(new GameObject("stranger")));
    }

    [Fact]
    public void ReusedCopy_LooksLikeAFreshCopy_AndPoolablesHearBothEnds()
    {
        var parent = new GameObject("obj_LstPlayer").transform;
        var a = pool.Spawn(shot, Vector3.Zero, Vector3.Zero, parent);
        var s = a.GetComponent<Shot>();
        Assert.Same(parent, a.transform.parent);
        Assert.Equal(new[] { "spawned" }, s.calls);

        // Play with it the way a flight and a hit would.
        a.transform.localScale = new Vector3(3, 3, 1);
        a.transform.GetChild(0).localPosition = new Vector3(9, 9, 0);
        a.transform.GetChild(0).gameObject.SetActive(false);
        a.transform.GetChild(1).gameObject.SetActive(true);
        pool.Despawn(a);
        // The "(active)" part proves order: OnDespawned runs while the copy is still active,
        // before the pool switches it off.
        Assert.Equal(new[] { "spawned", "despawned(active)" }, s.calls);
        Assert.Null(a.transform.parent);                    // recycled copies do not die with what they hung on

        var again = pool.Spawn(shot, new Vector3(5, 0, 0), new Vector3(0, 0, 90));
        Assert.Same(a, again);
        // These four checks repeat the values given to the template in the constructor. The second
        // spawn passes no parent or scale, so the pool has to restore them itself.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), again.transform.localScale);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), again.transform.GetChild(0).localPosition);
        Assert.True(again.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(again.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(new[] { "spawned", "despawned(active)", "spawned" }, s.calls);
        Assert.Equal(1, s.awakes);                          // the same object woke once; it is enabled again, not rebuilt
        Assert.Equal(2, s.enables);
    }

    [Fact]
    public void Recycling_StopsTheCopysSequences()
    {
        var a = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        var s = a.GetComponent<Shot>();
        host.Step();
        s.StartCoroutine(s.Fly());
        host.StepFrames(3);
        // Fly loops forever, so a count that stays the same after the despawn can only mean that
        // the sequence was stopped, not that it finished.
        int steps = s.flightSteps;
        pool.Despawn(a);
        host.StepFrames(5);
        Assert.Equal(steps, s.flightSteps);
        Assert.Equal(0, host.world.RunningSequences);
    }

    [Fact]
    public void DespawnOfAnObjectThePoolDidNotMake_DestroysIt()
    {
        var stranger = new GameObject("eff_coins");
        pool.Despawn(stranger);
        Assert.True(stranger);                              // destroyed at the end of the frame, like Destroy
        host.Step();
        Assert.False(stranger);
        // The foreign object must not end up as a free copy of some template, where a later spawn
        // could hand it out.
        Assert.Equal(0, pool.CountFree(shot));
    }

    [Fact]
    public void DelayedDespawn_RecyclesAfterTheDelay_InGameTime()
    {
        var a = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        pool.Despawn(a, 2f);
        // The two steps straddle the 2-second delay: at 1.9 s the copy is still out, and at 2.1 s
        // it is back.
        host.StepSeconds(1.9f);
        Assert.True(a.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(a.activeSelf);
        Assert.Equal(1, pool.CountFree(shot));
    }

    [Fact]
    public void StaleDelayedDespawn_DoesNotRecycleTheCopysNextUse()
    {
        // A shot is due back in 2 s, a hit recycles it at once, and it is reused at once for a new shot:
        // the old timer must not pull the new shot out of the air.
        var a = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        pool.Despawn(a, 2f);
        host.StepSeconds(0.5f);
        pool.Despawn(a);
        var b = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        Assert.Same(a, b);
        // 0.5 s and 1.8 s add up to 2.3 s since the delayed call, so the old 2-second timer would
        // have fired by now. The copy is the same object, so checking that it is alive would not
        // be enough to reject that timer.
        host.StepSeconds(1.8f);
        Assert.True(b.activeSelf);
    }

    [Fact]
    public void DespawnTwice_LeavesOneFreeEntry()
    {
        var a = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        pool.Despawn(a);
        pool.Despawn(a);
        Assert.Equal(1, pool.CountFree(shot));
        var b = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        // Had the second despawn added another free entry, these two spawns would both receive the
        // same object.
        var c = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        Assert.NotSame(b, c);
    }

    [Fact]
    public void SceneUnload_DestroysItsCopies_AndThePoolForgetsThem()
    {
        SceneManager.RegisterBuilder("GamePlay", () => { });
        var outNow = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        var recycled = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        pool.Despawn(recycled);
        // Leaves a timer pending on a copy that the scene change is about to destroy, so one copy
        // is lost while out and the other while free.
        pool.Despawn(outNow, 1f);

        host.world.LoadSceneNow("GamePlay");
        host.Step();
        Assert.False(outNow);
        Assert.False(recycled);
        Assert.Equal(0, pool.TrackedCount);

        var fresh = pool.Spawn(shot, Vector3.Zero, Vector3.Zero);
        Assert.True(fresh.activeInHierarchy);
        Assert.NotSame(outNow, fresh);
        // Going past the 1-second delay gives a leftover timer its chance to recycle the wrong
        // copy.
        host.StepSeconds(1.5f);                              // the dead copy's timer is gone too
        Assert.True(fresh.activeSelf);
    }

    [Fact]
    public void WarmPool_SpawnsAndRecyclesWithoutAllocating()
    {
        var cloud = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("CloudMove");
            go.AddComponent<Counter>();
            new GameObject("puff").transform.SetParent(go.transform, false);
            return go;
        });
        pool.Prewarm(cloud, 8);
        var live = new GameObject[8];
        // This unmeasured round wakes all eight copies and lets the lists reach their working
        // size, so the rounds below measure only steady use.
        for (int i = 0; i < 8; i++) live[i] = pool.Spawn(cloud, Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < 8; i++) pool.Despawn(live[i]);
        host.Step();

        // One frame per round, as in play (frames also start what woke during the round); only the pool's own
        // calls are counted.
        long allocated = 0;
        for (int round = 0; round < 50; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 8; i++) live[i] = pool.Spawn(cloud, new Vector3(i, round, 0), Vector3.Zero);
            for (int i = 0; i < 8; i++) pool.Despawn(live[i]);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Stands outside the measured stretch, so anything the frame itself allocates is not
            // charged to the pool.
            host.world.Step(1f / 60f);
        }
        Assert.Equal(8, pool.TrackedCount);
        // Each copy is spawned once in the warm-up and once in each of the 50 rounds: 51 times 8
        // gives 408. A round that skipped a copy or made a new one would change the sum.
        Assert.Equal(51 * 8, live.Sum(g => g.GetComponent<Counter>().spawns));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Copies_made_on_demand_go_back_without_allocating_however_many_are_out()
    {
        // The first copies of a template made mid-fight (none warmed): handing them back must not grow anything.
        GameObject[] SpawnAll(int n) => Enumerable.Range(0, n).Select(i => pool.Spawn(shot, new Vector3(i, 0, 0), Vector3.Zero)).ToArray();
        foreach (var c in SpawnAll(3)) pool.Despawn(c, 0.5f);   // the delayed path, made ready on copies of its own
        host.StepSeconds(1f);
        // The step of 1 s outlasts the 0.5 s delay, so the three copies are all free again and
        // spare is 3.
        var spare = pool.TrackedCount;

        // Asks for 3 + 9 = 12 copies: three are reused and nine are made on demand. The garbage
        // from SpawnAll itself falls before the counter is read.
        var out9 = SpawnAll(spare + 9);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Even positions go back with no delay and odd ones after 0.25 s, so six copies take each
        // path. The 0.5 s step afterwards lets the delayed six arrive before the free count is
        // checked.
        for (int i = 0; i < out9.Length; i++) pool.Despawn(out9[i], i % 2 == 0 ? 0f : 0.25f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepSeconds(0.5f);

        Assert.Equal(0, bytes);
        Assert.Equal(out9.Length, pool.CountFree(shot));
        Assert.All(out9, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void ReusedCopy_StepsAndIsFoundAfterObjectsMadeDuringItsRest_AsANewCopyWould()
    {
        var log = new List<string>();
        var marker = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("marker");
            go.AddComponent<StepLogger>();
            go.AddComponent<CircleCollider2D>().radius = 1f;
            return go;
        });
        var first = pool.Spawn(marker, Vector3.Zero, Vector3.Zero);
        host.Step();
        pool.Despawn(first);

        // Made while the copy rests in the pool: older than the copy's next life.
        var newer = new GameObject("newer");
        // The log is given to this object now but to the reused copy only after its second spawn,
        // so the first life of the copy writes nothing.
        newer.AddComponent<StepLogger>().log = log;
        newer.AddComponent<CircleCollider2D>().radius = 1f;
        host.Step();

        var again = pool.Spawn(marker, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, again);
        again.GetComponent<StepLogger>().log = log;
        // Drops what "newer" wrote in the step before, leaving exactly one frame to compare.
        log.Clear();
        host.Step();
        // The copy was first created before "newer" yet must update after it, because being
        // spawned again counts as being made again.
        Assert.Equal(new[] { "newer", "marker(Clone)" }, log);
        // The touch query picks the newest object under the finger: the copy just spawned.
        Assert.Same(again, Physics2D.OverlapPoint(Vector2.Zero)?.gameObject);
    }

    [Fact]
    public void A_behaviour_that_starts_each_use_in_Start_starts_again_on_reuse_when_a_new_copy_would()
    {
        var log = new List<string>();
        var template = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("aimed");
            go.AddComponent<Restarter>();
            go.AddComponent<StepLogger>();
            return go;
        });
        // Spawned from another behaviour's Update, as the fight spawns its shots.
        var gun = new GameObject("gun").AddComponent<Gun>();
        gun.pool = pool; gun.template = template; gun.log = log;
        host.Step();

        // Fires one shot, watches three frames and recycles it. The three frames are the firing
        // frame and the two after it, which is why the expected entries end at +2.
        List<string> Use()
        {
            log.Clear();
            gun.fire = true;
            for (int i = 0; i < 3; i++) host.Step();
            // Frames counted from the one the shot was fired in.
            var lines = log.Select(l => { var p = l.Split('@'); return $"{p[0]}@+{int.Parse(p[1]) - gun.firedAt}"; }).ToList();
            pool.Despawn(gun.shot);
            host.Step();
            return lines;
        }
        var fresh = Use();
        var reused = Use();
        // Without this check the two logs could match simply because the second shot was a new
        // copy.
        Assert.Same(gun.shots[0], gun.shots[1]);
        Assert.Equal(new[] { "start@+1", "update@+1", "update@+2" }, fresh);
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void Warm_copies_that_start_again_on_every_use_cost_no_garbage_in_the_frames_they_start_in()
    {
        var template = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("aimed");
            go.AddComponent<Restarter>();
            return go;
        });
        pool.Prewarm(template, 4);
        var live = new GameObject[4];
        void Round()
        {
            for (int i = 0; i < live.Length; i++) live[i] = pool.Spawn(template, new Vector3(i, 0, 0), Vector3.Zero);
            host.world.Step(1f / 60f);    // their Start runs in this frame
            for (int i = 0; i < live.Length; i++) pool.Despawn(live[i]);
            host.world.Step(1f / 60f);
        }
        // The first round runs before the counter is read, so one-time growth is not counted.
        // Unlike the test above, the measured rounds include the frames, since Start runs there.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 30; round++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, pool.TrackedCount);
    }

    sealed class Gun : Behaviour
    {
        public ObjectPool pool;
        public GameObject template, shot;
        public List<string> log;
        public readonly List<GameObject> shots = new();
        public bool fire;
        public int firedAt;
        protected internal override void Update()
        {
            if (!fire) return;
            fire = false;
            // Recorded in the same Update as the spawn, so offset +0 is the firing frame. The log
            // is handed over after Spawn returns, and the tests expect Start in the next frame,
            // when the log is already set.
            firedAt = Time.frameCount;
            shot = pool.Spawn(template, Vector3.Zero, Vector3.Zero);
            shot.GetComponent<Restarter>().log = log;
            shots.Add(shot);
        }
    }

    /// <summary>
    /// Carries IRestartOnSpawn, and the tests expect its Start to run again on each use, before its
    /// first Update.
    /// </summary>
    sealed class Restarter : Behaviour, IRestartOnSpawn
    {
        public List<string> log;
        /// <summary>
        /// With a null log the ?. operator also skips building the text, so the no-garbage test can
        /// use this class without its logging adding allocations.
        /// </summary>
        protected internal override void Start() => log?.Add($"start@{Time.frameCount}");
        protected internal override void Update() => log?.Add($"update@{Time.frameCount}");
    }

    sealed class StepLogger : Behaviour
    {
        public List<string> log;
        /// <summary>
        /// Writes the object's name, so the order of the entries is the order in which the objects
        /// were updated. Copies whose log was never set stay silent.
        /// </summary>
        protected internal override void Update() => log?.Add(gameObject.name);
    }

    [Fact]
    public void SpawnOfAMissingTemplate_GivesNull_AndLogs()
    {
        // Capturing the log lets the test confirm that a null template is reported as well as
        // answered with null.
        using var log = Log.Capture();
        Assert.Null(pool.Spawn(null, Vector3.Zero, Vector3.Zero));
        Assert.True(log.Any("missing template"));
    }

    sealed class Counter : Behaviour, IPoolable
    {
        public int spawns;
        public void OnSpawned() => spawns++;
        public void OnDespawned() { }
    }

    sealed class Shot : Behaviour, IPoolable
    {
        public readonly List<string> calls = new();
        public int awakes, enables, flightSteps;
        protected internal override void Awake() => awakes++;
        protected internal override void OnEnable() => enables++;
        public void OnSpawned() => calls.Add("spawned");
        /// <summary>
        /// Reads activeSelf at the moment of the call, which is how a test learns whether the pool
        /// calls this before or after switching the copy off.
        /// </summary>
        public void OnDespawned() => calls.Add(gameObject.activeSelf ? "despawned(active)" : "despawned(inactive)");
        protected internal override void OnCloned(Component original) { }
        /// <summary>
        /// Never ends by itself and adds one per resumption, so flightSteps shows whether the
        /// sequence is still being run.
        /// </summary>
        public IEnumerator Fly() { while (true) { flightSteps++; yield return null; } }
    }
}
