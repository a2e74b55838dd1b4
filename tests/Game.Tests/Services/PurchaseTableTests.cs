// Purchases on the shipped scenes with the headless test store answering. Every product of the table grants
// its own goods exactly once in the menu and in the battle; a result that is repeated, late, for another
// product, for a product the game does not sell, or that never comes grants exactly what it should (and the
// waiting panel never stays up for good). Goods are read from the saved balances, not from the facade.
using Stickstorm.Game.Tests.Battle.Scenarios;
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Facade;

public sealed class PurchaseTableTests
{
    /// <summary>What a purchase can change: balances, the ad removal, the double-coin flag and the VIP spend counter.</summary>
    public readonly record struct Goods(long Gold, long Gems, long Beans, long AdSeconds, int Forever, int DoubleCoins, long Spent)
    {
        public static Goods operator +(Goods a, Goods b) => new(a.Gold + b.Gold, a.Gems + b.Gems, a.Beans + b.Beans,
            a.AdSeconds + b.AdSeconds, Math.Max(a.Forever, b.Forever), Math.Max(a.DoubleCoins, b.DoubleCoins), a.Spent + b.Spent);
        public static Goods operator -(Goods a, Goods b) => new(a.Gold - b.Gold, a.Gems - b.Gems, a.Beans - b.Beans,
            a.AdSeconds - b.AdSeconds, a.Forever - b.Forever, a.DoubleCoins - b.DoubleCoins, a.Spent - b.Spent);
    }

