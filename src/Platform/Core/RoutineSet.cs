// Reusable routines of one kind for an owner whose runs may overlap (a command given again while the delay of
// the last one still waits; an enemy's next attack winding up while the last one's poses still play). A
// finished routine is run again and one more is made only while every one is busy, so the set grows to the
// most runs ever under way at once and then makes nothing: each run still gets a routine of its own, as it
// did with an iterator method.
namespace Stickstorm.Platform;

public sealed class RoutineSet<T> where T : ReusableRoutine
{
    readonly List<T> all = new(2);
    readonly Func<T> make;

    public RoutineSet() { }

    /// <summary>A set that makes its own routines with <paramref name="make"/> (see Take and Reserve).</summary>
    public RoutineSet(Func<T> make) { this.make = make; }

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

    /// <summary>One that is not running now, made when every one is busy; start it at once, before taking another.</summary>
    public T Take() => Free() ?? Add(make());

    /// <summary>Makes sure at least <paramref name="count"/> are made, so the first uses in a fight make none.</summary>
    public void Reserve(int count)
    {
        while (all.Count < count) all.Add(make());
    }

    /// <summary>Routines made so far.</summary>
    public int Count => all.Count;
}
