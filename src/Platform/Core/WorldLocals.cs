// Singletons and other class-level values that belong to a world. Each world keeps its own slots, so
// two games in one process (tests side by side, the balance report's worker threads) never see each
// other's managers, and a thrown-away world takes its singletons with it. A scene singleton keeps its
// class-level name as a property over the current world's slot for its type:
//   public static GameManager instance { get => Singletons.Get<GameManager>(); set => Singletons.Set(value); }
// One kept across scene loads claims its slot in Awake with KeepFirst, so a second copy removes itself.
// Any other per-world value (a switch, a hook, a cache) declares a slot of its own:
//   static readonly WorldLocal<Func<DateTime>> today = new();
//   public static Func<DateTime> Today { get => today.Value ?? DefaultToday; set => today.Value = value; }
// Reading with no world active on the thread gives the default (null); writing needs an active world.
namespace Stickstorm.Platform;

/// <summary>The current world's singleton of each type: one slot per type, per world.</summary>
public static class Singletons
{
    static class Slot<T> where T : class
    {
        public static readonly WorldLocal<T> Local = new();
    }

    /// <summary>The current world's singleton of type <typeparamref name="T"/>, or null (also when no world is active).</summary>
    public static T Get<T>() where T : class => Slot<T>.Local.Value;

    /// <summary>Publishes (or, with null, forgets) the current world's singleton of type <typeparamref name="T"/>.</summary>
    public static void Set<T>(T value) where T : class => Slot<T>.Local.Value = value;

    /// <summary>
    /// For the Awake of a singleton that lives across scene loads: the first copy becomes the world's singleton
    /// and its object is kept across loads (true); a later copy, while the first lives, destroys its own object
    /// (false: the caller does nothing more).
    /// </summary>
    public static bool KeepFirst<T>(T self) where T : Behaviour
    {
        var first = Get<T>();
        if (first && !ReferenceEquals(first, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        Set(self);
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}

/// <summary>A value that each world keeps for itself, the way a thread-static is kept per thread.</summary>
public sealed class WorldLocal<T>
{
    internal readonly int slot = World.NewLocalSlot();

    /// <summary>This world's value; the default of <typeparamref name="T"/> until it is set, and with no world active.</summary>
    public T Value
    {
        get => World.HasCurrent ? World.Current.ReadLocal<T>(slot) : default;
        set
        {
            if (World.HasCurrent) World.Current.WriteLocal(slot, value);
            // Forgetting needs no world: there is nothing to forget.
            else if (!EqualityComparer<T>.Default.Equals(value, default))
                throw new InvalidOperationException("No world is active on this thread to keep the value in.");
        }
    }

    /// <summary>The value kept by <paramref name="world"/>, active or not.</summary>
    public T In(World world) => world.ReadLocal<T>(slot);
}

public sealed partial class World
{
    static int localSlots;
    // One box per used slot; a box is reused on every write, so per-world switches cost no garbage.
    object[] locals = Array.Empty<object>();

    sealed class LocalBox<T> { public T value; }

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal T ReadLocal<T>(int slot) =>
        slot < locals.Length && locals[slot] is LocalBox<T> box ? box.value : default;

    internal void WriteLocal<T>(int slot, T value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        if (locals[slot] is LocalBox<T> box) box.value = value;
        else locals[slot] = new LocalBox<T> { value = value };
    }
}
