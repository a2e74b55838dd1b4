// The reward screens of the menu: achievements (two columns of rows, each locked, ready with its reward
// button lit, or marked done; a letter key per row), and the achievement notice, which lives on the
// achievement data's own overlay so that it shows over the battle as well as the menu.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>Row keys of the achievements screen, in order (the home screen is covered, so its letters are free).</summary>
    public static readonly KeyCode[] AchievementKeys =
        { KeyCode.A, KeyCode.B, KeyCode.C, KeyCode.D, KeyCode.E, KeyCode.F, KeyCode.G, KeyCode.H, KeyCode.I, KeyCode.J, KeyCode.K };

    /// <summary>
    /// Order matters here: the achievement data is ensured before its screen is built, and the
    /// daily form is built before its popup is wired to the UI manager. The achievement form and
    /// the daily form are both stored on the UI manager, where ConnectRewards picks the daily one
    /// up later.
    /// </summary>
    static void BuildRewardScreens(MenuParts p)
    {
        AchievementData.Ensure();
        BuildAchievements(p);
        var ui = p.ui;
        var daily = Screen<FormDailyReward>(p, "FormDailyReward", dim: true);
        ui.formDailyReward = daily;
        // Creates the daily form's popupInfor and task data, so the popup line below would hit a
        // null reference if it ran first. It also sets configManager from the singleton, and the
        // menu's own config then replaces that value.
        DailyTaskScreen.Build(daily, ui.CloseDailyReward, KeyCode.Backspace);
        daily.popupInfor.uiManager = ui;
        daily.configManager = p.config;
        // Evaluated at each call rather than now, so home sees the current claim state. With no
        // achievement data instance the answer is false instead of an exception.
        p.formHome.achievementWaiting = () => AchievementData.instance && AchievementData.instance.HasRewardToClaim();
    }

    /// <summary>Once every screen is built: the day cycle drives the daily tasks.</summary>
    static void ConnectRewards(MenuParts p)
    {
        // Needs BuildRewardScreens to have run, because the task data is created there and read
        // here through formDailyReward. The three links are skipped when the menu has no daily
        // gift timer.
        if (p.ui.timeDailyGift) p.ui.timeDailyGift.dailyData = p.ui.formDailyReward.dailyrewardData;
        if (p.ui.timeDailyGift) p.ui.timeDailyGift.formVip = p.ui.formVip;
        if (p.ui.timeDailyGift) p.ui.formVip.popupGift = p.ui.timeDailyGift.popupGift;
    }

    static void BuildAchievements(MenuParts p)
    {
        var ui = p.ui;
        var form = Screen<FormAchievement>(p, "FormAchievement", dim: true);
        ui.formAchievement = form;
        // Covers home: neither its buttons nor their letters answer under this screen.
        form.gameObject.AddComponent<ModalLayer>();
        // Coin is at index 0 and gem at index 1; code that picks a reward icon by number depends
        // on this order.
        form.lstSpr = new[] { HudArt.CoinIcon, HudArt.GemIcon };
        var panel = MenuPanel(form.transform, "ACHIEVEMENTS", new Vector2(1200f, 640f), new Vector2(0f, -25f), Color.FromHex("#D9A21E"));

        var table = GameContent.Current.Achievements;
        // A missing table gives 0 rows. A longer table is cut at the 11 keys, since each row looks
        // up its own key by index and a twelfth entry would run past the array.
        int count = Math.Min(table?.Entries.Count ?? 0, AchievementKeys.Length);
        const int perColumn = 6;
        for (int i = 0; i < count; i++)
        {
            // Rows fill the left column first. Index 7 gives column 1, row 1 and so the position
            // (290, 133); the 82 step leaves 8 units between rows 74 high. There are just two x
            // positions, so more than 12 rows would draw a third column over the second.
            int col = i / perColumn, row = i % perColumn;
            var pos = new Vector2(col == 0 ? -290f : 290f, 215f - row * 82f);
            // Rows are added in table order, so a row's place in lstItems equals the index its
            // button passes to RewardAchievement.
            form.lstItems.Add(AchievementRow(panel, i, pos, form));
        }

        var bottom = UIBuild.Rect("Bottom", panel, new Vector2(0f, -285f), new Vector2(1160f, 70f)).transform;
        // Balance hands back the two amount labels, and BalanceText is given them in coin, gem
        // order to fill in; swapping the arguments would show each amount beside the wrong icon.
        Balance(bottom, new Vector2(-450f, 0f), HudArt.CoinIcon, Palette.Coin, out var gold);
        Balance(bottom, new Vector2(-240f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out var gem);
        form.gameObject.AddComponent<BalanceText>().Set(gold, gem);
        BackButton(bottom, Vector2.Zero, form.BackKey);
        form.animBottom = SlideGroup(bottom, bottom, MoveEdge.Bottom, 0.35f, 0.2f);

        // Built after the panel so that it lies above it. Its text is emptied when there is a
        // label, so no leftover wording shows before a claim writes its own message.
        form.popupInfor = InfoPopup(p, "PopupInforAchievement");
        if (form.popupInfor.txtInfor) form.popupInfor.txtInfor.text = "";
    }

    /// <summary>
    /// Builds one row and hands its changeable pieces to the AchievementItem. The reward button,
    /// the done mark and the locked veil are all created active, and nothing here chooses between
    /// them, so the row has no valid state until its item is refreshed. The index must be below
    /// AchievementKeys.Length.
    /// </summary>
    static AchievementItem AchievementRow(Transform panel, int index, Vector2 pos, FormAchievement form)
    {
        var bg = UIBuild.Image("Item" + index, panel, ScreenStyle.InsetSprite, Color.white, pos, new Vector2(560f, 74f));
        bg.raycastTarget = false;
        var item = bg.gameObject.AddComponent<AchievementItem>();
        var t = bg.transform;
        UIBuild.Image("Icon", t, RewardArt.Trophy, Color.white, new Vector2(-243f, 0f), new Vector2(56f, 56f)).raycastTarget = false;
        // The text stops short of the padlock (x 81..115) so a long line shrinks rather than running under it.
        item.txt_des = ScreenStyle.Label(t, "", 23f, new Vector2(-67f, 0f), new Vector2(286f, 66f), TextAnchor.MiddleLeft, font: 0, outline: false);
        item.txt_des.bestFit = true;

        // The callback keeps this number, which ties key, row and claim together: index 3 answers
        // to D and claims achievement 3.
        int id = index;
        item.btn_reward = ScreenStyle.Btn(t, "btn_Reward", null, new Vector2(200f, 0f), new Vector2(148f, 56f), () => form.RewardAchievement(id), ScreenStyle.GoldButton, AchievementKeys[index]);
        item.img_rewardIcon = UIBuild.Image("Icon", item.btn_reward.transform, HudArt.CoinIcon, Color.white, new Vector2(-44f, 0f), new Vector2(34f, 34f));
        item.img_rewardIcon.raycastTarget = false;
        item.txt_reward = ScreenStyle.Label(item.btn_reward.transform, "0", 26f, new Vector2(16f, 0f), new Vector2(96f, 44f));

        // Has the same centre and size as the reward button, so it covers the button exactly when
        // shown. If the button is moved or resized, this has to follow.
        var done = UIBuild.Image("obj_claimed", t, RewardArt.DoneMark, Color.white, new Vector2(200f, 0f), new Vector2(148f, 56f));
        done.raycastTarget = false;
        // Shifted 14 to the right to leave room for the tick that DoneMark draws in the left end
        // of the pill.
        ScreenStyle.Label(done.transform, "DONE", 24f, new Vector2(14f, 0f), new Vector2(100f, 44f), color: Color.white);
        item.obj_claimed = done.gameObject;

        // Locked: the row dimmed with a padlock over its reward, which stays readable underneath.
        var veil = UIBuild.Image("obj_overlay", t, RewardArt.LockedVeil, Color.white, Vector2.Zero, new Vector2(560f, 74f));
        veil.raycastTarget = false;
        // The padlock stands in the gap between the description, which ends at x 76, and the
        // reward button, which starts at 126. As a child of the veil it appears and disappears
        // with it.
        UIBuild.Image("Lock", veil.transform, RewardArt.Padlock, Color.white, new Vector2(98f, 0f), new Vector2(34f, 34f)).raycastTarget = false;
        item.obj_overlay = veil.gameObject;
        return item;
    }
}

