// Singletons and other class-level values kept per world: two worlds never see each other's, a thread with
// no world reads nothing, a world on another thread keeps its own, and a singleton kept across scene loads
// stays the one while a later copy removes itself.
namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Values are looked up through the world active on the calling thread, so which world is active at
/// each line decides what the line reads.
/// </summary>
public class WorldLocalTests
{
    sealed class Manager : Behaviour { }

    /// <summary>
    /// Claims its place from Awake, which has already run when AddComponent returns, so the tests
    /// can read the result without a step.
    /// </summary>
    sealed class Kept : Behaviour
    {
        public bool claimed;
        protected internal override void Awake() => claimed = Singletons.KeepFirst(this);
    }

    /// <summary>
    /// These two objects are static and shared by all the tests and threads here, but the numbers
    /// belong to a world, so a new world starts at 0 and false.
    /// </summary>
    static readonly WorldLocal<int> counter = new();
    static readonly WorldLocal<bool> flag = new();

    [Fact]
    public void Each_world_keeps_its_own_singleton_and_values()
    {
        var a = new World(1);
        var b = new World(2);
        // Activating returns the world that was active before, and the finally block hands it back
        // so that later tests on this thread are not left in one of these worlds.
        var previous = a.Activate();
        try
        {
            var first = new GameObject("A").AddComponent<Manager>();
            Singletons.Set(first);
            counter.Value = 5;
            flag.Value = true;

            b.Activate();
            Assert.Null(Singletons.Get<Manager>());
            Assert.Equal(0, counter.Value);
            Assert.False(flag.Value);
            var second = new GameObject("B").AddComponent<Manager>();
            Singletons.Set(second);
            counter.Value++;

            a.Activate();
            Assert.Same(first, Singletons.Get<Manager>());
            Assert.Equal(5, counter.Value);
            Assert.True(flag.Value);
            // Reads the other world's value, 0 + 1, without activating it.
            Assert.Equal(1, counter.In(b));

            // Clears the entry in the active world only, as the check in the other one shows.
            Singletons.Set<Manager>(null);
            Assert.Null(Singletons.Get<Manager>());
            b.Activate();
            Assert.Same(second, Singletons.Get<Manager>());
        }
        finally { World.Deactivate(previous); }
    }

    [Fact]
    public void A_kept_singleton_survives_scene_loads_and_a_later_copy_removes_itself_until_the_first_is_gone()
    {
        using var w = new WorldScope();
        SceneManager.RegisterBuilder("Next", () => new GameObject("Kept copy").AddComponent<Kept>());
        var first = new GameObject("Kept").AddComponent<Kept>();
        Assert.True(first.claimed);
        w.Step();

        w.world.LoadSceneNow("Next");
        // The copy gives up its place when it wakes, and this step lets its removal finish before
        // the search.
        w.Step();
        // A local variable cannot turn null by itself, so this relies on the engine's own
        // comparison, which treats a destroyed object as null.
        Assert.True(first != null, "the kept singleton did not survive the load");
        Assert.Same(first, Singletons.Get<Kept>());
        Assert.True(GameObject.Find("Kept copy") == null, "the scene's copy stayed beside the kept one");

        EngineObject.Destroy(first.gameObject);
        w.Step();
        var next = new GameObject("Kept again").AddComponent<Kept>();
        Assert.True(next.claimed);
        Assert.Same(next, Singletons.Get<Kept>());
    }

    [Fact]
    public void With_no_world_reads_are_empty_forgetting_is_harmless_and_keeping_a_value_is_refused()
    {
        // A thread of its own, so no world is active whatever the runner did on this one.
        Exception failure = null;
        // An exception that escapes a thread would take down the process, so it is carried back
        // and checked after the join.
        var t = new Thread(() => { try { RunNoWorld(); } catch (Exception e) { failure = e; } });
        t.Start();
        t.Join();
        Assert.Null(failure);

        static void RunNoWorld()
        {
            Assert.False(World.HasCurrent);
            Assert.Null(Singletons.Get<Manager>());
            Assert.Equal(0, counter.Value);
            Singletons.Set<Manager>(null);
            // Writing the default value is accepted because there is nothing to keep, while the 3
            // on the next line has nowhere to go and throws.
            counter.Value = 0;
            Assert.Throws<InvalidOperationException>(() => counter.Value = 3);
        }
    }

    [Fact]
    public void Worlds_on_two_threads_count_side_by_side_without_meeting()
    {
        const int Steps = 20000;
        var results = new int[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The lambda needs its own copy, since the loop variable is shared and may have moved
            // on by the time the thread reads it.
            int id = i;
            threads[i] = new Thread(() =>
            {
                var w = new World(id + 1);
                w.Activate();
                // The increment is a read followed by a write, so two threads sharing one value
                // would lose counts and miss 20000 and 40000.
                for (int k = 0; k < Steps * (id + 1); k++) counter.Value++;
                results[id] = counter.Value;
                World.Deactivate();
            });
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new[] { Steps, 2 * Steps }, results);
    }
}
