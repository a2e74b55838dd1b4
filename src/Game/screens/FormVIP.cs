// The VIP screen: a page per VIP level (0 to 7) with its missions, benefits and rewards, paged by arrows. The
// page of the player's own level can be claimed once all its missions are complete: that pays its three rewards
// and moves the player one level up. The level only ever rises: a page below the player's level (claimable when
// its missions are done, since a button reads only its page) pays its rewards and leaves the level where it is.
// The screen also holds the ladder's records for the day cycle, which pays the benefits of the levels passed.
using System.Globalization;
using Stickstorm.Game.Rewards;

namespace Stickstorm.Game.Screens;

/// <summary>One level's page: its progress badge, three mission and three benefit lines, three reward boxes and its claim button.</summary>
public sealed class VipPage : Behaviour
{
    public GameObject obj_badge;
    public Text txt_badge;
    public Text[] txt_missions = Array.Empty<Text>();
    /// <summary>The mark before each mission line: lit once the mission is complete.</summary>
    public Image[] img_missionMarks = Array.Empty<Image>();
    public Text[] txt_benefits = Array.Empty<Text>();
    public Image[] img_benefitMarks = Array.Empty<Image>();
    public GameObject[] obj_rewards = Array.Empty<GameObject>();
    public Text[] txt_rewards = Array.Empty<Text>();
    public Button btn_claim;
    public Text txt_claim;
    /// <summary>The claim button's faces: ready, and not ready yet.</summary>
    public Sprite spr_claimReady, spr_claimWaiting;
    /// <summary>Said instead of the progress badge on a page above the player's level.</summary>
    public GameObject obj_locked;
    /// <summary>Shown instead of the claim button once the page is claimed.</summary>
    public GameObject obj_claimed;
}

public partial class FormVIP : FormBase, IVipBenefits
{
    /// <summary>The level page in view.</summary>
    public int vipPoint_Current;
    /// <summary>The player's VIP crest, drawn from <see cref="lstSprnumber"/> by level.</summary>
    public Image vipNumber;
    public Sprite[] lstSprnumber = Array.Empty<Sprite>();
    public Text txt_MyVip;
    /// <summary>The pages, entry v the page of level v.</summary>
    public List<VipPage> lstVips = new();
    public List<Button> lstBtn_Claims = new();
    public ScrollSnap horiscrollSnap;
    public ScrollRect scrollRect;
    public ConfigManager config;
    public TypeMission typeMission = new();
    public TypeBenefit typebenefit = new();
    public TypeReward typeReward = new();
    public PopupGift popupGift;
    /// <summary>The VIP table, read at start.</summary>
    public VipTableDefinition file;
    public List<VIP> lst_VipClass = new();
    public VIP vipDataCurrent;
    /// <summary>One dot per page; the one in view is lit.</summary>
    public Image[] img_pageDots = Array.Empty<Image>();

    public static readonly Color MarkDone = Color.FromHex("#3CCB5A"), MarkOpen = new(1f, 1f, 1f, 0.22f);
    public static readonly Color DotOn = Color.FromHex("#FFB22E"), DotOff = new(1f, 1f, 1f, 0.25f);
    const string MyVipText = "You: VIP ";
    public const KeyCode ClaimKey = KeyCode.Return;
    public const string ClaimReady = "CLAIM", ClaimWaiting = "MISSIONS LEFT";

    ConfigManager Config => config ? config : (config = ConfigManager.instance);
    int Vip => Config ? Config.Vip : 0;

    /// <summary>Pages the screen can show: its built pages, else the table's levels.</summary>
    public int PageCount => lstVips.Count > 0 ? lstVips.Count : (file?.Levels.Count ?? VipContent.LevelCount);

    /// <summary>Builds every level's record from the table and the store and draws every page.</summary>
    public void LoadData(int isLoad)
    {
        _ = Config;
        file = GameContent.Current.Vip;
        int levels = file?.Levels.Count ?? 0;
        for (int v = 0; v < levels; v++)
        {
            LoadVipData(v, isLoad);
            RenderVipdata(v);
        }
    }

    /// <summary>Builds the record of level <paramref name="i"/>; a load appends, a refresh replaces.</summary>
    public void LoadVipData(int i, int isLoaded)
    {
        file ??= GameContent.Current.Vip;
        var entry = file?.Level(i);
        if (entry is null) return;
        var rec = new VIP { ID = i, VipCurrent = Vip, isClaim = PrefKeys.VipClaim(i, entry.IsClaimed).Get() };
        for (int m = 0; m < entry.Missions.Count; m++) rec.lstMissions.Add(typeMission.CreateMission(i, m, file));
        for (int b = 0; b < entry.Benefits.Count; b++) rec.lstBenefits.Add(typebenefit.CreateBenefit(i, b, file));
        for (int r = 0; r < entry.Rewards.Count; r++) rec.lstRewards.Add(typeReward.CreateReward(i, r, file));
        // A second load of the same level replaces its record rather than adding another.
        while (lst_VipClass.Count < i) lst_VipClass.Add(new VIP { ID = lst_VipClass.Count });
        if (i < lst_VipClass.Count) lst_VipClass[i] = rec;
        else lst_VipClass.Add(rec);
        if (i == Vip) vipDataCurrent = rec;
    }

