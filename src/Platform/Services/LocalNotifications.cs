// Reminders shown by the system while the game is closed. The desktop has none to speak of, so the stand-in
// keeps the schedule where the game and tests can read it.
namespace Stickstorm.Platform;

public interface ILocalNotifications
{
    void CancelAll();
    /// <summary>A reminder with a title and a text, due after <paramref name="delaySeconds"/>.</summary>
    void Schedule(string title, string text, double delaySeconds);
}

public sealed record ScheduledNotification(string title, string text, double delaySeconds, DateTime dueUtc);

public sealed class SimulatedLocalNotifications(IClock clock = null) : ILocalNotifications
{
    readonly IClock clock = clock ?? new SystemClock();
    public readonly List<ScheduledNotification> pending = new();

    public void CancelAll() => pending.Clear();

    public void Schedule(string title, string text, double delaySeconds)
    {
        // A negative or broken delay would be due in the past: the system would drop it, so do we.
        if (!(delaySeconds >= 0) || double.IsInfinity(delaySeconds)) { Log.Warn($"reminder '{title}' not scheduled: delay {delaySeconds}"); return; }
        pending.Add(new ScheduledNotification(title ?? "", text ?? "", delaySeconds, clock.UtcNow.AddSeconds(delaySeconds)));
    }
}
