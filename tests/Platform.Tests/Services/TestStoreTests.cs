// The headless host's test store answers each purchase as its script says, and its reports are what a real
// store might send: one result, a repeated one with the same order, one that comes seconds later (on real time,
// even while the game is held), or none.
namespace Stickstorm.Platform.Tests.ServiceStandIns;

public class TestStoreTests
{
    public static TheoryData<StoreAnswer, PurchaseOutcome[], bool> Answers => new()
    {
        { StoreAnswer.Success, new[] { PurchaseOutcome.Purchased }, false },
        { StoreAnswer.Failure, new[] { PurchaseOutcome.Failed }, false },
        { StoreAnswer.Cancel, new[] { PurchaseOutcome.Cancelled }, false },
        { StoreAnswer.Duplicate, new[] { PurchaseOutcome.Purchased, PurchaseOutcome.Purchased }, false },
        { StoreAnswer.Late, new[] { PurchaseOutcome.Purchased }, true },
        { StoreAnswer.None, Array.Empty<PurchaseOutcome>(), false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_reports_what_it_says_for_the_product_asked(StoreAnswer answer, PurchaseOutcome[] expected, bool late)
    {
        using var host = new HeadlessHost();
        var store = TestStore.Install(host.world, new[] { new ProductInfo("gempack1", true) });
        var seen = new List<PurchaseResult>();
        Services.billing.PurchaseFinished += seen.Add;
        Services.billing.Connect();
        store.lateSeconds = 2f;
        store.Then(answer);

        Services.billing.Purchase("gempack1");
        if (late)
        {
            Assert.Empty(seen);
            host.world.time.Hold(this, true);     // a held game still hears the store
            host.StepSeconds(1.5f);
            Assert.Empty(seen);
            host.StepSeconds(1f);
            host.world.time.Hold(this, false);
        }
        host.StepSeconds(5f);                      // nothing more comes afterwards

        Assert.Equal(expected, seen.Select(r => r.outcome));
        Assert.All(seen, r => Assert.Equal("gempack1", r.productId));
        // A duplicate is the same transaction reported again, not a second one.
        Assert.Equal(expected.Length == 0 ? 0 : 1, seen.Select(r => r.orderId).Distinct().Count());
        Assert.All(seen.Where(r => r.success), r => Assert.NotEqual("", r.orderId));
        Assert.Equal(0, store.LateWaiting);
    }

    [Fact]
    public void Before_connecting_every_purchase_fails_and_a_script_runs_out_into_the_default()
    {
        using var host = new HeadlessHost();
        var store = TestStore.Install(host.world, new[] { new ProductInfo("removeadspack4", false) });
        var seen = new List<PurchaseResult>();
        store.PurchaseFinished += seen.Add;
        store.Then(StoreAnswer.Cancel);
        store.Purchase("removeadspack4");
        Assert.Equal(PurchaseOutcome.Failed, seen.Single().outcome);

        store.Connect();
        store.defaultAnswer = StoreAnswer.Success;
        store.Purchase("removeadspack4");    // the script's cancel
        store.Purchase("removeadspack4");    // then the default
        Assert.Equal(new[] { PurchaseOutcome.Failed, PurchaseOutcome.Cancelled, PurchaseOutcome.Purchased }, seen.Select(r => r.outcome));
        Assert.True(store.IsPurchased("removeadspack4"));

        var foreign = store.SendBought("goldpack9");
        Assert.Same(foreign, seen[^1]);
        Assert.False(store.IsPurchased("goldpack9"));   // not in its catalogue: nothing owned
    }
}
