// The lucky wheel's layout: the back button, title and purse along the top; the wheel on the left (a lit rim
// with blinking bulbs, the disc of eight sectors with their prizes, the hub, and the pointer at the top that
// ticks as the pegs pass it) over slowly turning rays; on the right the spin card with the one spin button
// (Space), what the day still offers and each sector's chance. The prize message is its own popup above.
// Sector colours and pictures follow each sector's prize, so the content decides what the wheel shows.
using System.Globalization;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>The disc's radius and the wheel's centre, in canvas units.</summary>
    const float WheelRadius = 240f;
    /// <summary>
    /// The title takes its X from here, so it follows the wheel sideways. The spin card and the
    /// prize panel carry their own -58 for the same height, and that number has to be changed with
    /// this one.
    /// </summary>
    static readonly Vector2 WheelCentre = new(-200f, -58f);

    /// <summary>
    /// Builds the screen from the back forward and keeps one order: BuildWheel fills
    /// form.lstPrizeIcons, which BuildSpinCard then reads. The form comes out of Screen inactive,
    /// so nothing shows while the pieces are put together.
    /// </summary>
    static void BuildLuckyWheel(MenuParts p)
    {
        var ui = p.ui;
        // Read once, at build time, and passed to both builders so that the wheel and the chances
        // list the same sectors. A null definition is allowed: both builders then count zero
        // sectors.
        var def = GameContent.Current.LuckyWheel;
        var form = Screen<FormLuckyWheel>(p, "FormLuckyWheel");
        ui.formluckyWheel = form;
        // Nearly opaque: the wheel's colours need a quiet ground, and home's buttons must not show through. It
        // reaches well past the reference frame, which a window of another shape shows more of.
        var ground = UIBuild.Fill("Ground", form.transform, -480f).gameObject.AddComponent<Image>();
        ground.sprite = WheelArt.Backdrop;
        form.configManager = p.config;
        // Covers home: neither its buttons nor their keys answer under this screen.
        form.gameObject.AddComponent<ModalLayer>();
        var layer = form.transform;
        // The one group that the Slide calls below are given. The form keeps it as animSpin, so a
        // new top-level piece that should move in with the others needs its own Slide call with
        // this group.
        var group = layer.gameObject.AddComponent<MoveGroup>();
        form.animSpin = group;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        // The title stands over the wheel, the purse over the spin card.
        var top = UIBuild.Rect("Top", layer, new Vector2(WheelCentre.X, -52f), new Vector2(360f, 80f), new Vector2(0.5f, 1f)).transform;
        var ribbon = UIBuild.Image("TitleRibbon", top, HudArt.Ribbon("wheel/ribbon", Color.FromHex("#8E5CFF")), Color.white, Vector2.Zero, new Vector2(360f, 66f));
        ribbon.raycastTarget = false;
        ScreenStyle.Label(ribbon.transform, "LUCKY WHEEL", 40f, Vector2.Zero, new Vector2(360f, 66f));
        Slide(group, top, MoveEdge.Top, 0f);
        // No key is passed, so BackButton's default applies and Escape runs CloseWheel too. The
        // top-left anchor keeps the button in its corner when a wider window spreads the canvas.
        form.btn_Back = BackButton(layer, new Vector2(130f, -52f), form.CloseWheel, anchor: topLeft);
        var purse = UIBuild.Rect("Purse", layer, new Vector2(-250f, -52f), new Vector2(470f, 60f), topRight).transform;
        // Balance leaves its width less 64 units for the figure: 136 units for gold here, 72 for
        // gems and for beans, whose pills are 136 wide.
        Balance(purse, new Vector2(-135f, 0f), HudArt.CoinIcon, Palette.Coin, out var gold, width: 200f);
        Balance(purse, new Vector2(40f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out var gem, width: 136f);
        // BalanceText below handles only gold and gems, so the bean label is handed to the form.
        // It reads "0", as Balance made it, until something writes txt_Beans.
        Balance(purse, new Vector2(168f, 0f), MenuArt.BeanIcon, Palette.Bean, out form.txt_Beans, width: 136f);
        // Compares the stored coins and gems with the shown ones on each update, so a prize that
        // changes them appears in the purse while the screen is open.
        layer.gameObject.AddComponent<BalanceText>().Set(gold, gem);
        Slide(group, purse, MoveEdge.Top, 0.05f);

        var stand = UIBuild.Rect("WheelStand", layer, WheelCentre, new Vector2(10f, 10f)).transform;
        var wheel = BuildWheel(stand, def, form);
        // The UI manager and the form share this one PrizeWheel. BuildWheel has also filled the
        // form's img_Landed and lstPrizeIcons by now, so all three are in place when Connect runs.
        ui.miniController = wheel;
        form.Connect(wheel);
        Slide(group, stand, MoveEdge.Left, 0.05f, 0.5f);

        // Must come after BuildWheel: with any sectors to list, the card indexes
        // form.lstPrizeIcons, which is only set there.
        var card = BuildSpinCard(layer, def, form);
        Slide(group, card, MoveEdge.Right, 0.1f, 0.5f);

        // Parented to the canvas root and not to this screen's layer, so it is drawn over the
        // screen, takes no part in its slide and has to be shown and hidden on its own.
        form.popupPrize = BuildPrizePopup(p.root);
    }

    /// <summary>
    /// Creation order is drawing order: rays, rim, bulbs, disc, hub, pointer. Whatever must turn
    /// with the wheel is a child of the disc, namely the landed glow and the prizes; the rest hang
    /// on the stand and keep still when the disc turns. Besides returning the controller it fills
    /// two fields of the form.
    /// </summary>
    static PrizeWheel BuildWheel(Transform stand, WheelDefinition def, FormLuckyWheel form)
    {
        // Zero for a null definition, so the loops below never touch def in that case and the
        // arrays are empty but not null.
        int count = def?.Sectors.Count ?? 0;
        float r = WheelRadius;
        var rays = UIBuild.Image("Rays", stand, WheelArt.Rays, Color.white, Vector2.Zero, new Vector2(r * 3f, r * 3f));
        rays.raycastTarget = false;
        // At 2.27 r the rim's outer radius is 272.4 units and its inner edge, at 0.86 of that,
        // about 234. The disc's radius is 240 and it is drawn later, so it overlaps the band by
        // some 6 units and no gap shows between them.
        var rim = UIBuild.Image("Rim", stand, WheelArt.Rim, Color.white, Vector2.Zero, new Vector2(r * 2.27f, r * 2.27f));
        rim.raycastTarget = false;
        // Both bulb layers have the rim's exact size, because the bulbs are placed as fractions of
        // the picture's radius. Another size would shift the lit bulbs off the unlit ones.
        var lightsA = UIBuild.Image("LightsA", stand, WheelArt.Lights(0), Color.white, Vector2.Zero, new Vector2(r * 2.27f, r * 2.27f));
        var lightsB = UIBuild.Image("LightsB", stand, WheelArt.Lights(1), Color.white, Vector2.Zero, new Vector2(r * 2.27f, r * 2.27f));
        lightsA.raycastTarget = lightsB.raycastTarget = false;
        // One set starts dark, so the two are never lit together before the blinking begins.
        lightsB.gameObject.SetActive(false);

        var colours = new Color[count];
        for (int i = 0; i < count; i++) colours[i] = WheelArt.SectorColour(def.Sectors[i], i);
        var discImg = UIBuild.Image("Disc", stand, WheelArt.Disc(colours), Color.white, Vector2.Zero, new Vector2(r * 2f, r * 2f));
        discImg.raycastTarget = false;
        var disc = discImg.transform;

        // A child of the disc, so it turns with the sector it marks, and added before the prizes,
        // so its glow lies under their icons and labels.
        var landed = UIBuild.Image("img_Landed", disc, WheelArt.Landed, Color.white, Vector2.Zero, new Vector2(r * 2f, r * 2f));
        landed.raycastTarget = false;
        landed.gameObject.SetActive(false);
        form.img_Landed = landed;

        var labels = new Transform[count];
        var icons = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            var s = def.Sectors[i];
            // Sector 0 sits at the top and the angle falls with i, so the order runs clockwise:
            // with 45-degree sectors, sector 2 is at 0 degrees, on the right. The distance is 0.64
            // x 240 = 153.6 units. The disc's wedges use 360 / count instead, so prizes and wedges
            // line up only while count x SectorDegrees is 360.
            var at = Mathf.Direction(90f - i * WheelSpin.SectorDegrees) * (r * 0.64f);
            var holder = UIBuild.Rect("Prize" + i, disc, at, new Vector2(116f, 116f)).transform;
            icons[i] = WheelArt.PrizeIcon(s);
            UIBuild.Image("Icon", holder, icons[i], Color.white, new Vector2(0f, 14f), new Vector2(64f, 64f)).raycastTarget = false;
            var t = ScreenStyle.Label(holder, WheelArt.SectorLabel(s), 24f, new Vector2(0f, -34f), new Vector2(116f, 30f));
            t.bestFit = true;
            labels[i] = holder.transform;
        }
        // Kept on the form so that the spin card shows the very same pictures, index for index.
        form.lstPrizeIcons = icons;

        UIBuild.Image("Hub", stand, WheelArt.Hub, Color.white, Vector2.Zero, new Vector2(r * 0.46f, r * 0.46f)).raycastTarget = false;
        // The pivot of 0.72 set below is the height at which WheelArt.Pointer draws its round
        // head. The two numbers must change together, or the pointer swings about a point beside
        // its head.
        var pointerImg = UIBuild.Image("Pointer", stand, WheelArt.Pointer, Color.white, new Vector2(0f, r + 6f), new Vector2(76f, 104f));
        pointerImg.raycastTarget = false;
        // It swings about its round head, as if a peg pushed its tip.
        pointerImg.rectTransform.pivot = new Vector2(0.5f, 0.72f);

        // The controller sits on the stand and gets the disc as a separate field, so turning the
        // disc leaves the rim, hub and pointer where they are.
        var wheel = stand.gameObject.AddComponent<PrizeWheel>();
        wheel.disc = disc;
        wheel.labels = labels;
        wheel.pointer = pointerImg.transform;
        wheel.rays = rays.transform;
        wheel.lightsA = lightsA.gameObject;
        wheel.lightsB = lightsB.gameObject;
        wheel.tickSource = stand.gameObject.AddComponent<AudioSource>();
        // The first read of Value synthesises the clip; later reads return the same one.
        wheel.tickClip = WheelArt.Tick.Value;
        return wheel;
    }

    /// <summary>
    /// Needs form.lstPrizeIcons to hold one icon for each sector of def, as BuildWheel leaves it.
    /// The status and video lines start empty and are handed to the form, as are the button and its
    /// caption.
    /// </summary>
    static Transform BuildSpinCard(Transform layer, WheelDefinition def, FormLuckyWheel form)
    {
        var card = UIBuild.Image("SpinCard", layer, OfferCard, Color.white, new Vector2(345f, -58f), new Vector2(450f, 520f)).transform;
        var head = ScreenStyle.Label(card, "SPIN & WIN", 46f, new Vector2(0f, 205f), new Vector2(420f, 56f), color: Palette.Coin);
        head.outlineWidth = 3f;
        ScreenStyle.Label(card, "One free spin every day.\nWatch a video for another.", 22f, new Vector2(0f, 140f), new Vector2(420f, 60f), color: ScreenStyle.SoftText, font: 0, outline: false);

        // Position is all that tells the faces apart for the form: 0 green, 1 gold, 2 blue, 3
        // grey. Reordering them changes which face an index gives.
        form.sprSpin = new[] { ScreenStyle.GreenButton, ScreenStyle.GoldButton, ScreenStyle.BlueButton, ScreenStyle.GreyButton };
        form.btn_Spin = UIBuild.Button("btn_Spin", card, null, new Vector2(0f, 50f), new Vector2(350f, 96f), form.OnClickSpin, ScreenStyle.GreenButton, Color.white, KeyCode.Space);
        form.txt_Spin = ScreenStyle.Label(form.btn_Spin.transform, "FREE SPIN", 34f, Vector2.Zero, new Vector2(330f, 80f));
        form.txt_Spin.bestFit = true;
        form.txt_Status = ScreenStyle.Label(card, "", 22f, new Vector2(0f, -30f), new Vector2(420f, 30f), color: Palette.Coin, font: 0, outline: false);
        form.txt_Videos = ScreenStyle.Label(card, "", 20f, new Vector2(0f, -62f), new Vector2(420f, 28f), color: ScreenStyle.MutedText, font: 0, outline: false);

        // The odds, one cell a sector, in the wheel's order.
        var odds = UIBuild.Image("Odds", card, ScreenStyle.InsetSprite, Color.white, new Vector2(0f, -170f), new Vector2(420f, 150f)).transform;
        ScreenStyle.Label(odds, "CHANCES", 18f, new Vector2(0f, 56f), new Vector2(400f, 24f), color: ScreenStyle.MutedText);
        int count = def?.Sectors.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            // Four cells to a row: sector 5 gets column 1, row 1, so x = -156 + 104 = -52 and y =
            // 18 - 54 = -36. Eight sectors fill two rows; a ninth would land at y = -90, below the
            // box, which ends at -75.
            int col = i % 4, row = i / 4;
            var cell = UIBuild.Rect("Chance" + i, odds, new Vector2(-156f + col * 104f, 18f - row * 54f), new Vector2(100f, 48f)).transform;
            UIBuild.Image("Icon", cell, form.lstPrizeIcons[i], Color.white, new Vector2(-28f, 0f), new Vector2(36f, 36f)).raycastTarget = false;
            ScreenStyle.Label(cell, WheelArt.ChanceText(def.Chance(i)), 20f, new Vector2(20f, 0f), new Vector2(62f, 30f), TextAnchor.MiddleLeft, font: 1);
        }
        return card;
    }

    static PopupWheelPrize BuildPrizePopup(Transform root)
    {
        var layer = ScreenStyle.Layer(root, "PopupWheelPrize");
        // A light veil, so the sector that was won still shows lit on the wheel beside the message.
        layer.GetComponent<Image>().color = new Color(0f, 0f, 0f, 0.3f);
        var popup = layer.gameObject.AddComponent<PopupWheelPrize>();
        // The panel is a little larger than the spin card and centred on it, so it hides the card's frame entirely.
        var panel = UIBuild.Image("Panel", layer, MenuStyle.FlatPanel, Color.white, new Vector2(345f, -58f), new Vector2(470f, 540f)).transform;
        // Its y of 270 is half the panel's height of 540, so the ribbon straddles the top edge.
        // Change both together.
        var head = UIBuild.Image("TitleRibbon", panel, HudArt.Ribbon("wheel/prize-ribbon", Color.FromHex("#8E5CFF")), Color.white, new Vector2(0f, 270f), new Vector2(380f, 70f));
        head.raycastTarget = false;
        popup.txt_title = ScreenStyle.Label(head.transform, "YOU WON!", 40f, Vector2.Zero, new Vector2(380f, 70f));
        UIBuild.Image("Glow", panel, WheelArt.PrizeGlow, Color.white, new Vector2(0f, 85f), new Vector2(300f, 300f)).raycastTarget = false;
        popup.img_prize = UIBuild.Image("img_prize", panel, HudArt.CoinIcon, Color.white, new Vector2(0f, 85f), new Vector2(140f, 140f));
        popup.img_prize.raycastTarget = false;
        popup.txtInfor = ScreenStyle.Label(panel, "", 30f, new Vector2(0f, -60f), new Vector2(440f, 90f), color: Color.white);
        popup.txtInfor.bestFit = true;
        popup.btnOk = ScreenStyle.Btn(panel, "btnOk", "OK", new Vector2(0f, -170f), new Vector2(220f, 70f), popup.OnClickOk, ScreenStyle.GoldButton, KeyCode.Return);
        // Left inactive once wired, so neither the veil nor the Return key is in play until the
        // popup is shown.
        layer.gameObject.SetActive(false);
        return popup;
    }
}

