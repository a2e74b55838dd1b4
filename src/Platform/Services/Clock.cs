// "Now" for cooldowns and the day cycle. The system clock anchors once at start and then runs on the
// monotonic counter, so moving the device clock while the game runs neither shortens a cooldown nor
// skips a day. (Changes made while the game is closed cannot be seen without a network time source.)
using System.Diagnostics;

namespace Stickstorm.Platform;

public interface IClock
{
    DateTime UtcNow { get; }
    /// <summary>Local time of <see cref="UtcNow"/>.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    readonly DateTime startUtc = DateTime.UtcNow;
    readonly long startTicks = Stopwatch.GetTimestamp();

    public DateTime UtcNow => startUtc + Stopwatch.GetElapsedTime(startTicks);
    public DateTime Now => UtcNow.ToLocalTime();
}

/// <summary>A clock that moves only when told to (tests).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, TimeZoneInfo zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        this.zone = zone ?? TimeZoneInfo.Utc;
    }

    readonly TimeZoneInfo zone;
    public DateTime UtcNow { get; set; }
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, zone), DateTimeKind.Local);
    public void Advance(TimeSpan by) => UtcNow += by;
}
