// The notification bus: delivery order and content, subscriptions that die with their owner, and handlers
// that change the subscriptions or post again while a notification is being delivered.
namespace Stickstorm.Platform.Tests.Messaging;

/// <summary>
/// Drives the notification bus of a headless world and checks what its subscribers hear. The usual
/// path is to create owners as components on new objects, subscribe handlers that append text to a
/// shared list, post, then check that list. xUnit builds a new instance for each test, so world,
/// bus and list start fresh. Where an owner is destroyed or its scene replaced, the host steps a
/// frame before the ended subscription is checked.
/// </summary>
public class NotificationCenterTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly NotificationCenter bus;
    readonly List<string> heard = new();

    public NotificationCenterTests() { bus = NotificationCenter.Of(host.world); }
    public void Dispose() => host.Dispose();

    static Listener Owner(string name) => new GameObject(name).AddComponent<Listener>();

    /// <summary>
    /// Null prints as empty text, so a post without sender or data is heard as
    /// "keep:changehealth::". Each call returns a new delegate, so two calls for one owner make two
    /// handlers.
    /// </summary>
    Action<Notification> Note(string who) => n => heard.Add($"{who}:{n.name}:{n.sender?.name}:{n.data}");

    [Fact]
    public void Post_ReachesEverySubscriberOfTheName_InSubscriptionOrder_WithSenderNameAndData()
    {
        var a = Owner("a"); var b = Owner("b"); var c = Owner("c"); var sender = Owner("hero");
        bus.Subscribe(b, "changehealth", Note("b"));
        bus.Subscribe(a, "changehealth", Note("a1"));
        bus.Subscribe(c, "changemana", Note("c"));
        bus.Subscribe(a, "changehealth", Note("a2"));   // a second handler of the same owner and name

        bus.Post(sender, "changehealth");
        bus.Post(sender, "changemana", 42);
        bus.Post(sender, "changehealthEnemy");          // nobody listens: nothing happens

        Assert.Equal(new[] { "b:changehealth:hero:", "a1:changehealth:hero:", "a2:changehealth:hero:", "c:changemana:hero:42" }, heard);
    }

    [Fact]
    public void SameOwnerAndHandlerTwice_IsOneSubscription()
    {
        var a = Owner("a");
        // Kept in a local because the bus must get the same delegate twice; two calls of Note
        // would give two different handlers.
        Action<Notification> h = Note("a");
        bus.Subscribe(a, "changehealth", h);
        bus.Subscribe(a, "changehealth", h);
        bus.Post(null, "changehealth");
        Assert.Single(heard);
    }

    [Fact]
    public void DestroyedOwner_IsNeverCalledAgain_AndItsSubscriptionIsDropped()
    {
        var keep = Owner("keep"); var gone = Owner("gone");
        bus.Subscribe(gone, "changehealth", Note("gone"));
        bus.Subscribe(keep, "changehealth", Note("keep"));
        bus.Subscribe(gone, "changemana", Note("gone"));   // a name nobody posts any more: the sweep must drop it

        EngineObject.Destroy(gone.gameObject);
        bus.Post(null, "changehealth");                     // destroy is deferred: still alive this frame
        host.Step();
        bus.Post(null, "changehealth");

        Assert.Equal(new[] { "gone:changehealth::", "keep:changehealth::", "keep:changehealth::" }, heard);
        Assert.Equal(1, bus.SubscriberCount("changehealth"));
        Assert.Equal(0, bus.SubscriberCount("changemana"));
        // A full sweep interval lets the sweep remove the changemana entry, which no post touches.
        // Of the three subscriptions only keep's stays stored.
        host.StepFrames(bus.sweepInterval);
        Assert.Equal(1, bus.StoredSubscriptions);
    }

    [Fact]
    public void SceneUnload_EndsTheSubscriptionsOfItsObjects()
    {
        SceneManager.RegisterBuilder("Next", () => { });
        var screen = Owner("FormInfor");
        bus.Subscribe(screen, "changehealth", Note("form"));
        host.world.LoadSceneNow("Next");
        host.Step();
        bus.Post(null, "changehealth");
        Assert.Empty(heard);
        // The count must be 0 after one frame and one post, without stepping a sweep interval
        // first.
        Assert.Equal(0, bus.StoredSubscriptions);
    }

    [Fact]
    public void Unsubscribing_DuringDelivery_SkipsTheRemovedAtOnce()
    {
        var a = Owner("a"); var b = Owner("b"); var c = Owner("c");
        Action<Notification> self = null;
        self = n => { heard.Add("a"); bus.Unsubscribe(a, "hit", self); };
        bus.Subscribe(a, "hit", self);
        bus.Subscribe(b, "hit", n => { heard.Add("b"); bus.Unsubscribe(c, "hit"); });
        bus.Subscribe(c, "hit", Note("c"));

        bus.Post(null, "hit");
        bus.Post(null, "hit");

        // First post: a removes itself and b must still get its turn, then b removes c before c is
        // reached. Second post: only b is left.
        Assert.Equal(new[] { "a", "b", "b" }, heard);
        Assert.Equal(1, bus.StoredSubscriptions);
    }

    [Fact]
    public void Posting_AndSubscribing_DuringDelivery_AreSafe()
    {
        var a = Owner("a"); var b = Owner("b"); var late = Owner("late");
        int depth = 0;
        bus.Subscribe(a, "hit", n =>
        {
            heard.Add($"a{depth}");
            // The comparison uses the old value, so just the first call posts again; without this
            // guard the nested post would recurse without end.
            if (depth++ == 0)
            {
                bus.Post(a, "hit");                             // the same name again, from inside its own delivery
                bus.Post(a, "changemana");
                bus.Subscribe(late, "hit", Note("late"));       // hears the next post, not this one
            }
        });
        bus.Subscribe(b, "hit", n => heard.Add($"b{depth}"));
        bus.Subscribe(b, "changemana", n => heard.Add("mana"));

        bus.Post(null, "hit");
        // a0 raises depth to 1, the nested hit runs in full as a1 and b2, and mana follows, all
        // before the outer delivery resumes with b2. The second post then starts at depth 2.
        Assert.Equal(new[] { "a0", "a1", "b2", "mana", "b2" }, heard);

        heard.Clear();
        bus.Post(null, "hit");
        Assert.Equal(new[] { "a2", "b3", "late:hit::" }, heard);
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndTheOthersStillHear()
    {
        var a = Owner("a"); var b = Owner("b");
        bus.Subscribe(a, "hit", n => throw new InvalidOperationException("boom"));
        bus.Subscribe(b, "hit", Note("b"));
        using var log = Log.Capture();
        bus.Post(null, "hit");
        Assert.Equal(new[] { "b:hit::" }, heard);
        Assert.True(log.Any("boom"));
    }

    [Fact]
    public void Posting_AllocatesNothing_OnceSubscribed()
    {
        var a = Owner("a"); var b = Owner("b");
        int count = 0;
        // These handlers only count, because the string that Note builds on each call would show
        // up in the measured bytes.
        bus.Subscribe(a, "changehealth", n => count++);
        bus.Subscribe(b, "changehealth", n => count += n.sender is null ? 1 : 2);
        bus.Post(a, "changehealth");   // warm-up

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) bus.Post(a, "changehealth");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each post adds 1 from a and 2 from b, whose branch needs the sender to arrive; 1000
        // posts and the warm-up give 3003.
        Assert.Equal(3 * 1001, count);
    }

    sealed class Listener : Behaviour { }
}
