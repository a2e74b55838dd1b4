// Purchases through the facade. Every request is remembered until the store answers it; a result grants its
// goods only when it is a success for a product of the table that has a request waiting, and only once per
// store order, so a late answer, a repeated report or a result for something never asked for cannot grant the
// wrong goods or the same goods twice. A store that never answers releases the waiting panel after a while;
// its request stays remembered, so a late success is still paid (the player has been charged for it).
using System.Globalization;

namespace Stickstorm.Game.Services;

public partial class CC_Interface
{
    /// <summary>Real seconds the waiting panel stays up for an answer, counted while the store's own sheet is not
    /// showing, so a player thinking it over is never timed out.</summary>
    public float purchaseAnswerSeconds = 45f;
    /// <summary>Requests remembered at most; the oldest unanswered one is forgotten first.</summary>
    public const int MaxWaitingPurchases = 16;

    public const string RestoreTitleDone = "Completed", RestoreTextDone = "Restore Purchase Completed";
    public const string RestoreTitleNone = "Failed", RestoreTextNone = "Nothing to Restore";

    public const int FirstGemPack = 14, FirstBeanPack = 8, FirstRemoveAds = 22, RemoveAdsForever = 25, DoubleCoinPack = 26;

    /// <summary>The products a restore brings back: bought once and kept (ads removed for good, double coins).</summary>
    public static bool IsNonConsumable(int n) => n == RemoveAdsForever || n == DoubleCoinPack;

    /// <summary>Product number of a product identifier; -1 for one not in the table.</summary>
    public static int ProductNumber(string productId) => productId is null ? -1 : Array.IndexOf(ProductIds, productId);

    /// <summary>The table as a store is told it.</summary>
    public static IEnumerable<ProductInfo> Catalogue()
    {
        for (int n = 0; n < ProductIds.Length; n++) yield return new ProductInfo(ProductIds[n], !IsNonConsumable(n));
    }

    /// <summary>Granted orders remembered at most (the newest); longer order numbers are not kept.</summary>
    public const int MaxRememberedOrders = 64, MaxOrderLength = 128;

    readonly List<int> waiting = new();
    readonly HashSet<string> grantedOrders = new(StringComparer.Ordinal);
    readonly List<string> orderLog = new();
    float panelSince = -1f;
    bool bookLoaded;

    /// <summary>Product numbers asked for and not answered yet, oldest first.</summary>
    public IReadOnlyList<int> WaitingPurchases { get { LoadBook(); return waiting; } }

