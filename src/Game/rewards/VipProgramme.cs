// The VIP ladder's records and the three builders that fill them from the VIP table and the player's progress.
// A mission is measured by one of the tracker's counters (MissionVIP) and, once complete, stays complete: the
// first time its counter reaches the goal its "mission_success_" key is stored. Titles are the game's own
// texts; a mission's progress is shown only on pages the player has reached.
using System.Globalization;

namespace Stickstorm.Game.Rewards;

/// <summary>One VIP level as the screen shows it.</summary>
public sealed class VIP
{
    public int ID;
    /// <summary>The player's VIP level when the record was made.</summary>
    public int VipCurrent;
    public int isClaim;
    /// <summary>1 when every mission is complete and the reward is not claimed (worked out on each redraw).</summary>
    public int isRevealed;
    public List<VipMission> lstMissions = new();
    public List<VipBenefit> lstBenefits = new();
    public List<VipReward> lstRewards = new();
}

public sealed class VipMission
{
    public int IdMission { get; set; }
    public string titleMission { get; set; } = "";
    public int typeMission { get; set; }
    public int isSuccess { get; set; }
    public int valueMax { get; set; }
    public int valueCurrent { get; set; }
}

public sealed class VipBenefit
{
    public int IdBenefit { get; set; }
    public string titleBenifit { get; set; } = "";
    public int typeBenefit { get; set; }
    public int valueGift { get; set; }
}

public sealed class VipReward
{
    public int idReward { get; set; }
    public int typeReward { get; set; }
    public int valueGift { get; set; }
}

/// <summary>Builds a page's missions: title, progress and whether each is complete.</summary>
public sealed class TypeMission
{
    public ConfigManager config;
    public MissionVIP missionVIP;

    ConfigManager Config => config ? config : ConfigManager.instance;
    MissionVIP Tracker => missionVIP ? missionVIP : MissionVIP.instance;

    public VipMission CreateMission(int idVip, int idMission, VipTableDefinition file)
    {
        var e = file?.Level(idVip)?.Missions is { } list && (uint)idMission < (uint)list.Count ? list[idMission] : null;
        var m = new VipMission { IdMission = idMission };
        if (e is null) return m;
        m.typeMission = e.TypeMission;
        m.valueMax = e.ValueMax;
        m.valueCurrent = e.ValueCurrent;
        int goal = e.ValueMax;
        bool counted = Counter(e.TypeMission, out int counter);
        int b = Math.Min(counter, goal);
        var key = PrefKeys.MissionSuccess(idVip, idMission);
        bool success = counted && b >= goal;
        // Once complete, always complete: a counter that falls back later (a new VIP table, a reset) keeps it done.
        if (success && key.Get() != 1) key.Set(1);
        m.isSuccess = success || key.Get() == 1 ? 1 : 0;
        m.titleMission = Title(e.TypeMission, goal);
        var cfg = Config;
        if (m.titleMission.Length > 0 && cfg && cfg.Vip >= idVip) m.titleMission += " (" + Num(b) + "/" + Num(goal) + ")";
        return m;
    }

    /// <summary>The counter a mission type measures; false for a type that has none.</summary>
    public bool Counter(int type, out int value)
    {
        var t = Tracker;
        value = type switch
        {
            VipContent.MissionVideos => t ? t.TimeWatchVideo : 0,
            VipContent.MissionCoins => t ? t.CoinEarn : 0,
            VipContent.MissionWins => t ? t.MatchWin : 0,
            // The counter is hero 1's stage as the shop numbers it: its transformation level plus one.
            VipContent.MissionTransform => (t ? t.OpenASCArko : PrefKeys.OpenASCArko.Get()) + 1,
            VipContent.MissionDollars => t ? t.SpentDollar : 0,
            VipContent.MissionVip => t ? t.VipCurrent : (Config ? Config.Vip : 0),
            _ => 0,
        };
        return type is >= VipContent.MissionVideos and <= VipContent.MissionVip;
    }

    public static string Title(int type, int g) => type switch
    {
        VipContent.MissionVideos => "Watch video " + Num(g) + " times.",
        VipContent.MissionCoins => "Earned " + Num(g) + " coins.",
        VipContent.MissionWins => "Win " + Num(g) + " matchs.",
        VipContent.MissionTransform => "Open ZEV " + Num(g) + " Mevoro.Z",
        VipContent.MissionDollars => "Spent " + Num(g) + " $",
        VipContent.MissionVip => "You were VIP " + Num(g),
        _ => "",
    };

    internal static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Builds a page's benefits with their titles.</summary>
public sealed class TypeBenefit
{
    public VipBenefit CreateBenefit(int idVip, int idBenefit, VipTableDefinition file)
    {
        var e = file?.Level(idVip)?.Benefits is { } list && (uint)idBenefit < (uint)list.Count ? list[idBenefit] : null;
        var b = new VipBenefit { IdBenefit = idBenefit };
        if (e is null) return b;
        b.typeBenefit = e.TypeBenefit;
        b.valueGift = e.ValueGift;
        b.titleBenifit = Title(e.TypeBenefit, e.ValueGift, idVip);
        return b;
    }

    public static string Title(int type, int v, int level) => type switch
    {
        VipContent.BenefitCoins => "Bonus " + TypeMission.Num(v) + " coins daily.",
        VipContent.BenefitBeans => "Bonus " + TypeMission.Num(v) + " beans daily.",
        VipContent.BenefitFreeUndo => "+" + TypeMission.Num(v) + "Remove down level free.",
        VipContent.BenefitAllBelow => "All benefit vip " + TypeMission.Num(level),
        VipContent.BenefitGems => "Bonus " + TypeMission.Num(v) + " gems daily.",
        VipContent.BenefitHealth => "Bonus " + TypeMission.Num(v) + "% health for heroes.",
        _ => "",
    };
}

/// <summary>Builds a page's rewards: entry 0 gems, 1 beans, 2 gold.</summary>
public sealed class TypeReward
{
    public VipReward CreateReward(int idVip, int idReward, VipTableDefinition file)
    {
        var e = file?.Level(idVip)?.Rewards is { } list && (uint)idReward < (uint)list.Count ? list[idReward] : null;
        return new VipReward { idReward = idReward, typeReward = e?.TypeReward ?? 0, valueGift = e?.ValueGift ?? 0 };
    }
}
