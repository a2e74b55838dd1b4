// The "Menu" scene: the progress store (rebuilt from the saved progress after a battle), the services, the
// menu's sound players, and one canvas that holds every menu screen under UIManager, bottom to top: the
// backdrop, home, the story map, the later screens, the level-drop popup, the minor popups, the loading
// screen, the purchase panel and the loading curtain that covers everything until UIManager lifts it.
// Each screen is built by its own method (this file, MenuScene.Home.cs, MenuScene.Later.cs); the story map
// and the minor popups come in through the partial methods BuildStoryMap and BuildMinorPopups, each in its
// own file (MenuScene.Map.cs). Layout is in canvas units of a 1280 x 720 reference, y up; the canvas keeps
// the whole reference in view at every window shape.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

/// <summary>What the menu builder made, for the screens built after it and for tests.</summary>
public sealed class MenuParts
{
    public Canvas canvas;
    public Transform root;
    public UIManager ui;
    public ConfigManager config;
    public Image background;
    public FormHome formHome;
    public Text txtGold, txtGem, txtBeans;
    public MenuTour tour;
}

public static partial class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The menu backdrops by the names the progress store asks for (0 main menu, 1 hero shop).</summary>
    public const string BackdropHome = "Background/bg_0", BackdropShop = "Background/bg_1";

    public static void Build()
    {
        RegisterBackdrops();

        var p = new MenuParts();
        var config = ConfigManager.instance;
        if (!config) config = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        p.config = config;
        GameServices.Ensure();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6f;
        cam.backgroundColor = MenuArt.Night;

        var clips = MenuSounds.Clips;
        var soundGo = new GameObject("SoundOnMenu");
        var uiSource = soundGo.AddComponent<AudioSource>();
        var menuSounds = soundGo.AddComponent<SoundOnMenu>();
        menuSounds.audioSource = uiSource;
        menuSounds.lstSoundUI = clips.ui;

        p.canvas = UIBuild.Canvas("MenuCanvas", sortingOrder: 10);
        p.canvas.gameObject.AddComponent<CanvasFit>();
        p.root = p.canvas.transform;
        var uiGo = new GameObject("UIManager");
        var ui = uiGo.AddComponent<UIManager>();
        p.ui = ui;
        config.uiManager = ui;
        ui.audioClick = uiGo.AddComponent<AudioSource>();
        ui.audioClick.clip = clips.click;
        var music = new GameObject("MenuMusic").AddComponent<AudioSource>();
        music.isMusic = true;
        music.loop = true;
        music.volume = 0f;
        music.clip = clips.music;
        ui.audioMusic = music;

        var bg = UIBuild.Fill("Background", p.root).gameObject.AddComponent<Image>();
        bg.sprite = MenuArt.HomeBackdrop;
        bg.raycastTarget = false;
        p.background = bg;
        config.bg = bg;

        BuildHome(p);
        BuildStoryMap(p);
        BuildLaterScreens(p);
        BuildRemoveDown(p);
        BuildMinorPopups(p);
        ConnectRewards(p);
        BuildLoading(p);
        BuildPurchasePanel(p);
        BuildCurtain(p);

        if (LaunchSession.Of(World.Current) is { } session && session.options.Tour)
            p.tour = new GameObject("MenuTour").AddComponent<MenuTour>().Prepare(p);
    }

    /// <summary>The story map and its level popup (the map's own file builds them).</summary>
    static partial void BuildStoryMap(MenuParts p);

    /// <summary>The info and gift popups, the rate request, the download offer, the leaderboard and the
    /// developer screen (their own file builds them).</summary>
    static partial void BuildMinorPopups(MenuParts p);

    // Resources are shared by every world of the process: the backdrops are registered once.
    static readonly Lazy<bool> backdrops = new(() =>
    {
        Resources.RegisterObject(BackdropHome, () => MenuArt.HomeBackdrop);
        Resources.RegisterObject(BackdropShop, () => MenuArt.ShopBackdrop);
        return true;
    });

    static void RegisterBackdrops() => _ = backdrops.Value;

    // ---- shared pieces ---------------------------------------------------------------------------------

    /// <summary>A screen of the menu: a full-screen layer with a fading group (and a dark veil when
    /// <paramref name="dim"/>), holding the form component; built hidden.</summary>
    public static T Screen<T>(MenuParts p, string name, bool dim = false) where T : FormBase, new()
    {
        var layer = ScreenStyle.Layer(p.root, name, dim);
        var form = layer.gameObject.AddComponent<T>();
        form.cgForm = layer.GetComponent<CanvasGroup>();
        layer.gameObject.SetActive(false);
        return form;
    }

    /// <summary>A plain screen: its title, an icon, one line about it, the player's coins and gems, and a back
    /// button on Escape that runs <paramref name="back"/>.</summary>
    public static T PlainForm<T>(MenuParts p, string name, string title, MenuIcon icon, string line, Action back, KeyCode backKey = KeyCode.Escape) where T : FormBase, new()
    {
        var form = Screen<T>(p, name, dim: true);
        var layer = form.transform;
        var panel = MenuPanel(layer, title, new Vector2(720f, 420f), new Vector2(0f, -10f));
        var badge = UIBuild.Image("Badge", panel, UISprites.Circle, new Color(1f, 1f, 1f, 0.08f), new Vector2(0f, 70f), new Vector2(170f, 170f));
        badge.raycastTarget = false;
        UIBuild.Image("Icon", panel, MenuArt.Icon(icon), Color.white, new Vector2(0f, 70f), new Vector2(120f, 120f)).raycastTarget = false;
        ScreenStyle.Label(panel, line, 26f, new Vector2(0f, -50f), new Vector2(640f, 40f), color: ScreenStyle.SoftText, font: 0, outline: false);
        Balance(panel, new Vector2(-110f, -105f), HudArt.CoinIcon, Palette.Coin, out var gold);
        Balance(panel, new Vector2(110f, -105f), HudArt.GemIcon, ScreenStyle.GemText, out var gem);
        layer.gameObject.AddComponent<BalanceText>().Set(gold, gem);
        BackButton(panel, new Vector2(0f, -170f), back, key: backKey);
        layer.gameObject.AddComponent<PlaceholderScreen>();
        return form;
    }

    /// <summary>A dialog panel of the menu: the flat dark panel with its title on a ribbon.</summary>
    public static Transform MenuPanel(Transform parent, string title, Vector2 size, Vector2? pos = null, Color? ribbon = null)
    {
        var img = UIBuild.Image("Panel", parent, MenuStyle.FlatPanel, Color.white, pos ?? Vector2.Zero, size);
        float w = MathF.Min(size.X * 0.7f, 520f);
        var face = ribbon is Color c ? HudArt.Ribbon("menu/ribbon", c) : MenuStyle.RedRibbon;
        var head = UIBuild.Image("TitleRibbon", img.transform, face, Color.white, new Vector2(0f, size.Y * 0.5f), new Vector2(w, 64f));
        head.raycastTarget = false;
        var t = ScreenStyle.Label(head.transform, title, 36f, Vector2.Zero, new Vector2(w, 64f));
        t.name = "Title";
        return img.transform;
    }

    /// <summary>A pill with a currency icon and its amount.</summary>
    public static void Balance(Transform parent, Vector2 pos, Sprite icon, Color color, out Text amount, Vector2? anchor = null, float width = 190f)
    {
        var pill = UIBuild.Image("Balance", parent, MenuStyle.Pill, Color.white, pos, new Vector2(width, 48f), anchor);
        pill.raycastTarget = false;
        UIBuild.Image("Icon", pill.transform, icon, Color.white, new Vector2(-width * 0.5f + 26f, 0f), new Vector2(38f, 38f)).raycastTarget = false;
        amount = ScreenStyle.Label(pill.transform, "0", 26f, new Vector2(16f, 0f), new Vector2(width - 64f, 40f), TextAnchor.MiddleLeft, color);
    }

    /// <summary>The grey back button with its arrow, on Escape.</summary>
    public static Button BackButton(Transform parent, Vector2 pos, Action back, string caption = "BACK", KeyCode key = KeyCode.Escape, Vector2? anchor = null)
    {
        var b = UIBuild.Button("btn_Back", parent, null, pos, new Vector2(200f, 66f), back, ScreenStyle.GreyButton, Color.white, key, anchor);
        UIBuild.Image("Arrow", b.transform, MenuArt.Icon(MenuIcon.Back), Color.white, new Vector2(-58f, 0f), new Vector2(34f, 34f)).raycastTarget = false;
        ScreenStyle.Label(b.transform, caption, 28f, new Vector2(18f, 0f), new Vector2(130f, 50f));
        return b;
    }

    static void BuildLoading(MenuParts p)
    {
        var form = Screen<FormLoading>(p, "FormLoading");
        p.ui.formLoading = form;
        var layer = form.transform;
        var bg = layer.gameObject.AddComponent<Image>();
        bg.sprite = MenuArt.HomeBackdrop;
        var veil = UIBuild.Fill("Veil", layer).gameObject.AddComponent<Image>();
        veil.sprite = UISprites.White; veil.color = new Color(0.04f, 0.05f, 0.09f, 0.55f); veil.raycastTarget = false;
        BuildFighters(layer, new Vector2(0f, 120f), 0.85f);
        var t = ScreenStyle.Label(layer, "GET READY!", 64f, new Vector2(0f, -80f), new Vector2(800f, 80f), color: Palette.Coin);
        t.outlineWidth = 3f;
        ScreenStyle.Label(layer, "Tip: hold the mouse on the floor to move, click an enemy to dash in.", 22f, new Vector2(0f, -230f), new Vector2(900f, 32f), color: ScreenStyle.MutedText, font: 0, outline: false);
        UIBuild.Image("BarBack", layer, MenuStyle.BarBack, Color.white, new Vector2(0f, -150f), new Vector2(660f, 34f)).raycastTarget = false;
        form.loadingbar = UIBuild.Image("loadingbar", layer, MenuStyle.BarFill, Color.white, new Vector2(0f, -150f), new Vector2(648f, 22f));
        form.loadingbar.raycastTarget = false;
        form.loadingbar.fillMethod = FillMethod.Horizontal;
        form.loadingbar.fillAmount = 0f;
        form.txtpercent = ScreenStyle.Label(layer, "0%", 30f, new Vector2(390f, -150f), new Vector2(110f, 40f), TextAnchor.MiddleLeft);
    }

    /// <summary>The two heroes side by side in their fighting stance (the loading screens' picture).</summary>
    static void BuildFighters(Transform parent, Vector2 pos, float scale)
    {
        var glow = UIBuild.Image("Glow", parent, MenuArt.HeroGlow, Color.white, pos + new Vector2(0f, -20f), new Vector2(560f * scale, 340f * scale));
        glow.raycastTarget = false;
        HeroFigure(parent, "Arko", 0, pos + new Vector2(-110f * scale, -150f * scale), 95f * scale, flip: false);
        HeroFigure(parent, "Brontar", 2, pos + new Vector2(110f * scale, -150f * scale), 95f * scale, flip: true);
    }

    /// <summary>A hero drawn with its rig and looping its idle stance.</summary>
    public static SkeletonGraphic HeroFigure(Transform parent, string name, int characterId, Vector2 feet, float pixelsPerUnit, bool flip)
    {
        var rt = UIBuild.Rect(name, parent, feet, new Vector2(10f, 10f));
        var fig = rt.gameObject.AddComponent<SkeletonGraphic>();
        fig.skeletonData = HeroRigs.For(characterId);
        fig.initialSkinName = "default";
        fig.startingAnimation = "idle_2";
        fig.startingLoop = true;
        fig.initialFlipX = flip;
        fig.unscaledTime = true;
        fig.pixelsPerUnit = pixelsPerUnit;
        return fig;
    }

    static void BuildRemoveDown(MenuParts p)
    {
        var layer = ScreenStyle.Layer(p.root, "PopupRemoveDown");
        var popup = layer.gameObject.AddComponent<PopupRemoveDown>();
        p.ui.popupRemoveDown = popup;
        var panel = MenuPanel(layer, "STORY SET BACK", new Vector2(660f, 420f));
        popup.txtInfor = ScreenStyle.Label(panel, "You lost and dropped back two levels.\nWin your level back?", 26f, new Vector2(0f, 95f), new Vector2(600f, 80f), font: 0);
        // Enter takes the offer that costs nothing (the video, a free VIP use), else declines.
        popup.btnVideo = ScreenStyle.Btn(panel, "btnVideo", "WATCH VIDEO", new Vector2(-150f, -10f), new Vector2(250f, 72f), popup.WatchVideoToRemove, ScreenStyle.GreenButton, KeyCode.Return);
        popup.btnUseGem = ScreenStyle.Btn(panel, "btnUseGem", null, new Vector2(-150f, -10f), new Vector2(250f, 72f), popup.UseGem, ScreenStyle.BlueButton, KeyCode.G);
        PriceCaption(popup.btnUseGem, HudArt.GemIcon, "2");
                popup.btnUseCoin = ScreenStyle.Btn(panel, "btnUseCoin", null, new Vector2(150f, -10f), new Vector2(250f, 72f), popup.UseCoin, ScreenStyle.GoldButton, KeyCode.C);
        PriceCaption(popup.btnUseCoin, HudArt.CoinIcon, "2,000");
        popup.img_Coin = UIBuild.Image("img_Coin", panel, HudArt.CoinIcon, Color.white, new Vector2(70f, -80f), new Vector2(30f, 30f));
        popup.txt_Coin = ScreenStyle.Label(panel, "0", 22f, new Vector2(165f, -80f), new Vector2(160f, 30f), TextAnchor.MiddleLeft, Palette.Coin);
        popup.txt_GemYouHave = ScreenStyle.Label(panel, "You have 0", 22f, new Vector2(-150f, -80f), new Vector2(260f, 30f), color: ScreenStyle.GemText);
        popup.btnCancel = ScreenStyle.Btn(panel, "btnCancel", "NO THANKS", new Vector2(150f, -10f), new Vector2(250f, 72f), popup.OnClickClose, ScreenStyle.GreyButton, KeyCode.Return);
        // Over the cancel button, so a free use is what Enter takes when both show.
        popup.btnFreeVip = ScreenStyle.Btn(panel, "btnFreeVip", "FREE (VIP)", new Vector2(-150f, -10f), new Vector2(250f, 72f), popup.FreeVipUse, ScreenStyle.GoldButton, KeyCode.Return);
        // On a first loss the cancel button gives way to the coin price: the corner cross closes the popup at any time.
        var close = ScreenStyle.Btn(panel, "btnClose", null, new Vector2(300f, 180f), new Vector2(64f, 64f), popup.OnClickClose, ScreenStyle.RedButton, KeyCode.Escape);
        ScreenStyle.Label(close.transform, "X", 34f, Vector2.Zero, new Vector2(60f, 60f));
        var fly = ScreenStyle.Label(panel, "-2", 40f, new Vector2(-150f, 40f), new Vector2(120f, 50f), color: ScreenStyle.GemText);
        var flyAnim = fly.gameObject.AddComponent<Animator>();
        fly.gameObject.AddComponent<CanvasGroup>();
        flyAnim.controller = new AnimatorControllerDef { Name = "flytext", DefaultState = "flytext" }
            .State("flytext", 0.7f, s => s.Curve(AnimatorProperty.PositionY, (0f, 0f), (0.7f, 60f)).Curve(AnimatorProperty.Alpha, (0f, 1f), (0.7f, 0f))).Build();
        fly.gameObject.SetActive(false);
        popup.txtFly = flyAnim;
        popup.btnUseGem.gameObject.SetActive(false);
        popup.btnFreeVip.gameObject.SetActive(false);
        popup.btnCancel.gameObject.SetActive(false);
        popup.txt_GemYouHave.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
    }

    static void PriceCaption(Button b, Sprite icon, string price)
    {
        UIBuild.Image("Icon", b.transform, icon, Color.white, new Vector2(-50f, 0f), new Vector2(40f, 40f)).raycastTarget = false;
        ScreenStyle.Label(b.transform, price, 32f, new Vector2(25f, 0f), new Vector2(130f, 50f));
    }

    static void BuildPurchasePanel(MenuParts p)
    {
        var layer = ScreenStyle.Layer(p.root, "obj_panelIAP");
        ScreenStyle.Label(layer, "PLEASE WAIT...", 34f, Vector2.Zero, new Vector2(500f, 50f));
        layer.gameObject.SetActive(false);
        p.ui.obj_panelIAP = layer.gameObject;
    }

    static void BuildCurtain(MenuParts p)
    {
        var form = Screen<FormLoadingGame>(p, "FormLoadingGame");
        p.ui.formLoadingGame = form;
        var layer = form.transform;
        var bg = layer.gameObject.AddComponent<Image>();
        bg.sprite = MenuArt.HomeBackdrop;
        var veil = UIBuild.Fill("Veil", layer).gameObject.AddComponent<Image>();
        veil.sprite = UISprites.White; veil.color = new Color(0.04f, 0.05f, 0.09f, 0.45f); veil.raycastTarget = false;
        var logo = ScreenStyle.Label(layer, "STICKSTORM", 120f, new Vector2(0f, 150f), new Vector2(1100f, 140f), color: Palette.Coin);
        logo.outlineWidth = 5f;
        logo.shadow = true;
        logo.shadowOffset = new Vector2(5f, -6f);
        ScreenStyle.Label(layer, "HEROES OF THE KI STORM", 30f, new Vector2(0f, 60f), new Vector2(800f, 40f), color: ScreenStyle.SoftText);
        BuildFighters(layer, new Vector2(0f, -80f), 0.7f);
        form.txt_Progress = ScreenStyle.Label(layer, "LOADING", 28f, new Vector2(0f, -250f), new Vector2(400f, 40f));
        UIBuild.Image("BarBack", layer, MenuStyle.BarBack, Color.white, new Vector2(0f, -290f), new Vector2(420f, 22f)).raycastTarget = false;
        form.img_Progress = UIBuild.Image("img_Progress", layer, MenuStyle.BarFill, Color.white, new Vector2(0f, -290f), new Vector2(410f, 14f));
        form.img_Progress.raycastTarget = false;
        form.img_Progress.fillMethod = FillMethod.Horizontal;
        form.img_Progress.fillAmount = 0f;
        // It covers the menu from the first frame until UIManager lifts it.
        layer.gameObject.SetActive(true);
        form.cgForm.alpha = 1f;
        form.isOpened = true;
        layer.gameObject.AddComponent<CurtainFill>().form = form;
    }
}

