// The hero shop's layout: the back button, title and coin balance along the top; the wheel of five figures on
// its stage at the left with the hero arrows (Q, E); the information panel at the right with the buy button
// (Enter), the way to play (P) and the coin store (C); the strip of 21 level cells along the bottom with its
// arrows (Left, Right). Then its three dialogs: the message popup, the success popup and the guide, and the
// guide to the first purchase over all of them (MenuScene.Tutorial.cs).
// Layout is in canvas units of the 1280 x 720 reference, y up.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>Level cells: size and gap.</summary>
    const float CellW = 104f, CellH = 120f, CellGap = 12f;

    /// <summary>
    /// The pair goes into each cell's lstSpr as selected at 0 and idle at 1. The gold border is
    /// twice as thick as the idle one, so the choice is marked by more than colour.
    /// </summary>
    static readonly Sprite CellSelected = new RoundedPanelSprite("shop/cell-on", Color.FromHex("#3A4670"), 16f, Palette.Coin, 4f, shadow: false);
    static readonly Sprite CellIdle = new RoundedPanelSprite("shop/cell-off", Color.FromHex("#1C2236"), 16f, Color.FromHex("#4A5680"), 2f, shadow: false, gloss: false);
    static readonly Sprite BuyFace = new RoundedPanelSprite("shop/buy", Color.FromHex("#3CCB5A"), 18f, Color.FromHex("#1E7A33"), 3f);
    static readonly Sprite OwnedFace = new RoundedPanelSprite("shop/owned", Color.FromHex("#6B7188"), 18f, Color.FromHex("#3C4152"), 3f);

    static readonly Sprite LockIcon = new ShapeSprite("shop/lock", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c, s, new Color(0.05f, 0.06f, 0.1f, 0.8f * t.a));
        // Half a ring as the shackle, centred at 0.12 s. The body reaches up to 0.14 s, so it
        // overlaps the ring's ends slightly and no seam shows.
        g.Ring(c + new Vector2(0f, s * 0.12f), s * 0.26f, s * 0.4f, 0f, 180f, new Color(0.92f, 0.93f, 0.97f, t.a));
        g.Rect(new Rect(c.X - s * 0.45f, c.Y - s * 0.52f, s * 0.9f, s * 0.66f), new Color(0.92f, 0.93f, 0.97f, t.a), s * 0.12f);
        g.Circle(new Vector2(c.X, c.Y - s * 0.2f), s * 0.1f, new Color(0.2f, 0.22f, 0.3f, t.a));
    }, new Vector2(48f, 48f));

    static readonly Sprite OwnedIcon = new ShapeSprite("shop/owned-tick", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c, s, Color.FromHex("#2FB04C") * t);
        g.Ring(c, s * 0.82f, s, 0f, 360f, new Color(1f, 1f, 1f, 0.8f * t.a));
        var w = new Color(1f, 1f, 1f, t.a);
        // The tick's short stroke ends where the long one begins, at (-0.1 s, -0.32 s); move both
        // points together or the tick breaks apart.
        g.Line(c + new Vector2(-s * 0.42f, 0f), c + new Vector2(-s * 0.1f, -s * 0.32f), s * 0.2f, w);
        g.Line(c + new Vector2(-s * 0.1f, -s * 0.32f), c + new Vector2(s * 0.45f, s * 0.35f), s * 0.2f, w);
    }, new Vector2(40f, 40f));

    static readonly Sprite PowerIcon = new ShapeSprite("shop/power", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var col = Palette.GoldKi.halo * t;
        // A lightning bolt from two triangles, the second being the first turned half round the
        // centre. They overlap between -0.1 s and 0.1 s, which joins them into one shape.
        g.Triangle(c + new Vector2(s * 0.25f, s), c + new Vector2(-s * 0.5f, -s * 0.1f), c + new Vector2(s * 0.05f, -s * 0.1f), col);
        g.Triangle(c + new Vector2(-s * 0.05f, s * 0.1f), c + new Vector2(s * 0.5f, s * 0.1f), c + new Vector2(-s * 0.25f, -s), col);
    }, new Vector2(40f, 40f));

    /// <summary>The stage the wheel stands on: a lit disc seen from the side.</summary>
    static readonly Sprite StageDisc = new ShapeSprite("shop/stage", (g, r, t) =>
    {
        var c = r.center;
        // The glow is added to the background, then blending returns to Alpha, since the dark
        // ellipses that follow have to cover what lies under them.
        g.SetBlend(BlendMode.Additive);
        g.Glow(c + new Vector2(0f, r.height * 0.2f), r.width * 0.45f, Palette.BlueKi.halo.WithAlpha(0.3f * t.a), Palette.BlueKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        float rx = r.width * 0.46f, ry = r.height * 0.4f;
        // Drawn back to front: the shadow, the disc, then bright ellipses each mostly covered by a
        // smaller dark one, which leaves thin rings (0.97 to 0.94 and 0.6 to 0.57 of the width).
        // Changing the order would bury the rings.
        Ellipse(g, c + new Vector2(0f, -ry * 0.18f), rx, ry, new Color(0.02f, 0.03f, 0.06f, 0.6f * t.a));
        Ellipse(g, c, rx, ry, new Color(0.07f, 0.1f, 0.18f, 0.95f * t.a));
        Ellipse(g, c, rx * 0.97f, ry * 0.9f, Palette.BlueKi.halo.WithAlpha(0.55f * t.a));
        Ellipse(g, c, rx * 0.94f, ry * 0.82f, new Color(0.09f, 0.13f, 0.24f, t.a));
        Ellipse(g, c, rx * 0.6f, ry * 0.52f, Palette.BlueKi.halo.WithAlpha(0.18f * t.a));
        Ellipse(g, c, rx * 0.57f, ry * 0.47f, new Color(0.09f, 0.13f, 0.24f, t.a));
    }, new Vector2(600f, 120f));

    /// <summary>A filled ellipse as a fan of triangles.</summary>
    static void Ellipse(Graphics g, Vector2 c, float rx, float ry, Color col)
    {
        const int Segments = 40;
        var last = c + new Vector2(rx, 0f);
        // Runs up to and including Segments, because the last step returns to the starting point
        // at angle 0 and closes the shape; stopping one short would leave a 9 degree wedge open.
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.PI * 2f / Segments;
            var next = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            g.Triangle(c, next, last, col);
            last = next;
        }
    }

    /// <summary>
    /// Shared by the wheel figures and the purchase popup, so a change here shows in both. Blending
    /// is put back to Alpha at the end for whatever is drawn next.
    /// </summary>
    static readonly Sprite FrontGlow = new ShapeSprite("shop/front-glow", (g, r, t) =>
    {
        g.SetBlend(BlendMode.Additive);
        g.Glow(r.center, MathF.Min(r.width, r.height) * 0.5f, Palette.GoldKi.halo.WithAlpha(0.5f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
    }, new Vector2(300f, 300f));

    /// <summary>A hero still to come: a dark shape of a powered form, with a question mark.</summary>
    static Sprite Silhouette(int hero) => new FigureSprite($"shop/coming/{hero}", HeroRigs.For(hero == 4 ? 2 : 1), Ascension.Name(hero * 3), "idle_2", 0.3f + 0.2f * hero, 3.4f, new Vector2(0f, 1.55f), flip: hero == 4, clip: false);

    /// <summary>
    /// Heroes 2 and 4 use rig 2 and the others rig 1, while skin, pose and framing are the same for
    /// all. The number is part of the sprite's name, so each hero has an entry of its own. The
    /// backdrop is opaque, unlike the full-body silhouette, which has none.
    /// </summary>
    static Sprite ComingPortrait(int hero) => new FigureSprite($"shop/coming-face/{hero}", HeroRigs.For(hero == 2 || hero == 4 ? 2 : 1), HeroRigs.FaceSkin(Ascension.Name(20)), "idle_2", 0.2f, 1.7f, new Vector2(0.15f, 2.0f))
    {
        backdrop = Color.FromHex("#0C0E16"),
    };

    /// <summary>
    /// The order of steps is binding: the figures come before the level strip, which takes the
    /// first two; the strip comes before the success popup, which reads its first cell; and the
    /// tutorial comes last so that it lies above the dialogs.
    /// </summary>
    static void BuildHeroShop(MenuParts p)
    {
        var ui = p.ui;
        var shop = Screen<FormShopHeroes>(p, "FormShopHeroes");
        ui.formShop = shop;
        shop.configManager = p.config;
        var layer = shop.transform;
        // Must exist before the Slide calls near the end, which register the information panel and
        // the level strip with it.
        shop.shopAnim = layer.gameObject.AddComponent<MoveGroup>();
        // One table supplies both heroes' ladders: ReadPrices splits it into the Arko and Brontar
        // cost lists in a single call.
        var prices = GameContent.Current.ShopPrices;
        (shop.lstCostArko, shop.lstCostBrontar) = TransformLadder.ReadPrices(prices);

        // Along the top.
        shop.btnHome = BackButton(layer, new Vector2(130f, -52f), shop.BackKey, anchor: TopLeft);
        var ribbon = UIBuild.Image("TitleRibbon", layer, MenuStyle.RedRibbon, Color.white, new Vector2(0f, -50f), new Vector2(420f, 66f), new Vector2(0.5f, 1f));
        ribbon.raycastTarget = false;
        ScreenStyle.Label(ribbon.transform, "HERO SHOP", 40f, Vector2.Zero, new Vector2(420f, 66f));
        // The label is written straight into the shop's own field, so the form can update the
        // amount without searching for it.
        Balance(layer, new Vector2(-250f, -52f), HudArt.CoinIcon, Palette.Coin, out shop.txt_Gold, TopRight, 220f);
        var coins = UIBuild.Button("btn_Coins", layer, "+", new Vector2(-100f, -52f), new Vector2(64f, 56f), shop.OpenShop, ScreenStyle.GoldButton, Color.white, KeyCode.C, TopRight);
        coins.name = "btn_Coins";

        // The stage and its wheel.
        var stage = UIBuild.Rect("obj_Charpanel", layer, new Vector2(-250f, 0f), new Vector2(720f, 440f)).transform;
        shop.obj_Charpanel = stage.gameObject;
        UIBuild.Image("Stage", stage, StageDisc, Color.white, new Vector2(0f, -165f), new Vector2(680f, 130f)).raycastTarget = false;
        // A small empty pivot under the disc; the figures are its children, and HeroWheel is
        // handed them to arrange around it.
        var wheelRt = UIBuild.Rect("Wheel", stage, new Vector2(0f, -180f), new Vector2(10f, 10f));
        var wheel = wheelRt.gameObject.AddComponent<HeroWheel>();
        wheel.form = shop;
        shop.tweenChar = wheel;
        // The form and the wheel hold the same array, and the position in it equals each figure's
        // char_ID, so reordering it would mix up the heroes.
        var figures = new lookattest[FormShopHeroes.HeroCount];
        for (int i = 0; i < figures.Length; i++) figures[i] = Figure(wheelRt.transform, shop, i);
        wheel.figures = figures;
        shop.figures = figures;
        var prev = IconArrow(stage, "btn_PrevHero", new Vector2(-190f, -175f), shop.PrevCharacter, KeyCode.Q, left: true);
        var next = IconArrow(stage, "btn_NextHero", new Vector2(190f, -175f), shop.NextCharacter, KeyCode.E, left: false);
        _ = prev; _ = next;
        // Hidden after its children are built and wired; it is reached again through
        // shop.obj_Charpanel.
        stage.gameObject.SetActive(false);

        // The information panel.
        var panel = UIBuild.Image("Infor", layer, MenuStyle.FlatPanel, Color.white, new Vector2(380f, 25f), new Vector2(430f, 400f)).transform;
        var nameRibbon = UIBuild.Image("NameRibbon", panel, HudArt.Ribbon("shop/name-ribbon", Color.FromHex("#3DA5F5")), Color.white, new Vector2(0f, 200f), new Vector2(320f, 60f));
        nameRibbon.raycastTarget = false;
        // Starts on the first hero's name, matching figure 0; the other texts of the panel are
        // likewise starting values to be overwritten.
        shop.txt_Name = ScreenStyle.Label(nameRibbon.transform, FormShopHeroes.HeroNames[0], 32f, Vector2.Zero, new Vector2(300f, 56f));
        shop.txt_ASC = ScreenStyle.Label(panel, "ZEV 1", 54f, new Vector2(0f, 115f), new Vector2(400f, 70f), color: Color.white);
        shop.txt_ASC.outlineWidth = 3f;
        InfoRow(panel, 40f, PowerIcon, "POWER", out shop.txt_Power);
        InfoRow(panel, -20f, HudArt.CoinIcon, "PRICE", out shop.txt_costTransform);
        // Has no caption of its own, because the label added below carries the changing text.
        shop.btnBuy = UIBuild.Button("btn_Buy", panel, null, new Vector2(0f, -105f), new Vector2(330f, 84f), shop.BuyTransform, BuyFace, Color.white, KeyCode.Return);
        shop.imgBtnBuy = shop.btnBuy.GetComponent<Image>();
        // Index 0 is the buyable face and index 1 the owned one, and the button starts with the
        // first.
        shop.lstSprBtnBuy = new[] { BuyFace, OwnedFace };
        shop.txtStt = ScreenStyle.Label(shop.btnBuy.transform, FormShopHeroes.Unlock, 40f, new Vector2(0f, 2f), new Vector2(300f, 70f));
        shop.txtStt.outlineWidth = 2.5f;
        // Both fields point to the same label, so text or colour set through one also changes the
        // other.
        shop.txt_Unlock = shop.txtStt;
        UIBuild.Button("btn_Play", panel, "PLAY", new Vector2(0f, -178f), new Vector2(200f, 56f), shop.GoPlay, ScreenStyle.GoldButton, Color.white, KeyCode.P);
        // Opens the same coin store as the + button, on its own key S. It starts hidden with an
        // empty text.
        shop.btnSale = UIBuild.Button("btnSale", panel, null, new Vector2(180f, 160f), new Vector2(96f, 96f), shop.OpenShop, MenuStyle.Badge, Color.white, KeyCode.S);
        shop.txt_sale = ScreenStyle.Label(shop.btnSale.transform, "", 26f, new Vector2(0f, -6f), new Vector2(90f, 40f), color: Palette.Coin);
        shop.btnSale.gameObject.SetActive(false);

        // Sets shop.posGridHero and shop.scroll, which the second Slide and BuildBuyHeroes read.
        BuildLevelStrip(p, shop, figures);
        Slide(shop.shopAnim, panel, MoveEdge.Right, 0.05f);
        Slide(shop.shopAnim, shop.posGridHero.transform, MoveEdge.Bottom, 0.1f);

        shop.popUpInfor = InfoPopup(p, "PopupInforShop");
        shop.popupSucessBuyheroes = BuildBuyHeroes(p, shop);
        shop.popupGUide = BuildGuide(p);
        BuildShopTutorial(p, shop);
    }

    /// <summary>
    /// Hero 0 gets two bodies with the second one hidden, hero 1 gets one, and the rest get none
    /// and show their silhouette. Where a body exists the silhouette is still made but starts
    /// inactive, so avt is set on every figure.
    /// </summary>
    static lookattest Figure(Transform wheel, FormShopHeroes shop, int i)
    {
        // The pivot is at the bottom centre, so the figure is placed, and grows when scaled, from
        // its lower edge rather than its middle.
        var rt = UIBuild.Rect("Hero" + (i + 1), wheel, Vector2.Zero, new Vector2(260f, 340f), pivot: new Vector2(0.5f, 0f));
        var fig = rt.gameObject.AddComponent<lookattest>();
        fig.char_ID = i;
        fig.form = shop;
        // Created before the bodies and the silhouette so that it glows behind them. It starts
        // off; the figure switches it through Effect.
        var effect = UIBuild.Image("Effect", rt.transform, FrontGlow, Color.white, new Vector2(0f, -20f), new Vector2(420f, 420f));
        effect.raycastTarget = false;
        effect.gameObject.SetActive(false);
        fig.Effect = effect.gameObject;
        if (i == 0)
        {
            fig.skeletonAnim = HeroFigure(rt.transform, "skeletonAnim", 0, new Vector2(0f, -170f), 122f, flip: false);
            fig.skeletonAnim_2 = HeroFigure(rt.transform, "skeletonAnim_2", 1, new Vector2(0f, -170f), 100f, flip: false);
            fig.skeletonAnim_2.gameObject.SetActive(false);
        }
        else if (i == 1) fig.skeletonAnim = HeroFigure(rt.transform, "skeletonAnim", 2, new Vector2(0f, -170f), 104f, flip: false);
        // Figures 0 and 1 borrow silhouettes 3 and 4, while later figures use their index plus
        // one, so figure 4 shows silhouette 5. The nearly black tint below turns the drawn form
        // into a plain dark shape.
        var avtSprite = i < 2 ? Silhouette(i == 0 ? 3 : 4) : Silhouette(i + 1);
        var avt = UIBuild.Image("avt", rt.transform, avtSprite, i < 2 ? new Color(0.06f, 0.07f, 0.11f, 1f) : new Color(0.07f, 0.08f, 0.13f, 1f), new Vector2(0f, -20f), new Vector2(300f, 300f));
        avt.raycastTarget = false;
        fig.avt = avt;
        // A child of the silhouette, so it is hidden along with it.
        var q = ScreenStyle.Label(avt.transform, "?", 110f, new Vector2(0f, 10f), new Vector2(160f, 140f), color: Palette.GoldKi.halo);
        q.outlineWidth = 4f;
        // Named only in front, where the glow is.
        if (i >= 2) ScreenStyle.Label(effect.transform, "COMING SOON", 30f, new Vector2(0f, -150f), new Vector2(300f, 40f), color: ScreenStyle.SoftText);
        else avt.gameObject.SetActive(false);
        return fig;
    }

    static Button IconArrow(Transform parent, string name, Vector2 pos, Action onClick, KeyCode key, bool left)
    {
        var b = UIBuild.Button(name, parent, null, pos, new Vector2(74f, 74f), onClick, ScreenStyle.BlueButton, Color.white, key);
        // The direction is part of the sprite's name, because the two pictures differ and must not
        // be taken for one another.
        var arrow = new ShapeSprite("shop/arrow-" + (left ? "l" : "r"), (g, r, t) =>
        {
            var c = r.center;
            // A negative s mirrors the arrow in x: in a 40 box the tip is at 11 for right and -11
            // for left. The heights use the absolute value, so they stay the same for both.
            float s = MathF.Min(r.width, r.height) * 0.5f * (left ? -1f : 1f);
            g.Triangle(c + new Vector2(s * 0.55f, 0f), c + new Vector2(-s * 0.35f, MathF.Abs(s) * 0.6f), c + new Vector2(-s * 0.35f, -MathF.Abs(s) * 0.6f), Color.white * t);
        }, new Vector2(40f, 40f));
        UIBuild.Image("Arrow", b.transform, arrow, Color.white, Vector2.Zero, new Vector2(40f, 40f)).raycastTarget = false;
        return b;
    }

    /// <summary>
    /// The value label is handed back through value so that the caller can keep it in a form field;
    /// it shows 0 until it is set. It is right-aligned, so growing numbers extend towards the
    /// caption.
    /// </summary>
    static void InfoRow(Transform panel, float y, Sprite icon, string caption, out Text value)
    {
        var row = UIBuild.Image("Row" + caption, panel, ScreenStyle.InsetSprite, Color.white, new Vector2(0f, y), new Vector2(370f, 50f));
        row.raycastTarget = false;
        UIBuild.Image("Icon", row.transform, icon, Color.white, new Vector2(-158f, 0f), new Vector2(36f, 36f)).raycastTarget = false;
        ScreenStyle.Label(row.transform, caption, 22f, new Vector2(-85f, 0f), new Vector2(100f, 40f), TextAnchor.MiddleLeft, ScreenStyle.MutedText);
        value = ScreenStyle.Label(row.transform, "0", 30f, new Vector2(70f, 0f), new Vector2(210f, 44f), TextAnchor.MiddleRight, Color.white);
    }

    static void BuildLevelStrip(MenuParts p, FormShopHeroes shop, lookattest[] figures)
    {
        var layer = shop.transform;
        // The strip is 180 wider than the view to hold the arrows: they are centred at 578 and
        // reach 615, within the strip's half width of 620.
        float viewW = 1060f;
        var strip = UIBuild.Rect("posGridHero", layer, new Vector2(0f, -282f), new Vector2(viewW + 180f, CellH + 20f)).transform;
        shop.posGridHero = strip.GetComponent<RectTransform>();
        UIBuild.Image("Back", strip, ScreenStyle.InsetSprite, Color.white, Vector2.Zero, new Vector2(viewW + 20f, CellH + 20f)).raycastTarget = false;
        var view = UIBuild.ScrollView("Levels", strip, Vector2.Zero, new Vector2(viewW, CellH + 14f), vertical: false, out var content, spacing: CellGap);
        view.GetComponent<Image>().color = Color.clear;
        // The list is not held at its ends by the scroll view itself; settling on a cell is left
        // to ScrollSnap.
        view.movementType = MovementType.Unrestricted;
        // The padding is (1060 - 104) / 2 = 478, which puts the first cell's centre at 530, the
        // middle of the view. Neighbouring centres are 116 apart, cell width plus gap.
        var stack = content.GetComponent<StackLayout>();
        // Room at both ends so that the first and last cells can stand at the centre.
        stack.paddingLeft = stack.paddingRight = (viewW - CellW) * 0.5f;
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = view;
        snap.snapSpeed = 16f;

        // Ties the pieces together: the list gets the snapper, the form and the two playable
        // heroes' figures, so figures must hold at least two entries in wheel order.
        var list = view.gameObject.AddComponent<SScrollView>();
        list.scrollPositionController = snap;
        list.shop = shop;
        list.configManager = p.config;
        list.uiManager = p.ui;
        list.scriptArko = figures[0];
        list.scriptBrontar = figures[1];
        shop.scroll = list;

        // Each list needs at least ComingStage portraits, as the cells index them by level. The
        // last entry of both is then replaced by a dark face, because that level is still to come.
        var arko = HudArt.Portraits(1);
        var brontar = HudArt.Portraits(2);
        arko[^1] = ComingPortrait(1);
        brontar[^1] = ComingPortrait(2);
        // Entries 0 to 2 stand for heroes 3 to 5. One face is repeated for each level, so these
        // lists can be indexed by level just like the two real portrait lists.
        var coming = new Sprite[3][];
        for (int h = 0; h < 3; h++)
        {
            var face = ComingPortrait(h + 3);
            coming[h] = Enumerable.Repeat(face, TransformLadder.ComingStage).ToArray();
        }
        var cells = new SScrollViewCell[TransformLadder.ComingStage];
        for (int i = 0; i < cells.Length; i++)
        {
            var bg = UIBuild.Image("Cell" + (i + 1), content.transform, CellIdle, Color.white, Vector2.Zero, new Vector2(CellW, CellH));
            var cell = bg.gameObject.AddComponent<SScrollViewCell>();
            cell.tag = "cell";
            // Zero-based, while the number printed on the cell is one higher: index 0 reads 1.
            cell.index = i;
            cell.shop = shop;
            cell.image = bg;
            cell.button = bg.gameObject.AddComponent<Button>();
            cell.button.targetGraphic = bg;
            cell.lstSpr = new[] { CellSelected, CellIdle };
            // The cells share these arrays instead of holding copies, so changing an entry affects
            // the whole strip.
            cell.lstSprHero = arko;
            cell.lstSpriBrontar = brontar;
            (cell.lstComingSoon1, cell.lstComingSoon2, cell.lstComingSoon3) = (coming[0], coming[1], coming[2]);
            cell.message = ScreenStyle.Label(bg.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28f, new Vector2(0f, -40f), new Vector2(CellW, 32f));
            cell.img_Hero = UIBuild.Image("img_Hero", bg.transform, arko[i], Color.white, new Vector2(0f, 12f), new Vector2(80f, 80f));
            cell.img_Hero.raycastTarget = false;
            // The lock and the owned tick sit in the same corner, so they are meant as
            // alternatives. Both are left active here until the cell is refreshed.
            cell.img_Lock = UIBuild.Image("img_Lock", bg.transform, LockIcon, Color.white, new Vector2(30f, 36f), new Vector2(34f, 34f));
            cell.img_Lock.raycastTarget = false;
            cell.img_Owned = UIBuild.Image("img_Owned", bg.transform, OwnedIcon, Color.white, new Vector2(30f, 36f), new Vector2(30f, 30f));
            cell.img_Owned.raycastTarget = false;
            cells[i] = cell;
        }
        // Has to be filled before BuildBuyHeroes runs, since that reads cells[0] through
        // shop.scroll.
        list.cells = cells;
        // The frame at the centre marks the selected level.
        var marker = UIBuild.Image("CheckCenter", strip, new RoundedPanelSprite("shop/centre", Color.clear, 18f, Palette.GoldKi.halo, 3f, shadow: false, gloss: false), Color.white, Vector2.Zero, new Vector2(CellW + 14f, CellH + 12f));
        // The marker lies over the middle cell and belongs to the strip, not the moving content,
        // so it stays put while cells pass. If it took pointer hits it would block taps on the
        // selected cell.
        marker.raycastTarget = false;
        var manager = view.gameObject.AddComponent<SnapScrollManager>();
        manager.scrollView = list;
        // Kept equal to the number of cells built above; a larger value would allow a position
        // with no cell.
        manager.maxCell = TransformLadder.ComingStage;
        shop.scrollpos = manager;
        // Each press moves one level, and the lambdas go through the list so that arrows and
        // dragging act on the same selection.
        IconArrow(strip, "btn_PrevLevel", new Vector2(-viewW * 0.5f - 48f, 0f), () => list.Step(-1), KeyCode.LeftArrow, left: true);
        IconArrow(strip, "btn_NextLevel", new Vector2(viewW * 0.5f + 48f, 0f), () => list.Step(1), KeyCode.RightArrow, left: false);
    }

    /// <summary>
    /// Needs the level strip to exist, because it borrows the first cell and its portrait list. The
    /// popup is returned hidden.
    /// </summary>
    static PopupBuyHeroes BuildBuyHeroes(MenuParts p, FormShopHeroes shop)
    {
        var layer = ScreenStyle.Layer(p.root, "PopupBuyHeroes");
        var popup = layer.gameObject.AddComponent<PopupBuyHeroes>();
        popup.cgForm = layer.GetComponent<CanvasGroup>();
        popup.formShopheroes = shop;
        var panel = MenuPanel(layer, "NEW POWER!", new Vector2(560f, 470f), ribbon: Color.FromHex("#3CCB5A"));
        var glow = UIBuild.Image("Glow", panel, FrontGlow, Color.white, new Vector2(0f, 60f), new Vector2(380f, 380f));
        glow.raycastTarget = false;
        // A sample that matches the number 3 below: portrait index 2 belongs to level 3. Both are
        // replaced through imgTrans and txt_Transform.
        popup.imgTrans = UIBuild.Image("imgTrans", panel, HudArt.Portraits(1)[2], Color.white, new Vector2(0f, 70f), new Vector2(210f, 210f));
        popup.imgTrans.raycastTarget = false;
        popup.txtInfor = ScreenStyle.Label(panel, "TRANSFORMATION UNLOCKED", 28f, new Vector2(0f, -70f), new Vector2(520f, 40f), color: ScreenStyle.SoftText);
        // The word is fixed and the number is a separate label, so a purchase has to change just
        // the number.
        ScreenStyle.Label(panel, "ZEV", 44f, new Vector2(-35f, -120f), new Vector2(100f, 56f), color: Palette.Coin);
        popup.txt_Transform = ScreenStyle.Label(panel, "3", 54f, new Vector2(48f, -120f), new Vector2(80f, 64f), color: Palette.Coin);
        popup.txt_Transform.outlineWidth = 3f;
        popup.btnOk = ScreenStyle.Btn(panel, "btnOk", "OK", new Vector2(0f, -190f), new Vector2(220f, 66f), popup.OnClickOk, ScreenStyle.GoldButton, KeyCode.Return);
        popup.moveGroup = SlideGroup(layer, panel, MoveEdge.Top, 0.35f, 0.25f);
        popup.ssCell = shop.scroll.cells[0];
        // The very array the cells use, including the dark face in its last place, so popup and
        // strip show the same portrait for a level.
        popup.lstSprArko = shop.scroll.cells[0].lstSprHero;
        layer.gameObject.SetActive(false);
        return popup;
    }

    static FormGuide BuildGuide(MenuParts p)
    {
        var guide = Screen<FormGuide>(p, "FormGuide", dim: true);
        guide.uiManager = p.ui;
        // Put on so that the shop's buttons and keys do not answer beneath the guide; both use C,
        // here for buying coins.
        guide.gameObject.AddComponent<ModalLayer>();
        var panel = MenuPanel(guide.transform, "NOT ENOUGH COINS", new Vector2(640f, 420f));
        UIBuild.Image("Coin", panel, HudArt.CoinIcon, Color.white, new Vector2(0f, 110f), new Vector2(80f, 80f)).raycastTarget = false;
        guide.txt_des = ScreenStyle.Label(panel, "", 24f, new Vector2(0f, 0f), new Vector2(580f, 130f), font: 0);
        // Made without a caption so that its wording can be changed through txt_inButton.
        var shopBtn = ScreenStyle.Btn(panel, "btn_Shop", null, new Vector2(-140f, -130f), new Vector2(240f, 70f), guide.GoShop, ScreenStyle.GoldButton, KeyCode.C);
        guide.txt_inButton = ScreenStyle.Label(shopBtn.transform, "BUY COINS", 30f, Vector2.Zero, new Vector2(220f, 60f));
        ScreenStyle.Btn(panel, "btn_Free", "FREE", new Vector2(140f, -130f), new Vector2(240f, 70f), guide.GoToFreeCoins, ScreenStyle.GreenButton, KeyCode.F);
        // Centred near the panel's upper right corner, which is at (320, 210), and also reached
        // with Escape.
        var close = ScreenStyle.Btn(panel, "btnClose", null, new Vector2(290f, 180f), new Vector2(64f, 64f), guide.CloseGuide, ScreenStyle.RedButton, KeyCode.Escape);
        ScreenStyle.Label(close.transform, "X", 34f, Vector2.Zero, new Vector2(60f, 60f));
        return guide;
    }
}
