// The achievements screen: every achievement as a row (locked, ready to claim with its reward button lit, or
// marked done), and the claim that pays a revealed achievement once. The notice FormNotifiAchie is the short
// banner that slides in when an achievement is revealed, and slides away by itself.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Screens;

/// <summary>One row of the achievements screen.</summary>
public sealed class AchievementItem : Behaviour
{
    public Text txt_des;
    public Button btn_reward;
    public Image img_rewardIcon;
    public Text txt_reward;
    /// <summary>The claimed mark.</summary>
    public GameObject obj_claimed;
    /// <summary>The not-reached overlay.</summary>
    public GameObject obj_overlay;
}

public partial class FormAchievement : FormBase
{
    public List<AchievementItem> lstItems = new();
    /// <summary>Reward icons: entry 0 gold, entry 1 gems.</summary>
    public Sprite[] lstSpr = Array.Empty<Sprite>();
    public PopupInfor popupInfor;
    public MoveGroup animBottom;

    public static readonly Color Grey = new(156 / 255f, 156 / 255f, 156 / 255f, 1f);

    static AchievementData Data => AchievementData.Ensure();

    public override void Open()
    {
        RenderItemAll(Data.lst);
        if (animBottom) animBottom.MoveIn();
        base.Open();
    }

    public override void Close()
    {
        if (animBottom && gameObject.activeInHierarchy) animBottom.MoveOut();
        var ui = UIManager.instance;
        if (ui && ui.formHome && ui.formHome.notifi_archivement) ui.formHome.notifi_archivement.SetActive(false);
        base.Close();
    }

    public void RenderItemAll(List<Achievement> lst)
    {
        for (int i = 0; i < lstItems.Count; i++)
        {
            var item = lstItems[i];
            if (!item) continue;
            bool exists = lst is not null && i < lst.Count;
            item.gameObject.SetActive(exists);
            if (exists) RenderItem(item, lst[i]);
        }
    }

    void RenderItem(AchievementItem item, Achievement a)
    {
        if (item.txt_reward) item.txt_reward.text = a.GoldReward.ToString(CultureInfo.InvariantCulture);
        int icon = a.PaysGold ? 0 : 1;
        if (item.img_rewardIcon && icon < lstSpr.Length) item.img_rewardIcon.sprite = lstSpr[icon];
        if (item.txt_des) item.txt_des.text = a.StrInfor;
        bool claimed = a.IsClaimed == 1, revealed = a.IsRevaled == 1;
        if (item.txt_des) item.txt_des.color = claimed || revealed ? Color.white : Grey;
        if (item.btn_reward)
        {
            item.btn_reward.gameObject.SetActive(!claimed);
            item.btn_reward.interactable = revealed && !claimed;
        }
        if (item.obj_claimed) item.obj_claimed.SetActive(claimed);
        if (item.obj_overlay) item.obj_overlay.SetActive(!claimed && !revealed);
    }

    /// <summary>The claim button of achievement <paramref name="id"/>: pays a revealed, unclaimed achievement once.</summary>
    public void RewardAchievement(int id)
    {
        var data = Data;
        var cfg = ConfigManager.instance;
        if (!IsFullyShown || !data.Claim(id, cfg)) return;
        if (SoundOnMenu.Instance) SoundOnMenu.Instance.PlaySound(4);
        var a = data.lst[id];
        if (CC_Interface.Current) CC_Interface.Current.unlock_achievement(id.ToString(CultureInfo.InvariantCulture));
        if (id < lstItems.Count && lstItems[id]) RenderItem(lstItems[id], a);
        if (popupInfor)
        {
            popupInfor.isSuccess = true;
            popupInfor.Open();
            popupInfor.strInfor = RewardMessage(a.GoldReward, a.PaysGold);
        }
    }

    public static string RewardMessage(int amount, bool gold) =>
        $"Reward claimed: {Utils.ConvertToMoneyString(amount.ToString(CultureInfo.InvariantCulture))} {(gold ? "coins" : amount == 1 ? "gem" : "gems")}!";

    /// <summary>The back key: closes the message first, else goes home once fully shown.</summary>
    public void BackKey()
    {
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        if (popupInfor && popupInfor.isOpened) { popupInfor.Close(); return; }
        if (!IsFullyShown) return;
        Close();
        if (ui && ui.formHome) ui.formHome.Open();
    }
}

/// <summary>The banner of a newly revealed achievement: it slides in, holds, and slides away.</summary>
public partial class FormNotifiAchie : FormBase
{
    public Text txt_des;
    public GameObject obj_effect;
    public MoveGroup animParts;

    /// <summary>Seconds the banner stays (real time: a held or slowed battle must not keep it up).</summary>
    public const float ShowSeconds = 4f;

    Coroutine closing;
    /// <summary>Times the banner has been shown, for tests and the tour.</summary>
    public int shownCount;

    /// <summary>Shows <paramref name="description"/>; a second reveal while it is up replaces the text and restarts the wait.</summary>
    public void Show(string description)
    {
        if (txt_des) txt_des.text = description ?? "";
        shownCount++;
        if (!isOpened) Open();
        else RestartTimer();
    }

    public override void Open()
    {
        base.Open();
        if (obj_effect) obj_effect.SetActive(true);
        if (animParts) animParts.MoveIn();
        RestartTimer();
    }

    void RestartTimer()
    {
        if (closing is not null) StopCoroutine(closing);
        closing = StartCoroutine(IEDelayClose());
    }

    IEnumerator IEDelayClose()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        closing = null;
        Close();
    }

    public override void Close()
    {
        if (closing is not null) { StopCoroutine(closing); closing = null; }
        if (animParts && gameObject.activeInHierarchy) animParts.MoveOut();
        if (obj_effect) obj_effect.SetActive(false);
        base.Close();
    }
}