/// <summary>The menu's shared sprites beyond ScreenStyle: pills and the progress bar.</summary>
public static class MenuStyle
{
    /// <summary>The dark rounded panel without the glossy band, for panels of rows.</summary>
    public static readonly Sprite FlatPanel = new RoundedPanelSprite("menu/panel-flat", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f, gloss: false);
    public static readonly Sprite RedRibbon = HudArt.Ribbon("menu/ribbon-red", Color.FromHex("#E8504A"));
    public static readonly Sprite Pill = new RoundedPanelSprite("menu/pill", new Color(0.06f, 0.07f, 0.11f, 0.72f), 1000f, new Color(1f, 1f, 1f, 0.25f), 2f, shadow: false, gloss: false);
    public static readonly Sprite BarBack = new RoundedPanelSprite("menu/bar-back", new Color(0.03f, 0.04f, 0.07f, 0.85f), 1000f, new Color(1f, 1f, 1f, 0.3f), 2f, shadow: false, gloss: false);
    public static readonly Sprite BarFill = new RoundedPanelSprite("menu/bar-fill", Palette.Coin, 1000f, Palette.CoinRim, 0f, shadow: false, gloss: true);
    public static readonly Sprite Badge = new ShapeSprite("menu/badge", (g, r, t) =>
    {
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(r.center, rad, Color.white * t);
        g.Circle(r.center, rad * 0.8f, Palette.Health * t);
        g.Rect(new Rect(r.center.X - rad * 0.12f, r.center.Y - rad * 0.05f, rad * 0.24f, rad * 0.5f), Color.white * t, rad * 0.1f);
        g.Circle(new Vector2(r.center.X, r.center.Y - rad * 0.3f), rad * 0.13f, Color.white * t);
    });
}

