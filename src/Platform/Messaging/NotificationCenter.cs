// The notification bus: screens and fighters talk by name ("changehealth", "changemana", ...) without holding
// references to each other. Delivery is synchronous, in subscription order. A subscription belongs to an
// owner component and ends when the owner is destroyed, so a destroyed screen is never called back.
// Handlers may subscribe, unsubscribe and post while a notification is being delivered: new subscribers
// hear the next post, removed ones are skipped at once. Posting allocates nothing once the names exist.
namespace Stickstorm.Platform;

/// <summary>What a handler receives: who posted, the name, and an optional payload.</summary>
public readonly struct Notification
{
    public readonly Component sender;
    public readonly string name;
    public readonly object data;

    public Notification(Component sender, string name, object data = null)
    {
        this.sender = sender; this.name = name; this.data = data;
    }

    public override string ToString() => $"{name} from '{sender?.name}'";
}

public sealed class NotificationCenter : IWorldSystem
{
    sealed class Subscription
    {
        public Component owner;
        public bool hasOwner;
        public Action<Notification> handler;
        public bool dead;
        public bool OwnerGone => hasOwner && (owner is null || owner.destroyed);
    }

    sealed class Channel
    {
        public readonly List<Subscription> subs = new();
        public int delivering;   // nesting depth of posts walking this list
        public bool holes;       // dead entries wait for the walk to end
    }

    readonly Dictionary<string, Channel> channels = new(StringComparer.Ordinal);
    int framesSinceSweep;
    /// <summary>Frames between sweeps that drop subscriptions of destroyed owners nobody posted to.</summary>
    public int sweepInterval = 60;

    /// <summary>The bus of the current world, made on first use.</summary>
    public static NotificationCenter Current => Of(World.Current);

    public static NotificationCenter Of(World world) => world.GetSystem<NotificationCenter>() ?? world.AddSystem(new NotificationCenter());

    /// <summary>Calls <paramref name="handler"/> for every post of <paramref name="name"/> until the owner is destroyed or
    /// the handler is unsubscribed. A null owner means the subscription lasts until it is unsubscribed.
    /// Subscribing the same owner and handler to the same name twice keeps one subscription.</summary>
    public void Subscribe(Component owner, string name, Action<Notification> handler)
    {
        if (string.IsNullOrEmpty(name) || handler is null) return;
        if (owner is not null && owner.destroyed) return;
        if (!channels.TryGetValue(name, out var ch)) channels[name] = ch = new Channel();
        foreach (var s in ch.subs)
            if (!s.dead && ReferenceEquals(s.owner, owner) && s.handler == handler) return;
        ch.subs.Add(new Subscription { owner = owner, hasOwner = owner is not null, handler = handler });
    }

    /// <summary>Ends one handler's subscription to a name.</summary>
    public void Unsubscribe(Component owner, string name, Action<Notification> handler)
    {
        if (name is null || !channels.TryGetValue(name, out var ch)) return;
        foreach (var s in ch.subs)
            if (!s.dead && ReferenceEquals(s.owner, owner) && s.handler == handler) Kill(ch, s);
        Compact(ch);
    }

    /// <summary>Ends every subscription of an owner to a name.</summary>
    public void Unsubscribe(Component owner, string name)
    {
        if (name is null || !channels.TryGetValue(name, out var ch)) return;
        foreach (var s in ch.subs)
            if (!s.dead && ReferenceEquals(s.owner, owner)) Kill(ch, s);
        Compact(ch);
    }

    /// <summary>Ends every subscription of an owner.</summary>
    public void UnsubscribeAll(Component owner)
    {
        foreach (var ch in channels.Values)
        {
            foreach (var s in ch.subs)
                if (!s.dead && ReferenceEquals(s.owner, owner)) Kill(ch, s);
            Compact(ch);
        }
    }

    public void Post(Component sender, string name) => Post(sender, name, null);

    /// <summary>Delivers now to everyone subscribed to <paramref name="name"/> when the post starts.
    /// A handler that throws is logged and the others still hear the post.</summary>
    public void Post(Component sender, string name, object data)
    {
        if (name is null || !channels.TryGetValue(name, out var ch)) return;
        var n = new Notification(sender, name, data);
        var subs = ch.subs;
        int count = subs.Count;   // subscribers added meanwhile hear the next post
        ch.delivering++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var s = subs[i];
                if (s.dead) continue;
                if (s.OwnerGone) { Kill(ch, s); continue; }
                try { s.handler(n); }
                catch (Exception e) { Log.Exception(e, $"notification '{name}' handler of '{s.owner?.name}'"); }
            }
        }
        finally { ch.delivering--; }
        Compact(ch);
    }

    /// <summary>Live subscriptions to a name (owners destroyed meanwhile are not counted).</summary>
    public int SubscriberCount(string name)
    {
        if (name is null || !channels.TryGetValue(name, out var ch)) return 0;
        int n = 0;
        foreach (var s in ch.subs) if (!s.dead && !s.OwnerGone) n++;
        return n;
    }

    /// <summary>Subscriptions held, dead ones not yet swept included (for tests of the clean-up).</summary>
    internal int StoredSubscriptions { get { int n = 0; foreach (var ch in channels.Values) n += ch.subs.Count; return n; } }

    static void Kill(Channel ch, Subscription s)
    {
        s.dead = true;
        s.handler = null;
        s.owner = null;
        ch.holes = true;
    }

    static void Compact(Channel ch)
    {
        if (!ch.holes || ch.delivering > 0) return;
        ch.subs.RemoveAll(static s => s.dead);
        ch.holes = false;
    }

    /// <summary>Drops the subscriptions of destroyed owners, so a channel nobody posts to does not keep them alive.</summary>
    public void Sweep()
    {
        foreach (var ch in channels.Values)
        {
            foreach (var s in ch.subs) if (!s.dead && s.OwnerGone) Kill(ch, s);
            Compact(ch);
        }
        framesSinceSweep = 0;
    }

    void IWorldSystem.EndOfFrame()
    {
        if (++framesSinceSweep >= sweepInterval) Sweep();
    }

    void IWorldSystem.OnSceneUnloading(Scene scene) => framesSinceSweep = sweepInterval;   // the scene's owners die now: sweep at frame end
}
