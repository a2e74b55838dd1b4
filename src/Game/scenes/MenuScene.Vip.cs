// The VIP screen of the menu: the player's crest and level at the top, the eight level pages in a page view
// between two arrows (Left and Right), each page with its missions, benefits and rewards side by side and its
// claim button (Enter, on the page in view only), and the balance with the back button (Backspace) below.
// Layout in canvas units of the 1280 x 720 reference, y up.
using System.Globalization;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Serves as both the scroll view's size and each page's size. With zero spacing between pages,
    /// one page exactly fills the view, so the two sizes have to change together.
    /// </summary>
    static readonly Vector2 VipPageSize = new(1000f, 410f);

    /// <summary>
    /// Builds the widgets once and stores references to them on the form, with starting text such
    /// as "VIP 0" and "0%" in place. The config and level data go onto the form first, because the
    /// page count below is read from form.file.
    /// </summary>
    static void BuildVip(MenuParts p)
    {
        var ui = p.ui;
        var form = Screen<FormVIP>(p, "FormVIP", dim: true);
        ui.formVip = form;
        // Covers home: neither its buttons nor their keys answer under this screen.
        form.gameObject.AddComponent<ModalLayer>();
        form.config = p.config;
        form.file = GameContent.Current.Vip;
        // The crest array is indexed by level, so entry 3 is the crest numbered 3.
        form.lstSprnumber = VipArt.Crests;
        var panel = MenuPanel(form.transform, "VIP", new Vector2(1200f, 640f), new Vector2(0f, -25f), Color.FromHex("#8E5BD9"));

        form.vipNumber = UIBuild.Image("vipNumber", panel, VipArt.Crests[0], Color.white, new Vector2(-505f, 228f), new Vector2(96f, 96f));
        form.vipNumber.raycastTarget = false;
        form.txt_MyVip = ScreenStyle.Label(panel, "You: VIP 0", 34f, new Vector2(-305f, 242f), new Vector2(280f, 46f), TextAnchor.MiddleLeft, Palette.Coin);
        ScreenStyle.Label(panel, "Complete a page's missions to claim its rewards and rise a level.", 20f, new Vector2(-185f, 206f), new Vector2(520f, 30f),
            TextAnchor.MiddleLeft, ScreenStyle.MutedText, font: 0, outline: false);

        // A missing file or a short level list still gives LevelCount pages, while a longer list
        // adds pages. Code that fills the pages therefore can't assume that each one has a level
        // in the file.
        int pages = Math.Max(VipContent.LevelCount, form.file?.Levels.Count ?? 0);
        form.img_pageDots = new Image[pages];
        for (int i = 0; i < pages; i++)
        {
            // Dots run right from x 330 in steps of 30. With eight pages the last is centred at
            // 540, inside the panel's right edge at 600; a tenth would sit on that edge.
            var dot = UIBuild.Image("Dot" + i.ToString(CultureInfo.InvariantCulture), panel, UISprites.Circle, FormVIP.DotOff, new Vector2(330f + i * 30f, 228f), new Vector2(16f, 16f));
            dot.raycastTarget = false;
            form.img_pageDots[i] = dot;
        }

        var view = UIBuild.ScrollView("horiscrollSnap", panel, new Vector2(0f, -22f), VipPageSize, vertical: false, out var content, spacing: 0f);
        view.GetComponent<Image>().color = Color.clear;
        view.movementType = MovementType.Clamped;
        form.scrollRect = view;
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = view;
        snap.snapSpeed = 12f;
        // Page changes reach the form through this event, so the form is told of the page in view
        // by the snap rather than by the code that moved it.
        snap.onPageChanged.AddListener(form.OnPageShown);
        form.horiscrollSnap = snap;
        for (int v = 0; v < pages; v++)
        {
            var page = VipLevelPage(content.transform, v, form);
            // Pages and claim buttons are added in level order, so one index picks the same level
            // in lstVips, lstBtn_Claims and img_pageDots.
            form.lstVips.Add(page);
            form.lstBtn_Claims.Add(page.btn_claim);
        }

        // The arrows stand in the margins beside the view. This one spans x -585 to -521, between
        // the panel's edge at -600 and the view's at -500, so it never covers a page.
        var prev = ScreenStyle.Btn(panel, "btn_Previous", null, new Vector2(-553f, -22f), new Vector2(64f, 132f), form.Previous, ScreenStyle.GreyButton, KeyCode.LeftArrow);
        UIBuild.Image("Arrow", prev.transform, VipArt.Arrow(left: true), Color.white, Vector2.Zero, new Vector2(40f, 60f)).raycastTarget = false;
        var next = ScreenStyle.Btn(panel, "btn_Next", null, new Vector2(553f, -22f), new Vector2(64f, 132f), form.Next, ScreenStyle.GreyButton, KeyCode.RightArrow);
        UIBuild.Image("Arrow", next.transform, VipArt.Arrow(left: false), Color.white, Vector2.Zero, new Vector2(40f, 60f)).raycastTarget = false;

        var bottom = UIBuild.Rect("Bottom", panel, new Vector2(0f, -285f), new Vector2(1160f, 70f)).transform;
        Balance(bottom, new Vector2(-450f, 0f), HudArt.CoinIcon, Palette.Coin, out var gold);
        Balance(bottom, new Vector2(-240f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out var gem);
        // Takes the coin label first and the gem label second, both made by the two Balance calls
        // above.
        form.gameObject.AddComponent<BalanceText>().Set(gold, gem);
        // The table has the back key do nothing here: the back button answers Backspace.
        BackButton(bottom, Vector2.Zero, ui.CloseVipPanel, key: KeyCode.Backspace);
    }

    /// <summary>
    /// Lays out one level's page and returns the component holding the parts that change later.
    /// Nothing here reads the level's data: the texts start as blanks, zeros or fixed captions.
    /// </summary>
    static VipPage VipLevelPage(Transform content, int level, FormVIP form)
    {
        var rt = UIBuild.Rect("Vip" + level.ToString(CultureInfo.InvariantCulture), content, Vector2.Zero, VipPageSize);
        var page = rt.gameObject.AddComponent<VipPage>();
        var t = rt.transform;
        // A band in the level's colour tells the pages apart at a glance.
        var band = UIBuild.Image("Band", t, VipArt.Band, VipArt.TierColour(level).WithAlpha(0.55f), new Vector2(0f, 172f), new Vector2(VipPageSize.X - 40f, 64f));
        band.raycastTarget = false;
        // Levels past the last crest reuse it, and TierColour clamps in the same way. The label
        // beside it still prints the page's own number.
        var crest = level < VipArt.Crests.Length ? VipArt.Crests[level] : VipArt.Crests[^1];
        UIBuild.Image("Crest", t, crest, Color.white, new Vector2(-455f, 172f), new Vector2(62f, 62f)).raycastTarget = false;
        ScreenStyle.Label(t, "VIP " + level.ToString(CultureInfo.InvariantCulture), 34f, new Vector2(-310f, 172f), new Vector2(200f, 46f), TextAnchor.MiddleLeft, Color.white);

        // Inside the band's rounded right end (the band spans -480..480).
        var badge = UIBuild.Image("obj_badge", t, MenuStyle.Pill, Color.white, new Vector2(370f, 172f), new Vector2(190f, 46f));
        badge.raycastTarget = false;
        ScreenStyle.Label(badge.transform, "DONE", 16f, new Vector2(-58f, 0f), new Vector2(60f, 30f), color: ScreenStyle.MutedText, font: 0, outline: false);
        page.txt_badge = ScreenStyle.Label(badge.transform, "0%", 26f, new Vector2(26f, 0f), new Vector2(128f, 40f));
        page.obj_badge = badge.gameObject;
        // Shares the band's right end with the badge: this label spans x 120 to 460 and the badge
        // 275 to 465. They would overlap if shown together, so the page keeps a handle on each to
        // switch them.
        var locked = ScreenStyle.Label(t, "Reach VIP " + level.ToString(CultureInfo.InvariantCulture) + " to see your progress", 20f, new Vector2(290f, 172f), new Vector2(340f, 40f),
            TextAnchor.MiddleRight, Color.white, font: 0, outline: false);
        page.obj_locked = locked.gameObject;

        var missions = VipCard(t, "MISSIONS", new Vector2(-335f, 0f), Color.FromHex("#FF8A5B"));
        var benefits = VipCard(t, "BENEFITS", new Vector2(0f, 0f), Color.FromHex("#7FD4FF"));
        var rewards = VipCard(t, "REWARDS", new Vector2(335f, 0f), Palette.Coin);
        // The row count is fixed by MaxShown whatever the level holds, so filling code must stay
        // within these arrays and deal with rows left over.
        page.txt_missions = new Text[VipContent.MaxShown];
        page.img_missionMarks = new Image[VipContent.MaxShown];
        page.txt_benefits = new Text[VipContent.MaxShown];
        page.img_benefitMarks = new Image[VipContent.MaxShown];
        page.obj_rewards = new GameObject[VipContent.RewardCount];
        page.txt_rewards = new Text[VipContent.RewardCount];
        // Reward slots are gem, bean, coin, in that order, for icons, colours and txt_rewards
        // alike. Both arrays need at least RewardCount entries, or the loop below runs out of
        // range.
        var rewardIcons = new[] { HudArt.GemIcon, MenuArt.BeanIcon, HudArt.CoinIcon };
        var rewardColours = new[] { ScreenStyle.GemText, Palette.Bean, Palette.Coin };
        for (int i = 0; i < VipContent.MaxShown; i++)
        {
            // Rows step down from the card's centre: 62, -6, -74. A fourth would be centred at
            // -142, below the card's bottom edge at -131, so a larger MaxShown needs a new layout.
            float y = 62f - i * 68f;
            var mark = UIBuild.Image("Mark", missions, VipArt.MissionMark, FormVIP.MarkOpen, new Vector2(-134f, y), new Vector2(26f, 26f));
            mark.raycastTarget = false;
            page.img_missionMarks[i] = mark;
            page.txt_missions[i] = RowText(missions, y);
            var star = UIBuild.Image("Star", benefits, HudArt.StarIcon, Color.white, new Vector2(-134f, y), new Vector2(26f, 26f));
            star.raycastTarget = false;
            page.img_benefitMarks[i] = star;
            page.txt_benefits[i] = RowText(benefits, y);
        }
        for (int i = 0; i < VipContent.RewardCount; i++)
        {
            var box = UIBuild.Image("Reward" + i.ToString(CultureInfo.InvariantCulture), rewards, ScreenStyle.InsetSprite, Color.white, new Vector2(0f, 62f - i * 68f), new Vector2(280f, 58f));
            box.raycastTarget = false;
            UIBuild.Image("Icon", box.transform, rewardIcons[i], Color.white, new Vector2(-96f, 0f), new Vector2(40f, 40f)).raycastTarget = false;
            page.txt_rewards[i] = ScreenStyle.Label(box.transform, "0", 30f, new Vector2(24f, 0f), new Vector2(180f, 44f), TextAnchor.MiddleLeft, rewardColours[i]);
            page.obj_rewards[i] = box.gameObject;
        }

        // The lambda captures this method's own level parameter, so each button claims its own
        // page. Capturing the caller's loop variable instead would leave all the buttons with its
        // final value. No key is passed, since the pages exist together and would share it.
        page.btn_claim = ScreenStyle.Btn(t, "btn_Claim", FormVIP.ClaimWaiting, new Vector2(0f, -172f), new Vector2(300f, 60f), () => form.OnclickReward(level), ScreenStyle.GreyButton);
        page.txt_claim = page.btn_claim.GetComponentInChildren<Text>(true);
        // Both looks are handed to the page so it can swap them; the button starts with the
        // waiting sprite and caption.
        page.spr_claimReady = ScreenStyle.GreenButton;
        page.spr_claimWaiting = ScreenStyle.GreyButton;
        // Centred on the claim button but 40 units narrower, so the button would show at both ends
        // if it were left visible under the mark.
        var done = UIBuild.Image("obj_claimed", t, RewardArt.DoneMark, Color.white, new Vector2(0f, -172f), new Vector2(260f, 60f));
        done.raycastTarget = false;
        ScreenStyle.Label(done.transform, "CLAIMED", 26f, new Vector2(16f, 0f), new Vector2(200f, 44f));
        page.obj_claimed = done.gameObject;
        done.gameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Returns the card's transform, so rows are placed from the card's centre. The height of 262
    /// fits between the band, whose lower edge is at 140, and the claim button, whose top is at
    /// -142.
    /// </summary>
    static Transform VipCard(Transform page, string title, Vector2 pos, Color accent)
    {
        var card = UIBuild.Image(title, page, ScreenStyle.InsetSprite, Color.white, pos, new Vector2(320f, 262f));
        card.raycastTarget = false;
        ScreenStyle.Label(card.transform, title, 24f, new Vector2(0f, 108f), new Vector2(300f, 34f), color: accent);
        return card.transform;
    }

    /// <summary>
    /// The text box starts at x -113, just right of the mark that ends at -121. Best fit lets
    /// longer text shrink to stay inside it.
    /// </summary>
    static Text RowText(Transform card, float y)
    {
        var text = ScreenStyle.Label(card, "", 20f, new Vector2(18f, y), new Vector2(262f, 60f), TextAnchor.MiddleLeft, ScreenStyle.SoftText, font: 0, outline: false);
        text.bestFit = true;
        return text;
    }
}

/// <summary>The drawn pieces of the VIP screen: a crest per level with its number, the page arrows, the mission mark.</summary>
public static class VipArt
{
    /// <summary>
    /// Indexed by level. It must stay above Crests, because static fields initialise in textual
    /// order and Crest reads this array. It also needs at least LevelCount entries, as Crest
    /// doesn't clamp its index.
    /// </summary>
    static readonly Color[] Tiers =
    {
        Color.FromHex("#9AA3BF"), Color.FromHex("#C98A4B"), Color.FromHex("#D7DEE8"), Color.FromHex("#FFC93C"),
        Color.FromHex("#5BE0C8"), Color.FromHex("#6FB6FF"), Color.FromHex("#C98BFF"), Color.FromHex("#FF6B8A"),
    };

    /// <summary>
    /// Out-of-range levels take the nearest end: 9 gives entry 7, and -1 gives entry 0.
    /// </summary>
    public static Color TierColour(int level) => Tiers[Math.Clamp(level, 0, Tiers.Length - 1)];

    /// <summary>Crests for levels 0 to 7: a shield in the level's colour with "VIP" and its number.</summary>
    public static readonly Sprite[] Crests = Enumerable.Range(0, VipContent.LevelCount).Select(Crest).ToArray();

    /// <summary>
    /// Measures are multiples of s, half the shorter side, taken from the centre, so the crest
    /// scales to any size. At 96 x 96, s is 48 and the point lies 48 below the centre.
    /// </summary>
    static Sprite Crest(int level)
    {
        var fill = Tiers[level];
        string number = level.ToString(CultureInfo.InvariantCulture);
        return new ShapeSprite("vip/crest-" + number, (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.5f;
            // The rim is the level's colour at 45% brightness. Multiplying by t lets the image's
            // tint and alpha act on it too.
            var dark = new Color(fill.r * 0.45f, fill.g * 0.45f, fill.b * 0.45f, 1f) * t;
            // A shield: a rounded top block narrowing to a point.
            g.Rect(new Rect(c.X - s * 0.8f, c.Y - s * 0.05f, s * 1.6f, s * 0.95f), dark, s * 0.3f);
            // The triangle's top edge lies 0.15 s above the block's bottom, so the two overlap and
            // leave no gap at the join.
            g.Triangle(c + new Vector2(-s * 0.8f, s * 0.1f), c + new Vector2(s * 0.8f, s * 0.1f), c + new Vector2(0f, -s), dark);
            // The same shape, smaller and painted over the dark one, leaves a rim 0.12 s wide at
            // the sides, about 6 units when s is 48. Drawing it first would hide it.
            g.Rect(new Rect(c.X - s * 0.68f, c.Y + s * 0.02f, s * 1.36f, s * 0.78f), fill * t, s * 0.24f);
            g.Triangle(c + new Vector2(-s * 0.68f, s * 0.12f), c + new Vector2(s * 0.68f, s * 0.12f), c + new Vector2(0f, -s * 0.82f), fill * t);
            g.Text("VIP", c + new Vector2(0f, s * 0.45f), s * 0.42f, dark, new Vector2(0.5f, 0.5f), 1);
            g.Text(number, c + new Vector2(0f, -s * 0.16f), s * 0.78f, Color.white * t, new Vector2(0.5f, 0.5f), 1);
        }, new Vector2(96f, 96f));
    }

    /// <summary>A soft band, tinted by the image's colour.</summary>
    public static readonly Sprite Band = new ShapeSprite("vip/band", (g, r, t) =>
    {
        g.Rect(r, t, r.height * 0.5f);
        // A faint highlight just above the middle, inset to clear the rounded ends. It stays white
        // whatever the tint and follows only its alpha: at 0.55 it is drawn at about 0.07.
        g.Rect(new Rect(r.x + r.height * 0.3f, r.center.Y, r.width - r.height * 0.6f, r.height * 0.3f), new Color(1f, 1f, 1f, 0.12f * t.a), r.height * 0.15f);
    });

    public static Sprite Arrow(bool left) => new ShapeSprite(left ? "vip/arrow-left" : "vip/arrow-right", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        // Mirrors the triangle. At 40 x 60, s is 20, so the right arrow's base is at x -10 and its
        // tip at 14, and the left arrow's are at 10 and -14.
        float d = left ? -1f : 1f;
        g.Triangle(c + new Vector2(-d * s * 0.5f, s), c + new Vector2(-d * s * 0.5f, -s), c + new Vector2(d * s * 0.7f, 0f), Color.white * t);
    });

    /// <summary>A ring with a tick; its colour says whether the mission is complete.</summary>
    public static readonly Sprite MissionMark = new ShapeSprite("vip/mission-mark", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c, s, t);
        // The tick keeps its dark colour and takes only the tint's alpha, so recolouring the mark
        // changes the circle alone. Its two strokes share the point (-0.1 s, -0.4 s), which has to
        // move in both lines together.
        g.Line(c + new Vector2(-s * 0.45f, 0f), c + new Vector2(-s * 0.1f, -s * 0.4f), s * 0.22f, new Color(0.05f, 0.06f, 0.1f, 0.9f * t.a));
        g.Line(c + new Vector2(-s * 0.1f, -s * 0.4f), c + new Vector2(s * 0.5f, s * 0.35f), s * 0.22f, new Color(0.05f, 0.06f, 0.1f, 0.9f * t.a));
    });
}