/// <summary>The drawn pieces of the lucky wheel.</summary>
public static class WheelArt
{
    /// <summary>
    /// Static fields are set in the order they are written, so these colours stand above the
    /// sprites whose drawing code uses them. Keep them there.
    /// </summary>
    static readonly Color Ink = Color.FromHex("#1B1F2E");
    static readonly Color Gold = Palette.Coin, GoldDark = Palette.CoinRim;
    static readonly Color Bulb = Color.FromHex("#FFF6C8"), BulbOff = Color.FromHex("#6B5A2A");
    static readonly Color Night = new(0.05f, 0.05f, 0.11f, 1f), NightGlow = new(0.3f, 0.16f, 0.5f, 0.5f), Ray = new(1f, 0.85f, 0.45f, 0.035f);
    static readonly Color Red = Color.FromHex("#E8504A"), RedLight = Color.FromHex("#FF8A80"), Pale = Color.FromHex("#C9D2E8");
    /// <summary>
    /// Must stay even, or the first and last bulbs would be neighbours in the same blinking set.
    /// Sixteen bulbs stand 22.5 degrees apart, and the 11.25 used where they are drawn is half of
    /// that, which puts the pointer's 90 degrees midway between two bulbs. A new count needs a new
    /// offset.
    /// </summary>
    const int Bulbs = 16;