/// <summary>Keeps the whole 1280 x 720 reference of a canvas in view as the window changes shape: a narrower
/// window fits its width, a wider one its height (anchored widgets then spread to the edges).</summary>
public sealed class CanvasFit : Behaviour
{
    Canvas canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (!canvas) return;
        var (w, h) = World.Current.ScreenSize;
        if (w <= 0 || h <= 0) return;
        float aspect = w / (float)h;
        float reference = canvas.referenceResolution.X / canvas.referenceResolution.Y;
        canvas.matchWidthOrHeight = aspect < reference ? 0f : 1f;
    }
}

/// <summary>The curtain's bar creeps along while the menu gets ready beneath it, so it never looks stuck.</summary>
public sealed class CurtainFill : Behaviour
{
    public FormLoadingGame form;

    protected override void Update()
    {
        if (!form || !form.img_Progress || form.isLoadingScene) return;
        var bar = form.img_Progress;
        bar.fillAmount = MathF.Min(1f, bar.fillAmount + Time.unscaledDeltaTime / UIManager.OpenGameDelay);
    }
}

/// <summary>Shows the player's coins and gems on a screen each time it is shown.</summary>
public sealed class BalanceText : Behaviour
{
    public Text gold, gem;
    int shownGold = int.MinValue, shownGem = int.MinValue;

    public BalanceText Set(Text g, Text m) { gold = g; gem = m; return this; }

    protected override void OnEnable() { shownGold = shownGem = int.MinValue; Update(); }

    protected override void Update()
    {
        var cfg = ConfigManager.instance;
        if (!cfg) return;
        if (cfg.Gold != shownGold && gold) { shownGold = cfg.Gold; gold.text = Utils.ConvertToMoneyString(shownGold.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        if (cfg.Gem != shownGem && gem) { shownGem = cfg.Gem; gem.text = Utils.ConvertToMoneyString(shownGem.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    }
}
