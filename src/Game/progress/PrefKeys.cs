// Every key the game keeps in the preference store, with its type and its default: the layout of the saved
// file in one table. The names are the file's own; renaming one would lose that value from every existing
// save. Keys that carry a number (a hero 1 or 2, a chapter 0 or 1, a 0-based list index, a VIP level) are
// made by the functions, which append it in plain decimal ("characterlevel" + 1 is "characterlevel1").
// Timestamps are texts holding a date-time's 64-bit binary form, empty for none (see StoredTime).
using System.Globalization;

namespace Stickstorm.Game.Progress;

/// <summary>An integer kept under <see cref="Name"/>; <see cref="Default"/> when the key is absent.</summary>
public readonly record struct IntPref(string Name, int Default)
{
    public int Get() => Prefs.GetInt(Name, Default);
    public void Set(int value) => Prefs.SetInt(Name, value);
    public bool Exists => Prefs.HasKey(Name);
}

/// <summary>A text kept under <see cref="Name"/>; <see cref="Default"/> when the key is absent.</summary>
public readonly record struct TextPref(string Name, string Default)
{
    public string Get() => Prefs.GetString(Name, Default);
    public void Set(string value) => Prefs.SetString(Name, value);
    public bool Exists => Prefs.HasKey(Name);
}

public static class PrefKeys
{
    // ---- hero and story -----------------------------------------------------------------------------
    /// <summary>1 once the first launch has set up hero 1.</summary>
    public static readonly IntPref IsFirstLoad = new("isFirstLoad", 0);
    /// <summary>The selected hero.</summary>
    public static readonly IntPref IdChar = new("idChar", 0);
    public const string CharacterLevelPrefix = "characterlevel";
    /// <summary>Transformation level of a hero.</summary>
    public static IntPref CharacterLevel(int hero) => new(HeroKey(characterLevelKeys, CharacterLevelPrefix, hero), 0);
    /// <summary>1 when a hero's transformations can be bought.</summary>
    public static IntPref CharUnlockTrans(int hero) => new(HeroKey(charUnlockTransKeys, "charUnlockTrans", hero), 0);
    // The hero shop reads both keys on every turn of its wheel: the keys of the heroes there are made once.
    static readonly string[] characterLevelKeys = new string[8], charUnlockTransKeys = new string[8];
    static string HeroKey(string[] kept, string prefix, int hero) =>
        (uint)hero < (uint)kept.Length ? kept[hero] ??= prefix + Num(hero) : prefix + Num(hero);
    public static readonly IntPref ChapterCurrent = new("chapterCurrent", 0);
    /// <summary>Next level index of a chapter.</summary>
    public static IntPref LevelCurrent(int chapter) => new(LevelCurrentPrefix + Num(chapter), 0);
    public const string LevelCurrentPrefix = "levelCurrent";
    /// <summary>Level index of a chapter before its last result (what the level-drop undo restores).</summary>
    public static IntPref LevelPre(int chapter) => new(LevelPrePrefix + Num(chapter), 0);
    public const string LevelPrePrefix = "levelPre";
    /// <summary>Highest level index a hero reached on the story map.</summary>
    public static IntPref LevelMax(int hero) => new("levelmax" + Num(hero), 0);
    /// <summary>1 once hero 1 won the last level of its chapter.</summary>
    public static readonly IntPref Level60Passed = new("level60passed", 0);
    /// <summary>1 once hero 2 won the last level of its chapter.</summary>
    public static readonly IntPref Level42PassedBrontar = new("level42passed_brontar", 0);

    // ---- match counters -----------------------------------------------------------------------------
    /// <summary>Matches finished since the day change.</summary>
    public static readonly IntPref CountMatch = new("countmatch", 0);
    public static readonly IntPref CountMatchWin = new("countmatchwin", 0);
    /// <summary>Matches lost in this run of the app.</summary>
    public static readonly IntPref CountMatchLose = new("countmatchlose", 0);
    /// <summary>The end-of-match prompt counter, apart from <see cref="CountMatch"/> (the names differ by one capital).</summary>
    public static readonly IntPref CountMatchPrompt = new("countMatch", 0);

