// The billing connection: connects the store client when it starts and hands every finished purchase flow to
// the services facade, which grants the product it last asked for.
using Stickstorm.Platform;

namespace Stickstorm.Game.Services;

public partial class CC_IAP : Behaviour
{
    IBillingService billing;

    protected override void Awake()
    {
        billing = Stickstorm.Platform.Services.billing;
        billing.PurchaseFinished += OnPurchaseFlowFinishedAction;
        billing.Connected += OnConnectFinished;
    }

    protected override void Start() => initIAP();

    public void initIAP()
    {
        billing.Connected += OnBillingConnectFinishedAction;
        billing.Connect();
    }

    public void OnConnectFinished(bool result) => Log.Info(result ? "Init Success" : "Init Error");

    public void OnBillingConnectFinishedAction(bool result)
    {
        billing.Connected -= OnBillingConnectFinishedAction;
        Log.Info(result ? "Connected" : "Failed to connect");
    }

    public void OnPurchaseFlowFinishedAction(string productId, bool success)
    {
        var facade = CC_Interface.Current;
        if (!facade) return;
        if (success) facade.PurchaseSuccsseCallBack();
        else facade.PurchaseErrorCallBack();
    }

    protected override void OnDestroy()
    {
        if (billing is null) return;
        billing.PurchaseFinished -= OnPurchaseFlowFinishedAction;
        billing.Connected -= OnConnectFinished;
        billing.Connected -= OnBillingConnectFinishedAction;
    }
}
