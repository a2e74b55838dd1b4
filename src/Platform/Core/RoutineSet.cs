// Reusable routines of one kind for an owner whose runs may overlap (a command given again while the delay of
// the last one still waits). A finished routine is run again and one more is made only while every one is
// busy, so the set grows to the most runs ever under way at once and then makes nothing: each run still gets
// a routine of its own, as it did with an iterator method.
namespace Stickstorm.Platform;

public sealed class RoutineSet<T> where T : ReusableRoutine
{
    readonly List<T> all = new(2);

    /// <summary>A routine with no run under way, or null when every one is busy.</summary>
    public T Free()
    {
        for (int i = 0; i < all.Count; i++) if (!all[i].IsRunning) return all[i];
        return null;
    }

    /// <summary>Keeps <paramref name="routine"/> in the set and hands it back.</summary>
    public T Add(T routine)
    {
        all.Add(routine);
        return routine;
    }

    /// <summary>Routines made so far.</summary>
    public int Count => all.Count;
}
