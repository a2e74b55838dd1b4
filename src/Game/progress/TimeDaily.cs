// The day cycle, run each time the menu starts: on a new day the daily tasks and the day's counters start
// again and a VIP player is paid the daily gift of every VIP level below their own; on the same day the match
// and win milestones reveal their daily tasks. "Now" is the game's clock (GameTime), which never runs backwards.
// A day is told by its full local date: the stored "DAY" (day of the year) is kept as it always was, and the
// date beside it ("dayDate", yyyyMMdd) stops a launch exactly a year later from reading as the same day.
// A date before the stored one (only after the clock was taken as corrected) re-anchors the day with no reset
// and no gift; the highest date ever counted is kept ("dayDateHigh") and comes back when the clock does. The gift is assembled afresh for each day change, so a second change in one run never pays the
// first day's amounts again.
using System.Globalization;

namespace Stickstorm.Game.Progress;

/// <summary>The daily task list as the day cycle drives it.</summary>
public interface IDailyTasks
{
    /// <summary>Every daily task unrevealed and unclaimed again.</summary>
    void ResetDaily();
    /// <summary>Reloads the task list from its data and the store.</summary>
    void Load();
    /// <summary>Reveals task <paramref name="id"/> if it is not revealed yet.</summary>
    void SaveReveal(int id);
}

/// <summary>The VIP levels' benefits as the daily gift reads them.</summary>
public interface IVipBenefits
{
    /// <summary>The (typeBenefit, valueGift) pairs of VIP level index <paramref name="level"/>; empty past the table.</summary>
    IReadOnlyList<(int typeBenefit, int valueGift)> Benefits(int level);
}

public partial class TimeDaily : Behaviour
{
    /// <summary>Key of the daily gift flag.</summary>
    public string strOpened = PrefKeys.DailyOpened.Name;
    public bool isOpen;
    /// <summary>The daily VIP gift being assembled.</summary>
    public int goldadd, beansadd, gemsadd;
    public ConfigManager configManager;
    public IDailyTasks dailyData;
    public IVipBenefits formVip;
    public PopupGift popupGift;

    /// <summary>What the last rollover found (for the screens and tests).</summary>
    public DayResult lastResult;

    public enum DayResult { None, FirstRun, SameDay, NewDay, Reanchored }

    protected override void Start() => Rollover();

    /// <summary>The day change check of a menu start.</summary>
    public DayResult Rollover()
    {
        var clock = GameTime.Current;
        var now = GameTime.LocalNow;
        int today = now.DayOfYear;
        int todayDate = DateKey(now);
        var cfg = configManager ? configManager : (configManager = ConfigManager.instance);

        int high = PrefKeys.DayDateHigh.Get();
        // The clock came back up after a jump back: the days already counted stay counted.
        if (clock.Reverted && high > PrefKeys.DayDate.Get()) StoreDay(DayOfYear(high), high);
        int storedDay = PrefKeys.Day.Get();
        // A save from before the full date was kept has only the day of the year: it is the same day only
        // when that matches, as before.
        int storedDate = PrefKeys.DayDate.Get();
        DayResult result;
        if (storedDay == 0)
        {
            StoreDay(today, todayDate);
            isOpen = Opened.Get() != 0;
            result = DayResult.FirstRun;
        }
        else if (storedDate != 0 && todayDate < storedDate)
        {
            // Never count a day backwards: the clock was taken as corrected, and today counts as played.
            StoreDay(today, todayDate);
            if (cfg) cfg.FreeRemovedown = PrefKeys.FreeRemoveDown.Get();
            result = DayResult.Reanchored;
        }
        else if (today == storedDay && (storedDate == 0 || storedDate == todayDate) || !clock.DayChangeAllowed())
        {
            if (storedDate == 0 && today == storedDay) StoreDay(today, todayDate);
            if (cfg) SameDay(cfg);
            result = DayResult.SameDay;
        }
        else
        {
            NewDay(cfg);
            StoreDay(today, todayDate);
            clock.CountDayChange();
            result = DayResult.NewDay;
        }

        var remove = PrefKeys.KeyTimeRemove;
        if (!string.IsNullOrEmpty(remove.Get()))
        {
            var nowUtc = GameTime.UtcNow;
            var end = Stickstorm.Game.Screens.StoredTime.ReadTimestamp(remove.Name, nowUtc);
            if (Stickstorm.Game.Screens.StoredTime.SecondsUntil(end, nowUtc) <= 0) remove.Set("");
        }
        lastResult = result;
        return result;
    }

