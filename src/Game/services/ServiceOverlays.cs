// What the desktop shows for the service stand-ins, drawn in the game over everything else and kept across
// scene loads: a rewarded video (a short film with a countdown; closing it before the end forfeits the
// reward, closing it after collects it: a grey SKIP on Escape turns into a green COLLECT on Enter), the store's
// purchase sheet (Buy or Cancel, no money involved), an interstitial advertisement (closable after a moment)
// and the system message box. Each panel follows its stand-in's state, so whatever opens or closes a video or
// a purchase, the picture always matches it.
// Each panel is modal and, like the real thing on a phone, holds the game while it is up: no key or touch
// reaches the screens under it and nothing under it runs on. Its own clocks run on real time.
using System.Globalization;
using Stickstorm.Game.Scenes;
using Stickstorm.Game.Templates;
using Stickstorm.Platform;

namespace Stickstorm.Game.Services;

public sealed class ServiceOverlays : Behaviour
{
    public static ServiceOverlays instance { get => Singletons.Get<ServiceOverlays>(); set => Singletons.Set(value); }

    /// <summary>Length of a rewarded video, in real seconds.</summary>
    public float videoSeconds = 5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float adCloseDelay = 2f;

    public GameObject videoPanel, purchasePanel, adPanel, messagePanel;
    public Text txt_VideoCount, txt_VideoHint, txt_Product, txt_Price, txt_AdCount, txt_MsgTitle, txt_Msg;
    public Image img_VideoBar, img_Product;
    public Button btnVideoClose, btnBuy, btnCancel, btnAdClose, btnMsgOk;
    Text videoCloseCaption;

    float videoStart = -1f, adStart = -1f;
    int messagesSeen;