    /// <summary>One scene with the test store, a fixed clock, and a way to buy as the coin store does.</summary>
    public sealed class Shop : IDisposable
    {
        public readonly bool menu;
        readonly MenuWorld m;
        readonly Scenario s;
        public readonly TestStore store;
        public readonly ManualClock clock = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));

        public Shop(bool menu, string dataDir = null)
        {
            this.menu = menu;
            if (menu)
            {
                TestStore st = null;
                m = new MenuWorld(dataDir: dataDir, prepare: () =>
                {
                    Stickstorm.Platform.Services.Current.clock = clock;
                    st = TestStore.Install(World.Current);
                });
                store = st;
                m.WaitForMenu();
            }
            else
            {
                s = new Scenario(Scenario.Player(0, 6), bot: false);
                Stickstorm.Platform.Services.Of(s.battle.world).clock = clock;
                store = TestStore.Install(s.battle.world);
                s.WaitForFight();
                // Bought the way a player gets there: the bean popup's store button over a held fight.
                s.Gm.formBean.Open();
                s.Step(0.4f);
                Assert.True(s.PressNamed(s.Gm.formBean, "btn_Store"));
                Assert.True(s.Gv.isChangeMap);
            }
            Assert.True(store.IsConnected, "the billing connection never connected the store");
            Facade.purchaseAnswerSeconds = 5f;
            store.lateSeconds = 2f;
        }

        public CC_Interface Facade => CC_Interface.Current;
        public FormCoins CoinStore => menu ? UIManager.instance.formcoins : s.Gm.formShops;
        public GameObject Panel => menu ? UIManager.instance.obj_panelIAP : s.Gm.loadingIAP;
        public void Step(float seconds) { if (menu) m.Step(seconds); else s.Step(seconds); }
        public string Errors() => menu ? m.Errors() : s.Errors();

        /// <summary>As the coin store's buttons do: the waiting panel, then the facade.</summary>
        public void Buy(int n)
        {
            Panel.SetActive(true);
            Facade.PurchaseItem(n);
        }

        public Goods Now() => new(
            ConfigManager.instance.Gold, ConfigManager.instance.Gem,
            menu ? PrefKeys.Beans.Get() : s.Gm.CountBeans,
            AdRemoval.SecondsLeft, PrefKeys.KeyTimeForever.Get(), PrefKeys.IapDouble.Get(), PrefKeys.SpentDollar.Get());

        /// <summary>The goods of product n as the table promises them, in this scene (amounts from the store's lists).</summary>
        public Goods Promised(int n)
        {
            var c = CoinStore;
            long spent = c.lstIAP[n];
            return n switch
            {
                <= 7 => new(c.lstGold[n], 0, 0, 0, 0, 0, spent),
                <= 13 => new(menu ? c.lstGoldAddbeans[n - 8] : 0, 0, c.lstBeansAdd[n - 8], 0, 0, 0, spent),
                <= 21 => new(0, c.lstGem[n - 14], 0, 0, 0, 0, spent),
                22 => new(5000, 0, 0, 86400, 0, 0, spent),
                23 => new(6000, 0, 0, 604800, 0, 0, spent),
                24 => new(8500, 0, 0, 2592000, 0, 0, spent),
                25 => new(10000, 0, 0, 0, 1, 0, spent),
                _ => new(0, 0, 0, 0, 0, 1, spent),
            };
        }

        public Goods PromisedAll(IEnumerable<int> products)
        {
            var g = default(Goods);
            foreach (int n in products) g += Promised(n);
            return g;
        }

        public void Dispose() { if (menu) m.Dispose(); else s.Dispose(); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_product_grants_its_own_goods_once_and_hides_the_panel(bool menu)
    {
        using var shop = new Shop(menu);
        for (int n = 0; n < CC_Interface.ProductIds.Length; n++)
        {
            var before = shop.Now();
            shop.Buy(n);
            shop.Step(0.1f);
            Assert.True(before + shop.Promised(n) == shop.Now(), $"product {n} ({CC_Interface.ProductIds[n]}): granted {shop.Now() - before}, promised {shop.Promised(n)}");
            Assert.False(shop.Panel.activeSelf, $"product {n}: the waiting panel stayed up");
        }
        Assert.Equal(CC_Interface.ProductIds, shop.store.requests);
        Assert.Empty(shop.Facade.WaitingPurchases);
        Assert.True(shop.Errors() == "", shop.Errors());
    }

    const int Gems = 16, Coins = 3, Week = 23;

    /// <summary>A run of store answers and what they may grant: <see cref="Run"/> drives the shop, <see cref="Granted"/>
    /// lists the products whose goods must arrive (each once), <see cref="StillWaiting"/> the requests left unanswered.</summary>
    public sealed record Case(Action<Shop> Run, int[] Granted, int[] StillWaiting);

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["success"] = new(s => { s.store.Then(StoreAnswer.Success); s.Buy(Gems); }, new[] { Gems }, Array.Empty<int>()),
        ["failure"] = new(s => { s.store.Then(StoreAnswer.Failure); s.Buy(Gems); }, Array.Empty<int>(), Array.Empty<int>()),
        ["cancel"] = new(s => { s.store.Then(StoreAnswer.Cancel); s.Buy(Week); }, Array.Empty<int>(), Array.Empty<int>()),
        ["duplicate"] = new(s => { s.store.Then(StoreAnswer.Duplicate); s.Buy(Gems); }, new[] { Gems }, Array.Empty<int>()),
        ["late"] = new(s =>
        {
            s.store.Then(StoreAnswer.Late);
            s.Buy(Week);
            s.Step(1f);
            Assert.True(s.Panel.activeSelf);
        }, new[] { Week }, Array.Empty<int>()),
        // The old fault: a late answer granted whatever was asked for last.
        ["late, overtaken by another purchase"] = new(s =>
        {
            s.store.Then(StoreAnswer.Late, StoreAnswer.Success);
            s.Buy(Gems);
            s.Buy(Coins);
        }, new[] { Gems, Coins }, Array.Empty<int>()),
        // Later than the panel waits: the panel goes, the player still gets what the store charged for.
        ["late, after the panel gave up"] = new(s =>
        {
            s.store.lateSeconds = 8f;
            s.store.Then(StoreAnswer.Late);
            s.Buy(Gems);
            s.Step(6f);
            Assert.False(s.Panel.activeSelf, "the panel waited for good");
            Assert.Equal(new[] { Gems }, s.Facade.WaitingPurchases);
        }, new[] { Gems }, Array.Empty<int>()),
        ["no answer at all"] = new(s => { s.store.Then(StoreAnswer.None); s.Buy(Gems); }, Array.Empty<int>(), new[] { Gems }),
        ["for another product"] = new(s =>
        {
            s.store.Then(StoreAnswer.None);
            s.Buy(Gems);
            s.store.SendBought(CC_Interface.ProductIds[Coins]);
        }, Array.Empty<int>(), new[] { Gems }),
        ["out of range"] = new(s =>
        {
            s.store.Then(StoreAnswer.None);
            s.Buy(Gems);
            foreach (var id in new[] { "goldpack9", "", "GEMPACK3", "gempack3 " })
                s.store.Send(new PurchaseResult(id, PurchaseOutcome.Purchased, "X." + id));
            s.store.Send(new PurchaseResult(null, PurchaseOutcome.Purchased, "X.null"));
        }, Array.Empty<int>(), new[] { Gems }),
        ["numbers outside the table"] = new(s =>
        {
            s.Facade.PurchaseItem(27);
            Assert.Equal(27, s.Facade.ItemId);
            s.Facade.PurchaseItem(-1);
            Assert.Equal(-1, s.Facade.ItemId);
            Assert.Empty(s.store.requests);
            s.Facade.PurchaseSuccsseCallBack(27);
            s.Facade.PurchaseSuccsseCallBack(-1);
        }, Array.Empty<int>(), Array.Empty<int>()),
        ["a granted order sent again for a new request"] = new(s =>
        {
            s.store.Then(StoreAnswer.Success, StoreAnswer.None);
            s.Buy(Gems);
            var first = s.store.reported[^1];
            s.Buy(Gems);
            s.store.Send(first);
        }, new[] { Gems }, new[] { Gems }),
        ["a failure for another product"] = new(s =>
        {
            s.store.Then(StoreAnswer.Late);
            s.Buy(Gems);
            s.store.Send(new PurchaseResult(CC_Interface.ProductIds[Coins], PurchaseOutcome.Failed));
            Assert.True(s.Panel.activeSelf, "another product's failure took the waiting panel away");
        }, new[] { Gems }, Array.Empty<int>()),
    };

    public static TheoryData<bool, string> CaseNames()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool menu in new[] { true, false })
            foreach (var name in Cases.Keys) data.Add(menu, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_kind_of_store_answer_grants_exactly_what_it_should(bool menu, string name)
    {
        var c = Cases[name];
        using var shop = new Shop(menu);
        var before = shop.Now();
        c.Run(shop);
        // Long enough for every late answer and for the panel's wait to run out.
        shop.Step(10f);
        var got = shop.Now() - before;
        var promised = shop.PromisedAll(c.Granted);
        Assert.True(got == promised, $"{name}: granted {got}, promised {promised}");
        Assert.Equal(c.StillWaiting, shop.Facade.WaitingPurchases);
        Assert.False(shop.Panel.activeSelf, "the waiting panel stayed up");
        Assert.True(shop.Errors() == "", shop.Errors());
    }

    [Fact]
    public void A_request_outlives_a_restart_and_an_order_granted_before_it_is_not_granted_again()
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-iap-" + Guid.NewGuid().ToString("N"));
        try
        {
            PurchaseResult granted;
            using (var shop = new Shop(menu: true, data))
            {
                shop.store.Then(StoreAnswer.Success, StoreAnswer.None);
                shop.Buy(Gems);
                granted = shop.store.reported[^1];
                shop.Buy(Gems);            // charged, but the game closes before the answer
                shop.Step(0.1f);
            }
            using (var shop = new Shop(menu: true, data))
            {
                Assert.Equal(new[] { Gems }, shop.Facade.WaitingPurchases);
                var before = shop.Now();
                shop.store.Send(granted);                                   // an old report for the same product, repeated
                shop.Step(0.1f);
                Assert.True(shop.Now() == before, "an order granted before the restart was granted again");
                Assert.Equal(new[] { Gems }, shop.Facade.WaitingPurchases);
                shop.store.SendBought(CC_Interface.ProductIds[Gems]);       // the answer that was on its way
                shop.store.SendBought(CC_Interface.ProductIds[Gems]);       // and one nobody asked for
                shop.Step(0.1f);
                Assert.True(shop.Now() - before == shop.Promised(Gems), $"granted {shop.Now() - before}");
                Assert.Empty(shop.Facade.WaitingPurchases);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_purchase_begun_in_the_battle_and_answered_in_the_menu_pays_the_menus_goods_once()
    {
        const int BeanPack = 10;
        TestStore store = null;
        using var m = new MenuWorld(prepare: () => store = TestStore.Install(World.Current));
        m.WaitForMenu();
        m.Ui.OpenLoadingScene();
        Assert.True(m.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 20f), "the battle never started");
        store.lateSeconds = 6f;
        store.Then(StoreAnswer.Late);
        int gold = ConfigManager.instance.Gold, beans = GameManager.instance.CountBeans;
        GameManager.instance.loadingIAP.SetActive(true);
        CC_Interface.Current.PurchaseItem(BeanPack);

        SceneManager.LoadScene(GameScenes.Menu);
        Assert.True(m.StepUntil(() => m.Ui && !GameManager.instance && store.LateWaiting == 1, 5f), "the menu came back too late or the answer came early");
        Assert.True(m.StepUntil(() => store.LateWaiting == 0, 8f));
        m.Step(0.2f);

        var menuStore = m.Ui.formcoins;
        Assert.Equal(gold + menuStore.lstGoldAddbeans[BeanPack - 8], m.Config.Gold);
        Assert.Equal(beans + menuStore.lstBeansAdd[BeanPack - 8], PrefKeys.Beans.Get());
        Assert.Empty(CC_Interface.Current.WaitingPurchases);
        Assert.False(m.Ui.obj_panelIAP.activeSelf);
        Assert.True(m.Errors() == "", m.Errors());
    }
}
