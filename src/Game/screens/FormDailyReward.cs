// The daily tasks screen, in the menu and on the end of a battle: each task with its gift, its progress for the
// day, and a claim button lit once the goal is reached (marked done once claimed). The claim pays a revealed,
// unclaimed task once. A countdown says when the day's tasks start again.
using System.Globalization;

namespace Stickstorm.Game.Screens;

/// <summary>One row of the daily tasks screen.</summary>
public sealed class DailyTaskItem : Behaviour
{
    public Image img_gift;
    public Text txt_des;
    /// <summary>The progress and the claim button.</summary>
    public GameObject obj_claimArea;
    public Text txt_progress;
    public Image img_progress;
    public Button btn_claim;
    public Text txt_gift;
    public GameObject obj_claimed;
    /// <summary>The not-ready overlay.</summary>
    public GameObject obj_overlay;
}

public partial class FormDailyReward : FormBase
{
    public List<DailyTaskItem> lstItems = new();
    /// <summary>Gift icons: entry 0 gold, entry 1 gems.</summary>
    public Sprite[] lstSprType = Array.Empty<Sprite>();
    public PopupInfor popupInfor;
    /// <summary>The time left until the tasks start again; hidden on close.</summary>
    public Text txt_Time;
    public ConfigManager configManager;
    public DailyrewardData dailyrewardData;
    public MoveGroup geanimBottom;
    public IInterstitialAd interstitial;

    public static readonly Color Grey = new(156 / 255f, 156 / 255f, 156 / 255f, 1f);
    public const string ProgressDone = "GET";
    static readonly Color GemText = Color.FromHex("#9BEBFF");

    int shownSecond = -1;

    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);
    DailyrewardData Data => dailyrewardData ? dailyrewardData : (dailyrewardData = DailyrewardData.Ensure());

    public override void Open()
    {
        interstitial = Stickstorm.Platform.Services.interstitial;
        interstitial.Load();
        base.Open();
        RenderItemAll();
        if (txt_Time) txt_Time.gameObject.SetActive(true);
        shownSecond = -1;
        UpdateTime();
        if (geanimBottom) geanimBottom.MoveIn();
    }

    public override void Close()
    {
        base.Close();
        if (txt_Time && txt_Time.gameObject.activeSelf) txt_Time.gameObject.SetActive(false);
        var gm = GameManager.instance;
        if (gm)
        {
            var end = gm.formEndGame;
            if (end && end.img_Notify) end.img_Notify.SetActive(false);
            if (end) end.CheckDaily();
        }
        else
        {
            var ui = UIManager.instance;
            if (ui && ui.formHome && ui.formHome.notifi_daily) ui.formHome.notifi_daily.SetActive(false);
        }
        if (geanimBottom && gameObject.activeInHierarchy) geanimBottom.MoveOut();
    }

    /// <summary>Redraws every task, revealing those whose goal is reached.</summary>
    public void RenderItemAll() => RenderItemAll(Data.lst);

    public void RenderItemAll(List<DailyReward> lst)
    {
        var cfg = Config;
        for (int i = 0; i < lstItems.Count; i++)
        {
            var item = lstItems[i];
            if (!item) continue;
            bool exists = lst is not null && i < lst.Count;
            item.gameObject.SetActive(exists);
            if (exists) RenderItem(item, lst[i], cfg);
        }
        // Tasks past the rows still reveal, so the badges count them.
        if (lst is not null)
            for (int i = lstItems.Count; i < lst.Count; i++)
                if (DailyrewardFactory.Progress(lst[i], cfg) == lst[i].ValueMax) new DailyrewardFactory().SaveReveal(i, lst);
    }

    void RenderItem(DailyTaskItem item, DailyReward t, ConfigManager cfg)
    {
        if (item.txt_des) { item.txt_des.text = t.StrInfor; item.txt_des.color = Grey; }
        int p = DailyrewardFactory.Progress(t, cfg);
        bool reached = p >= 0 && p == t.ValueMax;
        if (reached && t.IsReveal != 1) t.IsReveal = 1;
        bool ready = (reached || t.IsReveal == 1) && t.IsClaim != 1;
        if (item.txt_progress) item.txt_progress.text = p < 0 ? "" : reached ? ProgressDone : Count(p) + "/" + Count(t.ValueMax);
        if (item.img_progress) item.img_progress.fillAmount = p < 0 || t.ValueMax <= 0 ? (ready ? 1f : 0f) : p / (float)t.ValueMax;
        if (item.btn_claim) item.btn_claim.interactable = ready;
        if (item.obj_overlay) item.obj_overlay.SetActive(!ready);
        if (ready && item.txt_des) item.txt_des.color = Color.white;
        if (item.txt_gift) { item.txt_gift.text = Count(t.GiftReward); item.txt_gift.color = t.PaysGold ? Stickstorm.Game.Templates.Palette.Coin : GemText; }
        // The icon is the currency the gift is paid in.
        int icon = t.PaysGold ? 0 : 1;
        if (item.img_gift && icon < lstSprType.Length) item.img_gift.sprite = lstSprType[icon];
        bool claimed = t.IsClaim == 1;
        if (item.obj_claimed) item.obj_claimed.SetActive(claimed);
        if (item.obj_claimArea) item.obj_claimArea.SetActive(!claimed);
        if (claimed)
        {
            if (item.obj_overlay) item.obj_overlay.SetActive(false);
            if (item.txt_des) item.txt_des.color = Color.white;
        }
    }

    static string Count(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The claim button of task <paramref name="id"/>: pays a revealed, unclaimed task once.</summary>
    public void RewardDaily(int id)
    {
        var data = Data;
        var cfg = Config;
        if (!IsFullyShown || !data.Claim(id, cfg)) return;
        AdRemoval.ShowInterstitial(interstitial);
        if (GameManager.instance) BattleAudio.SoundUI(7);
        else if (SoundOnMenu.Instance) SoundOnMenu.Instance.PlaySound(4);
        var t = data.lst[id];
        if (id < lstItems.Count && lstItems[id]) RenderItem(lstItems[id], t, cfg);
        if (popupInfor)
        {
            popupInfor.isSuccess = true;
            popupInfor.Open();
            popupInfor.strInfor = FormAchievement.RewardMessage(t.GiftReward, t.PaysGold);
        }
    }

    /// <summary>A task is revealed and not claimed (after <see cref="RenderItemAll()"/>).</summary>
    public bool HasRewardToClaim() => Data.HasRewardToClaim();

    protected override void Update()
    {
        base.Update();
        if (isOpened) UpdateTime();
    }

    // The countdown to the next local midnight, redrawn once a second.
    void UpdateTime()
    {
        if (!txt_Time) return;
        var now = GameTime.LocalNow;
        int left = (int)Math.Ceiling((now.Date.AddDays(1) - now).TotalSeconds);
        if (left == shownSecond) return;
        shownSecond = left;
        txt_Time.text = "New tasks in " + TimeText(left);
    }

    public static string TimeText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