    /// <summary>Real seconds the open video has played; negative when none is open.</summary>
    public float VideoElapsed => videoStart < 0f ? -1f : Time.realtimeSinceStartup - videoStart;
    /// <summary>A panel is up: the game is held under it.</summary>
    public bool AnyShowing => videoPanel.activeSelf || purchasePanel.activeSelf || adPanel.activeSelf || messagePanel.activeSelf;
    public bool VideoWatchedToEnd => videoStart >= 0f && VideoElapsed >= videoSeconds;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        World.Current.time.Hold(this, false);
    }

    static SimulatedRewardedVideo Video => Stickstorm.Platform.Services.rewarded as SimulatedRewardedVideo;
    static SimulatedBilling Billing => Stickstorm.Platform.Services.billing as SimulatedBilling;
    static SimulatedInterstitialAd Interstitial => Stickstorm.Platform.Services.interstitial as SimulatedInterstitialAd;
    static SimulatedMessageBox Messages => Stickstorm.Platform.Services.messages as SimulatedMessageBox;

    protected override void Update()
    {
        FollowVideo();
        FollowPurchase();
        FollowInterstitial();
        FollowMessages();
        World.Current.time.Hold(this, AnyShowing);
    }

    void FollowVideo()
    {
        var v = Video;
        bool showing = v is not null && v.IsShowing;
        if (showing != videoPanel.activeSelf)
        {
            videoPanel.SetActive(showing);
            videoStart = showing ? Time.realtimeSinceStartup : -1f;
            // Each video starts as a skip, even if the last one was collected.
            if (showing) ShowVideoClose(false);
        }
        if (!showing) return;
        float left = MathF.Max(0f, videoSeconds - VideoElapsed);
        bool done = left <= 0f;
        img_VideoBar.fillAmount = videoSeconds > 0f ? Mathf.Clamp01(VideoElapsed / videoSeconds) : 1f;
        txt_VideoCount.text = done ? "REWARD EARNED!" : "REWARD IN " + ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        txt_VideoHint.text = done ? "Close the video to collect it." : "Closing the video now gives no reward.";
        ShowVideoClose(done);
        // Once earned, collecting is the default answer (Enter, the button's key) and the back key collects too.
        if (done && Input.BackPressed && Input.Reaches(btnVideoClose)) CloseVideo();
    }

    /// <summary>The close button as the video stands: a grey SKIP on Escape while it plays, a green COLLECT on
    /// Enter once the reward is earned.</summary>
    void ShowVideoClose(bool earned)
    {
        if (!btnVideoClose) return;
        var face = earned ? ScreenStyle.GreenButton : ScreenStyle.GreyButton;
        var img = btnVideoClose.GetComponent<Image>();
        if (img && !ReferenceEquals(img.sprite, face)) img.sprite = face;
        btnVideoClose.shortcut = earned ? KeyCode.Return : KeyCode.Escape;
        if (videoCloseCaption) videoCloseCaption.text = earned ? "COLLECT" : "SKIP";
    }

    void FollowPurchase()
    {
        var b = Billing;
        string pending = b?.PendingProduct;
        bool showing = pending is not null;
        if (showing != purchasePanel.activeSelf)
        {
            purchasePanel.SetActive(showing);
            if (showing)
            {
                txt_Product.text = Describe(pending);
                txt_Price.text = PriceOf(pending);
                img_Product.sprite = IconOf(pending);
            }
        }
    }

    void FollowInterstitial()
    {
        var ad = Interstitial;
        bool showing = ad is not null && ad.IsShowing;
        if (showing != adPanel.activeSelf)
        {
            adPanel.SetActive(showing);
            adStart = showing ? Time.realtimeSinceStartup : -1f;
        }
        if (!showing) return;
        float left = adCloseDelay - (Time.realtimeSinceStartup - adStart);
        // The close button is there from the start, greyed until the wait is over: its key is taken all along.
        btnAdClose.interactable = left <= 0f;
        txt_AdCount.text = left > 0f ? "You can close this in " + ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) : "";
    }

    void FollowMessages()
    {
        var m = Messages;
        if (m is null || m.shown.Count <= messagesSeen) return;
        messagesSeen = m.shown.Count;
        var (title, message) = m.shown[^1];
        txt_MsgTitle.text = title;
        txt_Msg.text = message;
        messagePanel.SetActive(true);
    }

    /// <summary>The video's close button: before the end the reward is forfeited, after it it is collected.</summary>
    public void CloseVideo()
    {
        var v = Video;
        if (v is null || !v.IsShowing) return;
        bool watched = VideoWatchedToEnd;
        videoPanel.SetActive(false);
        videoStart = -1f;
        v.Close(watched);
    }

    public void Buy() => Billing?.Answer(true);
    public void Cancel() => Billing?.Answer(false);

    public void CloseAd()
    {
        var ad = Interstitial;
        if (ad is null || !ad.IsShowing || Time.realtimeSinceStartup - adStart < adCloseDelay) return;
        ad.Close();
    }

    public void CloseMessage() => messagePanel.SetActive(false);

    /// <summary>The sheet's line for a product: what it is and what it gives.</summary>
    public static string Describe(string productId)
    {
        int n = Array.IndexOf(CC_Interface.ProductIds, productId);
        var store = CC_Interface.StoreInUse();
        string Amount(IReadOnlyList<int> list, int i) => i >= 0 && i < list.Count ? Utils.ConvertToMoneyString(list[i].ToString(CultureInfo.InvariantCulture)) : "?";
        return n switch
        {
            >= 0 and <= 7 => "Coin pack " + (n + 1).ToString(CultureInfo.InvariantCulture) + ": " + Amount(store ? store.lstGold : DefaultCoinStore.Gold, n) + " coins",
            >= 8 and <= 13 => "Bean pack " + (n - 7).ToString(CultureInfo.InvariantCulture) + ": " + Amount(store ? store.lstBeansAdd : DefaultCoinStore.BeansAdd, n - 8) + " beans"
                + (UIManager.instance ? BeanGold(store ? store.lstGoldAddbeans : DefaultCoinStore.GoldAddBeans, n - 8) : ""),
            >= 14 and <= 21 => "Gem pack " + (n - 13).ToString(CultureInfo.InvariantCulture) + ": " + Amount(store ? store.lstGem : DefaultCoinStore.Gem, n - 14) + " gems",
            >= 22 and <= 24 => "No ads for " + Days(FormCoins.RemoveAdsSeconds[n - 22]) + " + " + Amount(FormCoins.RemoveAdsCoins, n - 22) + " coins",
            25 => "No ads ever + " + Amount(FormCoins.RemoveAdsCoins, 3) + " coins",
            26 => "Double coins after every battle",
            _ => productId,
        };
    }

    /// <summary>The sheet's picture of a product: what its pack is mostly made of.</summary>
    static Sprite IconOf(string productId) => CC_Interface.ProductNumber(productId) switch
    {
        >= 0 and <= 7 => HudArt.CoinIcon,
        >= 8 and <= 13 => MenuArt.BeanIcon,
        >= 22 => HudArt.CoinIcon,
        _ => HudArt.GemIcon,
    };

    // In the menu a bean pack comes with coins too.
    static string BeanGold(IReadOnlyList<int> list, int i) =>
        i >= 0 && i < list.Count && list[i] > 0 ? " + " + Utils.ConvertToMoneyString(list[i].ToString(CultureInfo.InvariantCulture)) + " coins" : "";

    static string Days(int seconds)
    {
        int d = seconds / 86400;
        return d.ToString(CultureInfo.InvariantCulture) + (d == 1 ? " day" : " days");
    }

    static string PriceOf(string productId)
    {
        int n = Array.IndexOf(CC_Interface.ProductIds, productId);
        var store = CC_Interface.StoreInUse();
        var prices = store ? store.lstIAP : FormCoins.DefaultPrices;
        string price = n >= 0 && n < prices.Length ? "$" + prices[n].ToString(CultureInfo.InvariantCulture) : "";
        return price + (price.Length > 0 ? "  -  " : "") + "test store: nothing is charged";
    }

    // ---- building ------------------------------------------------------------------------------------

    /// <summary>Makes the overlays once per game; later calls return the live one.</summary>
    public static ServiceOverlays Ensure()
    {
        if (instance) return instance;
        var canvas = UIBuild.Canvas("ServiceOverlays", sortingOrder: 100);
        var o = canvas.gameObject.AddComponent<ServiceOverlays>();
        var root = canvas.transform;
        o.BuildVideo(root);
        o.BuildPurchase(root);
        o.BuildAd(root);
        o.BuildMessage(root);
        return o;
    }

    void BuildVideo(Transform root)
    {
        var layer = ScreenStyle.Layer(root, "VideoOverlay");
        layer.gameObject.AddComponent<ModalLayer>();
        layer.GetComponent<Image>().color = new Color(0f, 0f, 0f, 0.82f);
        videoPanel = layer.gameObject;
        var panel = ScreenStyle.Panel(layer, "REWARDED VIDEO", new Vector2(760f, 470f), ribbon: Color.FromHex("#3CCB5A"));
        var film = UIBuild.Image("Film", panel, UISprites.White, Color.white, new Vector2(0f, 40f), new Vector2(640f, 240f));
        film.sprite = new ShapeSprite("video/film", DrawFilm);
        film.raycastTarget = false;
        img_VideoBar = UIBuild.Image("img_VideoBar", panel, UISprites.Bar, Palette.Coin, new Vector2(0f, -100f), new Vector2(640f, 14f));
        img_VideoBar.fillMethod = FillMethod.Horizontal;
        img_VideoBar.raycastTarget = false;
        txt_VideoCount = ScreenStyle.Label(panel, "REWARD IN 5", 32f, new Vector2(-110f, -150f), new Vector2(400f, 44f), TextAnchor.MiddleLeft, Palette.Coin);
        txt_VideoHint = ScreenStyle.Label(panel, "", 20f, new Vector2(-110f, -190f), new Vector2(400f, 28f), TextAnchor.MiddleLeft, ScreenStyle.SoftText, font: 0, outline: false);
        btnVideoClose = ScreenStyle.Btn(panel, "btn_CloseVideo", "SKIP", new Vector2(250f, -165f), new Vector2(190f, 66f), CloseVideo, ScreenStyle.GreyButton, KeyCode.Escape);
        videoCloseCaption = ScreenStyle.Caption(btnVideoClose);
        videoPanel.SetActive(false);
    }

    /// <summary>The film: a little sparring match of two stick figures and a ki ball flying between them.</summary>
    static void DrawFilm(Graphics g, Rect r, Color tint)
    {
        g.Rect(r, Color.FromHex("#2B4D7A") * tint, 10f);
        g.Rect(new Rect(r.x, r.y, r.width, r.height * 0.32f), Color.FromHex("#3E7A45") * tint, 10f);
        float t = Time.realtimeSinceStartup;
        var ink = Palette.Ink * tint;
        for (int side = 0; side < 2; side++)
        {
            float dir = side == 0 ? 1f : -1f;
            float x = r.center.X - dir * (r.width * 0.3f) + dir * 8f * MathF.Sin(t * 3f + side);
            float foot = r.y + r.height * 0.3f, hip = foot + 50f, neck = hip + 55f;
            float bob = 3f * MathF.Sin(t * 6f + side * 2f);
            g.Line(new Vector2(x - 14f, foot), new Vector2(x, hip + bob), 7f, ink);
            g.Line(new Vector2(x + 14f, foot), new Vector2(x, hip + bob), 7f, ink);
            g.Line(new Vector2(x, hip + bob), new Vector2(x, neck + bob), 8f, ink);
            g.Line(new Vector2(x, neck - 12f + bob), new Vector2(x + dir * 34f, neck - 4f + bob + 6f * MathF.Sin(t * 5f)), 6f, ink);
            g.Circle(new Vector2(x, neck + 20f + bob), 17f, ink);
            g.Line(new Vector2(x - 16f, neck + 28f + bob), new Vector2(x + 16f, neck + 28f + bob), 4f, (side == 0 ? Palette.ArkoAccent : Palette.BrontarAccent) * tint);
        }
        float phase = (t * 0.8f) % 1f;
        float bx = r.x + r.width * (0.3f + 0.4f * phase);
        var ball = new Vector2(bx, r.y + r.height * 0.55f);
        g.SetBlend(BlendMode.Additive);
        g.Glow(ball, 34f, Palette.GoldKi.halo.WithAlpha(0.7f * tint.a), Palette.GoldKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        g.Circle(ball, 12f, Palette.GoldKi.core * tint);
    }

    void BuildPurchase(Transform root)
    {
        var layer = ScreenStyle.Layer(root, "PurchaseSheet");
        layer.gameObject.AddComponent<ModalLayer>();
        // A light veil: the sheet comes from the store's own screen, which is dimmed already.
        layer.GetComponent<Image>().color = new Color(0f, 0f, 0f, 0.2f);
        purchasePanel = layer.gameObject;
        var panel = ScreenStyle.Panel(layer, "PURCHASE", new Vector2(620f, 330f), ribbon: Color.FromHex("#3DA5F5"));
        // The product, its picture and its price together on one card, as a store's sheet lists an item.
        var card = UIBuild.Image("ProductCard", panel, ScreenStyle.InsetSprite, Color.white, new Vector2(0f, 30f), new Vector2(560f, 120f));
        card.raycastTarget = false;
        img_Product = UIBuild.Image("img_Product", card.transform, HudArt.GemIcon, Color.white, new Vector2(-230f, 0f), new Vector2(64f, 64f));
        img_Product.raycastTarget = false;
        txt_Product = ScreenStyle.Label(card.transform, "", 28f, new Vector2(40f, 18f), new Vector2(460f, 40f), TextAnchor.MiddleLeft);
        txt_Product.bestFit = true; txt_Product.wrap = false; txt_Product.minFontSize = 18f;
        txt_Price = ScreenStyle.Label(card.transform, "", 20f, new Vector2(40f, -24f), new Vector2(460f, 30f), TextAnchor.MiddleLeft, ScreenStyle.SoftText, font: 0, outline: false);
        btnBuy = ScreenStyle.Btn(panel, "btn_Buy", "BUY", new Vector2(-120f, -90f), new Vector2(200f, 70f), Buy, ScreenStyle.GreenButton, KeyCode.Return);
        btnCancel = ScreenStyle.Btn(panel, "btn_Cancel", "CANCEL", new Vector2(120f, -90f), new Vector2(200f, 70f), Cancel, ScreenStyle.GreyButton, KeyCode.Escape);
        purchasePanel.SetActive(false);
    }

    void BuildAd(Transform root)
    {
        var layer = ScreenStyle.Layer(root, "InterstitialOverlay");
        layer.gameObject.AddComponent<ModalLayer>();
        layer.GetComponent<Image>().color = new Color(0f, 0f, 0f, 0.85f);
        adPanel = layer.gameObject;
        var panel = ScreenStyle.Panel(layer, "ADVERTISEMENT", new Vector2(700f, 400f), ribbon: Color.FromHex("#6B7188"));
        ScreenStyle.Label(panel, "STICKSTORM", 64f, new Vector2(0f, 60f), new Vector2(600f, 80f), color: Palette.Coin);
        ScreenStyle.Label(panel, "New heroes are training. Stay tuned!", 24f, new Vector2(0f, -10f), new Vector2(600f, 34f), color: ScreenStyle.SoftText, font: 0, outline: false);
        txt_AdCount = ScreenStyle.Label(panel, "", 20f, new Vector2(0f, -70f), new Vector2(500f, 30f), color: ScreenStyle.MutedText, font: 0, outline: false);
        btnAdClose = ScreenStyle.Btn(panel, "btn_CloseAd", "CLOSE", new Vector2(0f, -130f), new Vector2(200f, 64f), CloseAd, ScreenStyle.GreyButton, KeyCode.Escape);
        btnAdClose.interactable = false;
        adPanel.SetActive(false);
    }

    void BuildMessage(Transform root)
    {
        var layer = ScreenStyle.Layer(root, "MessageBox");
        layer.gameObject.AddComponent<ModalLayer>();
        messagePanel = layer.gameObject;
        // The message's title goes on the ribbon, as every other popup's does.
        var panel = ScreenStyle.Panel(layer, "", new Vector2(520f, 260f));
        txt_MsgTitle = panel.Find("TitleRibbon").GetComponentInChildren<Text>();
        txt_MsgTitle.bestFit = true; txt_MsgTitle.wrap = false; txt_MsgTitle.minFontSize = 20f;
        txt_Msg = ScreenStyle.Label(panel, "", 24f, new Vector2(0f, 20f), new Vector2(460f, 70f), color: ScreenStyle.SoftText, font: 0, outline: false);
        btnMsgOk = ScreenStyle.Btn(panel, "btn_MessageOk", "OK", new Vector2(0f, -70f), new Vector2(160f, 60f), CloseMessage, ScreenStyle.GoldButton, KeyCode.Return);
        messagePanel.SetActive(false);
    }
}