    /// <summary>Draws page <paramref name="v"/> from its record: titles, the claim button, rewards and the progress badge.</summary>
    public void RenderVipdata(int v)
    {
        if ((uint)v >= (uint)lst_VipClass.Count) return;
        var rec = lst_VipClass[v];
        var page = (uint)v < (uint)lstVips.Count ? lstVips[v] : null;
        int done = 0;
        for (int m = 0; m < rec.lstMissions.Count; m++) if (rec.lstMissions[m].isSuccess == 1) done++;
        float percent = rec.lstMissions.Count == 0 ? 0f : (float)done / rec.lstMissions.Count * 100f;
        rec.isRevealed = percent == 100f && rec.isClaim != 1 ? 1 : 0;
        if (!page) return;

        for (int m = 0; m < page.txt_missions.Length; m++)
        {
            var mission = m < rec.lstMissions.Count ? rec.lstMissions[m] : null;
            SetText(page.txt_missions[m], mission?.titleMission ?? "");
            if (m < page.img_missionMarks.Length && page.img_missionMarks[m])
            {
                page.img_missionMarks[m].gameObject.SetActive(mission is not null);
                page.img_missionMarks[m].color = mission?.isSuccess == 1 ? MarkDone : MarkOpen;
            }
        }
        for (int b = 0; b < page.txt_benefits.Length; b++)
        {
            SetText(page.txt_benefits[b], b < rec.lstBenefits.Count ? rec.lstBenefits[b].titleBenifit : "");
            if (b < page.img_benefitMarks.Length && page.img_benefitMarks[b]) page.img_benefitMarks[b].gameObject.SetActive(b < rec.lstBenefits.Count);
        }
        bool claimed = rec.isClaim == 1, ready = rec.isRevealed == 1 && !claimed;
        if (page.btn_claim)
        {
            page.btn_claim.interactable = ready;
            page.btn_claim.gameObject.SetActive(!claimed);
            if (page.btn_claim.targetGraphic is Image face && (ready ? page.spr_claimReady : page.spr_claimWaiting) is { } sprite) face.sprite = sprite;
        }
        SetText(page.txt_claim, ready ? ClaimReady : ClaimWaiting);
        if (page.obj_claimed) page.obj_claimed.SetActive(claimed);
        for (int r = 0; r < page.obj_rewards.Length; r++)
        {
            bool shown = r < rec.lstRewards.Count;
            if (page.obj_rewards[r]) page.obj_rewards[r].SetActive(shown);
            if (shown && r < page.txt_rewards.Length) SetText(page.txt_rewards[r], TypeMission.Num(rec.lstRewards[r].valueGift));
        }
        int vip = Vip;
        bool badge = vip <= VipContent.TopLevel && v <= vip;
        if (page.obj_badge) page.obj_badge.SetActive(badge);
        if (page.obj_locked) page.obj_locked.SetActive(v > vip);
        if (badge) SetText(page.txt_badge, PercentText(percent));
    }

    /// <summary>A percentage as the badge writes it: the shortest form, up to seven significant digits.</summary>
    public static string PercentText(float p) => p.ToString("G7", CultureInfo.InvariantCulture) + "%";

    static void SetText(Text t, string s) { if (t && t.text != s) t.text = s; }

    public override void Open()
    {
        base.Open();
        if (scrollRect) scrollRect.horizontal = false;
        int vip = Vip;
        vipPoint_Current = ClampPage(vip == VipContent.TopLevel ? vip - 1 : vip);
        ShowLevel(vip);
        // Counters move while the menu is open (a purchase, a video): every page is drawn afresh, not only this one.
        LoadData(0);
        // The pages are placed before the jump: a screen shown for the first time has not been laid out yet.
        if (scrollRect && scrollRect.content && scrollRect.content.GetComponent<StackLayout>() is { } stack) stack.Apply();
        if (horiscrollSnap) horiscrollSnap.SetStartingPage(vipPoint_Current);
        ShowPage(vipPoint_Current);
    }

    public override void Close()
    {
        if (Vip <= VipContent.TopLevel - 1) LoadVipData(Vip, 0);
        base.Close();
    }

    /// <summary>The claim of the page in view (Enter).</summary>
    public void OnclickReward() => OnclickReward(vipPoint_Current);

