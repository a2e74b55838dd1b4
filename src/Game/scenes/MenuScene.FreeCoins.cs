// The free-coins screen's layout: the back button, title and the coin and gem balances along the top, then a
// row of five offer cards, each with its key (1 to 5): the coin video with its cooldown, the gem video, the
// like gift, the rate button and the way to the lucky wheel. The light behind the screen is UIManager's.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    static readonly Sprite OfferCard = new RoundedPanelSprite("free/card", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f, gloss: false);

    /// <summary>
    /// Both shapes are sized from s, half the shorter side, so the icon scales with its rect. At 64
    /// by 64, s is 32, which makes the red body 64 wide and about 43.5 high, with the white
    /// triangle pointing right.
    /// </summary>
    static readonly Sprite VideoIcon = new ShapeSprite("free/video", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Rect(new Rect(c.X - s, c.Y - s * 0.68f, s * 2f, s * 1.36f), Color.FromHex("#E8504A") * t, s * 0.3f);
        g.Triangle(c + new Vector2(-s * 0.3f, s * 0.38f), c + new Vector2(-s * 0.3f, -s * 0.38f), c + new Vector2(s * 0.42f, 0f), Color.white * t);
    }, new Vector2(64f, 64f));

    static readonly Sprite HeartIcon = new ShapeSprite("free/heart", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var col = Color.FromHex("#FF5F7E") * t;
        // Two circles and a triangle share one colour, so they read as one heart. With s at 32 the
        // circles have radius 16 and sit 14.4 to either side, overlapping the middle by 1.6, and
        // the triangle's tip lies 30.4 below the centre.
        g.Circle(c + new Vector2(-s * 0.45f, s * 0.25f), s * 0.5f, col);
        g.Circle(c + new Vector2(s * 0.45f, s * 0.25f), s * 0.5f, col);
        g.Triangle(c + new Vector2(-s * 0.93f, s * 0.08f), c + new Vector2(s * 0.93f, s * 0.08f), c + new Vector2(0f, -s * 0.95f), col);
    }, new Vector2(64f, 64f));

    /// <summary>
    /// Hands the form the parts it has to reach and leaves the screen switched off. The group has
    /// to exist before the first Slide, since each Slide adds its piece to it.
    /// </summary>
    static void BuildFreeCoins(MenuParts p)
    {
        var ui = p.ui;
        var form = Screen<FormFreeCoins>(p, "FormFreeCoins", dim: true);
        ui.formFreeCoins = form;
        var layer = form.transform;
        var group = layer.gameObject.AddComponent<MoveGroup>();
        form.animFreeCoin = group;

        var top = UIBuild.Rect("Top", layer, new Vector2(0f, -52f), new Vector2(1280f, 80f), new Vector2(0.5f, 1f)).transform;
        form.btnHome = BackButton(layer, new Vector2(130f, -52f), form.BackKey, anchor: TopLeft);
        var ribbon = UIBuild.Image("TitleRibbon", top, HudArt.Ribbon("free/ribbon", Color.FromHex("#E8504A")), Color.white, Vector2.Zero, new Vector2(360f, 66f));
        ribbon.raycastTarget = false;
        ScreenStyle.Label(ribbon.transform, "FREE COINS", 40f, Vector2.Zero, new Vector2(360f, 66f));
        Slide(group, top, MoveEdge.Top, 0f);
        var purse = UIBuild.Rect("Purse", layer, new Vector2(-210f, -52f), new Vector2(400f, 60f), TopRight).transform;
        Balance(purse, new Vector2(-90f, 0f), HudArt.CoinIcon, Palette.Coin, out form.txt_coins, width: 210f);
        Balance(purse, new Vector2(108f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out form.txt_Gems, width: 150f);
        Slide(group, purse, MoveEdge.Top, 0.05f);

        var row = UIBuild.Rect("Offers", layer, new Vector2(0f, -20f), new Vector2(1200f, 420f)).transform;
        // Cards are 220 wide, so 240 between centres leaves 20 between neighbours. The outer cards
        // stand at -480 and 480 and end at 590 either way, inside the row's half width of 600.
        const float gap = 240f;
        var coinCard = Offer(row, "btn_VideoCoin", -2f * gap, VideoIcon, "COIN VIDEO", "WATCH", "+200", HudArt.CoinIcon, Palette.Coin, form.WatchVideo, KeyCode.Alpha1, group, 0f);
        // The cooldown covers the card's button while it runs.
        var timer = UIBuild.Image("obj_timeWatchVideo_coin", coinCard, ScreenStyle.InsetSprite, Color.white, new Vector2(0f, -120f), new Vector2(180f, 56f));
        timer.color = new Color(0.02f, 0.03f, 0.06f, 1f);
        form.txt_TimeCoin = ScreenStyle.Label(timer.transform, "00:00:00", 30f, Vector2.Zero, new Vector2(170f, 50f), color: Palette.Coin);
        timer.gameObject.SetActive(false);
        form.obj_timeWatchVideo_coin = timer.gameObject;
        Offer(row, "btn_VideoGem", -gap, VideoIcon, "GEM VIDEO", "WATCH", "+1", HudArt.GemIcon, ScreenStyle.GemText, form.WatchVideoToEarnGem, KeyCode.Alpha2, group, 0.04f);
        var like = Offer(row, "btn_Like", 0f, HeartIcon, "LIKE US", "LIKE", "+200", HudArt.CoinIcon, Palette.Coin, form.LikePage, KeyCode.Alpha3, group, 0.08f);
        // These paths rely on the names Offer gives its children: Reward, Icon and Amount. The
        // Icon is there only because this offer passes a reward picture; with null there would be
        // nothing to find.
        form.obj_Coin = like.Find("Reward/Icon").gameObject;
        form.txt_LikePage = like.Find("Reward/Amount").GetComponent<Text>();
        Offer(row, "btn_Rate", gap, HudArt.StarIcon, "RATE US", "RATE", "5 STARS", null, ScreenStyle.SoftText, form.Rate, KeyCode.Alpha4, group, 0.12f);
        Offer(row, "btn_LuckyWheel", 2f * gap, MenuArt.Icon(MenuIcon.Wheel), "LUCKY WHEEL", "SPIN", "PRIZES", null, Palette.Coin, form.OpenLuckyWheel, KeyCode.Alpha5, group, 0.16f);

        form.popupInfor = InfoPopup(p, "PopupInforFree");
        // The videos' messages come on the coin store's popup: it must stand over this screen.
        var shared = ui.formcoins ? ui.formcoins.popupInfor : null;
        // Taking the popup's own index pushes the popup one place up. With the popup at 5 and this
        // layer at 9, the layer moves to 5 and the popup to 6, so it is drawn later and on top.
        if (shared) layer.SetSiblingIndex(shared.transform.GetSiblingIndex());
        layer.gameObject.SetActive(false);
    }

    /// <summary>One offer: a card with its picture, its name, what it gives, and its button on <paramref name="key"/>.</summary>
    static Transform Offer(Transform row, string name, float x, Sprite picture, string title, string caption, string reward, Sprite rewardIcon, Color rewardColor, Action onClick, KeyCode key, MoveGroup group, float delay)
    {
        var card = UIBuild.Image(name + "_Card", row, OfferCard, Color.white, new Vector2(x, 0f), new Vector2(220f, 380f)).transform;
        var glow = UIBuild.Image("Glow", card, FrontGlow, Color.white, new Vector2(0f, 95f), new Vector2(230f, 230f));
        glow.raycastTarget = false;
        UIBuild.Image("Picture", card, picture, Color.white, new Vector2(0f, 95f), new Vector2(110f, 110f)).raycastTarget = false;
        var t = ScreenStyle.Label(card, title, 26f, new Vector2(0f, 0f), new Vector2(200f, 40f));
        t.bestFit = true;
        var rewardRt = UIBuild.Rect("Reward", card, new Vector2(0f, -50f), new Vector2(200f, 50f)).transform;
        // Both branches name the text Amount, so Reward/Amount exists with or without a picture.
        // With one, the picture ends at -25 and the left-aligned text starts at -23.
        if (rewardIcon is not null)
        {
            UIBuild.Image("Icon", rewardRt, rewardIcon, Color.white, new Vector2(-45f, 0f), new Vector2(40f, 40f)).raycastTarget = false;
            var a = ScreenStyle.Label(rewardRt, reward, 32f, new Vector2(42f, 0f), new Vector2(130f, 48f), TextAnchor.MiddleLeft, rewardColor);
            a.gameObject.name = "Amount";
        }
        else ScreenStyle.Label(rewardRt, reward, 28f, Vector2.Zero, new Vector2(200f, 48f), color: rewardColor).gameObject.name = "Amount";
        UIBuild.Button(name, card, caption, new Vector2(0f, -120f), new Vector2(180f, 64f), onClick, ScreenStyle.GreenButton, Color.white, key);
        // The callers step the delay by 0.04, from 0 to 0.16, so the cards rise one after another
        // from left to right.
        Slide(group, card, MoveEdge.Bottom, delay);
        return card;
    }
}
