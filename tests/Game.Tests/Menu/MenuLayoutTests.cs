// Every menu screen fits the window it is shown in, at the shapes a desktop window takes and after the player
// resizes it: no button or panel of a shown screen reaches past the window's edges, and no two buttons of
// a screen overlap; the story map's level popup keeps its key tags on its panel and its enemies' names under
// their label.
namespace Stickstorm.Game.Tests.Menu;

public sealed class MenuLayoutTests
{
    static void AssertFits(MenuWorld m, Component form, string where)
    {
        var (w, h) = m.host.world.ScreenSize;
        var window = new Rect(0f, 0f, w, h);
        var buttons = new List<(string name, Rect r)>();
        foreach (var rt in form.gameObject.GetComponentsInChildren<RectTransform>(false))
        {
            // With the settings out, only the panel is in front.
            if (form is FormHome home && home.isShowSetting && !rt.transform.IsChildOf(home.pn_runSetting.transform)) continue;
            bool isButton = rt.gameObject.GetComponent<Button>() is not null;
            bool isPanel = rt.gameObject.name is "Panel" or "pn_runSetting";
            if (!isButton && !isPanel) continue;
            // Full-screen catchers fill the window by design.
            if (rt.gameObject.name == "img_FakeBack") continue;
            // Rows of a list scroll out of its view by design; the list itself must fit.
            if (InList(rt)) continue;
            var r = rt.ScreenRect();
            Assert.True(r.x >= -1f && r.y >= -1f && r.xMax <= window.xMax + 1f && r.yMax <= window.yMax + 1f,
                $"{where}: {form.gameObject.name}/{rt.gameObject.name} at {r} is outside the {w}x{h} window");
            if (isButton) buttons.Add((rt.gameObject.name, r));
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].r; var b = buttons[j].r;
                bool overlap = a.x < b.xMax - 1f && b.x < a.xMax - 1f && a.y < b.yMax - 1f && b.y < a.yMax - 1f;
                Assert.False(overlap, $"{where}: {buttons[i].name} and {buttons[j].name} overlap");
            }
    }

    static bool InList(RectTransform rt)
    {
        for (var t = rt.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is not null) return true;
        return false;
    }

    static IEnumerable<FormBase> Screens(UIManager ui) => new FormBase[]
    {
        ui.formHome, ui.formShop, ui.formcoins, ui.formFreeCoins, ui.formDailyReward, ui.formAchievement, ui.formVip, ui.formluckyWheel,
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1200)]
    public void Every_screen_fits_the_window_at_its_shape(int width, int height)
    {
        using var m = new MenuWorld(width: width, height: height);
        m.WaitForMenu();
        m.Step(0.6f);
        foreach (var form in Screens(m.Ui))
        {
            form.Open();
            m.Step(0.6f);
            AssertFits(m, form, $"{width}x{height}");
            // Each of the coin store's tabs shows buttons of its own.
            if (form is FormCoins store)
                for (int tab = 1; tab < store.lstScrolls.Length; tab++)
                {
                    store.SelectTab(tab);
                    m.Frame();
                    AssertFits(m, form, $"{width}x{height}, tab {tab}");
                }
            if (form != m.Ui.formHome) form.Close();
        }
        m.Key(KeyCode.S);
        m.Step(0.5f);
        AssertFits(m, m.Home, $"{width}x{height} with the settings out");
    }

    [Fact]
    public void A_resized_window_refits_the_screen_on_show()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        m.Step(0.6f);
        foreach (var (w, h) in new[] { (1024, 768), (2400, 900), (640, 640), (1280, 720) })
        {
            m.host.backend.Width = w;
            m.host.backend.Height = h;
            m.host.world.ScreenSize = (w, h);
            m.Step(0.1f);
            AssertFits(m, m.Home, $"resized to {w}x{h}");
        }
    }

    // A row's text wraps and shrinks inside its own box, so the box must leave the row's pictures and buttons
    // clear, or a long line runs under them (an achievement's text once ran under its padlock).
    static void AssertTextClear(Transform row, Text text, string where)
    {
        var rowRect = row.GetComponent<RectTransform>().ScreenRect();
        var box = text.GetComponent<RectTransform>().ScreenRect();
        foreach (var g in row.gameObject.GetComponentsInChildren<Graphic>(true))
        {
            if (g is Text || g.transform == row) continue;
            var r = g.GetComponent<RectTransform>().ScreenRect();
            // Whole-row layers (the dimming veil) lie under everything by design.
            if (r.width >= rowRect.width - 1f) continue;
            // A button's own pieces are judged with the button.
            if (g.transform.parent is { } up && up.GetComponent<Button>() is not null) continue;
            bool overlap = box.x < r.xMax - 1f && r.x < box.xMax - 1f && box.y < r.yMax - 1f && r.y < box.yMax - 1f;
            Assert.False(overlap, $"{where}: {row.gameObject.name}'s text box {box} runs under {g.gameObject.name} at {r}");
        }
    }

    /// <summary>Where a button's key tag lands on the window, as the button paints it at rest.</summary>
    static Rect TagOnScreen(Button b)
    {
        var c = b.canvas;
        var g = new Graphics(new NullDrawBackend());
        g.SetMatrix(System.Numerics.Matrix3x2.CreateScale(c.scaleFactor), false);
        var tag = Button.ShortcutTag(g, b.GetComponent<RectTransform>().canvasRect, Button.KeyLabel(b.shortcut), out _);
        var a = c.CanvasToScreen(new Vector2(tag.x, tag.yMax));
        var z = c.CanvasToScreen(new Vector2(tag.xMax, tag.y));
        return new Rect(a.X, a.Y, z.X - a.X, z.Y - a.Y);
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_level_popup_keeps_its_key_tags_on_its_panel_and_names_its_enemies_under_their_label(int width, int height)
    {
        using var m = new MenuWorld(width: width, height: height);
        m.WaitForMenu();
        m.Step(0.6f);
        var popup = m.Ui.formStoryPlay.popupLevel;
        m.Ui.OpenStoryMode();
        Assert.True(m.StepUntil(() => popup.isOpened, 6f), "the level popup did not open");
        m.Step(0.6f);
        var panel = popup.transform.Find("Panel").GetComponent<RectTransform>().ScreenRect();
        var keyed = popup.gameObject.GetComponentsInChildren<Button>(false).Where(b => b.shortcut != KeyCode.None && b.showShortcut).ToList();
        Assert.NotEmpty(keyed);
        foreach (var b in keyed)
            Assert.True(Inside(TagOnScreen(b), panel), $"{width}x{height}: {b.gameObject.name}'s key tag at {TagOnScreen(b)} pokes past the popup {panel}");
        Assert.False(string.IsNullOrWhiteSpace(popup.txtEnemies.text), "nothing under the ENEMIES label");
        var label = popup.txtInfor.GetComponent<RectTransform>().ScreenRect();
        var names = popup.txtEnemies.GetComponent<RectTransform>().ScreenRect();
        Assert.True(names.y >= label.yMax - 0.5f && Inside(names, panel), $"{width}x{height}: the names at {names} are not under their label {label} on the popup");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Row_texts_keep_clear_of_their_rows_pictures_and_buttons(int width, int height)
    {
        using var m = new MenuWorld(width: width, height: height);
        m.WaitForMenu();
        m.Step(0.6f);
        var rows = new List<(Transform row, Text text)>();
        rows.AddRange(m.Ui.formAchievement.lstItems.Select(i => (i.transform, i.txt_des)));
        rows.AddRange(m.Ui.formDailyReward.lstItems.Select(i => (i.transform, i.txt_des)));
        Assert.NotEmpty(m.Ui.formAchievement.lstItems);
        Assert.NotEmpty(m.Ui.formDailyReward.lstItems);
        foreach (var form in new FormBase[] { m.Ui.formAchievement, m.Ui.formDailyReward })
        {
            form.Open();
            m.Step(0.6f);
            foreach (var (row, text) in rows)
                if (row.IsChildOf(form.transform)) AssertTextClear(row, text, $"{width}x{height}");
            form.Close();
            m.Step(0.6f);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_vip_pages_progress_badge_and_notice_sit_within_its_band(int width, int height)
    {
        using var m = new MenuWorld(width: width, height: height);
        m.WaitForMenu();
        m.Step(0.6f);
        m.Ui.formVip.Open();
        m.Step(0.6f);
        Assert.NotEmpty(m.Ui.formVip.lstVips);
        foreach (var page in m.Ui.formVip.lstVips)
        {
            var band = page.transform.Find("Band")!.GetComponent<RectTransform>().ScreenRect();
            foreach (var piece in new[] { page.obj_badge, page.obj_locked })
            {
                var r = piece.GetComponent<RectTransform>().ScreenRect();
                Assert.True(r.x >= band.x - 1f && r.xMax <= band.xMax + 1f && r.y >= band.y - 1f && r.yMax <= band.yMax + 1f,
                    $"{width}x{height}: {page.gameObject.name}/{piece.name} at {r} pokes out of its band {band}");
            }
        }
    }
    // A pack's sale ribbon runs along the card's top edge; the tallest pile once reached up into it.
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 1)]
    [InlineData(1024, 768, 0)]
    [InlineData(1024, 768, 1)]
    public void A_packs_pile_keeps_clear_of_its_sale_ribbon(int width, int height, int tab)
    {
        using var m = new MenuWorld(width: width, height: height);
        m.WaitForMenu();
        m.Step(0.6f);
        var store = m.Ui.formcoins;
        store.Open();
        m.Step(0.6f);
        store.SelectTab(tab);
        m.Frame();
        int packs = 0;
        var list = store.lstScrolls[tab].transform;
        for (int c = 0; c < list.childCount; c++)
        {
            var card = list.GetChild(c);
            var sale = card.Find("img_Sale");
            var icon = card.Find("Icon");
            if (sale is null || icon is null) continue;
            packs++;
            var s = sale.GetComponent<RectTransform>().ScreenRect();
            var r = icon.GetComponent<RectTransform>().ScreenRect();
            bool overlap = s.x < r.xMax - 1f && r.x < s.xMax - 1f && s.y < r.yMax - 1f && r.y < s.yMax - 1f;
            Assert.False(overlap, $"{width}x{height}, tab {tab}: {card.gameObject.name}'s pile {r} reaches into its ribbon {s}");
        }
        Assert.True(packs >= 4, $"{width}x{height}, tab {tab}: only {packs} packs found");
    }

    // The coin store once placed its tabs at a fixed height about the middle: on a 4:3 window they hung far below
    // the top bar and the packs left a bare band along the bottom. The tabs follow the top bar, and the lists
    // spread over the height below them, whatever the window's shape.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1680, 720)]
    [InlineData(1920, 1200)]
    public void The_coin_stores_tabs_follow_the_top_bar_and_its_lists_use_the_height(int width, int height)
    {
        using var m = new MenuWorld(width: width, height: height);
        m.WaitForMenu();
        m.Step(0.6f);
        var store = m.Ui.formcoins;
        store.Open();
        m.Step(0.6f);
        static Rect R(Component c) => c.GetComponent<RectTransform>().ScreenRect();
        // Screen rects are y down: the top of a rect is its y.
        float barBottom = new[] { "btn_Back", "TitleRibbon", "Purse" }.Max(n => R(store.transform.Find(n)!).yMax);
        var tab = R(store.tabs[0]);
        Assert.True(tab.y - barBottom <= tab.height,
            $"{width}x{height}: the tabs start {tab.y - barBottom:0} px under the top bar, more than a tab's height");
        for (int t = 0; t < store.lstScrolls.Length; t++)
        {
            store.SelectTab(t);
            m.Frame();
            var list = store.lstScrolls[t].transform;
            float top = float.MaxValue, bottom = float.MinValue;
            for (int c = 0; c < list.childCount; c++)
            {
                if (!list.GetChild(c).gameObject.activeSelf) continue;
                var r = R(list.GetChild(c));
                top = MathF.Min(top, r.y);
                bottom = MathF.Max(bottom, r.yMax);
            }
            Assert.True(top >= tab.yMax, $"{width}x{height}, tab {t}: the list reaches up into the tabs");
            // The reference shape leaves an eighth of the window under the last row; no shape leaves much more.
            Assert.True(height - bottom <= 0.15f * height,
                $"{width}x{height}, tab {t}: {height - bottom:0} px of the window are bare under the last row");
            Assert.True(top - tab.yMax <= 0.15f * height,
                $"{width}x{height}, tab {t}: {top - tab.yMax:0} px are bare between the tabs and the packs");
        }
    }
}
