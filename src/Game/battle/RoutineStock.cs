// Hand-written sequences of one kind, kept by the component that runs them. Some of them overlap (an enemy's
// next attack may wind up while the last one's poses still play), so one object per component is not enough:
// a finished one is taken again, and a new one is made only while all of them are busy.
namespace Stickstorm.Game.Battle;

public sealed class RoutineStock<T>(Func<T> make) where T : ReusableRoutine
{
    readonly List<T> made = new(2);

    /// <summary>Sequences made so far (for tests).</summary>
    public int Count => made.Count;

    /// <summary>Makes sure at least <paramref name="count"/> are made, so the first uses in a fight make none.</summary>
    public void Reserve(int count)
    {
        while (made.Count < count) made.Add(make());
    }

    /// <summary>One that is not running now; start it at once, before taking another.</summary>
    public T Take()
    {
        for (int i = 0; i < made.Count; i++)
            if (!made[i].IsRunning) return made[i];
        var r = make();
        made.Add(r);
        return r;
    }
}
