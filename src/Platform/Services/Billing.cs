// In-app billing: connect, buy by product identifier, list products, ask what is owned. One purchase flow
// runs at a time; its end is reported once through PurchaseFinished.
namespace Stickstorm.Platform;

public sealed record ProductInfo(string productId, bool isConsumable);

public interface IBillingService
{
    bool IsConnected { get; }
    /// <summary>Raised when a connection attempt ends, with its success.</summary>
    event Action<bool> Connected;
    /// <summary>Raised once per purchase flow: product identifier and whether it was bought.</summary>
    event Action<string, bool> PurchaseFinished;
    void Connect();
    void Purchase(string productId);
    IReadOnlyList<ProductInfo> Products { get; }
    /// <summary>True for a non-consumable product the player owns.</summary>
    bool IsPurchased(string productId);
}

/// <summary>The in-game stand-in for a store. A purchase waits for an answer (the purchase sheet's Buy or Cancel,
/// or a test calling Answer) unless autoAnswer is set. Everything is reported synchronously.</summary>
public sealed class SimulatedBilling : IBillingService
{
    readonly List<ProductInfo> products = new();
    readonly HashSet<string> owned = new(StringComparer.Ordinal);
    public bool connectSucceeds = true;
    /// <summary>When set, every purchase is answered at once with this (tests, the headless host).</summary>
    public bool? autoAnswer;

    public SimulatedBilling(IEnumerable<ProductInfo> products = null)
    {
        if (products is not null) this.products.AddRange(products);
    }

    public bool IsConnected { get; private set; }
    public event Action<bool> Connected;
    public event Action<string, bool> PurchaseFinished;
    /// <summary>A purchase flow began and waits for Answer (the purchase sheet listens to this).</summary>
    public event Action<string> PurchaseStarted;
    public IReadOnlyList<ProductInfo> Products => products;
    public string PendingProduct { get; private set; }
    public readonly List<string> requests = new();

    public void AddProduct(string productId, bool isConsumable) => products.Add(new ProductInfo(productId, isConsumable));

    public void Connect()
    {
        IsConnected = connectSucceeds;
        Connected?.Invoke(IsConnected);
    }

    public void Purchase(string productId)
    {
        requests.Add(productId);
        if (!IsConnected || string.IsNullOrEmpty(productId) || PendingProduct is not null)
        {
            // Not connected, nonsense, or a flow is already open: this one fails at once and the open one is untouched.
            PurchaseFinished?.Invoke(productId, false);
            return;
        }
        PendingProduct = productId;
        if (autoAnswer.HasValue) { Answer(autoAnswer.Value); return; }
        PurchaseStarted?.Invoke(productId);
    }

    /// <summary>Ends the open purchase flow: bought or cancelled. Does nothing when none is open.</summary>
    public void Answer(bool buy)
    {
        var id = PendingProduct;
        if (id is null) return;
        PendingProduct = null;
        if (buy && FindProduct(id) is { isConsumable: false }) owned.Add(id);
        PurchaseFinished?.Invoke(id, buy);
    }

    public bool IsPurchased(string productId) => productId is not null && owned.Contains(productId);

    ProductInfo FindProduct(string id) { foreach (var p in products) if (p.productId == id) return p; return null; }
}
