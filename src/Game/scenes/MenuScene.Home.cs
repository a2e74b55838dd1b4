// The home screen: the logo and the player's coins, gems and beans along the top, the hero in its idle stance
// on the left, PLAY and the shop buttons on the right, the reward screens along the bottom (with their
// badges), and the settings panel that slides in from the right over a catcher that closes it again.
// Every button carries its key; Enter plays.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Anchors as fractions of the parent, with x running from left to right and y from bottom to
    /// top. Offsets from a top anchor are therefore negative to go down, and from a right anchor
    /// negative to go left.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f), Right = new(1f, 0.5f), Left = new(0f, 0.5f);

    /// <summary>
    /// Order matters here: the move group comes before the first Slide, the balance texts before
    /// HomePurse, and the settings last, so that their catcher and panel stand over the home
    /// screen's buttons. The screen is left switched off.
    /// </summary>
    static void BuildHome(MenuParts p)
    {
        var ui = p.ui;
        var home = Screen<FormHome>(p, "FormHome");
        p.formHome = home;
        ui.formHome = home;
        home.UiManager = ui;
        var layer = home.transform;
        var group = layer.gameObject.AddComponent<MoveGroup>();
        home.animHome = group;

        // The logo, top left.
        var logo = UIBuild.Rect("Logo", layer, new Vector2(300f, -70f), new Vector2(540f, 120f), TopLeft).transform;
        var title = ScreenStyle.Label(logo, "STICKSTORM", 76f, new Vector2(0f, 12f), new Vector2(540f, 90f), TextAnchor.MiddleLeft, Palette.Coin);
        title.outlineWidth = 4f;
        title.shadow = true;
        title.shadowOffset = new Vector2(4f, -5f);
        ScreenStyle.Label(logo, "STORY MODE", 24f, new Vector2(0f, -42f), new Vector2(540f, 30f), TextAnchor.MiddleLeft, ScreenStyle.SoftText);
        Slide(group, logo, MoveEdge.Top, 0f);

        // Coins, gems and beans, top right, beside the settings button.
        var purse = UIBuild.Rect("Purse", layer, new Vector2(-372f, -46f), new Vector2(600f, 60f), TopRight).transform;
        Balance(purse, new Vector2(-175f, 0f), HudArt.CoinIcon, Palette.Coin, out p.txtGold, width: 200f);
        Balance(purse, new Vector2(20f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out p.txtGem, width: 160f);
        Balance(purse, new Vector2(190f, 0f), MenuArt.BeanIcon, Palette.Bean, out p.txtBeans, width: 150f);
        // The purse needs the three texts that the Balance calls have just put into p. Sitting on
        // the screen's own layer, it polls the balances only while the home screen is active.
        layer.gameObject.AddComponent<HomePurse>().Set(p.txtGold, p.txtGem, p.txtBeans);
        Slide(group, purse, MoveEdge.Top, 0.05f);
        var settings = IconButton(layer, "btn_Setting", MenuIcon.Settings, null, new Vector2(-62f, -48f), new Vector2(76f, 76f), home.OnSetting, ScreenStyle.GreyButton, KeyCode.S, TopRight);
        Slide(group, settings.transform, MoveEdge.Top, 0.1f);

        // The hero, left of centre.
        var stage = UIBuild.Rect("obj_Heroes", layer, new Vector2(-290f, -10f), new Vector2(480f, 520f)).transform;
        var eff = UIBuild.Image("eff_Hero", stage, MenuArt.HeroGlow, Color.white, new Vector2(0f, -10f), new Vector2(480f, 480f));
        eff.raycastTarget = false;
        home.eff_Hero = eff.gameObject;
        var hero1 = HeroFigure(stage, "Hero1", 0, new Vector2(0f, -215f), 138f, flip: false);
        var hero2 = HeroFigure(stage, "Hero2", 2, new Vector2(0f, -215f), 112f, flip: false);
        // The order has to match the one given to HeroNamePlate below, which names the first
        // figure KID ARKO and the second BRONTAR. Both stand on the same spot, so one of them
        // should be active at a time.
        home.obj_Heroes = new[] { hero1.gameObject, hero2.gameObject };
        var plate = UIBuild.Image("NamePlate", stage, HudArt.Ribbon("menu/nameplate", Color.FromHex("#2A3147")), Color.white, new Vector2(0f, -250f), new Vector2(300f, 52f));
        plate.raycastTarget = false;
        var name = ScreenStyle.Label(plate.transform, "", 28f, Vector2.Zero, new Vector2(280f, 48f));
        stage.gameObject.AddComponent<HeroNamePlate>().Set(name, hero1.gameObject, hero2.gameObject);
        Slide(group, stage, MoveEdge.Left, 0.05f);

        // Play and the shops, right of centre.
        var column = UIBuild.Rect("MainButtons", layer, new Vector2(300f, 10f), new Vector2(400f, 420f)).transform;
        // The button gets no caption of its own, because the icon and the large PLAY label are
        // placed on it by hand, the icon left of centre and the text right.
        var play = UIBuild.Button("btn_Play", column, null, new Vector2(0f, 130f), new Vector2(380f, 136f), ui.OpenStoryMode, ScreenStyle.GoldButton, Color.white, KeyCode.Return);
        UIBuild.Image("Icon", play.transform, MenuArt.Icon(MenuIcon.Play), Color.white, new Vector2(-110f, 0f), new Vector2(70f, 70f)).raycastTarget = false;
        var playText = ScreenStyle.Label(play.transform, "PLAY", 64f, new Vector2(40f, 2f), new Vector2(240f, 90f));
        playText.outlineWidth = 3f;
        // The four buttons form a two by two grid. Centres at -97 and 97 with a width of 186 leave
        // 8 between the columns, and rows at -5 and -122 with a height of 104 leave 13 between
        // them.
        IconButton(column, "btn_Shop", MenuIcon.Shop, "HERO SHOP", new Vector2(-97f, -5f), new Vector2(186f, 104f), ui.OpenFormShopHeroes, ScreenStyle.GreenButton, KeyCode.H);
        IconButton(column, "btn_Coins", MenuIcon.Coins, "COINS", new Vector2(97f, -5f), new Vector2(186f, 104f), ui.OpenShopCoins, ScreenStyle.BlueButton, KeyCode.C);
        IconButton(column, "btn_FreeCoins", MenuIcon.FreeCoins, "FREE COINS", new Vector2(-97f, -122f), new Vector2(186f, 104f), ui.OpenFreeCoins, ScreenStyle.RedButton, KeyCode.F);
        IconButton(column, "btn_LuckyWheel", MenuIcon.Wheel, "LUCKY WHEEL", new Vector2(97f, -122f), new Vector2(186f, 104f), ui.OpenLuckyWheel, ScreenStyle.GoldButton, KeyCode.W);
        Slide(group, column, MoveEdge.Right, 0.05f);

        // The reward screens along the bottom.
        var row = UIBuild.Rect("BottomButtons", layer, new Vector2(300f, 78f), new Vector2(600f, 120f), Bottom).transform;
        // Only this button and the next are kept in variables, because they carry badges. Buttons
        // 108 wide at steps of 118 leave 10 between them, and the outer ones end at 290, inside
        // the row's half width of 300.
        var daily = IconButton(row, "btn_Daily", MenuIcon.Daily, "DAILY", new Vector2(-236f, 0f), new Vector2(108f, 108f), ui.OpenDailyReward, ScreenStyle.PanelSprite, KeyCode.D);
        var achievements = IconButton(row, "btn_Achievement", MenuIcon.Trophy, "AWARDS", new Vector2(-118f, 0f), new Vector2(108f, 108f), ui.OnClickAchievement, ScreenStyle.PanelSprite, KeyCode.A);
        IconButton(row, "btn_Vip", MenuIcon.Vip, "VIP", new Vector2(0f, 0f), new Vector2(108f, 108f), ui.OpenVipPanel, ScreenStyle.PanelSprite, KeyCode.V);
        IconButton(row, "btn_LeaderBoard", MenuIcon.Podium, "RANKS", new Vector2(118f, 0f), new Vector2(108f, 108f), ui.OpenLeaderBoard, ScreenStyle.PanelSprite, KeyCode.L);
        IconButton(row, "btn_MoreGames", MenuIcon.MoreGames, "MORE", new Vector2(236f, 0f), new Vector2(108f, 108f), OpenMoreGames, ScreenStyle.PanelSprite, KeyCode.M);
        home.notifi_daily = BadgeOn(daily);
        home.notifi_archivement = BadgeOn(achievements);
        Slide(group, row, MoveEdge.Bottom, 0.1f);

        BuildSettings(p, home);
        layer.gameObject.SetActive(false);
    }

    /// <summary>
    /// Either object may be missing: without a UIManager there is no click sound, and without a
    /// current CC_Interface the press does nothing more.
    /// </summary>
    static void OpenMoreGames()
    {
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        if (CC_Interface.Current) CC_Interface.Current.clickMoreGame();
    }

    /// <summary>
    /// Gives the piece its own animator and lists it in the group, which is how the group knows
    /// what to move. A piece that is not listed is left out of the group's movement.
    /// </summary>
    internal static void Slide(MoveGroup group, Transform t, MoveEdge edge, float delay, float duration = 0.45f, float outDuration = 0.25f)
    {
        var m = t.gameObject.AddComponent<MoveInOutAnimator>();
        m.edge = edge;
        m.delay = delay;
        m.duration = duration;
        m.outDuration = outDuration;
        group.elements.Add(m);
    }

    /// <summary>A move group on <paramref name="holder"/> whose one piece slides in from <paramref name="edge"/>.</summary>
    internal static MoveGroup SlideGroup(Transform holder, Transform piece, MoveEdge edge, float duration, float outDuration)
    {
        var group = holder.gameObject.AddComponent<MoveGroup>();
        Slide(group, piece, edge, 0f, duration, outDuration);
        return group;
    }

    static GameObject BadgeOn(Button b)
    {
        // Puts the badge at the button's top left corner, 12 in from both edges. On a 108 button
        // its centre is at (-42, 42), and being 34 wide it sticks out by 5. It takes no presses,
        // so the button beneath still gets them, and it starts hidden.
        var size = b.GetComponent<RectTransform>().sizeDelta;
        var badge = UIBuild.Image("Badge", b.transform, MenuStyle.Badge, Color.white, new Vector2(-size.X * 0.5f + 12f, size.Y * 0.5f - 12f), new Vector2(34f, 34f));
        badge.raycastTarget = false;
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>A button with a drawn icon and, when given, a caption under the icon.</summary>
    public static Button IconButton(Transform parent, string name, MenuIcon icon, string caption, Vector2 pos, Vector2 size, Action onClick, Sprite face, KeyCode key, Vector2? anchor = null)
    {
        var b = UIBuild.Button(name, parent, null, pos, size, onClick, face, Color.white, key, anchor);
        // The icon shrinks and moves up to make room for a caption. A 186 by 104 button with a
        // caption gets a 52 icon raised by about 13.5, while a 76 by 76 one without gets a centred
        // icon of about 47.
        float iconSize = MathF.Min(size.X, size.Y) * (caption is null ? 0.62f : 0.5f);
        float iconY = caption is null ? 0f : size.Y * 0.13f;
        UIBuild.Image("Icon", b.transform, MenuArt.Icon(icon), Color.white, new Vector2(0f, iconY), new Vector2(iconSize, iconSize)).raycastTarget = false;
        if (caption is not null)
        {
            // The font is a fifth of the button's height, capped at 24: a height of 104 gives
            // 20.8, and the cap takes over from 120. Best fit is there for captions too long for
            // the width.
            var t = ScreenStyle.Label(b.transform, caption, MathF.Min(24f, size.Y * 0.2f), new Vector2(0f, -size.Y * 0.3f), new Vector2(size.X - 10f, size.Y * 0.28f));
            t.bestFit = true;
        }
        return b;
    }

    // ---- settings ----------------------------------------------------------------------------------------

    static void BuildSettings(MenuParts p, FormHome home)
    {
        // The catcher is created before the panel, so the panel lies above it and a press on the
        // panel does not count as one beside it. Both start switched off, and the form gets both
        // objects.
        var ui = p.ui;
        // A press anywhere off the panel slides it away.
        var catcher = UIBuild.Fill("img_FakeBack", home.transform).gameObject;
        var veil = catcher.AddComponent<Image>();
        veil.sprite = UISprites.White;
        veil.color = new Color(0f, 0f, 0f, 0.45f);
        var catchButton = catcher.AddComponent<Button>();
        catchButton.targetGraphic = veil;
        // Scales of 1 keep the veil at full size when pressed; a shrinking veil would show its
        // edges around the screen.
        catchButton.pressedScale = 1f;
        catchButton.popScale = 1f;
        // The gear button, this catcher and CLOSE share one handler, so OnSetting has to tell
        // opening from closing by itself.
        catchButton.onClick.AddListener(home.OnSetting);
        catcher.SetActive(false);
        home.img_FakeBack = catcher;

        var panel = UIBuild.Image("pn_runSetting", home.transform, MenuStyle.FlatPanel, Color.white, new Vector2(-250f, -40f), new Vector2(440f, 540f), Right);
        home.pn_runSetting = panel.gameObject;
        var head = UIBuild.Image("TitleRibbon", panel.transform, HudArt.Ribbon("menu/settings-ribbon", Color.FromHex("#3DA5F5")), Color.white, new Vector2(0f, 270f), new Vector2(340f, 64f));
        head.raycastTarget = false;
        ScreenStyle.Label(head.transform, "SETTINGS", 36f, Vector2.Zero, new Vector2(340f, 64f));

        var sound = MenuArt.SwitchFaces("menu/switch-sound");
        var musicFaces = MenuArt.SwitchFaces("menu/switch-music");
        ui.spriSound = sound;
        ui.spriMusic = musicFaces;
        // The sound and music switches and their faces go to the UIManager, while the other two
        // are handled by SettingsPanel. No row gets a click action here; SettingsPanel adds those
        // of its own two in Start.
        ui.btnSound = SwitchRow(panel.transform, "btnSound", "SOUND", 175f, sound, KeyCode.Alpha1, null);
        ui.btnMusic = SwitchRow(panel.transform, "btnMusic", "MUSIC", 95f, musicFaces, KeyCode.Alpha2, null);
        var full = SwitchRow(panel.transform, "btnFullscreen", "FULL SCREEN", 15f, MenuArt.SwitchFaces("menu/switch-full"), KeyCode.Alpha3, null);
        var shake = SwitchRow(panel.transform, "btnShakeFlash", "SHAKE & FLASH", -65f, MenuArt.SwitchFaces("menu/switch-shake"), KeyCode.Alpha4, null);
        var switches = panel.gameObject.AddComponent<SettingsPanel>();
        switches.home = home;
        switches.btnFullscreen = full;
        switches.btnShakeFlash = shake;
        ScreenStyle.Label(panel.transform, "Screen shake and flashes in battle", 18f, new Vector2(0f, -108f), new Vector2(400f, 24f), color: ScreenStyle.MutedText, font: 0, outline: false);

        ScreenStyle.Btn(panel.transform, "btn_Quit", "QUIT GAME", new Vector2(0f, -160f), new Vector2(300f, 64f), switches.QuitGame, ScreenStyle.RedButton, KeyCode.Q);
        BackButton(panel.transform, new Vector2(0f, -232f), home.OnSetting, "CLOSE");

        // Slides in from the right edge as it is shown; its closing state slides it out and ends with the event
        // that puts the panel away.
        var slide = panel.gameObject.AddComponent<MoveInOutAnimator>();
        slide.edge = MoveEdge.Right;
        slide.duration = 0.3f;
        slide.outDuration = 0.25f;
        slide.easeIn = Ease.OutCubic;
        slide.easeOut = Ease.InCubic;
        switches.slide = slide;
        // Unscaled time lets the panel open and close even when game time is slowed or stopped.
        var anim = panel.gameObject.AddComponent<Animator>();
        anim.unscaledTime = true;
        // The events call SettingsPanel's methods by name, so renaming one there means changing it
        // here. The state lengths match the slide's 0.3 and 0.25: if EndCloseSetting came earlier
        // than outDuration, the panel would vanish before it had slid out.
        anim.controller = new AnimatorControllerDef { Name = "setting", DefaultState = FormHome.OpenSettingState }
            .State(FormHome.OpenSettingState, 0.3f, s => s.Event(0f, "SlideIn"))
            .State(FormHome.CloseSettingState, 0.25f, s => s.Event(0f, "SlideOut").Event(0.25f, "EndCloseSetting"))
            .Build();
        ui.animPnSetting = anim;
        panel.gameObject.SetActive(false);
    }

    /// <summary>One line of the settings panel: its name and a switch button (face 0 off, 1 on).</summary>
    static Button SwitchRow(Transform panel, string name, string caption, float y, Sprite[] faces, KeyCode key, Action onClick)
    {
        ScreenStyle.Label(panel, caption, 28f, new Vector2(-70f, y), new Vector2(250f, 40f), TextAnchor.MiddleLeft);
        // The switch starts with its "on" face, whatever the setting is, until its owner paints
        // the real state. The SwitchFaces component added next keeps the pair on the button, where
        // SettingsPanel.Face looks it up.
        var b = UIBuild.Button(name, panel, null, new Vector2(130f, y), new Vector2(120f, 60f), onClick, faces[1], Color.white, key);
        b.gameObject.AddComponent<SwitchFaces>().faces = faces;
        return b;
    }
}

/// <summary>Relays the settings panel's animation event to the home screen, and drives the two desktop switches:
/// full screen and the battle's screen shake and flashes (stored like the sound switch).</summary>
public sealed class SettingsPanel : Behaviour
{
    public FormHome home;
    public Button btnFullscreen, btnShakeFlash;
    public MoveInOutAnimator slide;
    /// <summary>
    /// The state last painted. shownOnce tells whether the other two hold anything yet, since false
    /// could also be a real setting.
    /// </summary>
    bool shownFull, shownShake, shownOnce;

    protected override void Start()
    {
        // Start runs once, so each listener is added once, however often the panel is opened. In
        // OnEnable they would pile up, and two toggles in one press would cancel out.
        if (btnFullscreen) btnFullscreen.onClick.AddListener(ToggleFullscreen);
        if (btnShakeFlash) btnShakeFlash.onClick.AddListener(ToggleShakeFlash);
        Refresh();
    }

    /// <summary>
    /// Forgetting the last painted state forces a repaint at every opening, so changes made while
    /// the panel was hidden show at once.
    /// </summary>
    protected override void OnEnable() { shownOnce = false; Refresh(); }

    protected override void Update() => Refresh();

    public void EndCloseSetting() { if (home) home.EndCloseSetting(); }
    public void SlideIn() { if (slide) slide.MoveIn(); }
    public void SlideOut() { if (slide) slide.MoveOut(); }

    public void ToggleFullscreen()
    {
        if (UIManager.instance) UIManager.instance.PlaySoundClick();
        var session = LaunchSession.Of(World.Current);
        // Only asks the session for the change. The switch's face turns when a later Refresh sees
        // that Fullscreen has really changed.
        session.RequestFullscreen(!session.Fullscreen);
    }

    public void ToggleShakeFlash()
    {
        if (UIManager.instance) UIManager.instance.PlaySoundClick();
        ScreenEffects.ShakeAndFlash = !ScreenEffects.ShakeAndFlash;
    }

    public void QuitGame() => LaunchSession.Of(World.Current).Quit();

    void Refresh()
    {
        // Without a world there is no session to ask. shownOnce stays false after an opening, so
        // the next Update tries again.
        if (!World.HasCurrent) return;
        bool full = LaunchSession.Of(World.Current).Fullscreen;
        bool shake = ScreenEffects.ShakeAndFlash;
        // Keeps the check made in every frame cheap. If full screen goes from false to true while
        // shake stays as it was, the test fails and both faces are set again.
        if (shownOnce && full == shownFull && shake == shownShake) return;
        shownOnce = true;
        shownFull = full;
        shownShake = shake;
        Face(btnFullscreen, full);
        Face(btnShakeFlash, shake);
    }

    static void Face(Button b, bool on)
    {
        // A missing button, a target graphic that is not an Image, or a button without SwitchFaces
        // leaves the picture alone. The faces array itself must hold two sprites, as index 0 or 1
        // is read unchecked.
        if (!b || b.targetGraphic is not Image img) return;
        var faces = b.GetComponent<SwitchFaces>();
        if (faces is not null) img.sprite = faces.faces[on ? 1 : 0];
    }
}

/// <summary>The two faces of a settings switch (0 off, 1 on).</summary>
public sealed class SwitchFaces : Behaviour
{
    public Sprite[] faces = Array.Empty<Sprite>();
}

/// <summary>The home screen's coins, gems and beans, redrawn when they change.</summary>
public sealed class HomePurse : Behaviour
{
    Text gold, gem, beans;
    /// <summary>
    /// The amounts last drawn. int.MinValue stands for "nothing drawn yet", so even a balance of 0
    /// counts as a change and gets written.
    /// </summary>
    int g = int.MinValue, m = int.MinValue, b = int.MinValue;

    public void Set(Text gold, Text gem, Text beans) { this.gold = gold; this.gem = gem; this.beans = beans; }

    protected override void OnEnable() { g = m = b = int.MinValue; }

    protected override void Update()
    {
        var cfg = ConfigManager.instance;
        // Until the config exists nothing is drawn, beans included, and the next frame tries
        // again.
        if (!cfg) return;
        if (cfg.Gold != g) { g = cfg.Gold; if (gold) gold.text = Money(g); }
        if (cfg.Gem != m) { m = cfg.Gem; if (gem) gem.text = Money(m); }
        // Beans are read from the stored preferences, not from the config like gold and gems, but
        // follow the same rule: text is formatted only when the number differs from the last one.
        int beansNow = PrefKeys.Beans.Get();
        if (beansNow != b) { b = beansNow; if (beans) beans.text = Money(b); }
    }

    /// <summary>
    /// The invariant culture keeps the string handed to the converter the same on every machine,
    /// whatever its regional settings.
    /// </summary>
    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Names the hero figure the home screen shows.</summary>
public sealed class HeroNamePlate : Behaviour
{
    Text text;
    GameObject first, second;
    /// <summary>
    /// Index of the figure last named: 0 first, 1 second, -1 none. Starting at -1 fits the empty
    /// label the home screen creates.
    /// </summary>
    int shown = -1;

    public void Set(Text t, GameObject a, GameObject b) { text = t; first = a; second = b; }

    protected override void Update()
    {
        // The first figure wins if both are active, and with neither active the result is -1,
        // which empties the plate. Switching from the first to the second takes now from 0 to 1,
        // so the text becomes BRONTAR.
        int now = first && first.activeSelf ? 0 : second && second.activeSelf ? 1 : -1;
        // With no label, shown is left unchanged, so the name is still written once a label has
        // been set.
        if (now == shown || !text) return;
        shown = now;
        text.text = now == 0 ? "KID ARKO" : now == 1 ? "BRONTAR" : "";
    }
}
