// Builds the battle's overlay: the HUD (portrait, bars, boss counter, wave, gold and beans, combo, the
// not-enough-mana sign, the charge cut-ins), the control bar (seven skill buttons with keys 1 to 7 and the
// bean button on B) and the battle's screens (title banners, revive offer, end screen, store and popups).
// Layout is in canvas units of a 1280 x 720 reference, y up, anchored to the corners it belongs to.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

/// <summary>
/// Plain carrier of references: Build creates one, and each Build step fills in the screens it
/// makes, so the caller gets everything wired in a single object. A field is null until its step
/// has run. That matters inside the build too, because BuildPause reads formInfor.
/// </summary>
public sealed class BattleHudParts
{
    public Canvas canvas;
    public FormInfor formInfor;
    public ButtonManager buttons;
    public FormTitle formTitle;
    public FormSaveMe formSaveMe;
    public FormEndGame formEndGame;
    public FormCoins formCoins;
    public FormBean formBean;
    public FormUnlockBrontar formUnlockBrontar;
    public FormDownload formDownload;
    public FormRate formRate;
    public FormTutorial formTutorial;
    public FormDailyReward formDaily;
    public FormTut formTut;
    public PopupInfor popupInfor;
    public PopupPause popupPause;
    public FormLoadingGame formLoading;
    public GameObject loadingIAP;
    public Text txtGold, txtBeans;
    public GameObject imgArko, imgBrontar;
}

public static partial class BattleHud
{
    /// <summary>
    /// Anchors are fractions of the parent rectangle with y up, so (0, 1) is the top left corner. A
    /// position given with an anchor is an offset from that point, which is why offsets from a top
    /// anchor have a negative y.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Left = new(0f, 0.5f);

