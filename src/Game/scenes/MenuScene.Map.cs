// The menu's story map with its level popup, and the small screens (gift popup, rate request, leaderboard,
// developer screen and the marks on home that open it) and the day cycle, built by code. The map: one
// horizontally paged map per hero (60 and 43 level buttons, eleven to a page along a winding path, a scenery
// per page), the marker (the hero's own figure) and the highlight over the pages, page arrows, and a top bar
// with home, hero shop and coin store. The level popup is a bar along the bottom, under the path, so the
// marker stays in view. Layout is in canvas units of a 1280 x 720 reference, y up; the map refits when the
// window changes size.
using System.Globalization;
using Stickstorm.Game.Templates;
using static Stickstorm.Game.Scenes.ScreenStyle;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Besides returning the map, this stores the form on the UI manager, where BuildMinorPopups
    /// looks for it. The configuration is handed over only after the form is fully built.
    /// </summary>
    static partial void BuildStoryMap(MenuParts p)
    {
        var map = MenuMapScreens.BuildStoryMap(p.root);
        p.ui.formStoryPlay = map;
        map.configManager = p.config;
    }

    /// <summary>
    /// Expects the story map and the coin store's info popup to exist already: it reads both from
    /// the UI manager to link them. A missing one is passed over without an error, so calling this
    /// too early would leave those links unset.
    /// </summary>
    static partial void BuildMinorPopups(MenuParts p)
    {
        var ui = p.ui;
        // The level-drop offer is built after the map.
        if (ui.formStoryPlay) ui.formStoryPlay.popupRemoveDown = ui.popupRemoveDown;
        // The menu's info popup is the coin store's; it picks its success message from the open screens.
        if (ui.formcoins && ui.formcoins.popupInfor) ui.formcoins.popupInfor.uiManager = ui;
        var gift = MenuMapScreens.BuildGift(p.root);
        ui.formRate = MenuMapScreens.BuildRate(p.root);
        ui.formDownload = DownloadOfferScreen.Build(p.root);
        ui.formLeaderBoard = MenuMapScreens.BuildLeaderBoard(p.root);
        ui.formCheat = MenuMapScreens.BuildCheat(p.root);
        ui.formCheat.configManager = p.config;
        MenuMapScreens.MarkForCheat(p.formHome, ui);
        // The daily timer sits on the UI manager's own object, not on a screen, so showing or
        // hiding a screen does not switch it off. The gift popup is handed to it directly; the UI
        // manager gets only the timer.
        var daily = ui.gameObject.AddComponent<TimeDaily>();
        daily.configManager = p.config;
        daily.popupGift = gift;
        ui.timeDailyGift = daily;
    }
}

/// <summary>
/// The screen builders here share one pattern: make a layer under the given root, add the form
/// component, fill its fields with the objects made, then switch the layer off and return the form.
/// The fields are filled by hand, so an object made without being assigned stays unknown to its
/// form.
/// </summary>
public static class MenuMapScreens
{
    /// <summary>
    /// Taken from the form so that the paging here and there cannot differ. Spot divides by this
    /// less one, so it must stay above 1.
    /// </summary>
    public const int LevelsPerPage = FormStoryPlay.LevelsPerPage;

    /// <summary>
    /// Heights in canvas units. TopBar is both the bar's height and the amount the map view is cut
    /// at the top, so a change moves the two together. PopupBar is the level popup's height.
    /// </summary>
    const float TopBar = 84f, PopupBar = 210f;

