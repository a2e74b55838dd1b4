// The gift popup: the daily VIP gift (its three lines already written by the day cycle, which also paid
// them) or a VIP level's reward, whose three amounts it writes itself.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class PopupGift : PopupBase
{
    public bool isGiftDaily;
    public int countGift;
    public Image img_title;
    /// <summary>The three gift lines.</summary>
    public GameObject lstGift_3;
    /// <summary>Coins, beans, gems.</summary>
    public Text[] lstTextGift = Array.Empty<Text>();
    public Image[] lstImgGift = Array.Empty<Image>();
    /// <summary>0 the VIP reward title, 1 the daily gift title.</summary>
    public Sprite[] lstSprTitle = Array.Empty<Sprite>();
    public int giftCoins, giftKC, giftBeans;
    /// <summary>The title's words, by the same entries as the title pictures.</summary>
    public Text titleText;
    public static readonly string[] Titles = { "VIP REWARD", "DAILY GIFT" };

    public override void Open()
    {
        base.Open();
        if (SoundOnMenu.HasInstance) SoundOnMenu.Instance.PlaySound(8);
        if (isGiftDaily)
        {
            SetTitle(1);
            // The day cycle has written the lines; they must show whatever the popup showed last time.
            if (lstGift_3) lstGift_3.SetActive(true);
            return;
        }
        SetTitle(0);
        if (lstGift_3) lstGift_3.SetActive(true);
        SetLine(0, giftCoins);
        SetLine(1, giftBeans);
        SetLine(2, giftKC);
    }

    void SetTitle(int i)
    {
        if (img_title && i < lstSprTitle.Length) img_title.sprite = lstSprTitle[i];
        if (titleText) titleText.text = Titles[i];
    }

    void SetLine(int i, int amount)
    {
        if (i < lstTextGift.Length && lstTextGift[i]) lstTextGift[i].text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnClickOk() => Close();

    public override void Close()
    {
        UIClick.Play();
        isGiftDaily = false;
        base.Close();
    }
}
