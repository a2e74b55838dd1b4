// In-app billing: connect, buy by product identifier, list products, ask what is owned. Every finished purchase
// flow is reported through PurchaseFinished with the product it was for and the store's order number, so the
// game can tell an answer to its own request from a late, repeated or foreign one.
namespace Stickstorm.Platform;

public sealed record ProductInfo(string productId, bool isConsumable);

public enum PurchaseOutcome { Purchased, Failed, Cancelled }

/// <summary>The end of one purchase flow. <paramref name="orderId"/> names the store's transaction: a store that
/// reports one transaction twice reports the same order number (empty when there was no transaction).</summary>
public sealed record PurchaseResult(string productId, PurchaseOutcome outcome, string orderId = "")
{
    public bool success => outcome == PurchaseOutcome.Purchased;
}

public interface IBillingService
{
    bool IsConnected { get; }
    /// <summary>Raised when a connection attempt ends, with its success.</summary>
    event Action<bool> Connected;
    /// <summary>Raised when a purchase flow ends (a real store may repeat a report, or send one late).</summary>
    event Action<PurchaseResult> PurchaseFinished;
    void Connect();
    void Purchase(string productId);
    IReadOnlyList<ProductInfo> Products { get; }
    /// <summary>True for a non-consumable product the player owns.</summary>
    bool IsPurchased(string productId);
}

/// <summary>A store the game tells its products to (the stand-ins; a real store has its catalogue on its side).</summary>
public interface IProductCatalogue
{
    /// <summary>Adds a product unless one with this identifier is listed already.</summary>
    void AddProduct(string productId, bool isConsumable);
}

/// <summary>The in-game stand-in for a store. A purchase waits for an answer (the purchase sheet's Buy or Cancel,
/// or a test calling Answer) unless autoAnswer is set. Everything is reported synchronously. What the player owns
/// is kept in <see cref="ownedFile"/> when one is set, apart from the game's progress, as a store keeps it on its
/// side: a progress that was wiped can get its permanent products back by a restore.</summary>
public sealed class SimulatedBilling : IBillingService, IProductCatalogue
{
    readonly List<ProductInfo> products = new();
    readonly HashSet<string> owned = new(StringComparer.Ordinal);
    public bool connectSucceeds = true;
    /// <summary>When set, every purchase is answered at once with this (tests, the headless host).</summary>
    public bool? autoAnswer;
    string ownedPath;
    int orders;

    public SimulatedBilling(IEnumerable<ProductInfo> products = null)
    {
        if (products is not null) this.products.AddRange(products);
    }

    public bool IsConnected { get; private set; }
    public event Action<bool> Connected;
    public event Action<PurchaseResult> PurchaseFinished;
    /// <summary>A purchase flow began and waits for Answer (the purchase sheet listens to this).</summary>
    public event Action<string> PurchaseStarted;
    public IReadOnlyList<ProductInfo> Products => products;
    public string PendingProduct { get; private set; }
    public readonly List<string> requests = new();

    public void AddProduct(string productId, bool isConsumable)
    {
        if (string.IsNullOrEmpty(productId) || FindProduct(productId) is not null) return;
        products.Add(new ProductInfo(productId, isConsumable));
    }

    /// <summary>The file of owned products (one identifier a line); read now, rewritten on every new ownership.
    /// An unreadable file reads as owning nothing.</summary>
    public string ownedFile
    {
        get => ownedPath;
        set
        {
            ownedPath = value;
            if (string.IsNullOrEmpty(value)) return;
            try
            {
                if (!File.Exists(value)) return;
                foreach (var line in File.ReadLines(value))
                {
                    var id = line.Trim();
                    if (id.Length > 0 && id.Length <= 64) owned.Add(id);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public void Connect()
    {
        IsConnected = connectSucceeds;
        Connected?.Invoke(IsConnected);
    }

    public void Purchase(string productId)
    {
        requests.Add(productId);
        if (!IsConnected || string.IsNullOrEmpty(productId) || PendingProduct is not null || owned.Contains(productId))
        {
            // Not connected, nonsense, a flow already open, or a permanent product already owned (a store sells it
            // once): this one fails at once and the open one is untouched.
            PurchaseFinished?.Invoke(new PurchaseResult(productId ?? "", PurchaseOutcome.Failed));
            return;
        }
        PendingProduct = productId;
        if (autoAnswer.HasValue) { Answer(autoAnswer.Value); return; }
        PurchaseStarted?.Invoke(productId);
    }

    /// <summary>Ends the open purchase flow: bought or cancelled. Does nothing when none is open.</summary>
    public void Answer(bool buy) => Answer(buy ? PurchaseOutcome.Purchased : PurchaseOutcome.Cancelled);

    public void Answer(PurchaseOutcome outcome)
    {
        var id = PendingProduct;
        if (id is null) return;
        PendingProduct = null;
        string order = "";
        if (outcome == PurchaseOutcome.Purchased)
        {
            order = "SIM." + (++orders).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..8];
            if (FindProduct(id) is { isConsumable: false } && owned.Add(id)) SaveOwned();
        }
        PurchaseFinished?.Invoke(new PurchaseResult(id, outcome, order));
    }

    public bool IsPurchased(string productId) => productId is not null && owned.Contains(productId);

    ProductInfo FindProduct(string id) { foreach (var p in products) if (p.productId == id) return p; return null; }

    void SaveOwned()
    {
        if (string.IsNullOrEmpty(ownedPath)) return;
        try
        {
            var tmp = ownedPath + ".tmp";
            File.WriteAllLines(tmp, owned.OrderBy(s => s, StringComparer.Ordinal));
            File.Move(tmp, ownedPath, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
