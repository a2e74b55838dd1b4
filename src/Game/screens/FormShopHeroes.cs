// The hero shop: a wheel of five hero figures (the two heroes and three still to come) and the list of a hero's
// transformation levels 1 to 21, with the panel that sells the selected level for coins.
//
// The purchase rule: with LvChar transformations bought, levels below LvChar + 2 are owned and LvChar + 2 is the
// one on sale; buying it stores LvChar + 1. Level 21 is shown but never sold, heroes 3 to 5 are never sold.
// LvChar is clamped to 0..19 wherever the shop reads it: the developer screen or an old save can store more,
// and an unbounded counter would put the level on sale past the list's end and unlock the 21st cell.
using System.Globalization;
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Screens;

public partial class FormShopHeroes : FormBase
{
    public PopupInfor popUpInfor;
    public PopupBuyHeroes popupSucessBuyheroes;
    /// <summary>Shown when the coins fall short.</summary>
    public FormGuide popupGUide;
    public Text txt_Gold, txt_Name, txt_Power, txt_ASC, txt_costTransform, txt_sale, txt_Unlock;
    /// <summary>The hero whose transformations are shown (1 or 2; 3 to 5 are the heroes still to come).</summary>
    int shownHero = 1;
    /// <summary>Its home button; the back key acts only while it is usable.</summary>
    public Button btnHome;
    public Button btnSale, btnBuy;
    /// <summary>Buy-button faces: 0 buyable or unavailable, 1 owned.</summary>
    public Sprite[] lstSprBtnBuy = Array.Empty<Sprite>();
    public Image imgBtnBuy;
    public RectTransform posGridHero;
    /// <summary>The achievement notice; it comes with the achievements.</summary>
    public GameObject formNotifiAchie;
    /// <summary>The wheel's turns ("Next", "Prev").</summary>
    public HeroWheel tweenChar;
    /// <summary>The buy caption.</summary>
    public Text txtStt;
    public int defaultPower = DefaultPower;
    public int idHeroDidLoad = 1;
    public int[] lstCostArko = Array.Empty<int>(), lstCostBrontar = Array.Empty<int>();
    public SScrollView scroll;
    public SnapScrollManager scrollpos;
    /// <summary>The shop's move-in group; it moves nothing.</summary>
    public MoveGroup shopAnim;
    /// <summary>The carousel; its first child is the wheel, which carries the five figures.</summary>
    public GameObject obj_Charpanel;
    /// <summary>The figures on the wheel, hero 1 first.</summary>
    public lookattest[] figures = Array.Empty<lookattest>();
    public int OpenAgain;
    public int Cellindex;
    public bool isMoveChar;
    public ConfigManager configManager;

    public const int DefaultPower = 10000;
    /// <summary>Seconds the home button stays off as the shop opens.</summary>
    public const float HomeLockSeconds = 1f;
    public const float BackHomeDelay = 0.1f;
    /// <summary>The heroes on the wheel, and the first of those still to come.</summary>
    public const int HeroCount = 5, FirstComingHero = 3;
    /// <summary>The tutorial's first purchase needs this many coins.</summary>
    public const int TutorialCoins = 2000;

    public const string Actived = "ACTIVED", Unlock = "UNLOCK", Coming = "COMING...";
    public const string HiddenPrice = "?????????", HiddenPower = "????????";
    public const string ComingSoonHero = "COMING SOON !!!", ComingSoonLevel = "COMING SOON !";
    public const string BeatHimFirst = "Fail! You need beat him at level 7 first!.";
    public const string ShortOfCoins = "You don't enough coin to active \n Click Shop to buy Coins \n or \n Click FREE to earn coins";
    public static readonly string[] HeroNames = { "Mevoro.Z", "Dezozi.Z", "ZudaRiva.Z", "Zazudu.Z", "Rizava.Z" };
    public static readonly Color Bright = new(1f, 1f, 1f, 1f);
    public static readonly Color ComingTint = new(0.55f, 0.57f, 0.62f, 1f);
    public static readonly Color Dimmed = new(86f / 255f, 77f / 255f, 77f / 255f, 1f);