    // ---- currencies and purchases -------------------------------------------------------------------
    public static readonly IntPref Gold = new("key_gold", 500);
    public static readonly IntPref Gem = new("key_gem", 3);
    public static readonly IntPref Beans = new("beans", 0);
    /// <summary>1 when the double-coin pack is owned.</summary>
    public static readonly IntPref IapDouble = new("iap_double", 0);
    /// <summary>Purchases asked for and not answered yet: product numbers, oldest first, joined by ",".</summary>
    public static readonly TextPref IapWaiting = new("iap_waiting", "");
    /// <summary>Store orders already granted, newest last, one a line (a repeated report grants nothing).</summary>
    public static readonly TextPref IapOrders = new("iap_orders", "");
    /// <summary>End of the timed ad removal (timestamp).</summary>
    public static readonly TextPref KeyTimeRemove = new("keytimeRemove", "");
    /// <summary>1 when ads are removed for good.</summary>
    public static readonly IntPref KeyTimeForever = new("keytimeForever", 0);

    // ---- VIP ----------------------------------------------------------------------------------------
    public static readonly IntPref VipCurrent = new("vipCurrent", 0);
    /// <summary>Free level-drop undos left today.</summary>
    public static readonly IntPref FreeRemoveDown = new("freeRemoveDown", 0);
    /// <summary>Rewarded videos counted for VIP (at most 10).</summary>
    public static readonly IntPref TimeWatchVideo = new("timewatchvideo", 0);
    public static readonly IntPref SpentDollar = new("spentdollar", 0);
    public static readonly IntPref CoinEarn = new("coinearn", 0);
    public static readonly IntPref MatchWin = new("matchwin", 0);
    /// <summary>Hero 1's transformation level, for VIP.</summary>
    public static readonly IntPref OpenASCArko = new("_openASCArko", 1);
    /// <summary>VIP level v's reward claimed; the default comes from the VIP data.</summary>
    public static IntPref VipClaim(int v, int fromData) => new("vip_claim" + Num(v), fromData);
    /// <summary>VIP level v revealed; the default comes from the VIP data.</summary>
    public static IntPref VipRevealed(int v, int fromData) => new("vip_revealed" + Num(v), fromData);
    /// <summary>Mission i of VIP level v completed.</summary>
    public static IntPref MissionSuccess(int v, int i) => new("mission_success_" + Num(v) + "_" + Num(i), 0);

    // ---- dates, days and daily rewards --------------------------------------------------------------
    /// <summary>"yyyyMMdd"; set to <see cref="FirstDateFuture"/> on the first launch.</summary>
    public static readonly TextPref DateFuture = new("datefuture", "");
    public const string FirstDateFuture = "20200520";
    /// <summary>"yyyyMMdd" of the latest launch.</summary>
    public static readonly TextPref DateNow = new("datenow", "");
    /// <summary>Day of the year of the last day change.</summary>
    public static readonly IntPref Day = new("DAY", 0);
    /// <summary>The daily gift's state, cleared at each day change.</summary>
    public static readonly IntPref DailyOpened = new("dailyopened", 0);
    /// <summary>yyyyMMdd of the last day change, beside <see cref="Day"/> (a year later is another day).</summary>
    public static readonly IntPref DayDate = new("dayDate", 0);
    /// <summary>The highest <see cref="DayDate"/> ever counted (it comes back when the clock does).</summary>
    public static readonly IntPref DayDateHigh = new("dayDateHigh", 0);