    /// <summary>
    /// Anchor points as fractions of the parent, y up: (0, 0.5) is the middle of the left edge.
    /// Offsets given with them count from that point, so right-hand buttons use negative x.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// The face a level button starts with, at index 0 of the form's sprite list. The black and
    /// white parts use only the tint's alpha while the coloured parts take the whole tint, so the
    /// shadow fades along with the button.
    /// </summary>
    static readonly Sprite NodeAhead = new ShapeSprite("map/node-ahead", (g, r, t) =>
    {
        var c = r.center; float rad = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(0f, -rad * 0.1f), rad, new Color(0f, 0f, 0f, 0.35f * t.a));
        g.Circle(c, rad, Color.FromHex("#3A4058") * t);
        g.Circle(c, rad * 0.8f, Color.FromHex("#555C78") * t);
        g.Ring(c, rad * 0.8f, rad * 0.88f, 0f, 360f, new Color(1f, 1f, 1f, 0.12f * t.a));
    }, new Vector2(80f, 80f));

    /// <summary>
    /// Index 1 of the form's sprite list. It has the same outer radius and shadow as the other
    /// face, so swapping the sprites does not change the button's outline.
    /// </summary>
    static readonly Sprite NodeReached = new ShapeSprite("map/node-reached", (g, r, t) =>
    {
        var c = r.center; float rad = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(0f, -rad * 0.1f), rad, new Color(0f, 0f, 0f, 0.35f * t.a));
        g.Circle(c, rad, Palette.CoinRim * t);
        g.Circle(c, rad * 0.8f, Palette.Coin * t);
        g.Circle(c + new Vector2(-rad * 0.3f, rad * 0.32f), rad * 0.18f, new Color(1f, 1f, 0.9f, 0.7f * t.a));
    }, new Vector2(80f, 80f));

    static readonly Sprite Highlight = new ShapeSprite("map/highlight", (g, r, t) =>
    {
        var c = r.center; float rad = MathF.Min(r.width, r.height) * 0.5f;
        // Rings only, outside the button, so its number stays readable.
        g.Ring(c, rad * 0.6f, rad * 0.98f, 0f, 360f, new Color(1f, 0.75f, 0.2f, 0.22f * t.a));
        // The three rings share an inner edge and get narrower and brighter, which makes the glow
        // fade outwards. Drawn at 150 units the inner edge has a radius of 45, against 39 for an
        // ordinary button and 46 for a boss button.
        g.Ring(c, rad * 0.6f, rad * 0.78f, 0f, 360f, new Color(1f, 0.85f, 0.35f, 0.45f * t.a));
        g.Ring(c, rad * 0.6f, rad * 0.66f, 0f, 360f, new Color(1f, 1f, 0.85f, 0.95f * t.a));
    }, new Vector2(160f, 160f));

    /// <summary>
    /// Points right as drawn; the button for the previous page mirrors it by a negative x scale.
    /// </summary>
    static readonly Sprite Arrow = new ShapeSprite("map/arrow", (g, r, t) =>
    {
        var c = r.center; float s = MathF.Min(r.width, r.height) * 0.28f;
        g.Triangle(c + new Vector2(s, 0f), c + new Vector2(-s * 0.6f, s), c + new Vector2(-s * 0.6f, -s), Color.white * t);
    }, new Vector2(60f, 60f));

    static readonly Sprite VideoIcon = new ShapeSprite("map/video", (g, r, t) =>
    {
        var c = r.center; float s = MathF.Min(r.width, r.height) * 0.5f;
        // The body runs from -s to 0.5s and the lens begins at 0.45s, so the two overlap slightly
        // and no gap shows between them at small sizes.
        g.Rect(new Rect(c.X - s, c.Y - s * 0.62f, s * 1.5f, s * 1.24f), Color.white * t, s * 0.2f);
        g.Triangle(c + new Vector2(s * 0.45f, 0f), c + new Vector2(s, s * 0.5f), c + new Vector2(s, -s * 0.5f), Color.white * t);
        g.Triangle(c + new Vector2(-s * 0.5f, s * 0.35f), c + new Vector2(-s * 0.5f, -s * 0.35f), c + new Vector2(s * 0.05f, 0f), Color.FromHex("#1E7A33") * t);
    });

    // Scenery of the pages: sky top, sky bottom, far hills, ground, path.
    static readonly (string sky, string horizon, string hills, string ground, string path)[] Themes =
    {
        ("#5FB8FF", "#CDEBFF", "#6FBF73", "#4E9A4F", "#E8D7A8"),
        ("#F2A65A", "#FFE2B0", "#D9A066", "#C68A4C", "#F7E1B5"),
        ("#27365E", "#5D6FA8", "#2E4A3B", "#23382D", "#B8C4D9"),
        ("#9CC8E8", "#F1F7FF", "#DCE8F2", "#C5D6E4", "#8FA7BF"),
        ("#3A1616", "#A2381F", "#4A1F1A", "#2D1412", "#FF9A3C"),
        ("#3B2A6B", "#C78BE8", "#6A4C9C", "#4B3578", "#F4D8FF"),
    };

    /// <summary>Where level <paramref name="i"/> of a page stands, as fractions of the page (a winding path
    /// across the upper part, above the popup bar).</summary>
    public static Vector2 Spot(int i)
    {
        // Spreads the levels evenly with equal margins. With eleven to a page, level 0 stands at
        // 0.11, level 5 at 0.5 and level 10 at 0.89.
        float x = 0.11f + 0.78f * i / (LevelsPerPage - 1);
        // The sine keeps y between 0.47 and 0.75. On a 720-unit screen the view is 636 high, so
        // the lowest possible point is about 299 units up. A boss button there reaches down to
        // 253, still above the level popup, whose top is at 226.
        float y = 0.61f + 0.14f * MathF.Sin(i * 1.05f + 0.6f);
        return new Vector2(x, y);
    }

    static readonly Sprite PlainPanel = new RoundedPanelSprite("menu/panel", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f, gloss: false);

    /// <summary>A panel with a title ribbon, as the other screens have, without the glossy band.</summary>
    static Transform Dialog(Transform parent, string title, Vector2 size, Color? ribbon = null)
    {
        // The panel's transform is returned so callers place their content relative to its centre.
        // A null title leaves the ribbon out, which the gift popup uses because it makes a ribbon
        // of its own that its form can reach.
        var img = UIBuild.Image("Panel", parent, PlainPanel, Color.white, Vector2.Zero, size);
        if (title is null) return img.transform;
        // The ribbon takes 70% of the panel's width up to 520: a panel 580 wide gets 406, and one
        // 760 wide would get 532 and is held at 520.
        float w = MathF.Min(size.X * 0.7f, 520f);
        // Half the panel's height puts the ribbon's middle on the top edge, so 32 of its 64 units
        // stand above the panel.
        var head = UIBuild.Image("TitleRibbon", img.transform, HudArt.Ribbon("menu/ribbon/" + title, ribbon ?? Color.FromHex("#E8504A")), Color.white, new Vector2(0f, size.Y * 0.5f), new Vector2(w, 64f));
        head.raycastTarget = false;
        Label(head.transform, title, 36f, Vector2.Zero, new Vector2(w, 64f)).name = "Title";
        return img.transform;
    }

    // ---- the story map ----------------------------------------------------------------------------------

    public static FormStoryPlay BuildStoryMap(Transform root)
    {
        var scr = Layer(root, "FormStoryPlay", dim: false);
        var form = scr.gameObject.AddComponent<FormStoryPlay>();
        form.cgForm = scr.GetComponent<CanvasGroup>();
        // The order matters, as the form knows these faces only by index: 0 is the grey one and 1
        // the gold one.
        form.lstSpr = new[] { NodeAhead, NodeReached };

        // No backdrop of its own: the pages and the top bar cover the whole screen (one full-screen fill less
        // for the software renderer).

        var content = GameContent.Current;
        form.jsonvalue = content.LevelData;
        // These arrays are indexed by hero less one, so hero 1 is at 0 and hero 2 at 1. The three
        // must keep the same order, because a map, its marker and its highlight belong together.
        var snaps = new ScrollSnap[2];
        var cats = new GameObject[2];
        var effects = new GameObject[2];
        for (int hero = 1; hero <= 2; hero++)
        {
            var map = BuildMap(scr, content, hero, out var buttons, out var marker, out var highlight);
            snaps[hero - 1] = map;
            cats[hero - 1] = marker;
            effects[hero - 1] = highlight;
            if (hero == 1) form.lstBtnLevel = buttons; else form.lstBtnLevelBrontar = buttons;
            // Both maps report to the same form, so a refit of either one reaches it.
            map.GetComponent<MapPager>().onRefit = form.Refit;
        }
        form.scroll_Arko = snaps[0];
        form.scroll_brontar = snaps[1];
        form.lstCats = cats;
        form.lstEffected = effects;
        // The map in use until the first showing picks the hero's.
        form.scrollSnap = snaps[0];
        // The button list, marker and highlight must come from the same hero as the map chosen
        // above. Hero 1 is also the one whose view BuildMap leaves active, so the defaults agree
        // with what is visible.
        form.lstbtn = form.lstBtnLevel;
        form.cat = cats[0];
        form.effSelected = effects[0];

        // Page arrows at the sides, halfway up the path.
        var prev = Btn(scr, "btn_PrevPage", null, new Vector2(44f, 80f), new Vector2(64f, 64f), form.PreviousPage, GreyButton, KeyCode.LeftArrow);
        // Needed after the button is made: only now does its offset of 44 count from the left
        // edge, which keeps the arrow at the side on any screen width.
        Anchor(prev, Left);
        var pa = UIBuild.Image("Arrow", prev.transform, Arrow, Color.white, Vector2.Zero, new Vector2(56f, 56f));
        pa.raycastTarget = false;
        // The flip is on the arrow picture alone, so the button around it is not mirrored.
        pa.transform.localScale = new Vector3(-1f, 1f, 1f);
        var next = Btn(scr, "btn_NextPage", null, new Vector2(-44f, 80f), new Vector2(64f, 64f), form.NextPage, GreyButton, KeyCode.RightArrow);
        Anchor(next, Right);
        UIBuild.Image("Arrow", next.transform, Arrow, Color.white, Vector2.Zero, new Vector2(56f, 56f)).raycastTarget = false;

        // Top bar.
        var bar = UIBuild.Rect("TopBar", scr, new Vector2(0f, -TopBar * 0.5f), new Vector2(0f, TopBar), Top);
        // With the anchors stretched over the parent's whole width, the size's x of 0 means "as
        // wide as the parent". The bar therefore follows the window's width while its height stays
        // TopBar.
        bar.anchorMin = new Vector2(0f, 1f); bar.anchorMax = new Vector2(1f, 1f);
        var barImg = bar.gameObject.AddComponent<Image>();
        barImg.sprite = UISprites.White; barImg.color = Color.FromHex("#0E111B");
        var home = Btn(bar.transform, "btn_Home", "HOME", new Vector2(92f, 0f), new Vector2(150f, 58f), form.BackHome, BlueButton, KeyCode.Escape);
        Anchor(home, Left);
        var heroes = Btn(bar.transform, "btn_Heroes", "HEROES", new Vector2(-252f, 0f), new Vector2(150f, 58f), form.BackHeroes, GreenButton, KeyCode.H);
        Anchor(heroes, Right);
        // Offsets count from the right edge. At 150 wide, SHOP covers -167 to -17 and HEROES -327
        // to -177, which leaves 10 units between them. Widening either means moving HEROES as
        // well.
        var shop = Btn(bar.transform, "btn_Shop", "SHOP", new Vector2(-92f, 0f), new Vector2(150f, 58f), form.BackShop, GoldButton, KeyCode.S);
        Anchor(shop, Right);
        var title = UIBuild.Image("TitleRibbon", bar.transform, HudArt.Ribbon("map/ribbon", Color.FromHex("#E8504A")), Color.white, new Vector2(0f, -2f), new Vector2(330f, 58f));
        title.raycastTarget = false;
        var titleText = Label(title.transform, "STORY", 30f, Vector2.Zero, new Vector2(310f, 58f));
        titleText.name = "txt_Title";
        form.txtTitle = titleText;

        // Takes every touch while the map animates.
        var top = UIBuild.Fill("topObj", scr);
        // The image is fully transparent but still a raycast target, and that is what stops the
        // touches. It is made after the maps, the arrows and the top bar, so as a later sibling it
        // lies over them.
        var topImg = top.gameObject.AddComponent<Image>();
        topImg.sprite = UISprites.White; topImg.color = Color.clear;
        form.topObj = top.gameObject;
        top.gameObject.SetActive(false);

        // Built last so that it is drawn over the map pages, along whose lower part it lies.
        form.popupLevel = BuildLevelPopup(scr);
        scr.gameObject.SetActive(false);
        return form;
    }

    /// <summary>
    /// Moves a finished control to another anchor while keeping its offset and size, so the same
    /// offset now counts from the new point. HOME, at x 92 and 150 wide, then covers 17 to 167 from
    /// the bar's left edge. The pivot is set to the centre.
    /// </summary>
    static void Anchor(Component c, Vector2 a)
    {
        var rt = c.GetComponent<RectTransform>();
        var p = rt.anchoredPosition;
        rt.Set(a, a, new Vector2(0.5f), p, rt.sizeDelta);
    }

    /// <summary>
    /// Builds one hero's scrolling map. The hero is counted from 1 while the level data counts from
    /// 0, hence the "hero - 1" in lookups. The button array is indexed by level over the whole
    /// story, not by place on a page. The marker and highlight come back switched off, for the form
    /// to place and show.
    /// </summary>
    static ScrollSnap BuildMap(Transform scr, GameDefinitions defs, int hero, out ButtonLevel[] buttons, out GameObject marker, out GameObject highlight)
    {
        int count = defs.LevelData.Chapter(hero - 1).Levels.Length;
        // Division rounded up: 60 levels give 70 / 11 = 6 pages and 43 give 53 / 11 = 4, so a
        // part-filled last page is still made.
        int pages = (count + LevelsPerPage - 1) / LevelsPerPage;
        var view = UIBuild.Fill(hero == 1 ? "scroll_Arko" : "scroll_brontar", scr);
        // Stretched over the screen, then made TopBar shorter and moved down by half of that: the
        // lower edge stays at the screen's bottom and the upper edge ends exactly under the top
        // bar.
        view.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -TopBar * 0.5f), new Vector2(0f, -TopBar));
        var hit = view.gameObject.AddComponent<Image>();
        // Invisible, but it gives the view a surface to be touched, so a drag can begin between
        // the level buttons as well.
        hit.sprite = UISprites.White; hit.color = Color.clear;
        // Cuts off the neighbouring pages, which lie side by side in the same content.
        view.gameObject.AddComponent<RectMask>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = true; sr.vertical = false;
        sr.movementType = MovementType.Elastic;
        // The content and its pages are made with no size. The pager gets the viewport, the
        // content and the pages, and nothing in this method lays them out.
        var content = UIBuild.Rect("Content", view.transform, Vector2.Zero, Vector2.Zero);
        sr.content = content;
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = sr;
        var pager = view.gameObject.AddComponent<MapPager>();
        pager.viewport = view; pager.content = content; pager.snap = snap;

        buttons = new ButtonLevel[count];
        for (int p = 0; p < pages; p++)
        {
            var page = UIBuild.Rect("Page" + p.ToString(CultureInfo.InvariantCulture), content.transform, Vector2.Zero, Vector2.Zero);
            // Pages are added in order, so an index in the pager's list equals the page number
            // stored in each button.
            pager.pages.Add(page);
            // Made before the page's buttons so that it lies behind them.
            var art = UIBuild.Fill("Scenery", page.transform).gameObject.AddComponent<Image>();
            art.sprite = PageArt(hero, p, pages, count);
            art.raycastTarget = false;
            for (int k = 0; k < LevelsPerPage; k++)
            {
                int level = p * LevelsPerPage + k;
                // Ends a part-filled last page. With 60 levels, page 5 begins at level 55 and
                // stops at k = 5, so it holds five buttons and the array is never indexed past its
                // end.
                if (level >= count) break;
                buttons[level] = LevelButton(page.transform, IsBossLevel(defs, hero, level), level, p, Spot(k));
            }
        }

        // The overlay hangs on the view, not on the scrolling content, so the marker and highlight
        // do not scroll along as children of a page. The pager is given the overlay to deal with
        // that.
        var overlay = UIBuild.Rect("Markers", view.transform, Vector2.Zero, Vector2.Zero);
        pager.overlay = overlay;
        // The highlight and the marker share the anchor (0, 0.5), so positions for both count from
        // the middle of the overlay's left edge.
        var glow = UIBuild.Image("effSelected", overlay.transform, Highlight, Color.white, Vector2.Zero, new Vector2(150f, 150f), new Vector2(0f, 0.5f));
        glow.raycastTarget = false;
        glow.transform.SetAsFirstSibling();
        highlight = glow.gameObject;
        highlight.SetActive(false);
        // Drawn above the buttons: the overlay comes after the content.
        var cat = UIBuild.Image("cat", overlay.transform, MarkerFigure(hero), Color.white, Vector2.Zero, new Vector2(260f, 260f), new Vector2(0f, 0.5f));
        // The figure's picture is 260 units across and covers several buttons; without this it
        // would take the taps meant for them.
        cat.raycastTarget = false;
        // Its feet stand a little above the point it is placed at, so it clears the button and its boss badge.
        cat.rectTransform.pivot = new Vector2(0.5f, -0.1f);
        marker = cat.gameObject;
        marker.SetActive(false);
        view.gameObject.SetActive(hero == 1);
        return snap;
    }

    static Sprite MarkerFigure(int hero)
    {
        // The rigs are numbered differently from the heroes here: hero 2 uses rig 2, and hero 1
        // uses rig 0.
        var rig = HeroRigs.For(hero == 2 ? 2 : 0);
        // Facing right at scale +1; the map flips it to face the way it goes.
        return new FigureSprite("map/marker/" + hero.ToString(CultureInfo.InvariantCulture), rig, "default", "idle", 0.3f, 2.9f, new Vector2(0f, 1.4f), flip: true, clip: false);
    }

    /// <summary>
    /// The level is counted from 0 in idbtn, but the object's name and the label show it plus one:
    /// level 0 reads "1" and is named "btnLevel1". The form and the popup must not mix the two.
    /// </summary>
    static ButtonLevel LevelButton(Transform page, bool boss, int level, int pageIndex, Vector2 spot)
    {
        float size = boss ? 92f : 78f;
        // The spot is used as the anchor with no offset, so the button keeps its place on the
        // scenery whatever size the page gets. The same spot is also stored on the button.
        var rt = UIBuild.Rect("btnLevel" + (level + 1).ToString(CultureInfo.InvariantCulture), page, Vector2.Zero, new Vector2(size, size), spot);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = NodeAhead;
        var b = rt.gameObject.AddComponent<ButtonLevel>();
        b.imgBtn = img;
        b.idbtn = level;
        b.page = pageIndex;
        b.spot = spot;
        b.txtLevel = Label(rt.transform, (level + 1).ToString(CultureInfo.InvariantCulture), boss ? 38f : 32f, new Vector2(0f, -2f), new Vector2(size, size));
        if (boss)
        {
            // On the shoulder of the button, clear of the marker standing on top.
            var badge = UIBuild.Image("Boss", rt.transform, HudArt.BossIcon, Color.white, new Vector2(size * 0.42f, size * 0.36f), new Vector2(38f, 38f));
            badge.raycastTarget = false;
            // Only boss buttons get this list; code that reads it must expect ordinary buttons
            // without a badge.
            b.imgCount = new[] { badge };
        }
        return b;
    }

    /// <summary>A level whose enemies include a boss kind gets the bigger button with the boss badge.</summary>
    static bool IsBossLevel(GameDefinitions content, int hero, int level)
    {
        // One boss kind is enough, so the search ends at the first. An enemy whose name matches no
        // known kind counts as no boss, and a level without enemies gives false.
        foreach (var e in content.LevelData.Level(hero - 1, level).Enemies)
            if (EnemyRigs.KindNamed(content.DataGame.Enemy(e.IdEnemy).Name)?.Boss == true) return true;
        return false;
    }

    /// <summary>One page's scenery and the stretch of path through its levels.</summary>
    static Sprite PageArt(int hero, int page, int pages, int count)
    {
        // Hero 2 starts two themes further on, so equal page numbers look different on the two
        // maps. Hero 1's six pages use themes 0 to 5 and hero 2's four use 2 to 5; the remainder
        // keeps longer stories inside the table.
        var th = Themes[(page + (hero - 1) * 2) % Themes.Length];
        Color sky = Color.FromHex(th.sky), horizon = Color.FromHex(th.horizon), hills = Color.FromHex(th.hills), ground = Color.FromHex(th.ground), path = Color.FromHex(th.path);
        int first = page * LevelsPerPage;
        int onPage = Math.Min(LevelsPerPage, count - first);
        // These decide whether the path runs on to the page's right and left edges. For hero 1's
        // last page, first is 55 and onPage is 5, so 60 < 60 is false and the path ends at the
        // last level.
        bool more = first + onPage < count, before = page > 0;
        // Colours and counts are worked out once and captured; the drawing itself takes its
        // measures from the rectangle it is given, so the scenery fits any page size.
        return new ShapeSprite($"map/page/{hero}/{page}", (g, r, t) =>
        {
            // Hills, clouds and the topmost sky band reach past the rectangle, and would otherwise
            // be painted over the neighbouring page. The clip lasts until the drawing ends.
            using var clip = UIClip.Push(g, r);
            // Sky in bands, far hills, ground.
            const int bands = 8;
            float groundTop = r.y + r.height * 0.42f;
            for (int i = 0; i < bands; i++)
            {
                float y0 = groundTop + (r.yMax - groundTop) * i / bands;
                float y1 = groundTop + (r.yMax - groundTop) * (i + 1) / bands;
                // Each band takes the colour at its middle: the lowest is 0.0625 of the way from
                // horizon to sky and the highest 0.9375. The extra unit of height in the next step
                // overlaps the bands so that no seam shows.
                var c = Color.Lerp(horizon, sky, (i + 0.5f) / bands);
                g.Rect(new Rect(r.x, y0, r.width, y1 - y0 + 1f), c * t);
            }
            for (int i = 0; i < 5; i++)
            {
                float cx = r.x + r.width * (0.1f + 0.22f * i);
                // The remainder varies the hills without random numbers. On page 0 the five radii
                // are 0.2, 0.26, 0.32, 0.2 and 0.26 of the height, and they are the same at each
                // redraw.
                float rad = r.height * (0.2f + 0.06f * ((i * 7 + page) % 3));
                // The centre lies 0.45 of the radius below the ground line, so only the upper 0.55
                // shows. The ground is painted afterwards and hides the rest, so the two steps
                // cannot be swapped.
                g.Circle(new Vector2(cx, groundTop - rad * 0.45f), rad, hills * t);
            }
            g.Rect(new Rect(r.x, r.y, r.width, groundTop - r.y), ground * t);
            // A strip of lighter ground at the horizon, and clouds drifting over the hills.
            g.Rect(new Rect(r.x, groundTop - r.height * 0.03f, r.width, r.height * 0.03f), Color.Lerp(ground, horizon, 0.25f) * t);
            var cloud = new Color(1f, 1f, 1f, 0.28f * t.a);
            for (int i = 0; i < 3; i++)
            {
                // A fixed scatter from the cloud, page and hero, so clouds stay in place between
                // redraws. For hero 1, page 0, cloud 1 it gives 42: the remainder by 5 is 2, so x
                // is 0.18 + 0.3 + 0.04 = 0.52, and the remainder by 3 is 0, so y is 0.86.
                int h = (i * 37 + page * 11 + hero * 5) % 97;
                var at = new Vector2(r.x + r.width * (0.18f + 0.3f * i + (h % 5) * 0.02f), r.y + r.height * (0.86f + (h % 3) * 0.035f));
                float sz = r.height * 0.045f;
                g.Circle(at, sz, cloud);
                g.Circle(at + new Vector2(sz * 1.1f, sz * 0.25f), sz * 1.25f, cloud);
                g.Circle(at + new Vector2(sz * 2.3f, 0f), sz * 0.9f, cloud);
            }
            // The path through the page's levels, from the edge it comes in at to the edge it leaves by.
            float w = MathF.Max(8f, r.height * 0.03f);
            // Uses the same Spot as the buttons' anchors, so the path runs under them at any page
            // size. A change to Spot moves both.
            Vector2 P(int k) { var s = Spot(k); return new Vector2(r.x + s.X * r.width, r.y + s.Y * r.height); }
            var shade = new Color(0f, 0f, 0f, 0.18f * t.a);
            if (before) { var a = P(0); g.Line(new Vector2(r.x, a.Y), a, w * 1.5f, shade); g.Line(new Vector2(r.x, a.Y), a, w, path * t); }
            // The wider shade goes down before its own stretch, and so falls across the end of the
            // stretch before. A page with a single level draws nothing here and keeps only its dot
            // and edge pieces.
            for (int k = 0; k + 1 < onPage; k++) { g.Line(P(k), P(k + 1), w * 1.5f, shade); g.Line(P(k), P(k + 1), w, path * t); }
            if (more) { var z = P(onPage - 1); g.Line(z, new Vector2(r.xMax, z.Y), w * 1.5f, shade); g.Line(z, new Vector2(r.xMax, z.Y), w, path * t); }
            // Drawn last to cover the joints: a radius of 0.9 of the path's width reaches past the
            // shade, which extends 0.75 to each side.
            for (int k = 0; k < onPage; k++) g.Circle(P(k), w * 0.9f, path * t);
        });
    }

    // ---- the level popup ------------------------------------------------------------------------------

    static PopupLevel BuildLevelPopup(Transform scr)
    {
        var holder = UIBuild.Rect("PopupLevel", scr, new Vector2(0f, 16f), new Vector2(980f, PopupBar), Bottom);
        // With the pivot on the lower edge, the offset of 16 is the gap under the popup. The
        // position is set again after the pivot so that it holds for the new one.
        holder.pivot = new Vector2(0.5f, 0f);
        holder.anchoredPosition = new Vector2(0f, 16f);
        var popup = holder.gameObject.AddComponent<PopupLevel>();
        var panel = UIBuild.Image("Panel", holder.transform, PlainPanel, Color.white, Vector2.Zero, new Vector2(980f, PopupBar));
        var p = panel.transform;
        popup.txtLevel = Label(p, "LEVEL 1", 46f, new Vector2(-350f, 38f), new Vector2(240f, 60f), color: Palette.Coin);
        popup.txtLevel.name = "txtLevel";
        popup.txtInfor = Label(p, "ENEMIES", 20f, new Vector2(-350f, -8f), new Vector2(240f, 28f), color: MutedText, font: 0, outline: false);
        // Who the portraits are, under their label.
        popup.txtEnemies = Label(p, "", 24f, new Vector2(-350f, -58f), new Vector2(250f, 64f), color: SoftText);
        popup.txtEnemies.name = "txtEnemies";
        // Long lists of names shrink from 24 down to 14 to stay inside the box.
        popup.txtEnemies.bestFit = true; popup.txtEnemies.minFontSize = 14f;
        // Indexed by enemy id, like the portraits in lstSprs. Both lists come from the same data
        // and must stay in step.
        popup.lstNames = EnemyNames(GameContent.Current.DataGame);

        // The sale badge, over the top-left corner.
        var sale = UIBuild.Image("btnSale", p, HudArt.Ribbon("map/sale", Color.FromHex("#3CCB5A")), Color.white, new Vector2(-390f, PopupBar * 0.5f + 4f), new Vector2(150f, 44f));
        // In spite of its name the sale object is only a badge: it has no click handler and lets
        // taps through.
        sale.raycastTarget = false;
        var saleLabel = Label(sale.transform, "SALE", 18f, new Vector2(-26f, 0f), new Vector2(70f, 40f));
        popup.txt_Sale = Label(sale.transform, "20%", 24f, new Vector2(30f, 0f), new Vector2(70f, 40f), color: Palette.Coin);
        popup.btnSale = sale.gameObject;
        sale.gameObject.SetActive(false);

        // Portrait slots: the middle of the popup, framed.
        var frame = UIBuild.Image("Enemies", p, InsetSprite, Color.white, new Vector2(-40f, 0f), new Vector2(380f, PopupBar - 36f));
        frame.raycastTarget = false;
        popup.lstSprs = EnemyPortraits(GameContent.Current.DataGame);
        // Three sets of slots for different numbers of enemies. This one lists the middle first,
        // so filling it in order puts a single enemy in the centre. The four-slot row reaches 185
        // units to each side, just inside the frame's 190.
        popup.lstImgSetEnemy = Slots(frame.transform, "SetEnemy", new[] { 0f, -110f, 110f }, 118f);
        popup.lstImgEnemy2 = Slots(frame.transform, "Enemy2", new[] { -70f, 70f }, 130f);
        popup.lstImgEnemy4 = Slots(frame.transform, "Enemy4", new[] { -135f, -45f, 45f, 135f }, 100f);

        // Coin video with its cooldown cover, and play.
        var video = Btn(p, "btn_VideoCoin", null, new Vector2(245f, 42f), new Vector2(190f, 70f), popup.WatchVideoearnCoin, GreenButton, KeyCode.V);
        UIBuild.Image("Icon", video.transform, VideoIcon, Color.white, new Vector2(-55f, 0f), new Vector2(44f, 44f)).raycastTarget = false;
        UIBuild.Image("Coin", video.transform, HudArt.CoinIcon, Color.white, new Vector2(10f, 0f), new Vector2(34f, 34f)).raycastTarget = false;
        popup.txtGoldGift = Label(video.transform, "+200", 28f, new Vector2(55f, 0f), new Vector2(80f, 40f));
        popup.btnVideo = video;
        var veil = UIBuild.Fill("obj_timeWatchVideo_coin", video.transform);
        var vimg = veil.gameObject.AddComponent<Image>();
        vimg.sprite = new RoundedPanelSprite("map/veil", Color.FromHex("#1A1F2E"), 16f, new Color(1f, 1f, 1f, 0.15f), 2f, shadow: false, gloss: false);
        // The cover hides the button but does not block it: taps pass through to the button below.
        // Holding back the video during the wait is therefore up to the button's state or its
        // handler.
        vimg.raycastTarget = false;
        popup.txt_TimeCoin = Label(veil.transform, "00:00:00", 26f, Vector2.Zero, new Vector2(180f, 40f), color: SoftText);
        popup.obj_timeWatchVideo_coin = veil.gameObject;
        veil.gameObject.SetActive(false);
        // Far enough in from the right edge that its key tag stays on the panel.
        Btn(p, "btn_Play", "PLAY", new Vector2(370f, -40f), new Vector2(180f, 80f), popup.Play, GoldButton, KeyCode.Return);
        holder.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes hidden, empty picture slots in the order of the given x positions, each 1.35 times as
    /// high as wide. They stay off until a sprite is set and the slot is switched on, so spare
    /// slots show nothing.
    /// </summary>
    static Image[] Slots(Transform parent, string name, float[] xs, float size)
    {
        var list = new Image[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            var img = UIBuild.Image(name + i.ToString(CultureInfo.InvariantCulture), parent, null, Color.white, new Vector2(xs[i], 0f), new Vector2(size, size * 1.35f));
            img.raycastTarget = false;
            img.gameObject.SetActive(false);
            list[i] = img;
        }
        return list;
    }

    /// <summary>Every enemy kind's name as the player reads it, by enemy id: "EnemyDragonTamer" is "Dragon Tamer".</summary>
    static string[] EnemyNames(DataGameDefinition data)
    {
        // Relies on ids running from 0 to the number of enemies less one, as the id serves as the
        // array index.
        var list = new string[data.Enemies.Length];
        for (int id = 0; id < list.Length; id++) list[id] = EnemyTitle(data.Enemy(id).Name);
        return list;
    }

    public static string EnemyTitle(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // Only the exact prefix "Enemy" is dropped, and only if something follows, so a kind named
        // just "Enemy" keeps its name instead of becoming blank.
        var s = name.StartsWith("Enemy", StringComparison.Ordinal) && name.Length > 5 ? name.Substring(5) : name;
        var b = new System.Text.StringBuilder(s.Length + 4);
        for (int i = 0; i < s.Length; i++)
        {
            // A space goes in only where a capital follows a small letter: "DragonTamer" becomes
            // "Dragon Tamer", while a run of capitals such as "ABCWolf" stays whole. The first
            // test keeps the look back inside the string.
            if (i > 0 && char.IsUpper(s[i]) && char.IsLower(s[i - 1])) b.Append(' ');
            b.Append(s[i]);
        }
        return b.ToString();
    }

    /// <summary>Every enemy kind posed from its own rig, in its idle, by enemy id.</summary>
    static Sprite[] EnemyPortraits(DataGameDefinition data)
    {
        var list = new Sprite[data.Enemies.Length];
        for (int id = 0; id < list.Length; id++)
        {
            var name = data.Enemy(id).Name;
            var k = EnemyRigs.KindNamed(name);
            // An unknown kind leaves null at its id instead of shortening the list, so the later
            // portraits keep their places; readers must expect null.
            if (k is null) continue;
            // Larger kinds get a wider span, smaller ones keep 3.2. A scale of 2 gives a span of
            // 6.4 and an offset of 2.69; the offset is a fixed share of the span, so the framing
            // stays in proportion.
            float span = 3.2f * MathF.Max(1f, k.Scale);
            list[id] = new FigureSprite("portrait/enemy/" + name, EnemyRigs.For(name), "default", k.IdlePose, 0.2f, span, new Vector2(0f, span * 0.42f), flip: true, clip: false);
        }
        return list;
    }

    // ---- small screens -----------------------------------------------------------------------------

    public static PopupGift BuildGift(Transform root)
    {
        var gift = Layer(root, "PopupGift");
        var gp = gift.gameObject.AddComponent<PopupGift>();
        var gpp = Dialog(gift, null, new Vector2(560f, 420f));
        var ribbon = UIBuild.Image("img_title", gpp, HudArt.Ribbon("gift/ribbon", Color.FromHex("#E8504A")), Color.white, new Vector2(0f, 210f), new Vector2(400f, 64f));
        ribbon.raycastTarget = false;
        gp.img_title = ribbon;
        gp.titleText = Label(ribbon.transform, "DAILY GIFT", 36f, Vector2.Zero, new Vector2(380f, 64f));
        // The form picks by index: 0 is the VIP ribbon and 1 the daily one.
        gp.lstSprTitle = new Sprite[] { HudArt.Ribbon("gift/ribbon-vip", Color.FromHex("#9B59B6")), HudArt.Ribbon("gift/ribbon-daily", Color.FromHex("#E8504A")) };
        var lines = UIBuild.Rect("lstGift_3", gpp, new Vector2(0f, 20f), new Vector2(420f, 240f));
        gp.lstGift_3 = lines.gameObject;
        // Icons, colours and names run in parallel, and their order fixes the form's lists too: 0
        // is coins, 1 beans, 2 gems. Reordering one alone would put amounts beside the wrong
        // picture.
        var icons = new[] { HudArt.CoinIcon, BeanIcon, HudArt.GemIcon };
        var colours = new[] { Palette.Coin, Palette.Bean, GemText };
        var names = new[] { "COINS", "BEANS", "GEMS" };
        gp.lstTextGift = new Text[3];
        gp.lstImgGift = new Image[3];
        gp.txtInfor = Label(gpp, "Collect your gift!", 22f, new Vector2(0f, 150f), new Vector2(460f, 30f), color: MutedText, font: 0, outline: false);
        for (int i = 0; i < 3; i++)
        {
            float y = 75f - i * 75f;
            var row = UIBuild.Image("Row" + i.ToString(CultureInfo.InvariantCulture), lines.transform, InsetSprite, Color.white, new Vector2(0f, y), new Vector2(400f, 64f));
            row.raycastTarget = false;
            gp.lstImgGift[i] = UIBuild.Image("Icon", row.transform, icons[i], Color.white, new Vector2(-160f, 0f), new Vector2(46f, 46f));
            gp.lstImgGift[i].raycastTarget = false;
            Label(row.transform, names[i], 24f, new Vector2(-50f, 0f), new Vector2(150f, 40f), TextAnchor.MiddleLeft, color: SoftText);
            gp.lstTextGift[i] = Label(row.transform, "+0", 34f, new Vector2(110f, 0f), new Vector2(150f, 50f), TextAnchor.MiddleRight, color: colours[i]);
        }
        gp.btnOk = Btn(gpp, "btnOk", "COLLECT", new Vector2(0f, -160f), new Vector2(220f, 70f), gp.OnClickOk, GreenButton, KeyCode.Return);
        gift.gameObject.SetActive(false);
        return gp;
    }

    /// <summary>The rate request, as the battle's end shows it and the free-coins screen may.</summary>
    public static FormRate BuildRate(Transform root)
    {
        var scr = Layer(root, "FormRate");
        var form = scr.gameObject.AddComponent<FormRate>();
        form.cgForm = scr.GetComponent<CanvasGroup>();
        var panel = Dialog(scr, "ENJOYING IT?", new Vector2(580f, 330f));
        Label(panel, "Give us five stars!", 26f, new Vector2(0f, 85f), new Vector2(500f, 40f), color: SoftText, font: 0, outline: false);
        // The stars are pictures that let taps through; rating happens only through the RATE
        // button.
        for (int i = 0; i < 5; i++)
            UIBuild.Image("Star" + i.ToString(CultureInfo.InvariantCulture), panel, HudArt.StarIcon, Color.white, new Vector2(-140f + i * 70f, 20f), new Vector2(58f, 58f)).raycastTarget = false;
        Btn(panel, "btn_Rate", "RATE", new Vector2(-115f, -85f), new Vector2(190f, 66f), form.RateIt, GoldButton, KeyCode.Return);
        Btn(panel, "btn_Later", "LATER", new Vector2(115f, -85f), new Vector2(190f, 66f), form.btnCloseClick, GreyButton, KeyCode.Escape);
        scr.gameObject.SetActive(false);
        return form;
    }

    /// <summary>The two marked objects of home whose taps make the developer screen's hidden sequence: the
    /// logo (mark 0) and the hero (mark 1). They take taps but show nothing.</summary>
    public static void MarkForCheat(FormHome home, UIManager ui)
    {
        if (!home) return;
        // The position in this array is the mark number that the tap sequence is built from, so
        // the order must not change.
        var names = new[] { "Logo", "obj_Heroes" };
        for (int mark = 0; mark < names.Length; mark++)
        {
            var t = home.transform.Find(names[mark]);
            // A missing object loses only its own mark; the other keeps its number, because the
            // number comes from the array and not from a count of those found.
            if (t is null) continue;
            var hit = UIBuild.Fill("CheatMark", t).gameObject;
            // Put behind the object's other children, so that it does not take taps meant for
            // them.
            hit.transform.SetAsFirstSibling();
            var img = hit.AddComponent<Image>();
            img.sprite = UISprites.White;
            img.color = Color.clear;
            var m = hit.AddComponent<CheatMark>();
            m.ui = ui;
            m.mark = mark;
        }
    }

    static readonly Sprite BeanIcon = HudArt.SkillFace("gift/bean", SkillIcon.Bean, Palette.GreenKi);

    public static FormLeaderBoard BuildLeaderBoard(Transform root)
    {
        var scr = Layer(root, "FormLeaderBoard");
        var form = scr.gameObject.AddComponent<FormLeaderBoard>();
        form.cgForm = scr.GetComponent<CanvasGroup>();
        var panel = Dialog(scr, "LEADERBOARD", new Vector2(720f, 500f));
        Label(panel, "Your best on this machine", 22f, new Vector2(0f, 170f), new Vector2(600f, 34f), color: MutedText, font: 0, outline: false);
        var group = panel.gameObject.AddComponent<MoveGroup>();
        form.animBottom = group;
        // The order of the rows is the order of the form's txtValues, which the form fills by
        // index; the value labels start empty.
        var rows = new[] { ("ARKO'S STORY", Palette.ArkoAccent), ("BRONTAR'S STORY", Palette.BrontarAccent), ("MATCHES WON", Color.white), ("COINS EARNED", Palette.Coin) };
        form.txtValues = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows sit a little closer so the last one leaves the back button room instead of touching it.
            var row = UIBuild.Image("Row" + i.ToString(CultureInfo.InvariantCulture), panel, InsetSprite, Color.white, new Vector2(0f, 110f - i * 74f), new Vector2(620f, 66f));
            row.raycastTarget = false;
            var medal = UIBuild.Image("Rank", row.transform, HudArt.StarIcon, Color.white, new Vector2(-270f, 0f), new Vector2(40f, 40f));
            medal.raycastTarget = false;
            Label(row.transform, rows[i].Item1, 26f, new Vector2(-90f, 0f), new Vector2(300f, 44f), TextAnchor.MiddleLeft, color: rows[i].Item2);
            form.txtValues[i] = Label(row.transform, "", 30f, new Vector2(190f, 0f), new Vector2(200f, 48f), TextAnchor.MiddleRight);
            var slide = row.gameObject.AddComponent<MoveInOutAnimator>();
            slide.edge = MoveEdge.Bottom;
            // Each row starts 0.05 after the one above it, so the four slide in one after another,
            // the last at 0.15.
            slide.delay = 0.05f * i;
            group.elements.Add(slide);
        }
        MenuScene.BackButton(panel, new Vector2(0f, -200f), form.CloseForm);
        scr.gameObject.SetActive(false);
        return form;
    }

    public static FormCheat BuildCheat(Transform root)
    {
        var scr = Layer(root, "FormCheat");
        var form = scr.gameObject.AddComponent<FormCheat>();
        form.cgForm = scr.GetComponent<CanvasGroup>();
        var panel = Dialog(scr, "DEVELOPER", new Vector2(760f, 560f), Color.FromHex("#6B7188"));
        // The order ties the labels to the fields assigned after the loop. Index 3 is special: it
        // takes free text, while the others accept whole numbers only. Inserting a field means
        // changing the index 3 tests and the assignments too.
        var fields = new[] { "LEVEL", "COINS", "TRANSFORM", "UNLOCK BRONTAR", "BEANS" };
        var inputs = new InputField[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            float y = 180f - i * 66f;
            Label(panel, fields[i], 24f, new Vector2(-190f, y), new Vector2(300f, 40f), TextAnchor.MiddleLeft, color: SoftText);
            inputs[i] = UIBuild.InputField("ip_" + i.ToString(CultureInfo.InvariantCulture), panel, i == 3 ? "any text" : "0", new Vector2(160f, y), new Vector2(300f, 52f),
                characterLimit: 10, contentType: i == 3 ? ContentType.Standard : ContentType.IntegerNumber);
        }
        form.ip_LevelArko = inputs[0]; form.ip_Coins = inputs[1]; form.ip_transArko = inputs[2]; form.ip_OpenBrontar = inputs[3]; form.ip_beans = inputs[4];
        Btn(panel, "btn_ClearData", "CLEAR DATA", new Vector2(-240f, -165f), new Vector2(210f, 60f), form.OnClickClearData, RedButton, KeyCode.Delete);
        Btn(panel, "btn_AddGem", "+1000 GEMS", new Vector2(0f, -165f), new Vector2(210f, 60f), form.AddGem, BlueButton, KeyCode.G);
        Btn(panel, "btn_Level31", "LEVEL 31", new Vector2(240f, -165f), new Vector2(210f, 60f), form.SetlevelStoryBrontar, BlueButton, KeyCode.L);
        Btn(panel, "btn_Ok", "OK", new Vector2(110f, -240f), new Vector2(200f, 64f), form.OK, GoldButton, KeyCode.Return);
        Btn(panel, "btn_Close", "CLOSE", new Vector2(-110f, -240f), new Vector2(200f, 64f), form.Close, GreyButton, KeyCode.Escape);
        scr.gameObject.SetActive(false);
        return form;
    }
}
