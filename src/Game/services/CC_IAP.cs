// The billing connection: connects the store client when it starts and hands every finished purchase flow,
// with the product and order it was for, to the services facade, which decides what (if anything) it grants.
// It follows the services registry, so a store swapped in later (a test's) is connected and heard at once.
using Stickstorm.Platform;

namespace Stickstorm.Game.Services;

public partial class CC_IAP : Behaviour
{
    IBillingService billing;

    protected override void Awake() => Bind();

    protected override void Start() => initIAP();

    protected override void Update()
    {
        if (!ReferenceEquals(billing, Stickstorm.Platform.Services.billing)) initIAP();
    }

    /// <summary>Before a purchase: takes up a store swapped into the registry since the last look, and tries a
    /// store that could not connect once more (the player may have come back online).</summary>
    public void Follow()
    {
        if (!ReferenceEquals(billing, Stickstorm.Platform.Services.billing)) initIAP();
        else if (!billing.IsConnected) billing.Connect();
    }

    /// <summary>Subscribes to the registry's store (once per store) and tells a stand-in the product table.</summary>
    void Bind()
    {
        var now = Stickstorm.Platform.Services.billing;
        if (ReferenceEquals(now, billing)) return;
        Unbind();
        billing = now;
        CC_Interface.DescribeProductsTo(billing);
        billing.PurchaseFinished += OnPurchaseFlowFinishedAction;
        billing.Connected += OnConnectFinished;
    }

    public void initIAP()
    {
        Bind();
        billing.Connected -= OnBillingConnectFinishedAction;
        billing.Connected += OnBillingConnectFinishedAction;
        billing.Connect();
    }

    public void OnConnectFinished(bool result) => Log.Info(result ? "Init Success" : "Init Error");

    public void OnBillingConnectFinishedAction(bool result)
    {
        if (billing is not null) billing.Connected -= OnBillingConnectFinishedAction;
        Log.Info(result ? "Connected" : "Failed to connect");
    }

    public void OnPurchaseFlowFinishedAction(PurchaseResult result)
    {
        var facade = CC_Interface.Current;
        if (facade) facade.OnPurchaseResult(result);
    }

    void Unbind()
    {
        if (billing is null) return;
        billing.PurchaseFinished -= OnPurchaseFlowFinishedAction;
        billing.Connected -= OnConnectFinished;
        billing.Connected -= OnBillingConnectFinishedAction;
        billing = null;
    }

    protected override void OnDestroy() => Unbind();
}