    // ---- the game's clock (GameTime) ----------------------------------------------------------------
    /// <summary>The latest time the game has seen (timestamp).</summary>
    public static readonly TextPref ClockLatest = new("clockLatest", "");
    /// <summary>The latest time seen before the last resync of the clock (timestamp); empty when none holds.</summary>
    public static readonly TextPref ClockCeiling = new("clockCeiling", "");
    /// <summary>Day changes since the last resync; absent before the first.</summary>
    public static readonly IntPref ClockDaysSinceResync = new("clockDaysSinceResync", 0);
    /// <summary>The machine's boot and its uptime in ms (decimal text) at the last day change under a ceiling.</summary>
    public static readonly TextPref ClockBoot = new("clockBoot", "");
    public static readonly TextPref ClockUptime = new("clockUptime", "");
    public static IntPref DailyRewardRevealed(int i, int fromData) => new("dailyreward_IsReveal" + Num(i), fromData);
    public static IntPref DailyRewardClaimed(int i, int fromData) => new("dailyreward_IsClaim" + Num(i), fromData);
    public static IntPref AchievementRevealed(int i, int fromData) => new("achievementReveal" + Num(i), fromData);
    public static IntPref AchievementClaimed(int i, int fromData) => new("achievementClaim" + Num(i), fromData);

    // ---- lucky wheel --------------------------------------------------------------------------------
    /// <summary>Free spins taken today (the day change clears it).</summary>
    public static readonly IntPref SpinWheelFree = new("spinWheelFree", 0);
    /// <summary>Spins earned with a video today (the day change clears it).</summary>
    public static readonly IntPref SpinWheelVideo = new("spinWheelVideo", 0);
    /// <summary>Spins earned with a video and not spun yet; they outlive the day they were earned.</summary>
    public static readonly IntPref WheelRounds = new("wheelRounds", 0);
    /// <summary>The sector a spin under way will pay, -1 for none: a spin cut short by a quit is paid at the next start.</summary>
    public static readonly IntPref WheelPending = new("wheelPending", -1);

    // ---- video cooldowns (timestamps) ---------------------------------------------------------------
    public static readonly TextPref WatchedVideo = new("Watchedvideo", "");
    public static readonly TextPref WatchedVideoShop = new("Watchedvideo_Shop", "");
    public static readonly TextPref WatchedVideoShopBeans = new("Watchedvideo_ShopBeans", "");
    public static readonly TextPref WatchedVideoFree = new("Watchedvideo_Free", "");

    // ---- settings -----------------------------------------------------------------------------------
    /// <summary>Sound effects on: "True" or "False".</summary>
    public static readonly TextPref Sound = new("SOUND", "true");
    /// <summary>Music on: "True" or "False".</summary>
    public static readonly TextPref Music = new("MUSIC", "true");
    /// <summary>1 while the battle may shake the camera and flash the screen, 0 once the player turned them off.</summary>
    public static readonly IntPref ShakeAndFlash = new("SHAKEFLASH", 1);

    // ---- prompts and tutorials ----------------------------------------------------------------------
    /// <summary>1 once the player opened the promoted game's page.</summary>
    public static readonly IntPref Push = new("push", 0);
    /// <summary>1 once the player chose to rate the game.</summary>
    public static readonly IntPref Rated = new("rated", 0);
    /// <summary>1 once the like-page reward was taken.</summary>
    public static readonly IntPref Liked = new("liked", 0);
    /// <summary>0 not due, 1 due, 2 done.</summary>
    public static readonly IntPref TutorialBuyHeroes = new("tutorial_buyheroes", 0);
    public static readonly IntPref TutorialAtkMelee = new("tutorial_atkmelee", 0);
    public static readonly IntPref TutorialTrans = new("tutorial_trans", 0);

    // ---- services ------------------------------------------------------------------------------------
    /// <summary>The last remote settings that arrived, as their JSON text ("" for none yet).</summary>
    public static readonly TextPref RemoteSettings = new("remotesettings", "");
    /// <summary>The reminders still to show, as JSON: [{"title","text","due"}] with due in UTC ticks.</summary>
    public static readonly TextPref Reminders = new("reminders", "");

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
