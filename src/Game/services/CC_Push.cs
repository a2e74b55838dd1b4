// The two daily reminders, at noon and in the evening. Every launch cancels what is pending and schedules
// the next two again, so there are never more than two. The desktop has no service that shows them while the
// game is closed: the schedule is kept in the store (StoredReminders) and a reminder that falls due while the
// game runs is shown through the desktop's notification service, when there is one.
using System.Globalization;

namespace Stickstorm.Game.Services;

public sealed class CC_Push : Behaviour
{
    public string GameName = "Stickstorm";
    public string Messenger1 = "Your heroes are waiting. Come back and fight!";
    public string Messenger2 = "The evening battle is on. Your daily tasks are ready!";
    /// <summary>No cloud messaging on the desktop; kept as the setting it is.</summary>
    public string IOSOneSignalID = "";
    public List<string> MessengerArrayLunch = new()
    {
        "Lunch break? A quick battle is waiting for you!",
        "Your heroes trained all morning. Time to fight!",
        "A new enemy wave has appeared. Come and stop it!",
    };
    public List<string> MessengerArrayDinner = new()
    {
        "The evening battle is on. Your daily tasks are ready!",
        "Spin the lucky wheel before the day ends!",
        "Your rivals are training. Don't fall behind!",
    };
    /// <summary>Seconds added to a reminder whose time of day has already passed today.</summary>
    public int Timedelay = 86400;
    /// <summary>Seconds from now to the noon and the evening reminder.</summary>
    public int time1, time2;

    public static readonly TimeSpan Noon = TimeSpan.FromHours(12), Evening = TimeSpan.FromHours(20);

    protected override void Start()
    {
        var reg = Stickstorm.Platform.Services.Current;
        // The store keeps the schedule unless something else (a test) installed its own reminders.
        if (!reg.localNotificationsInstalled) reg.localNotifications = new StoredReminders(reg.clock, ServicesConfig.Current.notifier);
        setMessenger();
        // Cloud messaging would register IOSOneSignalID here; the desktop has none.
        var notes = reg.localNotifications;
        notes.CancelAll();
        notes.Schedule(GameName, Messenger1, time1);
        notes.Schedule(GameName, Messenger2, time2);
    }

    protected override void Update()
    {
        if (Stickstorm.Platform.Services.localNotifications is StoredReminders stored) stored.ShowDue();
    }

    protected override void OnDestroy()
    {
        if (Stickstorm.Platform.Services.localNotifications is StoredReminders stored) stored.notifier?.Dispose();
    }

    readonly System.Random wording = new();

    public void setMessenger()
    {
        Schedule();
        // The reminder's wording is not part of play: drawing it from the world's random source shifted every
        // battle's draws by two, so it has a source of its own.
        if (MessengerArrayLunch is { Count: > 0 }) Messenger1 = MessengerArrayLunch[wording.Next(MessengerArrayLunch.Count)];
        if (MessengerArrayDinner is { Count: > 0 }) Messenger2 = MessengerArrayDinner[wording.Next(MessengerArrayDinner.Count)];
    }

    public void Schedule()
    {
        var now = Stickstorm.Platform.Services.clock.Now;
        time1 = SecondsUntil(now, Noon, Timedelay);
        time2 = SecondsUntil(now, Evening, Timedelay);
    }

    /// <summary>Whole seconds from <paramref name="now"/> to that time of day today, plus
    /// <paramref name="delay"/> when it has already passed.</summary>
    public static int SecondsUntil(DateTime now, TimeSpan timeOfDay, int delay)
    {
        int s = (int)(now.Date + timeOfDay - now).TotalSeconds;
        return s < 0 ? s + delay : s;
    }
}

/// <summary>Reminders kept in the preference store, shown by the desktop notifier when they fall due while
/// the game runs.</summary>
public sealed class StoredReminders : ILocalNotifications
{
    public sealed record Reminder(string title, string text, long due);

    readonly IClock clock;
    public readonly IDesktopNotifier notifier;
    List<Reminder> pending;

    public StoredReminders(IClock clock, IDesktopNotifier notifier)
    {
        this.clock = clock ?? new SystemClock();
        this.notifier = notifier;
    }

    public IReadOnlyList<Reminder> Pending => pending ??= Load();

    public void CancelAll()
    {
        pending = new List<Reminder>();
        Save();
    }

    public void Schedule(string title, string text, double delaySeconds)
    {
        if (!(delaySeconds >= 0) || delaySeconds > 366 * 86400d) { Log.Warn($"reminder '{title}' not scheduled: delay {delaySeconds}"); return; }
        pending ??= Load();
        pending.Add(new Reminder(title ?? "", text ?? "", clock.UtcNow.AddSeconds(delaySeconds).Ticks));
        Save();
    }

    /// <summary>Shows and drops the reminders whose time has come.</summary>
    public void ShowDue()
    {
        pending ??= Load();
        if (pending.Count == 0) return;
        long now = clock.UtcNow.Ticks;
        // Asked every frame: a plain loop, since a closure over now would be allocated on every call.
        int removed = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.due > now) { pending[i - removed] = r; continue; }
            notifier?.Show(r.title, r.text);
            removed++;
        }
        if (removed > 0) pending.RemoveRange(pending.Count - removed, removed);
        if (removed > 0) Save();
    }

    void Save() => PrefKeys.Reminders.Set(System.Text.Json.JsonSerializer.Serialize(pending));

    static List<Reminder> Load()
    {
        try
        {
            var list = System.Text.Json.JsonSerializer.Deserialize<List<Reminder>>(PrefKeys.Reminders.Get() is { Length: > 0 } s ? s : "[]");
            return list?.Where(r => r is not null).ToList() ?? new List<Reminder>();
        }
        catch (System.Text.Json.JsonException) { return new List<Reminder>(); }
    }

    public override string ToString() => string.Join("; ", Pending.Select(r => $"{r.title}: {r.text} at {new DateTime(r.due, DateTimeKind.Utc).ToString("u", CultureInfo.InvariantCulture)}"));
}