    // The waiting requests and the granted orders are kept in the store: a purchase charged while the game was
    // closing still pays when its answer comes at the next launch, and a store repeating an old report after a
    // restart still grants nothing.
    void LoadBook()
    {
        if (bookLoaded) return;
        bookLoaded = true;
        foreach (var part in PrefKeys.IapWaiting.Get().Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < ProductIds.Length && waiting.Count < MaxWaitingPurchases)
                waiting.Add(n);
        foreach (var line in PrefKeys.IapOrders.Get().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            RememberOrder(line, save: false);
    }

    void SaveWaiting() => PrefKeys.IapWaiting.Set(string.Join(",", waiting.Select(n => n.ToString(CultureInfo.InvariantCulture))));

    void RememberOrder(string order, bool save)
    {
        if (!grantedOrders.Add(order)) return;
        if (order.Length > MaxOrderLength || order.Contains('\n')) return;    // deduplicated in this run only
        orderLog.Add(order);
        if (orderLog.Count > MaxRememberedOrders)
        {
            grantedOrders.Remove(orderLog[0]);
            orderLog.RemoveAt(0);
        }
        if (save) PrefKeys.IapOrders.Set(string.Join("\n", orderLog));
    }

    /// <summary>Raised after the goods of product n were granted (in either scene).</summary>
    public event Action<int> PurchaseGranted;

    public void PurchaseItem(int itemId)
    {
        ItemId = itemId;
        if (itemId < 0 || itemId >= ProductIds.Length) return;
        LoadBook();
        // Remembered before asking: a store may answer before Purchase returns.
        if (waiting.Count >= MaxWaitingPurchases) waiting.RemoveAt(0);
        waiting.Add(itemId);
        SaveWaiting();
        panelSince = Time.realtimeSinceStartup;
        var connection = GetComponent<CC_IAP>();
        if (connection) connection.Follow();
        Stickstorm.Platform.Services.billing.Purchase(ProductIds[itemId]);
    }

    /// <summary>A purchase flow ended (the billing connection forwards every report here).</summary>
    public void OnPurchaseResult(PurchaseResult result)
    {
        if (result is null) return;
        LoadBook();
        int n = ProductNumber(result.productId);
        int i = waiting.IndexOf(n);
        if (!result.success)
        {
            if (i < 0) return;    // nothing of ours: a waiting purchase's panel stays
            waiting.RemoveAt(i);
            SaveWaiting();
            PurchaseErrorCallBack();
            return;
        }
        string order = result.orderId ?? "";
        if (n < 0) { Log.Warn("purchase: a result for a product the game does not sell ('" + Clip(result.productId) + "') grants nothing"); return; }
        if (order.Length > 0 && grantedOrders.Contains(order)) { Log.Info("purchase: order " + Clip(order) + " was already granted"); return; }
        if (i < 0) { Log.Warn("purchase: a result for " + ProductIds[n] + " that was not asked for grants nothing"); return; }
        waiting.RemoveAt(i);
        SaveWaiting();
        if (order.Length > 0) RememberOrder(order, save: true);
        PurchaseSuccsseCallBack(n);
    }

    // What a store sent goes to the log cleaned and short.
    static string Clip(string s) => PlainName(s);

    /// <summary>The goods of product <paramref name="n"/> (0 to 26; any other number grants nothing): the VIP spend
    /// counter, then the grant of the store of the scene the player is in.</summary>
    public void PurchaseSuccsseCallBack(int n)
    {
        HidePurchasePanel(playSound: true);
        if (n < 0 || n >= ProductIds.Length) return;
        var cfg = ConfigManager.instance;
        var store = StoreInUse();
        ItemId = n;
        CountVipSpend(PriceOf(store, n));
        if (cfg)
        {
            switch (n)
            {
                case < FirstBeanPack: cfg.PurchaseSuccessCoin(n); break;
                case < FirstGemPack: cfg.PurchaseSuccessBeans(n); break;
                case < FirstRemoveAds: cfg.PurchaseSuccessGems(n); break;
                case < DoubleCoinPack:
                    if (store) store.PurchaseSuccessRemoveAds(n);
                    else GrantRemoveAdsWithoutStore(cfg, n);
                    break;
                default: cfg.PurchaseSuccessDoubleCoin(); break;
            }
        }
        PurchaseGranted?.Invoke(n);
    }

    /// <summary>A purchase failed or was cancelled: only the waiting panel goes away.</summary>
    public void PurchaseErrorCallBack() => HidePurchasePanel(playSound: false);

    /// <summary>The coin store of the scene the player is in: the menu's when the menu is there, else the battle's.</summary>
    public static FormCoins StoreInUse()
    {
        var ui = UIManager.instance;
        if (ui) return ui.formcoins;
        var gm = GameManager.instance;
        return gm ? gm.formShops : null;
    }

    static int PriceOf(FormCoins store, int n)
    {
        var prices = store && store.lstIAP is not null ? store.lstIAP : FormCoins.DefaultPrices;
        return n >= 0 && n < prices.Length ? prices[n] : 0;
    }

    /// <summary>The VIP spend counter: whole dollars spent, kept in the store even before the VIP tracker exists.</summary>
    public static void CountVipSpend(int dollars)
    {
        if (dollars <= 0) return;
        var vip = MissionVIP.instance;
        if (vip) vip.SpentDollar = ConfigManager.Saturate(vip.SpentDollar, dollars);
        else PrefKeys.SpentDollar.Set(ConfigManager.Saturate(PrefKeys.SpentDollar.Get(), dollars));
    }

    /// <summary>An ad-removal pack bought while no coin store is loaded (a scene between two): the same period and coins.</summary>
    static void GrantRemoveAdsWithoutStore(ConfigManager cfg, int n)
    {
        int k = n - FirstRemoveAds;
        if (k < 3) AdRemoval.Extend(FormCoins.RemoveAdsSeconds[k]);
        else AdRemoval.RemoveForever();
        cfg.Gold = ConfigManager.Saturate(cfg.Gold, FormCoins.RemoveAdsCoins[k]);
    }

    void HidePurchasePanel(bool playSound)
    {
        panelSince = -1f;
        var ui = UIManager.instance;
        if (ui)
        {
            if (playSound && SoundOnMenu.Instance) SoundOnMenu.Instance.PlaySound(5);
            if (ui.obj_panelIAP) ui.obj_panelIAP.SetActive(false);
            return;
        }
        var gm = GameManager.instance;
        if (gm && gm.loadingIAP) gm.loadingIAP.SetActive(false);
    }

    /// <summary>A store that never answers must not leave the player behind a waiting panel for good.</summary>
    void ReleaseUnansweredPanel()
    {
        if (panelSince < 0f) return;
        var sheet = ServiceOverlays.instance;
        if (sheet && sheet.purchasePanel && sheet.purchasePanel.activeSelf) { panelSince = Time.realtimeSinceStartup; return; }
        if (Time.realtimeSinceStartup - panelSince < purchaseAnswerSeconds) return;
        Log.Info("purchase: no answer from the store");
        HidePurchasePanel(playSound: false);
    }

    /// <summary>The coin store's restore button: the permanent products the store says the player owns are given
    /// back (ads removed for good, double coins; never their coins again), and a message box says whether any was.</summary>
    public void RestorePurchase()
    {
        var connection = GetComponent<CC_IAP>();
        if (connection) connection.Follow();
        var billing = Stickstorm.Platform.Services.billing;
        int restored = 0;
        foreach (var p in billing.Products)
        {
            if (p is null || p.isConsumable || !billing.IsPurchased(p.productId)) continue;
            int n = ProductNumber(p.productId);
            if (!IsNonConsumable(n)) continue;
            Reapply(n);
            restored++;
        }
        if (restored > 0) Stickstorm.Platform.Services.messages.Show(RestoreTitleDone, RestoreTextDone);
        else Stickstorm.Platform.Services.messages.Show(RestoreTitleNone, RestoreTextNone);
    }

    static void Reapply(int n)
    {
        var store = StoreInUse();
        if (n == RemoveAdsForever) AdRemoval.RemoveForever();
        else
        {
            PrefKeys.IapDouble.Set(1);
            if (store) store.HideDoubleCoinOffer();
        }
    }

    /// <summary>Tells a stand-in store the product table (a real store keeps its own).</summary>
    public static void DescribeProductsTo(IBillingService billing)
    {
        if (billing is not IProductCatalogue catalogue) return;
        foreach (var p in Catalogue()) catalogue.AddProduct(p.productId, p.isConsumable);
    }

}