    /// <summary>The claim button of page <paramref name="level"/>: its own page, even while the view is still
    /// sliding from a neighbour.</summary>
    public void OnclickReward(int level)
    {
        if (!IsFullyShown || (uint)level >= (uint)lst_VipClass.Count || level != ClampPage(level)) return;
        var rec = lst_VipClass[level];
        var entry = file?.Level(level);
        // Pays once: the page must be complete and claimed neither in memory nor in the store.
        if (entry is null || rec.isRevealed != 1 || rec.isClaim == 1 || PrefKeys.VipClaim(level, entry.IsClaimed).Get() == 1) return;
        var cfg = Config;
        if (!cfg) return;

        int gems = Gift(rec, 0), beans = Gift(rec, 1), gold = Gift(rec, 2);
        cfg.Gem = ConfigManager.Saturate(cfg.Gem, gems);
        var ui = UIManager.instance;
        if (ui && ui.formcoins) ui.formcoins.CountBeans = ConfigManager.Saturate(ui.formcoins.CountBeans, beans);
        else PrefKeys.Beans.Set(ConfigManager.Saturate(PrefKeys.Beans.Get(), beans));
        cfg.Gold = ConfigManager.Saturate(cfg.Gold, gold);
        if (MissionVIP.instance) MissionVIP.instance.CoinEarn = ConfigManager.Saturate(MissionVIP.instance.CoinEarn, gold);

        if (SoundOnMenu.HasInstance) SoundOnMenu.Instance.PlaySound(4);
        rec.isClaim = 1;
        rec.isRevealed = 0;
        PrefKeys.VipClaim(level, entry.IsClaimed).Set(1);

        if (popupGift)
        {
            popupGift.giftCoins = gold;
            popupGift.giftBeans = beans;
            popupGift.giftKC = gems;
            popupGift.isGiftDaily = false;
            popupGift.Open();
        }
        if (level < lstBtn_Claims.Count && lstBtn_Claims[level]) lstBtn_Claims[level].interactable = false;

        if (level <= VipContent.TopLevel - 1)
        {
            vipPoint_Current = level + 1;
            // The level only rises: a page below the player's own pays but never takes a level away.
            int reached = Math.Max(cfg.Vip, level + 1);
            cfg.Vip = reached;
            ShowLevel(reached);
        }
        if (CC_Interface.Current) CC_Interface.Current.VipClaimed(cfg.Vip);

        if (horiscrollSnap) horiscrollSnap.GoToPage(vipPoint_Current);
        ShowPage(vipPoint_Current);
        // The new level changes which pages show their progress: every page is drawn again.
        LoadData(0);
    }

    static int Gift(VIP rec, int i) => i < rec.lstRewards.Count ? Math.Max(0, rec.lstRewards[i].valueGift) : 0;

    /// <summary>The next page's arrow: one page on, never past the last.</summary>
    public void Next() => Page(+1);

    /// <summary>The previous page's arrow: one page back, never before the first.</summary>
    public void Previous() => Page(-1);

    void Page(int step)
    {
        UIClick.Play();
        vipPoint_Current = ClampPage(vipPoint_Current + step);
        if (horiscrollSnap) horiscrollSnap.GoToPage(vipPoint_Current);
        ShowPage(vipPoint_Current);
    }

    int ClampPage(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));

    /// <summary>The page view came to rest on a page (the mouse wheel pages it too): the claim acts on the page in view.</summary>
    public void OnPageShown(int page)
    {
        vipPoint_Current = ClampPage(page);
        ShowPage(vipPoint_Current);
    }

    void ShowLevel(int vip)
    {
        if (vipNumber && lstSprnumber.Length > 0) vipNumber.sprite = lstSprnumber[Math.Clamp(vip, 0, lstSprnumber.Length - 1)];
        if (txt_MyVip) txt_MyVip.text = MyVipText + TypeMission.Num(vip);
    }

    /// <summary>Lights the page's dot and gives Enter to its claim button alone (every page's button is live, but
    /// a key must claim the page in view).</summary>
    void ShowPage(int page)
    {
        for (int i = 0; i < img_pageDots.Length; i++)
            if (img_pageDots[i]) img_pageDots[i].color = i == page ? DotOn : DotOff;
        for (int i = 0; i < lstBtn_Claims.Count; i++)
            if (lstBtn_Claims[i]) lstBtn_Claims[i].shortcut = i == page ? ClaimKey : KeyCode.None;
    }

    /// <summary>The benefits of level <paramref name="level"/>, for the day cycle's gift (loaded on first use:
    /// the day cycle may run before the menu has loaded the screen's data).</summary>
    public IReadOnlyList<(int typeBenefit, int valueGift)> Benefits(int level)
    {
        if (lst_VipClass.Count == 0) LoadData(1);
        if ((uint)level >= (uint)lst_VipClass.Count) return Array.Empty<(int, int)>();
        var list = lst_VipClass[level].lstBenefits;
        var pairs = new (int, int)[list.Count];
        for (int i = 0; i < list.Count; i++) pairs[i] = (list[i].typeBenefit, list[i].valueGift);
        return pairs;
    }
}