    /// <summary>The tick of a peg passing the pointer.</summary>
    public static readonly Lazy<AudioClip> Tick = new(() => SoundSynth.Tone("wheel-tick", 1750f, 0.03f, Wave.Square, Envelope.Pluck, 0.16f));

    /// <summary>
    /// The index matters only for a sector without a listed prize: its parity picks one of two
    /// greys, so neighbouring blanks stay distinct. The 500 gold limit is repeated in PrizeIcon,
    /// and the two must agree for colour and picture to match.
    /// </summary>
    public static Color SectorColour(WheelSector s, int index) => s.Prize switch
    {
        WheelPrize.Transform => Color.FromHex("#8E5CFF"),
        WheelPrize.AdFree => Color.FromHex("#3DA5F5"),
        WheelPrize.Gold => s.Amount >= 500 ? Color.FromHex("#FFB22E") : Color.FromHex("#FF7A1A"),
        WheelPrize.Bean => Color.FromHex("#36B552"),
        WheelPrize.Gem => Color.FromHex("#1FB5C9"),
        _ => index % 2 == 0 ? Color.FromHex("#4A4F6A") : Color.FromHex("#565C7A"),
    };

    /// <summary>
    /// Days, beans and gems drop the S only for an amount of exactly 1. Gold goes through the money
    /// format, and a sector without a listed prize ignores its amount.
    /// </summary>
    public static string SectorLabel(WheelSector s)
    {
        string n = s.Amount.ToString(CultureInfo.InvariantCulture);
        return s.Prize switch
        {
            WheelPrize.Transform => "+" + n + " FORM",
            WheelPrize.AdFree => n + (s.Amount == 1 ? " DAY" : " DAYS"),
            WheelPrize.Gold => Utils.ConvertToMoneyString(n),
            WheelPrize.Bean => n + (s.Amount == 1 ? " BEAN" : " BEANS"),
            WheelPrize.Gem => n + (s.Amount == 1 ? " GEM" : " GEMS"),
            _ => "TRY AGAIN",
        };
    }

