// The menu's coin store: the back button, title and purse along the top; the three tabs (Q, W, E) with restore (R)
// and the way to the hero shop (H) beside them; under each tab its list. Coins: the eight coin packs (1 to 8) and
// below them the coin video (V), the double-coins pack (D) and the four remove-ads packs (F1 to F4) with the
// running period's timer. Gems: the eight gem packs and the gem video. Beans: the six bean packs with their
// bonus coins, the bean count and the bean video. Every pack shows its amount, or during a sale the base struck
// through beside the boosted amount and a marker with the percent.
// Layout is in canvas units of the 1280 x 720 reference, y up. The top bar and the tabs hang from the top edge;
// each list fills the height below them, and on a taller window (4:3) the spare height goes to the pack cards
// (their piles grow) and to the gaps around the two rows, so nothing crowds the top or leaves the bottom bare.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    const float PackW = 138f, PackH = 210f, PackPitch = 150f, OfferH = 178f, RowY = 110f, OfferY = -140f;
    /// <summary>The tab row's centre below the top edge, and the list's insets from the top and bottom edges.</summary>
    const float TabsBelowTop = 122f, ListTopInset = 160f, ListBottomInset = 80f, ListW = 1240f;
    /// <summary>The list's height at the reference shape; the rows are laid out for it.</summary>
    const float ListH = 720f - ListTopInset - ListBottomInset;
    /// <summary>Shares of the list's spare height (over <see cref="ListH"/>): above the packs, to the pack cards,
    /// and below the offers row; the rest opens the gap between the rows.</summary>
    const float SpareAbovePacks = 0.08f, SpareToPacks = 0.55f, SpareBelowOffers = 0.12f;
    static readonly Vector2 TopEdge = new(0.5f, 1f);

    static readonly Sprite PackCard = new RoundedPanelSprite("store/pack", Color.FromHex("#232A40"), 18f, Color.FromHex("#5C6B99"), 3f, gloss: false);
    static readonly Sprite OfferCardGold = new RoundedPanelSprite("store/offer-gold", Color.FromHex("#2C2A3A"), 18f, Palette.CoinRim, 3f, gloss: false);
    static readonly Sprite TimerFace = new RoundedPanelSprite("store/timer", Color.FromHex("#0B0E18"), 16f, Color.FromHex("#4A5680"), 2f, shadow: false, gloss: false);
    static readonly Sprite SaleMarker = HudArt.Ribbon("store/sale", Color.FromHex("#E8504A"));
    static readonly Sprite BeanIcon = new ShapeSprite("store/bean-icon", DrawBean, new Vector2(48f, 48f));

    static void DrawBean(Graphics g, Rect r, Color t)
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var rim = new Color(0.12f, 0.45f, 0.2f, 1f) * t;
        g.Circle(c + new Vector2(-s * 0.28f, 0f), s * 0.62f, rim);
        g.Circle(c + new Vector2(s * 0.28f, 0f), s * 0.62f, rim);
        g.Circle(c + new Vector2(-s * 0.28f, 0f), s * 0.52f, Palette.Bean * t);
        g.Circle(c + new Vector2(s * 0.28f, 0f), s * 0.52f, Palette.Bean * t);
        g.Line(c + new Vector2(-s * 0.3f, -s * 0.05f), c + new Vector2(s * 0.3f, -s * 0.05f), s * 0.1f, rim);
        g.Circle(c + new Vector2(-s * 0.45f, s * 0.22f), s * 0.14f, new Color(1f, 1f, 1f, 0.55f * t.a));
    }

    static readonly Sprite NoAdsIcon = new ShapeSprite("store/no-ads", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Rect(new Rect(c.X - s * 0.78f, c.Y - s * 0.5f, s * 1.56f, s), Color.FromHex("#3DA5F5") * t, s * 0.18f);
        g.Text("AD", c, s * 0.7f, Color.white * t, new Vector2(0.5f, 0.5f), 1);
        g.Ring(c, s * 0.82f, s, 0f, 360f, Color.FromHex("#E8504A") * t);
        g.Line(c + Mathf.Direction(135f) * s * 0.9f, c + Mathf.Direction(-45f) * s * 0.9f, s * 0.18f, Color.FromHex("#E8504A") * t);
    }, new Vector2(64f, 64f));

    static readonly Sprite DoubleCoinIcon = new ShapeSprite("store/double", (g, r, t) =>
    {
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var c = r.center;
        // The coins keep to the left half and the "x2" to the right, so the mark never sits on a coin.
        HudArt.CoinIcon.Draw(g, new Rect(c.X - s * 1.0f, c.Y - s * 0.45f, s * 0.9f, s * 0.9f), t);
        HudArt.CoinIcon.Draw(g, new Rect(c.X - s * 0.7f, c.Y - s * 0.25f, s * 0.9f, s * 0.9f), t);
        g.Text("x2", c + new Vector2(s * 0.62f, -s * 0.2f), s * 0.7f, Palette.Coin * t, new Vector2(0.5f, 0.5f), 1);
    }, new Vector2(64f, 64f));

    // Per tier, the sizes of the rows of a pile, bottom first.
    static readonly int[][] PileRows = { new[] { 1 }, new[] { 2 }, new[] { 2, 1 }, new[] { 3, 1 }, new[] { 3, 2 }, new[] { 3, 2, 1 }, new[] { 4, 2, 1 }, new[] { 4, 3, 1 } };

    /// <summary>A pile of <paramref name="icon"/>s that grows with the pack's <paramref name="tier"/>.</summary>
    static Sprite Pile(string name, Sprite icon, int tier) => new ShapeSprite(name, (g, r, t) =>
    {
        var rows = PileRows[Math.Clamp(tier, 0, PileRows.Length - 1)];
        float d = MathF.Min(MathF.Min(r.width / (1f + 0.72f * (rows[0] - 1)), r.height / (1f + 0.62f * (rows.Length - 1))), 0.5f * MathF.Min(r.width, r.height));
        float y = r.y + d * 0.5f + (r.height - d * (1f + 0.62f * (rows.Length - 1))) * 0.5f;
        foreach (int n in rows)
        {
            float x0 = r.center.X - (n - 1) * d * 0.36f;
            for (int i = 0; i < n; i++)
                icon.Draw(g, new Rect(x0 + i * d * 0.72f - d * 0.5f, y - d * 0.5f, d, d), t);
            y += d * 0.62f;
        }
    }, new Vector2(96f, 96f));

    static void BuildCoinStore(MenuParts p)
    {
        var ui = p.ui;
        var form = Screen<FormCoins>(p, "FormCoins", dim: true);
        ui.formcoins = form;
        form.uiManager = ui;
        var layer = form.transform;
        var group = layer.gameObject.AddComponent<MoveGroup>();
        form.animCoins = group;

        // Along the top: back, title, purse.
        var back = BackButton(layer, new Vector2(130f, -52f), form.BackKeyInMenu, anchor: TopLeft);
        Slide(group, back.transform, MoveEdge.Top, 0f);
        var ribbon = UIBuild.Image("TitleRibbon", layer, MenuStyle.RedRibbon, Color.white, new Vector2(0f, -50f), new Vector2(420f, 66f), new Vector2(0.5f, 1f));
        ribbon.raycastTarget = false;
        ScreenStyle.Label(ribbon.transform, "COIN STORE", 40f, Vector2.Zero, new Vector2(420f, 66f));
        Slide(group, ribbon.transform, MoveEdge.Top, 0.03f);
        var purse = UIBuild.Rect("Purse", layer, new Vector2(-210f, -52f), new Vector2(400f, 60f), TopRight).transform;
        Balance(purse, new Vector2(-90f, 0f), HudArt.CoinIcon, Palette.Coin, out form.txt_Gold, width: 210f);
        Balance(purse, new Vector2(108f, 0f), HudArt.GemIcon, ScreenStyle.GemText, out form.txt_Gem, width: 150f);
        Slide(group, purse, MoveEdge.Top, 0.05f);

        // The tabs, restore and the hero shop.
        string[] names = { "COINS", "GEMS", "BEANS" };
        KeyCode[] tabKeys = { KeyCode.Q, KeyCode.W, KeyCode.E };
        Sprite[] icons = { HudArt.CoinIcon, HudArt.GemIcon, BeanIcon };
        form.tabs = new Image[3];
        form.lstScrolls = new GameObject[3];
        form.sprTabs_Select = new[] { ScreenStyle.GoldButton, ScreenStyle.GoldButton, ScreenStyle.GoldButton };
        form.sprTabs_NotSelect = new[] { ScreenStyle.GreyButton, ScreenStyle.GreyButton, ScreenStyle.GreyButton };
        for (int i = 0; i < 3; i++)
        {
            int tab = i;
            var b = UIBuild.Button("tab_" + names[i], layer, null, new Vector2(-470f + 200f * i, -TabsBelowTop), new Vector2(186f, 60f), () => form.SelectTab(tab), ScreenStyle.GreyButton, Color.white, tabKeys[i], TopEdge);
            UIBuild.Image("Icon", b.transform, icons[i], Color.white, new Vector2(-58f, 0f), new Vector2(34f, 34f)).raycastTarget = false;
            ScreenStyle.Label(b.transform, names[i], 28f, new Vector2(18f, 0f), new Vector2(120f, 50f));
            form.tabs[i] = b.GetComponent<Image>();
            var listRt = UIBuild.Rect("List_" + names[i], layer, Vector2.Zero, Vector2.Zero);
            // The full height between the tabs and the bottom margin, whatever the window's shape.
            listRt.Set(new Vector2(0.5f, 0f), TopEdge, ScreenStyle.Centre, new Vector2(0f, (ListBottomInset - ListTopInset) * 0.5f), new Vector2(ListW, -(ListTopInset + ListBottomInset)));
            var list = listRt.gameObject;
            list.SetActive(false);
            form.lstScrolls[i] = list;
        }
        UIBuild.Button("btn_Restore", layer, "RESTORE", new Vector2(322f, -TabsBelowTop), new Vector2(180f, 60f), form.RestorePurchase, ScreenStyle.BlueButton, Color.white, KeyCode.R, TopEdge);
        form.btnHero = UIBuild.Button("btnHero", layer, null, new Vector2(520f, -TabsBelowTop), new Vector2(196f, 60f), form.GoHeroShop, ScreenStyle.GreenButton, Color.white, KeyCode.H, TopEdge);
        UIBuild.Image("Icon", form.btnHero.transform, MenuArt.Icon(MenuIcon.Shop), Color.white, new Vector2(-66f, 0f), new Vector2(40f, 40f)).raycastTarget = false;
        ScreenStyle.Label(form.btnHero.transform, "HERO SHOP", 26f, new Vector2(20f, 0f), new Vector2(140f, 50f)).bestFit = true;

        BuildCoinsTab(form, form.lstScrolls[0].transform);
        BuildGemsTab(form, form.lstScrolls[1].transform);
        BuildBeansTab(form, form.lstScrolls[2].transform);
        foreach (var list in form.lstScrolls) FitRowsToHeight(list.transform);
        layer.gameObject.SetActive(false);
    }

    /// <summary>Hands a list's spare height to its rows: the row of pack cards (built above the list's middle)
    /// hangs from the top and grows, the offers row (below it) rises a little from the bottom.</summary>
    static void FitRowsToHeight(Transform list)
    {
        for (int c = 0; c < list.childCount; c++)
        {
            var rt = list.GetChild(c).GetComponent<RectTransform>();
            if (rt.anchoredPosition.Y > 0f)
            {
                Rows(rt, ListH, 1f - SpareAbovePacks - SpareToPacks, 1f - SpareAbovePacks);
                FitCardToHeight(rt.transform);
            }
            else Rows(rt, ListH, SpareBelowOffers, SpareBelowOffers);
        }
    }

    /// <summary>A pack card that grows taller: its ribbon stays on the top edge, its amounts and price button on
    /// the bottom, its pile takes the height between, and the glow stays behind the pile's middle.</summary>
    static void FitCardToHeight(Transform card)
    {
        for (int c = 0; c < card.childCount; c++)
        {
            var child = card.GetChild(c);
            var rt = child.GetComponent<RectTransform>();
            switch (child.gameObject.name)
            {
                case "img_Sale": Rows(rt, PackH, 1f, 1f); break;
                case "Icon": Rows(rt, PackH, 0f, 1f); break;
                case "Glow": break;
                default: Rows(rt, PackH, 0f, 0f); break;
            }
        }
    }

    /// <summary>Re-anchors a rect built about its parent's middle (at the parent's height <paramref name="baseHeight"/>)
    /// so that, as the parent grows by E, its bottom edge rises by <paramref name="bottomShare"/> × E and its top
    /// edge by <paramref name="topShare"/> × E.</summary>
    static void Rows(RectTransform rt, float baseHeight, float bottomShare, float topShare)
    {
        var pos = rt.anchoredPosition;
        var size = rt.sizeDelta;
        float bottom = baseHeight * 0.5f + pos.Y - size.Y * 0.5f, top = bottom + size.Y;
        float b0 = bottom - bottomShare * baseHeight, t0 = top - topShare * baseHeight;
        rt.Set(new Vector2(0.5f, bottomShare), new Vector2(0.5f, topShare), ScreenStyle.Centre, new Vector2(pos.X, (b0 + t0) * 0.5f), new Vector2(size.X, t0 - b0));
    }

    static readonly KeyCode[] PackKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8 };

    static void BuildCoinsTab(FormCoins form, Transform list)
    {
        int n = form.lstGold.Count;
        form.lstTextOnce = new Text[n];
        form.lstTextDefault = new Text[n];
        form.lstTextEarning = new Text[n];
        form.lstImg_Locks = new Image[n];
        for (int i = 0; i < n; i++)
        {
            int product = i;
            var card = SalePack(list, "Coin" + (i + 1), new Vector2(PackX(i, n), RowY), Pile("store/coins-" + i, HudArt.CoinIcon, i), Palette.Coin,
                form.lstIAP[product], () => form.BuyCoin(product), PackKeys[i],
                out form.lstTextOnce[i], out form.lstTextDefault[i], out form.lstTextEarning[i], out form.lstImg_Locks[i]);
            _ = card;
        }

        // The offers row: the coin video, double coins and the remove-ads packs.
        const float y = OfferY;
        var video = VideoOffer(list, "btn_VideoCoin", new Vector2(-435f, y), HudArt.CoinIcon, "+200", Palette.Coin, form.WatchVideoToEarnCoins, out form.obj_timeWatchVideo_coin, out form.txt_TimeCoin);
        _ = video;

        var dbl = UIBuild.Image("obj_DoubleCoin", list, OfferCardGold, Color.white, new Vector2(-205f, y), new Vector2(230f, OfferH)).transform;
        UIBuild.Image("Icon", dbl, DoubleCoinIcon, Color.white, new Vector2(0f, 44f), new Vector2(76f, 76f)).raycastTarget = false;
        ScreenStyle.Label(dbl, "DOUBLE COINS", 24f, new Vector2(0f, -8f), new Vector2(220f, 30f), color: Palette.Coin);
        ScreenStyle.Label(dbl, "after every battle", 18f, new Vector2(0f, -34f), new Vector2(220f, 24f), color: ScreenStyle.SoftText, font: 0, outline: false);
        PriceButton(dbl, "btn_DoubleCoin", form.lstIAP[FormCoins.DoubleCoinProduct], new Vector2(0f, -66f), () => form.BuyDoubleCoin(FormCoins.DoubleCoinProduct), KeyCode.D);
        form.obj_DoubleCoin = dbl.gameObject;

        // The remove-ads packs under their heading, with the running period's timer beside it.
        ScreenStyle.Label(list, "NO ADS", 24f, new Vector2(40f, y + OfferH * 0.5f + 20f), new Vector2(200f, 30f), TextAnchor.MiddleLeft, ScreenStyle.SoftText);
        var timer = UIBuild.Image("obj_remove", list, MenuStyle.Pill, Color.white, new Vector2(380f, y + OfferH * 0.5f + 20f), new Vector2(300f, 36f));
        timer.raycastTarget = false;
        ScreenStyle.Label(timer.transform, "ADS OFF FOR", 18f, new Vector2(-58f, 0f), new Vector2(150f, 30f), TextAnchor.MiddleLeft, ScreenStyle.SoftText, font: 0, outline: false);
        form.txt_time = ScreenStyle.Label(timer.transform, "00:00:00", 24f, new Vector2(78f, 0f), new Vector2(130f, 30f), TextAnchor.MiddleRight, Palette.Coin);
        ClockFace.On(form.txt_time);
        timer.gameObject.SetActive(false);
        form.obj_remove = timer.gameObject;
        string[] periods = { "1 DAY", "7 DAYS", "30 DAYS", "FOREVER" };
        int[] coins = { 5000, 6000, 8500, 10000 };
        KeyCode[] keys = { KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.F4 };
        for (int k = 0; k < 4; k++)
        {
            int product = FormCoins.FirstRemoveAds + k;
            var card = UIBuild.Image("RemoveAds" + (k + 1), list, PackCard, Color.white, new Vector2(10f + 150f * k, y), new Vector2(140f, OfferH)).transform;
            UIBuild.Image("Icon", card, NoAdsIcon, Color.white, new Vector2(0f, 50f), new Vector2(60f, 60f)).raycastTarget = false;
            ScreenStyle.Label(card, periods[k], 24f, new Vector2(0f, 2f), new Vector2(130f, 30f)).bestFit = true;
            UIBuild.Image("Coin", card, HudArt.CoinIcon, Color.white, new Vector2(-46f, -28f), new Vector2(24f, 24f)).raycastTarget = false;
            ScreenStyle.Label(card, "+" + Utils.ConvertToMoneyString(coins[k].ToString(System.Globalization.CultureInfo.InvariantCulture)), 22f, new Vector2(16f, -28f), new Vector2(92f, 28f), TextAnchor.MiddleLeft, Palette.Coin);
            PriceButton(card, "btn_RemoveAds" + (k + 1), form.lstIAP[product], new Vector2(0f, -66f), () => form.BuyRemoveAds(product), keys[k]);
            if (k == 3) form.obj_removeForever = card.gameObject;
        }
    }

    static void BuildGemsTab(FormCoins form, Transform list)
    {
        int n = form.lstGem.Count;
        form.LsTextGemOnce = new Text[n];
        form.lstTextDefault_gem = new Text[n];
        form.lstTextEarn_Gem = new Text[n];
        form.lstImg_LockGem = new Image[n];
        for (int i = 0; i < n; i++)
        {
            int product = FormCoins.FirstGemPack + i;
            SalePack(list, "Gem" + (i + 1), new Vector2(PackX(i, n), RowY), Pile("store/gems-" + i, HudArt.GemIcon, i), ScreenStyle.GemText,
                form.lstIAP[product], () => form.BuyGems(product), PackKeys[i],
                out form.LsTextGemOnce[i], out form.lstTextDefault_gem[i], out form.lstTextEarn_Gem[i], out form.lstImg_LockGem[i]);
        }
        const float y = OfferY;
        VideoOffer(list, "btn_VideoGem", new Vector2(-310f, y), HudArt.GemIcon, "+1", ScreenStyle.GemText, form.WatchVideoToEarnGem, out _, out _);
        var note = UIBuild.Image("Note", list, ScreenStyle.InsetSprite, Color.white, new Vector2(130f, y), new Vector2(620f, OfferH)).transform;
        note.GetComponent<Image>().raycastTarget = false;
        UIBuild.Image("Icon", note, HudArt.GemIcon, Color.white, new Vector2(-245f, 0f), new Vector2(80f, 80f)).raycastTarget = false;
        ScreenStyle.Label(note, "Gems bring a fallen hero back into the fight and win back the levels a lost battle took.", 24f,
            new Vector2(50f, 0f), new Vector2(470f, 150f), TextAnchor.MiddleLeft, ScreenStyle.SoftText, font: 0, outline: false);
    }

    static void BuildBeansTab(FormCoins form, Transform list)
    {
        int n = form.lstBeansAdd.Count;
        form.txtCoinAddbean = new Text[n];
        const float pitch = 196f;
        for (int i = 0; i < n; i++)
        {
            int product = FormCoins.FirstBeanPack + i;
            float x = (i - (n - 1) * 0.5f) * pitch;
            var card = UIBuild.Image("Bean" + (i + 1), list, PackCard, Color.white, new Vector2(x, RowY), new Vector2(180f, PackH)).transform;
            UIBuild.Image("Icon", card, Pile("store/beans-" + i, BeanIcon, Math.Min(7, i + i / 2)), Color.white, new Vector2(0f, 48f), new Vector2(150f, 88f)).raycastTarget = false;
            ScreenStyle.Label(card, form.lstBeansAdd[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + (form.lstBeansAdd[i] == 1 ? " BEAN" : " BEANS"), 26f, new Vector2(0f, -14f), new Vector2(170f, 32f), color: Palette.Bean).bestFit = true;
            var bonus = ScreenStyle.Label(card, "+0", 22f, new Vector2(14f, -44f), new Vector2(100f, 28f), TextAnchor.MiddleLeft, Palette.Coin);
            bonus.name = "txtCoinAddbean";
            UIBuild.Image("Coin", bonus.transform, HudArt.CoinIcon, Color.white, new Vector2(-66f, 0f), new Vector2(24f, 24f)).raycastTarget = false;
            form.txtCoinAddbean[i] = bonus;
            PriceButton(card, "btn_Beans" + (i + 1), form.lstIAP[product], new Vector2(0f, -78f), () => form.BuyBeans(product), PackKeys[i]);
        }
        const float y = OfferY;
        var count = UIBuild.Image("Beans", list, ScreenStyle.InsetSprite, Color.white, new Vector2(-170f, y), new Vector2(380f, OfferH)).transform;
        count.GetComponent<Image>().raycastTarget = false;
        UIBuild.Image("Icon", count, HudArt.SkillFace("store/bean", SkillIcon.Bean, new Energy(Palette.Bean, Color.white)), Color.white, new Vector2(-110f, 0f), new Vector2(110f, 110f)).raycastTarget = false;
        ScreenStyle.Label(count, "YOUR BEANS", 22f, new Vector2(60f, 34f), new Vector2(200f, 30f), color: ScreenStyle.SoftText);
        form.txt_Beans = ScreenStyle.Label(count, "0", 56f, new Vector2(60f, -14f), new Vector2(200f, 64f), color: Palette.Bean);
        ScreenStyle.Label(count, "A bean heals you fully in battle.", 17f, new Vector2(60f, -62f), new Vector2(220f, 24f), color: ScreenStyle.MutedText, font: 0, outline: false).bestFit = true;
        var video = VideoOffer(list, "btn_VideoBean", new Vector2(150f, y), BeanIcon, "+1", Palette.Bean, form.WatchVideoToEarnBeans, out form.obj_timewatchVideo_bean, out form.txt_TimeBean);
        form.obj_BeanVideo = video.gameObject;
    }

    static float PackX(int i, int n) => (i - (n - 1) * 0.5f) * PackPitch;

    /// <summary>A pack card: its pile, its amount (plain, or struck base and boosted during a sale), the sale
    /// marker and the price button that buys it.</summary>
    static Transform SalePack(Transform list, string name, Vector2 pos, Sprite pile, Color amountColor, int dollars, Action buy, KeyCode key,
        out Text once, out Text struck, out Text boosted, out Image marker)
    {
        var card = UIBuild.Image(name, list, PackCard, Color.white, pos, new Vector2(PackW, PackH)).transform;
        // The pile stops short of the sale ribbon along the card's top edge, so the tallest pile stays clear of it.
        var glow = UIBuild.Image("Glow", card, FrontGlow, Color.white, new Vector2(0f, 40f), new Vector2(150f, 150f));
        glow.raycastTarget = false;
        UIBuild.Image("Icon", card, pile, Color.white, new Vector2(0f, 40f), new Vector2(PackW - 18f, 78f)).raycastTarget = false;
        once = ScreenStyle.Label(card, "0", 28f, new Vector2(0f, -24f), new Vector2(PackW - 8f, 34f), color: amountColor);
        once.bestFit = true;
        struck = ScreenStyle.Label(card, "0", 19f, new Vector2(0f, -8f), new Vector2(PackW - 8f, 24f), color: ScreenStyle.MutedText, font: 0);
        var line = UIBuild.Rect("Strike", struck.transform, Vector2.Zero, new Vector2(PackW - 8f, 24f)).gameObject.AddComponent<StrikeThrough>();
        line.label = struck;
        line.color = Color.FromHex("#E8504A");
        boosted = ScreenStyle.Label(card, "0", 28f, new Vector2(0f, -36f), new Vector2(PackW - 8f, 34f), color: amountColor);
        boosted.bestFit = true;
        struck.gameObject.SetActive(false);
        boosted.gameObject.SetActive(false);
        marker = UIBuild.Image("img_Sale", card, SaleMarker, Color.white, new Vector2(0f, PackH * 0.5f - 4f), new Vector2(110f, 32f));
        marker.raycastTarget = false;
        ScreenStyle.Label(marker.transform, "+0%", 20f, Vector2.Zero, new Vector2(100f, 30f));
        marker.gameObject.SetActive(false);
        PriceButton(card, "btn_" + name, dollars, new Vector2(0f, -78f), buy, key);
        return card;
    }

    static Button PriceButton(Transform card, string name, int dollars, Vector2 pos, Action buy, KeyCode key)
    {
        var b = UIBuild.Button(name, card, null, pos, new Vector2(116f, 44f), buy, ScreenStyle.GreenButton, Color.white, key);
        ScreenStyle.Label(b.transform, "$" + dollars.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, Vector2.Zero, new Vector2(110f, 40f));
        return b;
    }

    /// <summary>A video offer: what it gives and its WATCH button on V, with the cooldown's timer over the button
    /// (the button is off while the timer shows).</summary>
    static Transform VideoOffer(Transform list, string name, Vector2 pos, Sprite icon, string reward, Color rewardColor, Action watch, out GameObject timerObject, out Text timerText)
    {
        var card = UIBuild.Image(name + "_Card", list, OfferCardGold, Color.white, pos, new Vector2(190f, OfferH)).transform;
        UIBuild.Image("Video", card, VideoIcon, Color.white, new Vector2(-34f, 44f), new Vector2(70f, 70f)).raycastTarget = false;
        UIBuild.Image("Icon", card, icon, Color.white, new Vector2(38f, 40f), new Vector2(50f, 50f)).raycastTarget = false;
        ScreenStyle.Label(card, reward, 30f, new Vector2(0f, -16f), new Vector2(180f, 36f), color: rewardColor);
        var b = UIBuild.Button(name, card, "WATCH", new Vector2(0f, -62f), new Vector2(160f, 48f), watch, ScreenStyle.GreenButton, Color.white, KeyCode.V);
        // Inside the button, so the button's key tag is drawn over it (dimmed while the button is off).
        var timer = UIBuild.Image("Timer", b.transform, TimerFace, Color.white, Vector2.Zero, new Vector2(160f, 48f));
        timerText = ScreenStyle.Label(timer.transform, "00:00:00", 24f, Vector2.Zero, new Vector2(150f, 40f), color: Palette.Coin);
        ClockFace.On(timerText);
        timer.gameObject.SetActive(false);
        timerObject = timer.gameObject;
        b.gameObject.AddComponent<OfferLock>().timer = timerObject;
        return card;
    }
}

/// <summary>Keeps a video offer's button off while its cooldown's timer shows, so its face and key tag say so.</summary>
public sealed class OfferLock : Behaviour
{
    public GameObject timer;
    Button button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button && timer) button.interactable = !timer.activeSelf;
    }
}

/// <summary>A line through its label's text, as wide as the text drawn: the old amount of a pack on sale.</summary>
public sealed class StrikeThrough : Graphic
{
    public Text label;

    protected override void Awake() => raycastTarget = false;

    protected override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (!label || label.text.Length == 0) return;
        float w = MathF.Min(r.width, g.MeasureText(label.text, label.UsedFontSize, label.font).X + 8f);
        var c = r.center;
        g.Line(new Vector2(c.X - w * 0.5f, c.Y - 1f), new Vector2(c.X + w * 0.5f, c.Y + 1f), 2.5f, DrawColor * tint);
    }
}