    static readonly Color PanelDark = new(0.07f, 0.08f, 0.13f, 0.78f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// These sprites are static and shared by the controls that use them. To change the look of one
    /// control, assign it another sprite, as BuildPause does for its panel; altering a sprite
    /// itself would show on its other users as well.
    /// </summary>
    static readonly Sprite PanelSprite = new RoundedPanelSprite("hud/panel", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f);
    static readonly Sprite PillSprite = new RoundedPanelSprite("hud/pill", new Color(0.06f, 0.07f, 0.11f, 0.72f), 1000f, new Color(1f, 1f, 1f, 0.25f), 2f, shadow: false, gloss: false);
    static readonly Sprite GoldButton = new RoundedPanelSprite("hud/btn-gold", Color.FromHex("#FFB22E"), 16f, Color.FromHex("#A8660E"), 3f);
    static readonly Sprite GreenButton = new RoundedPanelSprite("hud/btn-green", Color.FromHex("#3CCB5A"), 16f, Color.FromHex("#1E7A33"), 3f);
    static readonly Sprite RedButton = new RoundedPanelSprite("hud/btn-red", Color.FromHex("#E8504A"), 16f, Color.FromHex("#8E2622"), 3f);
    static readonly Sprite GreyButton = new RoundedPanelSprite("hud/btn-grey", Color.FromHex("#6B7188"), 16f, Color.FromHex("#3C4152"), 3f);

    /// <summary>
    /// An indexHero of 2 gives the end screen Brontar's poses; any other value gives it the first
    /// hero's. The same index is passed on to the info and button steps.
    /// </summary>
    public static BattleHudParts Build(int indexHero)
    {
        var p = new BattleHudParts();
        p.canvas = UIBuild.Canvas("HUD", sortingOrder: 10);
        var root = p.canvas.transform;
        // This has to run before BuildScreens: BuildPause hangs the pause button on
        // p.formInfor.transform and would fail on a null formInfor.
        BuildInfo(p, root, indexHero);
        BuildButtons(p, root, indexHero);
        BuildScreens(p, root, indexHero);
        return p;
    }


    /// <summary>
    /// Colour is nullable because a Color value cannot be a default parameter; null becomes white.
    /// The outline is switched on for each label, so a caller that wants plain text clears it
    /// afterwards, as the pause hint does, or calls UIBuild.Text directly.
    /// </summary>
    static Text Label(Transform parent, string text, float size, Vector2 pos, Vector2 box, Vector2 anchor, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, int font = 1)
    {
        var t = UIBuild.Text("Label", parent, text, size, pos, box, font: font, alignment: align, color: color ?? Color.white, anchor: anchor);
        t.outline = true;
        return t;
    }

    // ---- screens -------------------------------------------------------------------------------------

    /// <summary>A full-window screen. A modal one, while shown, takes every key and touch from what lies under it.</summary>
    static Transform Screen(Transform root, string name, bool dim = true, bool modal = true)
    {
        // The screen comes back still active. Each caller adds its form component first, so that
        // buttons can bind to the form's methods, then builds the contents and finally deactivates
        // the object.
        var rt = UIBuild.Fill(name, root).transform;
        rt.gameObject.AddComponent<CanvasGroup>();
        if (modal) rt.gameObject.AddComponent<ModalLayer>();
        // The dimming Image sits on the screen object itself, not on a child. The tutorial relies
        // on this to make the whole window clickable, while a screen that wants its own backdrop
        // must pass dim: false.
        if (dim)
        {
            var d = rt.gameObject.AddComponent<Image>();
            d.sprite = UISprites.White; d.color = Dim;
        }
        return rt;
    }

    /// <summary>
    /// Returns the transform of the panel, so children are laid out from its centre. The ribbon
    /// goes at half the height, on the top edge, and takes 60 percent of the width: a 520 x 420
    /// panel gets a ribbon 312 wide at y 210.
    /// </summary>
    static Transform Panel(Transform parent, string title, Vector2 size, Vector2? pos = null)
    {
        var img = UIBuild.Image("Panel", parent, PanelSprite, Color.white, pos ?? Vector2.Zero, size);
        var head = UIBuild.Image("TitleRibbon", img.transform, HudArt.Ribbon("hud/ribbon", Color.FromHex("#E8504A")), Color.white, new Vector2(0f, size.Y * 0.5f), new Vector2(size.X * 0.6f, 58f));
        head.raycastTarget = false;
        var t = Label(head.transform, title, 34f, Vector2.Zero, new Vector2(size.X * 0.6f, 58f), Centre);
        t.name = "Title";
        return img.transform;
    }

    /// <summary>
    /// Pass a null caption when the button gets its own icon and labels as children, as the gem and
    /// pack buttons do. KeyCode.None leaves it without a shortcut.
    /// </summary>
    static Button Btn(Transform parent, string name, string caption, Vector2 pos, Vector2 size, Action onClick, Sprite sprite, KeyCode key = KeyCode.None)
        => UIBuild.Button(name, parent, caption, pos, size, onClick, sprite, Color.white, key);

    static void BuildScreens(BattleHudParts p, Transform root, int indexHero)
    {
        // The carrier of the first menu screen and the level-drop flags, and the services the screens pay through.
        new GameObject("LoadSceneManager").AddComponent<LoadSceneManager>();
        // Runs before the forms are built, so the services exist by the time a form component is
        // added or a purchase button is pressed.
        GameServices.Ensure();

        BuildTitles(p, root);

        BuildSaveMe(p, root);
        BuildEndGame(p, root, indexHero);
        BuildStore(p, root);
        BuildSmallForms(p, root);
        BuildLoading(p, root);
        BuildPause(p, root);
    }

    /// <summary>The pause button beside the gold, and the pause panel on a canvas of its own over every battle
    /// screen (it may open over the revive offer or the store when the window loses focus), under the
    /// advertisement overlays.</summary>
    static void BuildPause(BattleHudParts p, Transform root)
    {
        // The panel is parented to this canvas instead of the HUD root; order 90 against the HUD's
        // 10 is what lifts it over the other battle screens.
        var canvas = UIBuild.Canvas("PauseCanvas", sortingOrder: 90);
        var layer = Screen(canvas.transform, "PopupPause");
        var pause = layer.gameObject.AddComponent<PopupPause>();
        p.popupPause = pause;
        var panel = Panel(layer, "PAUSED", new Vector2(520f, 420f));
        // Flat: the glossy band would cut across the RESUME button.
        panel.GetComponent<Image>().sprite = ScreenStyle.PopupSprite;
        // Escape is bound here and on the HUD's pause button without a clash. While the panel is
        // shown its modal layer keeps keys from what lies under it, so Escape resumes; once it is
        // hidden, Escape reaches the HUD button and opens it again.
        pause.btnResume = Btn(panel, "btn_Resume", "RESUME", new Vector2(0f, 95f), new Vector2(300f, 78f), pause.Resume, GreenButton, KeyCode.Escape);
        Label(panel, "SOUND", 28f, new Vector2(-90f, 10f), new Vector2(200f, 40f), Centre, TextAnchor.MiddleLeft);
        pause.tglSound = UIBuild.Toggle("tgl_Sound", panel, true, new Vector2(110f, 10f), new Vector2(110f, 50f), pause.SetSound);
        Label(panel, "MUSIC", 28f, new Vector2(-90f, -55f), new Vector2(200f, 40f), Centre, TextAnchor.MiddleLeft);
        pause.tglMusic = UIBuild.Toggle("tgl_Music", panel, true, new Vector2(110f, -55f), new Vector2(110f, 50f), pause.SetMusic);
        pause.btnLeave = Btn(panel, "btn_Leave", "LEAVE TO MAP", new Vector2(0f, -145f), new Vector2(300f, 70f), pause.LeaveToMap, RedButton, KeyCode.M);
        pause.txtInfor = Label(panel, "Esc or P resumes", 20f, new Vector2(0f, 150f), new Vector2(400f, 26f), Centre, TextAnchor.MiddleCenter, Color.FromHex("#B8C2E0"), font: 0);
        // Label turned the outline on; this small hint in font 0 is drawn without it.
        pause.txtInfor.outline = false;
        layer.gameObject.SetActive(false);

        // The HUD's button, right of the gold, on Escape; P is taken by PauseKeys.
        var hud = p.formInfor.transform;
        // Anchored to the top centre of the info form: 45 units right of the middle and 36 down.
        var button = UIBuild.Button("btn_Pause", hud, null, new Vector2(45f, -36f), new Vector2(50f, 44f), pause.Open, PillSprite, Color.white, KeyCode.Escape, Top);
        button.showShortcut = false;
        // The two bars are 7 wide and centred at -7 and 7, which leaves a gap of 7 between them.
        // They ignore raycasts, so a click on a bar still lands on the button.
        UIBuild.Image("Bar1", button.transform, UISprites.White, Color.white, new Vector2(-7f, 0f), new Vector2(7f, 22f)).raycastTarget = false;
        UIBuild.Image("Bar2", button.transform, UISprites.White, Color.white, new Vector2(7f, 0f), new Vector2(7f, 22f)).raycastTarget = false;
        pause.btnPause = button;
        // The key listener sits on the HUD and not on the pause layer, because the layer is
        // inactive while hidden and its components would not run, so a key could never open it.
        hud.gameObject.AddComponent<PauseKeys>().popup = pause;
    }
    static void BuildSaveMe(BattleHudParts p, Transform root)
    {
        var scr = Screen(root, "FormSaveMe");
        var form = scr.gameObject.AddComponent<FormSaveMe>();
        p.formSaveMe = form;
        var panel = Panel(scr, "CONTINUE?", new Vector2(600f, 400f));
        form.txt_Count = UIBuild.Text("txt_Count", panel, "10", 120f, new Vector2(0f, 70f), new Vector2(240f, 140f), font: 1, color: Palette.Coin);
        form.txt_Count.outline = true; form.txt_Count.outlineWidth = 4f;
        // Index 0 is the grey face and 1 the green one. The form receives the array together with
        // the button's Image, so it can swap the face by index; keep the order. The button itself
        // starts out green.
        var videoFace = new[] { GreyButton, GreenButton };
        var video = Btn(panel, "btn_Video", "WATCH VIDEO", new Vector2(-140f, -70f), new Vector2(240f, 78f), form.BtnWatchVideo, GreenButton, KeyCode.V);
        form.sprBtn = videoFace;
        form.img_btnFreeCoin = video.GetComponent<Image>();
        // No caption here: the gem icon spans x -90 to -50 and the cost text -45 to 85, so the two
        // stand side by side within the 240 wide button.
        var gem = Btn(panel, "btn_Gem", null, new Vector2(140f, -70f), new Vector2(240f, 78f), form.BtnBuyReborn, GoldButton, KeyCode.G);
        UIBuild.Image("GemIcon", gem.transform, HudArt.GemIcon, Color.white, new Vector2(-70f, 0f), new Vector2(40f, 40f)).raycastTarget = false;
        form.txt_costCoins = UIBuild.Text("txt_costCoins", gem.transform, "-5", 34f, new Vector2(20f, 0f), new Vector2(130f, 60f), font: 1);
        form.txt_costCoins.outline = true;
        form.txt_GemYouHave = UIBuild.Text("txt_GemYouHave", panel, "You have 0", 22f, new Vector2(0f, -140f), new Vector2(400f, 30f), color: Color.FromHex("#9BEBFF"));
        var warn = UIBuild.Text("txt_NotEnoughCoins", panel, "NOT ENOUGH GEMS", 26f, new Vector2(0f, -10f), new Vector2(400f, 34f), font: 1, color: Palette.Health);
        warn.outline = true;
        // A sideways shake of 0.4 seconds: x runs 0, -12, 12, -6 and back to 0. The curve ends on
        // the x the text was placed at, so moving the text sideways means moving the curve with
        // it.
        var warnAnim = warn.gameObject.AddComponent<Animator>();
        warnAnim.controller = new AnimatorControllerDef { Name = "warn", DefaultState = "notEnoughCoin" }
            .State("notEnoughCoin", 0.4f, s => s.Curve(AnimatorProperty.PositionX, (0f, 0f), (0.1f, -12f), (0.2f, 12f), (0.3f, -6f), (0.4f, 0f))).Build();
        // The 1.5 seconds given here are longer than the 0.4 second shake, which leaves time to
        // read the text once it stands still.
        warn.gameObject.AddComponent<HideAfter>().seconds = 1.5f;
        // Hidden from the start; the form holds the object itself and shows the warning by
        // activating it.
        warn.gameObject.SetActive(false);
        form.txt_NotEnoughCoins = warn.gameObject;
        scr.gameObject.SetActive(false);
    }

    static void BuildEndGame(BattleHudParts p, Transform root, int indexHero)
    {
        var scr = Screen(root, "FormEndGame");
        var form = scr.gameObject.AddComponent<FormEndGame>();
        p.formEndGame = form;
        // Built by hand instead of through Panel, because the ribbon of this screen is an Image
        // the form must be able to change. It sits at y 260, half of the 520 height, so it lies on
        // the top edge as Panel's ribbon does.
        var panel = UIBuild.Image("Panel", scr, PanelSprite, Color.white, new Vector2(0f, -10f), new Vector2(820f, 520f)).transform;
        // Index 0 is the lost battle and 1 the won one. The order must stay, since the form picks
        // from this array; the winning ribbon is only the starting face.
        form.sprTitles = new[] { HudArt.Ribbon("end/lose", Color.FromHex("#5B6078")), HudArt.Ribbon("end/win", Color.FromHex("#FFB22E")) };
        form.img_Title = UIBuild.Image("img_Title", panel, form.sprTitles[1], Color.white, new Vector2(0f, 260f), new Vector2(520f, 96f));
        form.img_Title.raycastTarget = false;
        var titleText = Label(form.img_Title.transform, "", 56f, Vector2.Zero, new Vector2(520f, 96f), Centre);
        titleText.outlineWidth = 3f;
        // The component is added while the screen is still active, so its OnEnable can run before
        // text is assigned on this same line; EndTitleText checks for that.
        scr.gameObject.AddComponent<EndTitleText>().text = titleText;

        form.sprHero = HudArt.EndPoses(1);
        form.sprBrontar = HudArt.EndPoses(2);
        // The brackets choose the hero's pose array first, then its pose 1 as the starting
        // picture. Both arrays are handed to the form whichever hero is played.
        form.img_Hero = UIBuild.Image("img_Hero", panel, (indexHero == 2 ? form.sprBrontar : form.sprHero)[1], Color.white, new Vector2(-250f, 10f), new Vector2(240f, 320f));
        form.img_Hero.raycastTarget = false;

        Label(panel, "LEVEL", 26f, new Vector2(40f, 160f), new Vector2(200f, 34f), Centre, TextAnchor.MiddleLeft, Color.FromHex("#B8C2E0"));
        form.txt_Level = Label(panel, "1", 40f, new Vector2(250f, 160f), new Vector2(160f, 44f), Centre, TextAnchor.MiddleRight, Color.white);
        Label(panel, "LEVEL REWARD", 24f, new Vector2(40f, 100f), new Vector2(240f, 30f), Centre, TextAnchor.MiddleLeft, Color.FromHex("#B8C2E0"));
        form.txt_GoldLevel = Label(panel, "0", 30f, new Vector2(250f, 100f), new Vector2(160f, 36f), Centre, TextAnchor.MiddleRight, Palette.Coin);
        Label(panel, "BOSS BONUS", 24f, new Vector2(40f, 50f), new Vector2(240f, 30f), Centre, TextAnchor.MiddleLeft, Color.FromHex("#B8C2E0"));
        form.txt_GoldEarns = Label(panel, "0", 30f, new Vector2(250f, 50f), new Vector2(160f, 36f), Centre, TextAnchor.MiddleRight, Palette.Coin);
        UIBuild.Image("Rule", panel, UISprites.White, new Color(1f, 1f, 1f, 0.25f), new Vector2(140f, 15f), new Vector2(380f, 3f)).raycastTarget = false;
        UIBuild.Image("CoinIcon", panel, HudArt.CoinIcon, Color.white, new Vector2(0f, -35f), new Vector2(46f, 46f)).raycastTarget = false;
        // The total ends left of the x2 stamp, which lands beside it, never on it.
        form.txt_GoldTotal = Label(panel, "0", 48f, new Vector2(150f, -35f), new Vector2(260f, 56f), Centre, TextAnchor.MiddleRight, Palette.Coin);

        var video = Btn(panel, "btn_VideoCoin", "x2 COINS", new Vector2(130f, -110f), new Vector2(230f, 62f), form.WatchVideo, GreenButton);
        // Hidden until the form offers the doubling, so the form keeps the GameObject and not the
        // Button.
        video.gameObject.SetActive(false);
        form.btn_VideoCoin = video.gameObject;
        // Centred at x 340 and 86 wide, the stamp begins at x 297. The box of the total is centred
        // at 150 and 260 wide, so it ends at 280 and leaves 17 units between them. Keep that gap
        // when moving either one.
        var stamp = UIBuild.Image("img_chugnnhan", panel, UISprites.Circle, Palette.Health, new Vector2(340f, -35f), new Vector2(86f, 86f));
        stamp.raycastTarget = false;
        Label(stamp.transform, "x2", 40f, Vector2.Zero, new Vector2(86f, 86f), Centre);
        var stampAnim = stamp.gameObject.AddComponent<Animator>();
        // The stamp drops from 2.5 times its size to 0.9 in 0.3 seconds, then settles at 1 by 0.4.
        // Ending on 1 keeps it at the size laid out above.
        stampAnim.controller = new AnimatorControllerDef { Name = "stamp", DefaultState = "playdoublecoin" }
            .State("playdoublecoin", 0.4f, s => s.Curve(AnimatorProperty.Scale, (0f, 2.5f, KeyCurve.EaseIn), (0.3f, 0.9f), (0.4f, 1f))).Build();
        stamp.gameObject.SetActive(false);
        form.img_chugnnhan = stamp.gameObject;
        var notify = UIBuild.Image("img_Notify", panel, UISprites.Circle, Palette.Health, new Vector2(380f, 240f), new Vector2(24f, 24f));
        notify.gameObject.SetActive(false);
        form.img_Notify = notify.gameObject;

        // The three ways back to the menu: home, the story map (the usual way on, so Enter takes it) and the hero shop.
        Btn(panel, "btn_Home", "HOME", new Vector2(-250f, -205f), new Vector2(220f, 76f), form.BackHome, GreyButton, KeyCode.H);
        Btn(panel, "btn_Map", "STORY MAP", new Vector2(0f, -205f), new Vector2(250f, 76f), form.BackMap, GoldButton, KeyCode.Return);
        Btn(panel, "btn_Shop", "HERO SHOP", new Vector2(250f, -205f), new Vector2(220f, 76f), form.BackShop, GreenButton, KeyCode.S);
        var daily = Btn(panel, "btn_Daily", "TASKS", new Vector2(330f, 205f), new Vector2(120f, 50f), form.OpenDailyTask, GreyButton, KeyCode.T);
        // The dot was made under the panel before this button existed. Passing false keeps its
        // local values instead of its place on screen, and the next line sets the offset anew:
        // (55, 22) on a 120 x 50 button is just inside the top right corner.
        form.img_Notify.transform.SetParent(daily.transform, false);
        form.img_Notify.GetComponent<RectTransform>().anchoredPosition = new Vector2(55f, 22f);
        scr.gameObject.SetActive(false);
    }

    static void BuildStore(BattleHudParts p, Transform root)
    {
        var scr = Screen(root, "FormCoins");
        var form = scr.gameObject.AddComponent<FormCoins>();
        p.formCoins = form;
        var panel = Panel(scr, "SHOP", new Vector2(700f, 440f));
        UIBuild.Image("CoinIcon", panel, HudArt.CoinIcon, Color.white, new Vector2(-260f, 150f), new Vector2(36f, 36f)).raycastTarget = false;
        form.txt_Gold = Label(panel, "0", 28f, new Vector2(-170f, 150f), new Vector2(140f, 36f), Centre, TextAnchor.MiddleLeft, Palette.Coin);
        UIBuild.Image("GemIcon", panel, HudArt.GemIcon, Color.white, new Vector2(130f, 150f), new Vector2(34f, 34f)).raycastTarget = false;
        form.txt_Gem = Label(panel, "0", 28f, new Vector2(210f, 150f), new Vector2(120f, 36f), Centre, TextAnchor.MiddleLeft, Color.FromHex("#9BEBFF"));

        // Tabs: coins, gems, beans, each with its own list.
        string[] names = { "COINS", "GEMS", "BEANS" };
        // The tab arrays run in parallel: index 0 is coins, 1 gems and 2 beans, in the order of
        // names. SelectTab receives that same index, so a new tab needs an entry in each of them.
        form.tabs = new Image[3];
        form.lstScrolls = new GameObject[3];
        form.sprTabs_Select = new[] { GoldButton, GoldButton, GoldButton };
        form.sprTabs_NotSelect = new[] { GreyButton, GreyButton, GreyButton };
        for (int i = 0; i < 3; i++)
        {
            // The copy is needed because the lambda captures the variable, not its value. With i
            // itself, each tab would call SelectTab(3) once the loop had ended.
            int tab = i;
            var b = Btn(panel, "tab_" + names[i], names[i], new Vector2(-200f + 200f * i, 95f), new Vector2(180f, 50f), () => form.SelectTab(tab), GreyButton);
            form.tabs[i] = b.GetComponent<Image>();
            // The lists share one position and size, so they would overlap if more than one were
            // shown at a time.
            form.lstScrolls[i] = UIBuild.Rect("List_" + names[i], panel, new Vector2(0f, -25f), new Vector2(660f, 170f)).gameObject;
        }
        for (int k = 0; k < 4; k++)
        {
            // Copied for the same reason as tab above: the buy action runs long after k has moved
            // on.
            int coin = k;
            // Four packs 115 wide at x -150, -25, 100 and 225, with 10 units between them. They
            // are narrower than the gem packs to leave room on the left for the video button,
            // which ends at x -218 while the first pack begins at -207.5.
            Pack(form.lstScrolls[0].transform, "btn_Coin" + k, HudArt.CoinIcon, form.lstGold[k], Palette.Coin, form.lstIAP[k], -150f + 125f * k, () => form.BuyCoin(coin), 115f);
            // Gem prices are entries 14 to 17 of lstIAP, while coin prices are 0 to 3. BuyGems
            // takes this product index, yet BuyCoin takes the plain pack number, so the two
            // arguments are not interchangeable. lstIAP must hold at least 18 entries, and lstGold
            // and lstGem at least 4 each.
            int product = 14 + k;
            Pack(form.lstScrolls[1].transform, "btn_Gem" + k, HudArt.GemIcon, form.lstGem[k], Color.FromHex("#9BEBFF"), form.lstIAP[product], -240f + 160f * k, () => form.BuyGems(product));
        }
        // 200 coins for a video, then a wait.
        var coinVideo = Btn(form.lstScrolls[0].transform, "btn_VideoCoin", null, new Vector2(-268f, 0f), new Vector2(100f, 160f), form.WatchVideoToEarnCoins, GreenButton);
        UIBuild.Image("Icon", coinVideo.transform, HudArt.CoinIcon, Color.white, new Vector2(0f, 38f), new Vector2(52f, 52f)).raycastTarget = false;
        Label(coinVideo.transform, "200", 28f, new Vector2(0f, -12f), new Vector2(96f, 34f), Centre, color: Palette.Coin);
        Label(coinVideo.transform, "FREE", 20f, new Vector2(0f, -52f), new Vector2(96f, 28f), Centre);
        // The veil is added after the icon and labels so that it covers them. The form gets both
        // the veil, to show or hide it, and the text, to write the time left.
        form.obj_timeWatchVideo_coin = VideoTimer(coinVideo.transform, out form.txt_TimeCoin);
        var beans = form.lstScrolls[2].transform;
        UIBuild.Image("BeanIcon", beans, HudArt.SkillFace("store/bean", SkillIcon.Bean, new Energy(Palette.Bean, Color.white)), Color.white, new Vector2(-190f, 10f), new Vector2(100f, 100f)).raycastTarget = false;
        form.txt_Beans = Label(beans, "0", 30f, new Vector2(-190f, -62f), new Vector2(120f, 36f), Centre, color: Palette.Bean);
        Btn(beans, "btn_BuyBeans", "3 BEANS  500", new Vector2(110f, 25f), new Vector2(300f, 70f), form.BuyBeansWithGold, GoldButton);
        var beanVideo = Btn(beans, "obj_BeanVideo", "FREE BEAN", new Vector2(110f, -62f), new Vector2(300f, 56f), form.WatchVideoToEarnBeans, GreenButton);
        form.obj_BeanVideo = beanVideo.gameObject;
        form.obj_timewatchVideo_bean = VideoTimer(beanVideo.transform, out form.txt_TimeBean);
        form.btnCloseIngame = Btn(panel, "btn_Close", "BACK", new Vector2(0f, -170f), new Vector2(200f, 60f), form.Close, GreyButton, KeyCode.Escape);
        scr.gameObject.SetActive(false);

        // Left undimmed, but still modal by default, so while it is shown the store under it gets
        // no keys or touches.
        var popup = Screen(root, "PopupInfor", dim: false);
        var info = popup.gameObject.AddComponent<PopupInfor>();
        var pp = Panel(popup, "INFO", new Vector2(460f, 220f));
        info.txtInfor = Label(pp, "", 26f, new Vector2(0f, 20f), new Vector2(400f, 60f), Centre);
        info.btnOk = Btn(pp, "btnOk", "OK", new Vector2(0f, -60f), new Vector2(160f, 60f), info.OnClickOk, GoldButton, KeyCode.Return);
        popup.gameObject.SetActive(false);
        p.popupInfor = info;
        // The store and the parts object share this one popup; text set through either of them
        // appears in the same label.
        form.popupInfor = info;
    }

    /// <summary>A pack button of the store: its icon, its amount and its price.</summary>
    static void Pack(Transform list, string name, Sprite icon, int amount, Color amountColor, int dollars, float x, Action buy, float width = 145f)
    {
        // The icon stands at the top, the amount in the middle and the price at the bottom of one
        // button. Because the whole tile is the button, its icon and price plate ignore raycasts.
        var b = Btn(list, name, null, new Vector2(x, 0f), new Vector2(width, 160f), buy, PanelSprite);
        UIBuild.Image("Icon", b.transform, icon, Color.white, new Vector2(0f, 35f), new Vector2(56f, 56f)).raycastTarget = false;
        // The invariant culture keeps the digits the same in every locale before the string is
        // passed on for money formatting.
        Label(b.transform, Utils.ConvertToMoneyString(amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), 28f, new Vector2(0f, -15f), new Vector2(width - 6f, 34f), Centre, color: amountColor);
        // The price plate is 110 wide at most and keeps 6 units free on each side of a narrow
        // pack: a width of 145 gives 110, a width of 115 gives 103.
        var price = UIBuild.Image("Price", b.transform, GreenButton, Color.white, new Vector2(0f, -58f), new Vector2(MathF.Min(110f, width - 12f), 34f));
        price.raycastTarget = false;
        Label(price.transform, "$" + dollars.ToString(System.Globalization.CultureInfo.InvariantCulture), 22f, Vector2.Zero, new Vector2(MathF.Min(110f, width - 12f), 34f), Centre);
    }

    /// <summary>The cooldown cover of a video offer: a dark veil over the button with the time left.</summary>
    static GameObject VideoTimer(Transform button, out Text text)
    {
        var veil = UIBuild.Fill("Timer", button);
        var img = veil.gameObject.AddComponent<Image>();
        img.sprite = UISprites.White;
        img.color = new Color(0.05f, 0.06f, 0.1f, 0.82f);
        // The box is 96 wide to fit the narrower of the two users, the 100 wide coin button; on
        // the 300 wide bean button it is simply centred.
        text = Label(veil.transform, "00:00:00", 20f, Vector2.Zero, new Vector2(96f, 30f), Centre, color: Color.FromHex("#D6DCF0"));
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }

    /// <summary>
    /// Each block follows the same order: screen, form component, panel, buttons bound to the form,
    /// then hiding. The component must come before the buttons, since their actions are methods of
    /// that instance.
    /// </summary>
    static void BuildSmallForms(BattleHudParts p, Transform root)
    {
        var bean = Screen(root, "FormBean");
        p.formBean = bean.gameObject.AddComponent<FormBean>();
        var bp = Panel(bean, "BEANS", new Vector2(640f, 320f));
        Label(bp, "A bean heals you fully.", 26f, new Vector2(0f, 60f), new Vector2(560f, 40f), Centre, color: Color.FromHex("#D6DCF0"), font: 0);
        Btn(bp, "btn_VideoMana", "FULL MANA", new Vector2(-200f, -50f), new Vector2(180f, 64f), p.formBean.WatchVideo, GreenButton);
        Btn(bp, "btn_Store", "GET BEANS", new Vector2(0f, -50f), new Vector2(180f, 64f), p.formBean.OpenStore, GoldButton);
        Btn(bp, "btn_Close", "BACK", new Vector2(200f, -50f), new Vector2(180f, 64f), p.formBean.Close, GreyButton);
        bean.gameObject.SetActive(false);

        var unlock = Screen(root, "FormUnlockBrontar");
        p.formUnlockBrontar = unlock.gameObject.AddComponent<FormUnlockBrontar>();
        var up = Panel(unlock, "NEW HERO!", new Vector2(560f, 420f));
        // Shows the same Brontar pose, index 1, that the end screen starts with.
        UIBuild.Image("Brontar", up, HudArt.EndPoses(2)[1], Color.white, new Vector2(0f, 40f), new Vector2(200f, 240f)).raycastTarget = false;
        Label(up, "BRONTAR joins you!", 30f, new Vector2(0f, -110f), new Vector2(460f, 40f), Centre, color: Palette.BrontarAccent);
        Btn(up, "btn_Ok", "GREAT!", new Vector2(0f, -170f), new Vector2(200f, 64f), p.formUnlockBrontar.OnClickOk, GoldButton);
        unlock.gameObject.SetActive(false);

        p.formDownload = DownloadOfferScreen.Build(root);

        var rate = Screen(root, "FormRate");
        p.formRate = rate.gameObject.AddComponent<FormRate>();
        var rp = Panel(rate, "ENJOYING IT?", new Vector2(540f, 300f));
        for (int i = 0; i < 5; i++)
            UIBuild.Image("Star" + i, rp, HudArt.StarIcon, Color.white, new Vector2(-120f + i * 60f, 40f), new Vector2(48f, 48f)).raycastTarget = false;
        Btn(rp, "btn_Rate", "RATE", new Vector2(-110f, -60f), new Vector2(180f, 64f), p.formRate.RateIt, GoldButton, KeyCode.Return);
        Btn(rp, "btn_Later", "LATER", new Vector2(110f, -60f), new Vector2(180f, 64f), p.formRate.btnCloseClick, GreyButton, KeyCode.Escape);
        rate.gameObject.SetActive(false);

        var tutorial = Screen(root, "FormTutorial");
        var tf = tutorial.gameObject.AddComponent<FormTutorial>();
        p.formTutorial = tf;
        var tp = Panel(tutorial, "TIP", new Vector2(620f, 340f));
        tf.anim = TutorialArt.HintPicture(tp, new Vector2(0f, 58f));
        tf.txt_infor = Label(tp, "", 30f, new Vector2(0f, -40f), new Vector2(560f, 44f), Centre);
        var skip = Btn(tp, "btnSkip", "GOT IT", new Vector2(0f, -120f), new Vector2(200f, 64f), tf.Skip, GoldButton, KeyCode.Space);
        // Hidden at first, and its Space shortcut with it; the form holds the object so that it
        // can bring the button in later.
        skip.gameObject.SetActive(false);
        tf.btnSkip = skip.gameObject;
        // Makes the whole window a button, so a click outside the panel also reaches ClosePanel.
        // Its graphic is the dimming Image that Screen added; built with dim: false, this screen
        // would have none to respond with.
        var tapAll = tutorial.gameObject.AddComponent<Button>();
        tapAll.targetGraphic = tutorial.GetComponent<Image>();
        tapAll.onClick.AddListener(tf.ClosePanel);
        tutorial.gameObject.SetActive(false);

        var daily = Screen(root, "FormDailyReward");
        p.formDaily = daily.gameObject.AddComponent<FormDailyReward>();
        // The contents are built into the form by DailyTaskScreen, which is given the close action
        // and the key for it.
        DailyTaskScreen.Build(p.formDaily, p.formDaily.Close, KeyCode.Escape);
        daily.gameObject.SetActive(false);

        BuildTut(p, root);
    }

    static void BuildLoading(BattleHudParts p, Transform root)
    {
        // The dimming is off because the screen brings its own solid backdrop; leaving it on would
        // put a second Image on the same object.
        var scr = Screen(root, "FormLoadingGame", dim: false);
        var bg = scr.gameObject.AddComponent<Image>();
        bg.sprite = UISprites.White; bg.color = Color.FromHex("#0E1018");
        var form = scr.gameObject.AddComponent<FormLoadingGame>();
        form.isLoadingScene = true;
        p.formLoading = form;
        form.txt_Progress = Label(scr, "LOADING", 34f, new Vector2(0f, 40f), new Vector2(400f, 50f), Centre);
        UIBuild.Image("BarBack", scr, UISprites.Bar, new Color(1f, 1f, 1f, 0.15f), new Vector2(0f, -20f), new Vector2(500f, 18f)).raycastTarget = false;
        // Same place and size as the track behind it, so the fill grows over the track as
        // fillAmount goes from 0, empty, to 1, full.
        form.img_Progress = UIBuild.Image("img_Progress", scr, UISprites.Bar, Palette.Coin, new Vector2(0f, -20f), new Vector2(500f, 18f));
        form.img_Progress.fillAmount = 0f;
        scr.gameObject.SetActive(false);

        // This screen has no form and no button to close it, yet it is modal. Code that activates
        // it must also deactivate it, on failure as well, or the screens below stay cut off from
        // input.
        var iap = Screen(root, "loadingIAP");
        Label(iap, "PLEASE WAIT...", 34f, Vector2.Zero, new Vector2(500f, 50f), Centre);
        iap.gameObject.SetActive(false);
        p.loadingIAP = iap.gameObject;
    }
}

/// <summary>Writes the end screen's headline from the battle's result when the screen opens.</summary>
public sealed class EndTitleText : Behaviour
{
    public Text text;

    protected override void OnEnable()
    {
        // Read anew each time the screen is enabled, so isWin has to be final before the end
        // screen is activated; a later change would not show.
        var gm = GameManager.instance;
        // The condition groups as (gm && gm.isWin), so a missing GameManager reads as a defeat.
        // The check on text covers an enable that comes before BuildEndGame has assigned it.
        if (text) text.text = gm && gm.isWin ? "VICTORY!" : "DEFEAT";
    }
}