/// <summary>The daily tasks screen's panel and rows, the same in the menu and on the end of a battle.</summary>
public static class DailyTaskScreen
{
    /// <summary>
    /// The length also caps the number of task rows: Build makes no row without a key of its own,
    /// so adding a tenth task needs another key here as well as a table entry.
    /// </summary>
    public static readonly KeyCode[] RowKeys =
        { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9 };

    /// <summary>Builds the screen on <paramref name="form"/>'s layer; <paramref name="back"/> is its back button on <paramref name="backKey"/>.</summary>
    public static void Build(FormDailyReward form, Action back, KeyCode backKey)
    {
        form.gameObject.AddComponent<ModalLayer>();
        form.configManager = ConfigManager.instance;
        // The scene's own task data (a scene being built sleeps, so no singleton is published yet).
        form.dailyrewardData = new GameObject("DailyrewardData").AddComponent<DailyrewardData>();
        // Indexed by reward type, coin first and gem second, in the same order as on the
        // achievements screen.
        form.lstSprType = new[] { HudArt.CoinIcon, HudArt.GemIcon };
        var panel = MenuScene.MenuPanel(form.transform, "DAILY TASKS", new Vector2(1200f, 640f), new Vector2(0f, -25f), Color.FromHex("#3CA55C"));
        form.txt_Time = ScreenStyle.Label(panel, "", 24f, new Vector2(0f, 250f), new Vector2(600f, 34f), color: ScreenStyle.SoftText, font: 0, outline: false);

        var table = GameContent.Current.DailyRewards;
        // No table means no rows, and entries past the ninth are left out because Row reads
        // RowKeys at the same index.
        int count = Math.Min(table?.Entries.Count ?? 0, RowKeys.Length);
        const int perColumn = 5;
        for (int i = 0; i < count; i++)
        {
            // Five rows per column: index 6 becomes column 1, row 1, at (290, 87). The 98 step
            // leaves 8 units between rows 90 high, and two columns hold 10 rows, enough for the 9
            // keys.
            int col = i / perColumn, row = i % perColumn;
            var pos = new Vector2(col == 0 ? -290f : 290f, 185f - row * 98f);
            form.lstItems.Add(Row(panel, i, pos, form));
        }

        var bottom = UIBuild.Rect("Bottom", panel, new Vector2(0f, -285f), new Vector2(1160f, 70f)).transform;
        MenuScene.Balance(bottom, new Vector2(-450f, 0f), HudArt.CoinIcon, Palette.Coin, out var gold);
        MenuScene.Balance(bottom, new Vector2(-240f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out var gem);
        form.gameObject.AddComponent<BalanceText>().Set(gold, gem);
        // The caller supplies both the action and the key, which is how the same panel can close
        // differently in the menu and after a battle.
        var backButton = MenuScene.BackButton(bottom, Vector2.Zero, back, key: backKey);
        backButton.name = "btn_Close";
        form.geanimBottom = MenuScene.SlideGroup(bottom, bottom, MoveEdge.Bottom, 0.35f, 0.2f);
        // Made as a sibling of the form rather than its child, so the form must already have a
        // parent when Build is called. Coming later under that parent, it is drawn over the form.
        form.popupInfor = Popup(form.transform.parent, "PopupInforDaily");
    }

    /// <summary>The claim's message popup, above the screen (built after it).</summary>
    public static PopupInfor Popup(Transform root, string name)
    {
        var layer = ScreenStyle.Layer(root, name);
        var info = layer.gameObject.AddComponent<PopupInfor>();
        var panel = MenuScene.MenuPanel(layer, "INFO", new Vector2(560f, 280f));
        info.txtInfor = ScreenStyle.Label(panel, "", 28f, new Vector2(0f, 25f), new Vector2(500f, 100f), font: 0);
        info.btnOk = ScreenStyle.Btn(panel, "btnOk", "OK", new Vector2(0f, -80f), new Vector2(200f, 66f), info.OnClickOk, ScreenStyle.GoldButton, KeyCode.Return);
        // Hidden once its parts are wired, so it stays out of sight, and its Return key out of
        // play, until it is opened.
        layer.gameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Builds one task row for the given index, with the gift and description on the row itself and
    /// the bar and claim button in a group of their own. As with the achievement rows, the states
    /// are left active and none is chosen here.
    /// </summary>
    static DailyTaskItem Row(Transform panel, int index, Vector2 pos, FormDailyReward form)
    {
        var size = new Vector2(560f, 90f);
        var bg = UIBuild.Image("Item" + index, panel, ScreenStyle.InsetSprite, Color.white, pos, size);
        bg.raycastTarget = false;
        var item = bg.gameObject.AddComponent<DailyTaskItem>();
        var t = bg.transform;
        item.img_gift = UIBuild.Image("img_gift", t, HudArt.CoinIcon, Color.white, new Vector2(-238f, 12f), new Vector2(44f, 44f));
        item.img_gift.raycastTarget = false;
        item.txt_gift = ScreenStyle.Label(t, "0", 22f, new Vector2(-238f, -26f), new Vector2(80f, 28f), color: Palette.Coin);
        item.txt_des = ScreenStyle.Label(t, "", 22f, new Vector2(-45f, 18f), new Vector2(290f, 40f), TextAnchor.MiddleLeft, font: 0, outline: false);
        item.txt_des.bestFit = true;

        // Holds the bar, its numbers and the CLAIM button, so hiding this one object clears them
        // all while gift and description stay. It has the row's size and centre, so positions
        // inside it read as row positions.
        var area = UIBuild.Rect("obj_claimArea", t, Vector2.Zero, size).transform;
        item.obj_claimArea = area.gameObject;
        UIBuild.Image("BarBack", area, MenuStyle.BarBack, Color.white, new Vector2(-45f, -20f), new Vector2(290f, 26f)).raycastTarget = false;
        // 8 units smaller than the bar's back in both directions, which leaves a border of 4 all
        // round. The horizontal fill lets progress be shown by the filled share without resizing
        // the image.
        item.img_progress = UIBuild.Image("img_progress", area, MenuStyle.BarFill, Color.white, new Vector2(-45f, -20f), new Vector2(282f, 18f));
        item.img_progress.raycastTarget = false;
        item.img_progress.fillMethod = FillMethod.Horizontal;
        item.txt_progress = ScreenStyle.Label(area, "0/0", 20f, new Vector2(-45f, -20f), new Vector2(200f, 26f));
        // Row index 2 answers to the 3 key and claims task 2: the key shown is one higher than the
        // zero-based index.
        int id = index;
        item.btn_claim = ScreenStyle.Btn(area, "btn_claim", "CLAIM", new Vector2(200f, 0f), new Vector2(148f, 60f), () => form.RewardDaily(id), ScreenStyle.GreenButton, RowKeys[index]);

        // A child of the row, not of the claim area, so it can be shown while the claim area is
        // hidden. It takes the claim button's place and size.
        var done = UIBuild.Image("obj_claimed", t, RewardArt.DoneMark, Color.white, new Vector2(200f, 0f), new Vector2(148f, 60f));
        done.raycastTarget = false;
        ScreenStyle.Label(done.transform, "DONE", 24f, new Vector2(14f, 0f), new Vector2(100f, 44f));
        item.obj_claimed = done.gameObject;

        // Not ready: the row dimmed, its progress and gift still readable.
        var veil = UIBuild.Image("obj_overlay", t, RewardArt.LockedVeil, Color.white, Vector2.Zero, size);
        veil.raycastTarget = false;
        item.obj_overlay = veil.gameObject;
        return item;
    }
}

/// <summary>The notice of a revealed achievement, built on its own overlay under <paramref name="parent"/>.</summary>
public static class AchievementNotice
{
    /// <summary>Above every screen of both scenes, below the service overlays (purchase sheet, videos).</summary>
    public const int SortingOrder = 60;

    /// <summary>
    /// Returns the form hidden, with its canvas under the given parent, so the notice lives as long
    /// as that parent does and not as long as a scene's own UI.
    /// </summary>
    public static FormNotifiAchie Build(Transform parent)
    {
        var canvas = UIBuild.Canvas("AchievementNoticeCanvas", sortingOrder: SortingOrder);
        // With false the canvas keeps its local position and scale under the new parent instead of
        // being adjusted to hold its place in the world.
        canvas.transform.SetParent(parent, false);
        canvas.gameObject.AddComponent<CanvasFit>();
        var layer = ScreenStyle.Layer(canvas.transform, "formNotifiAchie", dim: false);
        var form = layer.gameObject.AddComponent<FormNotifiAchie>();
        // Relies on ScreenStyle.Layer having put a CanvasGroup on the layer; without one this
        // would be null.
        form.cgForm = layer.GetComponent<CanvasGroup>();
        form.escapeKeyBack = false;

        // Top centre anchor, so y counts down from the screen's top edge: at -90 and 112 high, the
        // banner covers 34 to 146 units below it at any screen height.
        var top = new Vector2(0.5f, 1f);
        var banner = UIBuild.Image("Banner", layer, RewardArt.NoticePanel, Color.white, new Vector2(0f, -90f), new Vector2(640f, 112f), top);
        banner.raycastTarget = false;
        // Made before the trophy at the same spot, so it shines from behind it. At 190 it is
        // taller than the 112 banner and spills over its edges.
        var glow = UIBuild.Image("eff_Glow", banner.transform, RewardArt.NoticeGlow, Color.white, new Vector2(-250f, 0f), new Vector2(190f, 190f));
        glow.raycastTarget = false;
        form.obj_effect = glow.gameObject;
        UIBuild.Image("Icon", banner.transform, RewardArt.Trophy, Color.white, new Vector2(-250f, 0f), new Vector2(78f, 78f)).raycastTarget = false;
        // The text box runs from x -205 to 295, which starts just right of the trophy's edge at
        // -211.
        var head = ScreenStyle.Label(banner.transform, "ACHIEVEMENT UNLOCKED!", 30f, new Vector2(45f, 22f), new Vector2(500f, 40f), TextAnchor.MiddleLeft, Palette.Coin);
        head.raycastTarget = false;
        form.txt_des = ScreenStyle.Label(banner.transform, "", 24f, new Vector2(45f, -22f), new Vector2(500f, 36f), TextAnchor.MiddleLeft, font: 0, outline: false);
        form.txt_des.bestFit = true;

        form.animParts = MenuScene.SlideGroup(layer, banner.transform, MoveEdge.Top, 0.45f, 0.3f);
        layer.gameObject.SetActive(false);
        return form;
    }
}

/// <summary>The drawn pieces of the reward screens.</summary>
public static class RewardArt
{
    public static readonly Sprite Trophy = MenuArt.Icon(MenuIcon.Trophy);
    public static readonly Sprite NoticePanel = new RoundedPanelSprite("reward/notice", Color.FromHex("#232A40"), 24f, Palette.Coin, 4f);
    public static readonly Sprite DoneMark = new ShapeSprite("reward/done", (g, r, t) =>
    {
        // A corner radius of half the height makes a pill. Of the tint just the alpha is used
        // here, while the tick's white is multiplied by the whole tint.
        g.Rect(r, Color.FromHex("#1E7A33").WithAlpha(0.9f * t.a), r.height * 0.5f);
        // Centre of the pill's round left end. At 148 x 56 that is 28 in from the left, with s
        // about 12; the two lines meet at the tick's low point, so their shared end must stay
        // equal.
        var c = new Vector2(r.x + r.height * 0.5f, r.center.Y);
        float s = r.height * 0.22f;
        g.Line(c + new Vector2(-s, 0f), c + new Vector2(-s * 0.25f, -s * 0.8f), s * 0.45f, Color.white * t);
        g.Line(c + new Vector2(-s * 0.25f, -s * 0.8f), c + new Vector2(s * 1.1f, s * 0.9f), s * 0.45f, Color.white * t);
    });
    /// <summary>
    /// Dark at 0.55 alpha so the row shows through, with a clear border of width 0 and no shadow or
    /// gloss, which would otherwise draw a second frame around the row.
    /// </summary>
    public static readonly Sprite LockedVeil = new RoundedPanelSprite("reward/veil", new Color(0.02f, 0.03f, 0.06f, 0.55f), 14f, new Color(0f, 0f, 0f, 0f), 0f, shadow: false, gloss: false);
    public static readonly Sprite Padlock = new ShapeSprite("reward/padlock", (g, r, t) =>
    {
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var c = r.center;
        var col = Color.FromHex("#D6DCF0") * t;
        // The upper half of a ring forms the shackle. Its centre is at 0.25 s, exactly the top of
        // the body below (-0.9 s + 1.15 s), so the two join without a gap.
        g.Ring(c + new Vector2(0f, s * 0.25f), s * 0.38f, s * 0.56f, 0f, 180f, col);
        g.Rect(new Rect(c.X - s * 0.75f, c.Y - s * 0.9f, s * 1.5f, s * 1.15f), col, s * 0.2f);
        g.Circle(c + new Vector2(0f, -s * 0.32f), s * 0.16f, Color.FromHex("#232A40") * t);
    });
    public static readonly Sprite NoticeGlow = new ShapeSprite("reward/notice-glow", (g, r, t) =>
    {
        // Additive blending makes the glow brighten what is behind it. It must be set back to
        // Alpha afterwards, or later drawing would be added to the picture too.
        g.SetBlend(BlendMode.Additive);
        g.Glow(r.center, MathF.Min(r.width, r.height) * 0.5f, Palette.GoldKi.halo.WithAlpha(0.55f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
    });
}