    /// <summary>
    /// Takes a fraction from 0 to 1. A chance of 0.006 gives "&lt;1%" and is not rounded up to 1,
    /// so a rare prize stays apart from an impossible one. MathF.Round takes halves to the even
    /// number: 0.125 is 12.5 and shows "12%", 0.375 shows "38%". The shown figures therefore need
    /// not add up to 100.
    /// </summary>
    public static string ChanceText(float chance)
    {
        if (chance <= 0f) return "0%";
        float pct = chance * 100f;
        return pct < 1f ? "<1%" : MathF.Round(pct).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public static Sprite PrizeIcon(WheelSector s) => s.Prize switch
    {
        WheelPrize.Transform => PowerUp,
        WheelPrize.AdFree => NoAds,
        WheelPrize.Gold => s.Amount >= 500 ? CoinPile : HudArt.CoinIcon,
        WheelPrize.Bean => MenuArt.BeanIcon,
        WheelPrize.Gem => HudArt.GemIcon,
        _ => NoLuck,
    };

    /// <summary>The disc: a wedge a sector with a light outer band and a shaded middle, white borders and a peg on each.</summary>
    public static Sprite Disc(Color[] colours) => new ShapeSprite("wheel/disc", (g, r, t) =>
    {
        var c = r.center;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        int n = colours.Length;
        // An empty wheel draws nothing; going on would divide by zero and make the step infinite.
        if (n == 0) return;
        float step = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // With eight colours the step is 45: sector 0 spans 67.5 to 112.5 degrees and sector 1
            // spans 22.5 to 67.5, so wedges meet edge to edge, clockwise from the top.
            float mid = 90f - i * step, a0 = mid - step * 0.5f, a1 = mid + step * 0.5f;
            g.Ring(c, 0f, R, a0, a1, colours[i] * t);
            // The white band and the dark middle take only the tint's alpha, so they fade with the
            // picture without being coloured by it.
            g.Ring(c, R * 0.78f, R * 0.97f, a0, a1, new Color(1f, 1f, 1f, 0.13f * t.a));
            g.Ring(c, 0f, R * 0.34f, a0, a1, new Color(0f, 0f, 0f, 0.22f * t.a));
        }
        // A second pass, because each border lies on two wedges: drawn in the first loop, half of
        // the line and its peg would be covered by the next wedge.
        for (int i = 0; i < n; i++)
        {
            // Border i is the anticlockwise edge of sector i, 112.5 degrees for sector 0 of eight,
            // so n passes draw each border once.
            var d = Mathf.Direction(90f - i * step + step * 0.5f);
            g.Line(c + d * (R * 0.2f), c + d * (R * 0.985f), MathF.Max(2f, R * 0.016f), new Color(1f, 1f, 1f, 0.9f * t.a));
            var peg = c + d * (R * 0.92f);
            g.Circle(peg, R * 0.034f, Ink * t);
            g.Circle(peg, R * 0.024f, Gold * t);
        }
        g.Ring(c, R * 0.975f, R, 0f, 360f, new Color(0f, 0f, 0f, 0.45f * t.a));
    });

