// A store for the headless host that answers as it is told, one scripted answer per purchase: bought, failed,
// cancelled, bought and reported twice, bought and reported only some seconds later, or never answered at all.
// It can also send a result nobody asked for (another product, a product it never sold). Late answers are
// delivered by the world's frame, on real time, so a held game still receives them.
namespace Stickstorm.Platform;

public enum StoreAnswer { Success, Failure, Cancel, Duplicate, Late, None }

public sealed class TestStore : IBillingService, IProductCatalogue, IWorldSystem
{
    readonly World world;
    readonly List<ProductInfo> products = new();
    readonly HashSet<string> owned = new(StringComparer.Ordinal);
    readonly Queue<StoreAnswer> script = new();
    readonly List<(double due, PurchaseResult result)> late = new();
    int orders;

    /// <summary>The answer to a purchase when the script has run out.</summary>
    public StoreAnswer defaultAnswer = StoreAnswer.Success;
    /// <summary>Real seconds before a late answer arrives.</summary>
    public float lateSeconds = 3f;
    public bool connectSucceeds = true;
    /// <summary>Every purchase asked for, in order.</summary>
    public readonly List<string> requests = new();
    /// <summary>Every result reported, in order (a duplicate appears twice).</summary>
    public readonly List<PurchaseResult> reported = new();

    public TestStore(World world, IEnumerable<ProductInfo> products = null)
    {
        this.world = world;
        if (products is not null) this.products.AddRange(products);
    }

    /// <summary>Makes a test store this world's billing client and lets the world's frames deliver its late answers.</summary>
    public static TestStore Install(World world, IEnumerable<ProductInfo> products = null)
    {
        var store = new TestStore(world, products);
        world.AddSystem(store);
        Services.Of(world).billing = store;
        return store;
    }

    public bool IsConnected { get; private set; }
    public event Action<bool> Connected;
    public event Action<PurchaseResult> PurchaseFinished;
    public IReadOnlyList<ProductInfo> Products => products;
    /// <summary>Late answers still on their way.</summary>
    public int LateWaiting => late.Count;

    public void AddProduct(string productId, bool isConsumable)
    {
        if (string.IsNullOrEmpty(productId) || products.Exists(p => p.productId == productId)) return;
        products.Add(new ProductInfo(productId, isConsumable));
    }

    /// <summary>Answers for the next purchases, in order.</summary>
    public TestStore Then(params StoreAnswer[] answers)
    {
        foreach (var a in answers) script.Enqueue(a);
        return this;
    }

    /// <summary>Marks a product as owned by the player (a purchase made on another machine, before a restore).</summary>
    public void Own(string productId) { if (!string.IsNullOrEmpty(productId)) owned.Add(productId); }

    public void Connect()
    {
        IsConnected = connectSucceeds;
        Connected?.Invoke(IsConnected);
    }

    public void Purchase(string productId)
    {
        requests.Add(productId);
        if (!IsConnected || string.IsNullOrEmpty(productId))
        {
            Report(new PurchaseResult(productId ?? "", PurchaseOutcome.Failed));
            return;
        }
        var answer = script.Count > 0 ? script.Dequeue() : defaultAnswer;
        switch (answer)
        {
            case StoreAnswer.Success: Report(Bought(productId)); break;
            case StoreAnswer.Failure: Report(new PurchaseResult(productId, PurchaseOutcome.Failed)); break;
            case StoreAnswer.Cancel: Report(new PurchaseResult(productId, PurchaseOutcome.Cancelled)); break;
            case StoreAnswer.Duplicate:
                var r = Bought(productId);
                Report(r);
                Report(r);
                break;
            case StoreAnswer.Late: late.Add((world.time.realTime + lateSeconds, Bought(productId))); break;
            case StoreAnswer.None: break;
        }
    }

    /// <summary>Reports a result of the test's making at once, whether or not anything asked for it.</summary>
    public void Send(PurchaseResult result) => Report(result);

    /// <summary>Reports a successful purchase of <paramref name="productId"/> that nobody asked for.</summary>
    public PurchaseResult SendBought(string productId)
    {
        var r = Bought(productId);
        Report(r);
        return r;
    }

    public bool IsPurchased(string productId) => productId is not null && owned.Contains(productId);

    PurchaseResult Bought(string productId)
    {
        var r = new PurchaseResult(productId, PurchaseOutcome.Purchased, "TEST." + (++orders).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (products.Exists(p => p.productId == productId && !p.isConsumable)) owned.Add(productId);
        return r;
    }

    void Report(PurchaseResult r)
    {
        reported.Add(r);
        PurchaseFinished?.Invoke(r);
    }

    void IWorldSystem.Update()
    {
        if (late.Count == 0) return;
        double now = world.time.realTime;
        for (int i = 0; i < late.Count; i++)
        {
            if (late[i].due > now) continue;
            var r = late[i].result;
            late.RemoveAt(i--);
            Report(r);
        }
    }
}
