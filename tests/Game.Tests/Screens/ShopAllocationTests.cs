// The hero shop's wheel and the coin store's timers run for as long as the player looks at them: once warmed
// up, turning the wheel round and round and counting the timers down make no garbage. The one thing a turn
// may allocate is the progress file's write when the selected hero changes (the save itself is the store's).
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

public sealed class ShopAllocationTests
{
    static MenuWorld Menu() => new(prepare: () =>
    {
        PrefKeys.IsFirstLoad.Set(1);
        PrefKeys.CharUnlockTrans(2).Set(1);
        PrefKeys.CharacterLevel(2).Set(1);
        PrefKeys.TutorialBuyHeroes.Set(2);
    });

    /// <summary>The most one write of the progress file allocates, measured on the same store.</summary>
    static long SaveCost()
    {
        long most = 0;
        for (int i = 0; i < 4; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Prefs.SetInt("allocationProbe", i + 1);
            Prefs.Save();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Prefs.DeleteKey("allocationProbe");
        Prefs.Save();
        return most;
    }

    [Fact]
    public void Turning_the_hero_wheel_allocates_nothing_but_the_progress_files_writes()
    {
        using var m = Menu();
        m.WaitForMenu();
        m.Ui.OpenFormShopHeroes();
        m.Step(1.2f);
        var shop = m.Ui.formShop;
        var store = Prefs.Store;
        var perTurn = new long[10];
        (long bytes, int saves, int heroes) Turns(int count, string way)
        {
            long bytes = 0;
            int saves0 = store.SaveAttempts, seen = 0;
            for (int i = 0; i < count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (way == HeroWheel.Next) shop.NextCharacter(); else shop.PrevCharacter();
                // The turn, the "transform" shout and its "idle_2".
                for (int f = 0; f < 50; f++) m.Frame();
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += spent;
                if (i < perTurn.Length) perTurn[i] = spent;
                Assert.False(shop.isMoveChar);
                if (shop.indexHero is 1 or 2) seen++;
            }
            return (bytes, store.SaveAttempts - saves0, seen);
        }
        // Twice round each way first: every hero's texts and figures have been shown once.
        Turns(10, HeroWheel.Next);
        Turns(10, HeroWheel.Prev);
        long save = SaveCost();
        foreach (var way in new[] { HeroWheel.Next, HeroWheel.Prev })
        {
            // Among a full test run something else on the thread may allocate now and then; a fault in the
            // wheel allocates on every round, so the best of three rounds is the one judged.
            string best = null;
            for (int round = 0; round < 3 && best is not ""; round++)
            {
                var (bytes, saves, heroes) = Turns(10, way);
                // Each arrival at hero 1 or 2 selects it (a stored change); heroes 3 to 5 store nothing.
                Assert.Equal(4, heroes);
                Assert.True(saves >= 4, $"{way}: only {saves} writes for 4 changes of the selected hero");
                if (bytes <= saves * save) best = "";
                else best ??= $"{way}: {bytes} B over 10 turns ({string.Join(", ", perTurn)}) with {saves} writes of at most {save} B each";
            }
            Assert.True(best == "", best);
        }
    }

    [Fact]
    public void The_coin_stores_timers_count_down_without_allocating()
    {
        using var m = Menu();
        m.WaitForMenu();
        StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, StoredTime.Now.AddDays(1));
        StoredTime.WriteTimestamp(PrefKeys.WatchedVideoShop.Name, StoredTime.Now.AddMinutes(5));
        m.Ui.OpenShopCoins();
        m.Step(2f);
        var f = m.Ui.formcoins;
        Assert.True(f.obj_remove.activeSelf && f.obj_timeWatchVideo_coin.activeSelf);
        int left = f.countdownTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.Step(5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both timers ticked while they were watched, and show what they count.
        Assert.InRange(left - f.countdownTime, 4, 6);
        Assert.Equal(StoredTime.Clock(f.countdownTime), f.txt_time.GetComponent<ClockFace>().Shown);
        Assert.Equal(StoredTime.Clock(f.countdowntime_Video), f.txt_TimeCoin.GetComponent<ClockFace>().Shown);
        Assert.Equal(0, bytes);
    }
}
