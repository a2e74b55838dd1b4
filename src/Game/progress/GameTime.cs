// "Now" for the cooldowns and the day cycle. A desktop has no clock its player cannot move, so the game keeps
// the latest time it has seen in the store and never counts backwards from it:
// - while a run lasts, time is the services' clock (anchored once, then the monotonic counter), so moving the
//   system clock during a run changes nothing;
// - at the start of a run whose system clock is behind the latest time seen, the run goes on from the latest
//   time instead (the offset is kept for the whole run, so time still flows): a clock moved back between two
//   runs can neither bring a day back (and its gift with it) nor make a cooldown longer than its full length
//   (the screens also cap what is left at the full length);
// - a clock that was wrong far in the future and has since been corrected would freeze the game's days until
//   the real date caught up with it. So when the system clock is more than two days behind the latest time
//   seen, the game takes the system clock as the truth again (it "resyncs"): the day of the resync counts as
//   a day already played (no gift, nothing reset) and days go on from there. The latest time before the
//   resync is kept as a ceiling: a clock that comes back up to within two days of it shows the jump back was
//   a trick, and the game goes back to the old record (the days in between are not paid again). Below the
//   ceiling, a day change within one boot of the machine needs 20 hours of the machine's own uptime since the
//   last one, so stepping the clock forward a day at a time pays nothing either. A resync is allowed once,
//   and then again only after 30 further day changes.
// Time is handled in UTC; the day is the local date of that time, with the local offset of the services' clock.
using System.Globalization;

namespace Stickstorm.Game.Progress;

public sealed class GameTime : IWorldSystem
{
    // Kept in the store: the latest time seen, the ceiling of a resync, the day changes since it, and the
    // boot and uptime at the last day change under a ceiling (PrefKeys.Clock*).
    static readonly TextPref KeyLatest = PrefKeys.ClockLatest, KeyCeiling = PrefKeys.ClockCeiling, KeyBoot = PrefKeys.ClockBoot, KeyUptime = PrefKeys.ClockUptime;
    static readonly IntPref KeyDaysSinceResync = PrefKeys.ClockDaysSinceResync;

    /// <summary>A system clock further behind the latest time seen than this is taken as corrected.</summary>
    public static readonly TimeSpan ResyncBehind = TimeSpan.FromDays(2);
    /// <summary>Day changes that must pass between two resyncs.</summary>
    public const int DaysBetweenResyncs = 30;
    /// <summary>Uptime one boot needs between two day changes under a ceiling.</summary>
    public static readonly TimeSpan UptimePerDay = TimeSpan.FromHours(20);

    /// <summary>The machine's boot (an identifier; null when unknown) and its uptime; tests replace them.</summary>
    public Func<string> bootId = ReadBootId;
    public Func<long> uptimeMs = () => Environment.TickCount64;

    /// <summary>Added to the services' clock for the whole run (never negative).</summary>
    TimeSpan offset;
    bool started;

    /// <summary>This run took the system clock as the truth again.</summary>
    public bool Resynced { get; private set; }
    /// <summary>This run found the clock back near the ceiling and went back to the old record.</summary>
    public bool Reverted { get; private set; }

    public static GameTime Of(World world) => world.GetSystem<GameTime>() ?? world.AddSystem(new GameTime());
    public static GameTime Current => Of(World.Current);

    /// <summary>The game's now, in UTC.</summary>
    public static DateTime UtcNow => Current.Read();

    /// <summary>The game's now as a local date-time (kind Local), for the day cycle.</summary>
    public static DateTime LocalNow
    {
        get
        {
            var clock = Stickstorm.Platform.Services.clock;
            var utc = Current.Read();
            var zone = clock.Now - clock.UtcNow;
            return DateTime.SpecifyKind(utc + zone, DateTimeKind.Local);
        }
    }

    public DateTime Read()
    {
        var system = ToUtc(Stickstorm.Platform.Services.clock.UtcNow);
        if (!started) Begin(system);
        var now = system + offset;
        // Written only when it moves on by a second or more: reading the time must not cost a store write.
        var last = Stored(KeyLatest);
        if (last is not DateTime seen || now - seen >= TimeSpan.FromSeconds(1) || seen > now) Write(KeyLatest, now);
        return now;
    }

    void Begin(DateTime system)
    {
        started = true;
        var latest = Stored(KeyLatest);
        if (Stored(KeyCeiling) is DateTime ceiling && system >= ceiling - ResyncBehind)
        {
            Reverted = true;
            KeyCeiling.Set("");
            if (latest is not DateTime l || ceiling > l) latest = ceiling;
        }
        if (latest is DateTime before && before > system)
        {
            var behind = before - system;
            if (behind <= ResyncBehind || !ResyncAllowed()) offset = behind;
            else
            {
                Resynced = true;
                if (Stored(KeyCeiling) is not DateTime c || before > c) Write(KeyCeiling, before);
                KeyDaysSinceResync.Set(0);
                // The day of the resync counts as a day change for the uptime rule.
                MarkDay();
            }
        }
    }

    /// <summary>A jump back is still being lived through (the clock has not come back up to the old record).</summary>
    public static bool UnderCeiling => Stored(KeyCeiling) is not null;

    /// <summary>Under a ceiling, a day may change unless this boot of the machine has been up less than
    /// 20 hours since the last day change.</summary>
    public bool DayChangeAllowed()
    {
        if (!UnderCeiling) return true;
        var boot = bootId();
        if (string.IsNullOrEmpty(boot) || boot != KeyBoot.Get()) return true;
        if (!long.TryParse(KeyUptime.Get(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long then)) return true;
        return uptimeMs() - then >= (long)UptimePerDay.TotalMilliseconds;
    }

    /// <summary>The day cycle tells the clock that a day went by.</summary>
    public void CountDayChange()
    {
        if (KeyDaysSinceResync.Exists)
        {
            int d = KeyDaysSinceResync.Get();
            if (d < int.MaxValue) KeyDaysSinceResync.Set(d + 1);
        }
        if (UnderCeiling) MarkDay();
    }

    void MarkDay()
    {
        KeyBoot.Set(bootId() ?? "");
        KeyUptime.Set(uptimeMs().ToString(CultureInfo.InvariantCulture));
    }

    static bool ResyncAllowed() => !KeyDaysSinceResync.Exists || KeyDaysSinceResync.Get() >= DaysBetweenResyncs;

    static DateTime? Stored(TextPref key)
    {
        var s = key.Get();
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) || v == 0) return null;
        try { return ToUtc(DateTime.FromBinary(v)); }
        catch (ArgumentException) { return null; }
    }

    static void Write(TextPref key, DateTime t) => key.Set(t.ToBinary().ToString(CultureInfo.InvariantCulture));

    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    /// <summary>Linux names each boot; elsewhere the boot is unknown (and the uptime check is not made).</summary>
    static string ReadBootId()
    {
        try
        {
            const string path = "/proc/sys/kernel/random/boot_id";
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