    /// <summary>The frame around the disc: a dark band with gold edges and its unlit bulbs.</summary>
    public static readonly Sprite Rim = new ShapeSprite("wheel/rim", (g, r, t) =>
    {
        var c = r.center;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(0f, -R * 0.035f), R, new Color(0f, 0f, 0f, 0.45f * t.a));
        g.Ring(c, R * 0.86f, R, 0f, 360f, Ink * t);
        g.Ring(c, R * 0.965f, R, 0f, 360f, GoldDark * t);
        g.Ring(c, R * 0.86f, R * 0.885f, 0f, 360f, Gold * t);
        // All the bulbs, unlit. Angle, distance and size repeat those in Lights, so that a lit
        // bulb covers its dark one exactly.
        for (int i = 0; i < Bulbs; i++)
            g.Circle(c + Mathf.Direction(i * 360f / Bulbs + 11.25f) * (R * 0.925f), R * 0.026f, BulbOff * t);
    });

    /// <summary>Every other bulb lit; the wheel blinks the two sets in turn.</summary>
    public static Sprite Lights(int parity) => new ShapeSprite("wheel/lights" + parity.ToString(CultureInfo.InvariantCulture), (g, r, t) =>
    {
        var c = r.center;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        g.SetBlend(BlendMode.Additive);
        // Parity 0 takes bulbs 0, 2 to 14 and parity 1 takes 1, 3 to 15, eight each.
        for (int i = parity; i < Bulbs; i += 2)
            g.Glow(c + Mathf.Direction(i * 360f / Bulbs + 11.25f) * (R * 0.925f), R * 0.075f, Palette.GoldKi.halo.WithAlpha(0.75f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
        // Back to normal blending, so the bulbs cover the dark ones instead of adding to them.
        // Each sprite here that turns additive blending on also switches back before it ends, so
        // the setting does not leak into later drawing.
        g.SetBlend(BlendMode.Alpha);
        for (int i = parity; i < Bulbs; i += 2)
            g.Circle(c + Mathf.Direction(i * 360f / Bulbs + 11.25f) * (R * 0.925f), R * 0.026f, Bulb * t);
    });

    /// <summary>The screen's ground: a deep violet night, darker at the edges.</summary>
    public static readonly Sprite Backdrop = new ShapeSprite("wheel/backdrop", (g, r, t) =>
    {
        g.Rect(r, Night * t);
        g.Glow(new Vector2(r.x + r.width * 0.34f, r.center.Y), MathF.Max(r.width, r.height) * 0.55f, NightGlow * t, NightGlow.WithAlpha(0f));
    });

    /// <summary>Soft rays behind the wheel, fading out before they reach the screen's edges.</summary>
    public static readonly Sprite Rays = new ShapeSprite("wheel/rays", (g, r, t) =>
    {
        var c = r.center;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        g.SetBlend(BlendMode.Additive);
        g.Glow(c, R * 0.85f, Palette.GoldKi.halo.WithAlpha(0.3f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays of 8 degrees at 22.5-degree steps leave gaps of 14.5. All three lengths
            // start at the centre and add up, so a ray's strength is about 0.105 in the inner
            // third, 0.07 in the middle and 0.035 at the end.
            float a = i * 22.5f;
            // Each ray in three lengths, so it fades toward its end.
            for (int k = 1; k <= 3; k++)
                g.Triangle(c, c + Mathf.Direction(a - 4f) * (R * k / 3f), c + Mathf.Direction(a + 4f) * (R * k / 3f), Ray * t);
        }
        g.SetBlend(BlendMode.Alpha);
    });

    public static readonly Sprite Hub = new ShapeSprite("wheel/hub", (g, r, t) =>
    {
        var c = r.center;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(0f, -R * 0.08f), R, new Color(0f, 0f, 0f, 0.4f * t.a));
        g.Circle(c, R, Ink * t);
        g.Circle(c, R * 0.84f, GoldDark * t);
        g.Circle(c, R * 0.72f, Gold * t);
        for (int i = 0; i < 5; i++)
        {
            // Five points 72 degrees apart, the first straight up. Base corners lie 36 degrees to
            // either side, so neighbouring points share a corner and the star closes.
            float a = 90f + i * 72f;
            g.Triangle(c + Mathf.Direction(a - 36f) * (R * 0.22f), c + Mathf.Direction(a + 36f) * (R * 0.22f), c + Mathf.Direction(a) * (R * 0.55f), GoldDark * t);
        }
        // Fills the five-sided hole that the points leave in the middle; its radius of 0.24 R
        // reaches just past their base corners at 0.22 R.
        g.Circle(c, R * 0.24f, GoldDark * t);
        g.Circle(c + new Vector2(-R * 0.3f, R * 0.32f), R * 0.13f, new Color(1f, 1f, 0.9f, 0.7f * t.a));
    });

    /// <summary>The pointer: a round gold head over a red blade pointing down into the disc.</summary>
    public static readonly Sprite Pointer = new ShapeSprite("wheel/pointer", (g, r, t) =>
    {
        float w = r.width;
        var head = new Vector2(r.center.X, r.y + r.height * 0.72f);
        var tip = new Vector2(r.center.X, r.y + r.height * 0.04f);
        // The blade is layered from large to small. The dark tip ends at 0.01 of the height, the
        // red one at 0.08 and the light one at 0.14, which leaves an outline around the red.
        g.Triangle(head + new Vector2(-w * 0.42f, 0f), head + new Vector2(w * 0.42f, 0f), tip + new Vector2(0f, -r.height * 0.03f), Ink * t);
        g.Triangle(head + new Vector2(-w * 0.33f, 0f), head + new Vector2(w * 0.33f, 0f), tip + new Vector2(0f, r.height * 0.04f), Red * t);
        g.Triangle(head + new Vector2(-w * 0.06f, 0f), head + new Vector2(w * 0.2f, 0f), tip + new Vector2(0f, r.height * 0.1f), RedLight * t);
        g.Circle(head, w * 0.36f, Ink * t);
        g.Circle(head, w * 0.28f, Gold * t);
        g.Circle(head, w * 0.11f, GoldDark * t);
        g.Circle(head + new Vector2(-w * 0.1f, w * 0.1f), w * 0.06f, new Color(1f, 1f, 0.9f, 0.8f * t.a));
    });

    /// <summary>The glow over sector 0's wedge; turned onto the sector that was won.</summary>
    public static readonly Sprite Landed = new ShapeSprite("wheel/landed", (g, r, t) =>
    {
        var c = r.center;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        // Drawn around 90 degrees, the middle of sector 0, so a turn of -i x SectorDegrees within
        // the disc lays it over sector i. It fits the wedge only while SectorDegrees equals the
        // disc's own step.
        float half = WheelSpin.SectorDegrees * 0.5f;
        g.SetBlend(BlendMode.Additive);
        g.Ring(c, R * 0.2f, R * 0.99f, 90f - half, 90f + half, new Color(1f, 0.95f, 0.7f, 0.3f * t.a));
        g.SetBlend(BlendMode.Alpha);
        g.Ring(c, R * 0.95f, R * 0.99f, 90f - half, 90f + half, Color.white * t);
    });

    /// <summary>
    /// Fades to nothing at half the shorter side, so the picture's square edge never shows. The
    /// popup centres it on the prize at 300 units against the prize's 140.
    /// </summary>
    public static readonly Sprite PrizeGlow = new ShapeSprite("wheel/prize-glow", (g, r, t) =>
    {
        g.SetBlend(BlendMode.Additive);
        g.Glow(r.center, MathF.Min(r.width, r.height) * 0.5f, Palette.VioletKi.halo.WithAlpha(0.6f * t.a), Palette.VioletKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
    });

    /// <summary>A transformation: a gold arrow rising out of a violet aura.</summary>
    public static readonly Sprite PowerUp = new ShapeSprite("wheel/power-up", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.SetBlend(BlendMode.Additive);
        g.Glow(c, s, Palette.VioletKi.halo.WithAlpha(0.8f * t.a), Palette.VioletKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        // Both dark shapes come before both gold ones; otherwise the shaft's outline would cut
        // across the gold head. The gold shaft reaches up to 0.16 s, past the head's base at 0.14
        // s, so no seam shows.
        g.Triangle(c + new Vector2(0f, s * 0.95f), c + new Vector2(-s * 0.68f, s * 0.08f), c + new Vector2(s * 0.68f, s * 0.08f), Ink * t);
        g.Quad(c + new Vector2(-s * 0.32f, s * 0.1f), c + new Vector2(-s * 0.32f, -s * 0.85f), c + new Vector2(s * 0.32f, -s * 0.85f), c + new Vector2(s * 0.32f, s * 0.1f), Ink * t);
        g.Triangle(c + new Vector2(0f, s * 0.8f), c + new Vector2(-s * 0.52f, s * 0.14f), c + new Vector2(s * 0.52f, s * 0.14f), Gold * t);
        g.Quad(c + new Vector2(-s * 0.2f, s * 0.16f), c + new Vector2(-s * 0.2f, -s * 0.74f), c + new Vector2(s * 0.2f, -s * 0.74f), c + new Vector2(s * 0.2f, s * 0.16f), Gold * t);
        g.Triangle(c + new Vector2(0f, s * 0.8f), c + new Vector2(-s * 0.2f, s * 0.45f), c + new Vector2(0f, s * 0.45f), new Color(1f, 1f, 0.9f, 0.7f * t.a));
    });

    /// <summary>Ad removal: the video sign struck through.</summary>
    public static readonly Sprite NoAds = new ShapeSprite("wheel/no-ads", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Rect(new Rect(c.X - s * 0.9f, c.Y - s * 0.62f, s * 1.8f, s * 1.24f), Color.white * t, s * 0.28f);
        g.Rect(new Rect(c.X - s * 0.78f, c.Y - s * 0.5f, s * 1.56f, s * 1.0f), Red * t, s * 0.22f);
        g.Triangle(c + new Vector2(-s * 0.25f, s * 0.32f), c + new Vector2(-s * 0.25f, -s * 0.32f), c + new Vector2(s * 0.36f, 0f), Color.white * t);
        // The strike is two lines, the wider dark one first, which leaves a dark edge of about
        // 0.07 s on each side of the white.
        g.Line(c + new Vector2(-s * 0.95f, -s * 0.85f), c + new Vector2(s * 0.95f, s * 0.85f), s * 0.3f, Ink * t);
        g.Line(c + new Vector2(-s * 0.9f, -s * 0.8f), c + new Vector2(s * 0.9f, s * 0.8f), s * 0.16f, Color.white * t);
    });

    /// <summary>A heap of three coins, for the bigger gold prize.</summary>
    public static readonly Sprite CoinPile = new ShapeSprite("wheel/coin-pile", (g, r, t) =>
    {
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var c = r.center;
        Coin(g, c + new Vector2(-s * 0.38f, -s * 0.3f), s * 0.52f, t);
        Coin(g, c + new Vector2(s * 0.38f, -s * 0.3f), s * 0.52f, t);
        // Drawn last and slightly larger, so the top coin overlaps the two below it.
        Coin(g, c + new Vector2(0f, s * 0.3f), s * 0.56f, t);
    });

    /// <summary>
    /// Every size is a fraction of rad, so a coin keeps its look at any scale; the glint takes only
    /// the tint's alpha.
    /// </summary>
    static void Coin(Graphics g, Vector2 c, float rad, Color t)
    {
        g.Circle(c, rad, GoldDark * t);
        g.Circle(c, rad * 0.8f, Gold * t);
        g.Line(c + new Vector2(0f, -rad * 0.42f), c + new Vector2(0f, rad * 0.42f), rad * 0.18f, GoldDark * t);
        g.Circle(c + new Vector2(-rad * 0.3f, rad * 0.3f), rad * 0.14f, new Color(1f, 1f, 0.9f, 0.8f * t.a));
    }

    /// <summary>Nothing this time: a cross in a grey ring.</summary>
    public static readonly Sprite NoLuck = new ShapeSprite("wheel/no-luck", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var col = Pale * t;
        g.Ring(c, s * 0.66f, s * 0.86f, 0f, 360f, col);
        // The arms end about 0.51 s from the centre, clear of the ring's inner edge at 0.66 s.
        g.Line(c + new Vector2(-s * 0.36f, -s * 0.36f), c + new Vector2(s * 0.36f, s * 0.36f), s * 0.2f, col);
        g.Line(c + new Vector2(-s * 0.36f, s * 0.36f), c + new Vector2(s * 0.36f, -s * 0.36f), s * 0.2f, col);
    });
}