    IntPref Opened => new(strOpened, 0);

    static int DateKey(DateTime t) => t.Year * 10000 + t.Month * 100 + t.Day;

    static int DayOfYear(int date)
    {
        try { return new DateTime(date / 10000, date / 100 % 100, date % 100).DayOfYear; }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    static void StoreDay(int day, int date)
    {
        PrefKeys.Day.Set(day);
        PrefKeys.DayDate.Set(date);
        if (date > PrefKeys.DayDateHigh.Get()) PrefKeys.DayDateHigh.Set(date);
    }

    void SameDay(ConfigManager cfg)
    {
        cfg.FreeRemovedown = PrefKeys.FreeRemoveDown.Get();
        if (dailyData is null) return;
        switch (cfg.CountMatch)
        {
            case 5: dailyData.SaveReveal(1); break;
            case 10: dailyData.SaveReveal(2); break;
            case 20: dailyData.SaveReveal(5); break;
        }
        switch (cfg.CountMatchWin)
        {
            case 1: dailyData.SaveReveal(0); break;
            case 5: dailyData.SaveReveal(3); break;
            case 10: dailyData.SaveReveal(4); break;
        }
    }

    void NewDay(ConfigManager cfg)
    {
        dailyData?.ResetDaily();
        if (cfg)
        {
            cfg.CountMatch = 0;
            cfg.CountMatchWin = 0;
            cfg.SpinWheelFree = 0;
            cfg.SpinWheelVideo = 0;
            cfg.FreeRemovedown = 0;
        }
        Opened.Set(0);
        dailyData?.Load();
        isOpen = Opened.Get() != 0;
        if (!cfg || cfg.Vip <= 0 || isOpen) return;

        // Each day's gift on its own: amounts left from an earlier day of this run are not paid again.
        goldadd = beansadd = gemsadd = 0;
        for (int level = 0; level < cfg.Vip; level++)
        {
            var benefits = formVip?.Benefits(level);
            if (benefits is null) continue;
            foreach (var (type, value) in benefits)
            {
                switch (type)
                {
                    case 0: goldadd = ConfigManager.Saturate(goldadd, value); break;
                    case 1: beansadd = ConfigManager.Saturate(beansadd, value); break;
                    case 2: cfg.FreeRemovedown = ConfigManager.Saturate(cfg.FreeRemovedown, 1); break;
                    case 4: gemsadd = ConfigManager.Saturate(gemsadd, value); break;
                }
            }
        }
        PayGift(cfg);
    }

    /// <summary>Writes the three amounts into the gift popup, adds them to the balances and opens the popup.</summary>
    void PayGift(ConfigManager cfg)
    {
        var popup = popupGift;
        var lines = popup ? popup.lstTextGift : null;
        SetLine(lines, 0, goldadd);
        cfg.Gold = ConfigManager.Saturate(cfg.Gold, goldadd);
        SetLine(lines, 1, beansadd);
        PrefKeys.Beans.Set(ConfigManager.Saturate(PrefKeys.Beans.Get(), beansadd));
        SetLine(lines, 2, gemsadd);
        cfg.Gem = ConfigManager.Saturate(cfg.Gem, gemsadd);
        if (!popup) return;
        popup.isGiftDaily = true;
        popup.Open();
    }

    static void SetLine(Text[] lines, int i, int amount)
    {
        if (lines is null || i >= lines.Length || !lines[i]) return;
        lines[i].text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }
}