    int shownLevel = 1, cost;
    long shownPower = DefaultPower;

    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);

    // ---- the shown values ---------------------------------------------------------------------------------

    /// <summary>The hero shown (1 to 5); writes its name.</summary>
    public int indexHero
    {
        get => shownHero;
        set
        {
            shownHero = value;
            if (txt_Name && value >= 1 && value <= HeroNames.Length) txt_Name.text = HeroNames[value - 1];
        }
    }

    /// <summary>The level shown (1 to 21, or 22 for the 21st, which is not for sale); writes its label.</summary>
    public int levelTransform
    {
        get => shownLevel;
        set
        {
            shownLevel = value;
            if (txt_ASC) txt_ASC.text = LevelLabel(value == 22 ? 21 : value);
        }
    }

    /// <summary>The price of the level shown; writes the price text ("FREE" for 0).</summary>
    public int costTranform
    {
        get => cost;
        set
        {
            cost = value;
            if (txt_costTransform) txt_costTransform.text = value == 0 ? "FREE" : MoneyText(value);
        }
    }

    public int costTransform => cost;

    /// <summary>The power of the level shown; writes the power text.</summary>
    public long power
    {
        get => shownPower;
        set
        {
            shownPower = value;
            if (txt_Power) txt_Power.text = MoneyText(value);
        }
    }

    /// <summary>The buy caption.</summary>
    public string str_STTBtn
    {
        get => txtStt ? txtStt.text : "";
        set { if (txtStt) txtStt.text = value; }
    }

    /// <summary>The selected hero's transformation counter as the list can show it (0 to 19).</summary>
    public int LvChar => Config ? ClampLvChar(Config.LvChar) : 0;

    public static int ClampLvChar(int lvChar) => Math.Clamp(lvChar, 0, TransformLadder.PriceCount - 1);

    bool HeroAvailable => Config && Config.UnlockTransform == 1;

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string Money(long v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    // The panel is rewritten on every turn of the wheel and every step along the list, with the same few dozen
    // labels, prices and powers (the two price lists): each text is made once and kept.
    static readonly string[] levelLabels = new string[TransformLadder.ComingStage + 2];
    const int MaxKeptAmounts = 512;
    readonly Dictionary<long, string> amountTexts = new();

    static string LevelLabel(int level) =>
        (uint)level < (uint)levelLabels.Length ? levelLabels[level] ??= "ZEV " + Num(level) : "ZEV " + Num(level);

    string MoneyText(long v)
    {
        if (amountTexts.TryGetValue(v, out var s)) return s;
        s = Money(v);
        if (amountTexts.Count < MaxKeptAmounts) amountTexts[v] = s;
        return s;
    }

    static void Click() { if (UIManager.instance) UIManager.instance.PlaySoundClick(); }

    // ---- opening and closing ------------------------------------------------------------------------------

    public override void Open()
    {
        var cfg = Config;
        base.Open();
        if (btnHome) MoveInOutAnimator.DisableButtonForSeconds(btnHome, HomeLockSeconds);
        levelTransform = 1;
        if (shopAnim) shopAnim.MoveIn();
        var facade = CC_Interface.Current;
        if (btnSale)
        {
            bool sale = facade && facade.saleEnable;
            btnSale.gameObject.SetActive(sale);
            if (sale && txt_sale) txt_sale.text = Num((int)facade.propo_sale) + "%";
        }
        if (cfg) indexHero = cfg.IndexHero;
        power = DefaultPower;
        defaultPower = DefaultPower;
        if (obj_Charpanel) obj_Charpanel.SetActive(true);
        if (indexHero == 2)
        {
            if (tweenChar) tweenChar.TurnTo(HeroWheel.SlotDegrees);
            if (Figure(1) is { } f2) f2.ShowBase();
            if (cfg && cfg.UnlockTransform == 1 && cfg.LvChar == 0) cfg.LvChar = 1;
        }
        else
        {
            if (tweenChar) tweenChar.TurnTo(0f);
            if (Figure(0) is { } f1) f1.ShowBase();
            costTranform = lstCostArko.Length > 0 ? lstCostArko[0] : 0;
        }
        if (tweenChar) tweenChar.SettleFront();
        if (cfg && PrefKeys.TutorialBuyHeroes.Get() == 1 && cfg.IndexHero == 1 && cfg.LvChar <= 1 && cfg.Gold >= TutorialCoins)
        {
            // The first purchase: the list stands on the level before the one for sale, and the guide shows the
            // way on to it and to the unlock button.
            if (scroll) scroll.ResetPosition();
            if (scroll) scroll.GoToIndex(FormTut.OpeningIndex(LvChar));
            var ui = UIManager.instance;
            if (ui && ui.formTut) { ui.formTut.idTut = 2; ui.formTut.Open(); }
        }
        else if (scroll) scroll.ResetPosition();
        OpenAgain = 1;
        idHeroDidLoad = cfg ? cfg.IndexHero : 1;
        if (cfg) cfg.SetMapMenu(1);
        if (indexHero < FirstComingHero && scroll) scroll.CellSelected(Cellindex, force: true);
        GetCoins(txt_Gold);
    }

    public override void Close()
    {
        var cfg = Config;
        if (cfg && cfg.IndexHero == 2 && cfg.UnlockTransform != 1)
        {
            // Hero 2 can be looked at before it is won, never taken away.
            cfg.IndexHero = 1;
            indexHero = 1;
            cfg.GetDataChar();
        }
        SetColorText(true);
        if (shopAnim) shopAnim.MoveOut();
        if (tweenChar) tweenChar.TurnTo(indexHero == 2 ? HeroWheel.SlotDegrees : 0f);
        isMoveChar = false;
        if (obj_Charpanel) obj_Charpanel.SetActive(false);
        base.Close();
    }

    protected override void OnApplicationQuit() { if (isOpened) Close(); }

    lookattest Figure(int i) => i >= 0 && i < figures.Length && figures[i] ? figures[i] : null;

    // ---- the information panel ----------------------------------------------------------------------------

    /// <summary>Fills the panel for level <paramref name="lvtrans"/> (1 to 21) of the shown hero.</summary>
    public void SetInforTransform(int lvtrans)
    {
        if (lvtrans == TransformLadder.ComingStage)
        {
            txt_costTransform?.Write(HiddenPrice);
            txt_Power?.Write(HiddenPower);
            SetColorText(false);
        }
        else
        {
            var list = indexHero == 1 ? lstCostArko : indexHero == 2 ? lstCostBrontar : null;
            // Heroes without a list keep the last price.
            if (list is not null) costTranform = lvtrans >= 1 && lvtrans <= list.Length ? list[lvtrans - 1] : 0;
            power = TransformLadder.Power(cost);
            SetColorText(true);
        }
        levelTransform = lvtrans == TransformLadder.ComingStage ? 22 : lvtrans;
        if (!HeroAvailable) SetCaption(Unlock, 0);
        else if (lvtrans == TransformLadder.ComingStage) SetCaption(Coming, 0);
        else if (lvtrans < LvChar + 2) SetCaption(Actived, 1);
        else SetCaption(Unlock, 0);
    }

    void SetCaption(string caption, int face)
    {
        str_STTBtn = caption;
        if (!imgBtnBuy) return;
        if ((uint)face < (uint)lstSprBtnBuy.Length) imgBtnBuy.sprite = lstSprBtnBuy[face];
        // What is not yet for sale looks switched off.
        imgBtnBuy.color = caption == Coming ? ComingTint : Color.white;
    }

    public void SetColorText(bool open)
    {
        var c = open ? Bright : Dimmed;
        if (txt_Power) txt_Power.color = c;
        if (txt_costTransform) txt_costTransform.color = c;
        if (txt_ASC) txt_ASC.color = c;
    }

    // ---- buying --------------------------------------------------------------------------------------------

    /// <summary>The buy button.</summary>
    public void BuyTransform()
    {
        var cfg = Config;
        if (!cfg) return;
        if (indexHero >= FirstComingHero) { Info(ComingSoonHero); return; }
        if (cfg.UnlockTransform == 1 || cfg.IndexHero != 2) HandlerBuy(cfg.UnlockTransform == 1 ? 2 : 1);
        else Info(BeatHimFirst);
    }

    public void HandlerBuy(int fakeCount)
    {
        var cfg = Config;
        if (!cfg) return;
        int L = levelTransform;
        int lv = LvChar;
        if (fakeCount + lv == L)
        {
            if (cfg.Gold < cost)
            {
                if (popupGUide)
                {
                    if (popupGUide.txt_des) popupGUide.txt_des.text = ShortOfCoins;
                    popupGUide.Open();
                }
                return;
            }
            cfg.Gold -= cost;
            Click();
            GetCoins(txt_Gold);
            if (PrefKeys.TutorialBuyHeroes.Get() != 2)
            {
                PrefKeys.TutorialBuyHeroes.Set(2);
                Group.blocksRaycasts = true;
                var ui = UIManager.instance;
                if (ui && ui.formTut && ui.formTut.isOpened) ui.formTut.Close();
            }
            int hero = cfg.IndexHero;
            if (hero == 1 || hero == 2)
            {
                if (CC_Interface.Current) CC_Interface.Current.UnlockTransform(L, hero);
                foreach (int a in PurchaseAchievements(hero, L)) RevealAchievement(a);
            }
            cfg.LvChar = L - fakeCount + 1;
            if (hero == 1 && MissionVIP.instance) MissionVIP.instance.OpenASCArko = cfg.LvChar;
            SetCaption(Actived, 1);
            if (popupSucessBuyheroes) popupSucessBuyheroes.Open();
            // The cells redraw their locks for the new counter.
            if (scroll) scroll.Redraw();
        }
        else if (fakeCount + lv < L && L <= TransformLadder.PriceCount)
            Info("You Need Unlock ASC " + Num(lv + 2) + " First !");
        else if (L == 22) Info(ComingSoonLevel);
    }

    /// <summary>The achievements a purchase of level <paramref name="level"/> reveals: the hero's first purchase
    /// (1 for hero 1, 6 for hero 2) and, at levels 5, 10, 15 and 20, the milestone (2 to 5, or 7 to 10).</summary>
    public static int[] PurchaseAchievements(int hero, int level)
    {
        if (hero != 1 && hero != 2) return Array.Empty<int>();
        int first = hero == 1 ? 1 : 6;
        if (level % 5 == 0 && level >= 5 && level <= 20) return new[] { first, first + level / 5 };
        return new[] { first };
    }

    /// <summary>Reveals achievement <paramref name="index"/> with its notice when it was still hidden; the
    /// achievements fill this in.</summary>
    partial void RevealAchievement(int index);

    void Info(string message)
    {
        if (!popUpInfor) return;
        popUpInfor.isSuccess = false;
        popUpInfor.Open();
        popUpInfor.strInfor = message;
    }

    // ---- the carousel ---------------------------------------------------------------------------------------

    /// <summary>A figure has come to the front of the wheel.</summary>
    public void SelectHero(int id)
    {
        var cfg = Config;
        idHeroDidLoad = indexHero;
        indexHero = id;
        Click();
        if (id == 1 || id == 2)
        {
            // Hero 1's figure returns to its base form either way.
            if (Figure(0) is { } f1) f1.ShowBase();
            if (id == 2 && Figure(1) is { } f2) f2.ShowBase();
            if (cfg)
            {
                cfg.IndexHero = id;
                cfg.GetDataChar();
            }
            if (scroll) scroll.ResetPosition();
            SetInforTransform(1);
        }
        else
        {
            txt_costTransform?.Write(HiddenPrice);
            txt_Power?.Write(HiddenPower);
            SetCaption(Coming, 0);
            if (scroll) scroll.ResetPosition();
        }
    }

    public void NextCharacter() { if (!isMoveChar && tweenChar) tweenChar.Play(HeroWheel.Next); }
    public void PrevCharacter() { if (!isMoveChar && tweenChar) tweenChar.Play(HeroWheel.Prev); }
    public void IsMove() => isMoveChar = true;
    public void CompleteMove() => isMoveChar = false;

    // ---- the ways out ---------------------------------------------------------------------------------------

    public void OpenShop()
    {
        Click();
        var ui = UIManager.instance;
        if (ui) ui.OpenShopCoins();
        if (isOpened) Close();
    }

    public void GoPlay()
    {
        var ui = UIManager.instance;
        if (ui) ui.OpenStoryMode();
        if (isOpened) Close();
    }

    public void BackHome() => Invoke(nameof(BackMain), BackHomeDelay);

    void BackMain() { if (UIManager.instance) UIManager.instance.BackMain(); }

    /// <summary>The back key: back home with the main background, once the shop is fully shown.</summary>
    public void BackKey()
    {
        var ui = UIManager.instance;
        if (ui && ui.formTut && ui.formTut.isOpened) return;
        if (ui) ui.PlaySoundClick();
        if (popUpInfor && popUpInfor.isOpened) { popUpInfor.Close(); return; }
        if (popupSucessBuyheroes && popupSucessBuyheroes.isOpened) { popupSucessBuyheroes.Close(); return; }
        if (!IsFullyShown || btnHome && !btnHome.IsInteractable()) return;
        Close();
        if (ui && ui.formHome) ui.formHome.Open();
        if (Config) Config.SetMapMenu(0);
    }
}

static class TextWrites
{
    public static void Write(this Text t, string s) { if (t) t.text = s; }
}
