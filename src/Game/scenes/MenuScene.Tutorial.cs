// The hero shop's guide to the first purchase, laid over the shop: a hand that slides along the level strip
// with a line of advice under the top bar, a full-size button that moves the guide on, the dark cover, and the
// guide's copy of the shop's unlock button placed exactly over it with a hand tapping it. Layout is in canvas
// units of the 1280 x 720 reference, y up, centre-anchored like the shop itself.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>A hand with its index finger pointing up: its tip is at the rect's top centre.</summary>
    static readonly Sprite PointingHand = new ShapeSprite("tut/hand", (g, r, t) =>
    {
        float u = MathF.Min(r.width, r.height) / 100f;
        var skin = new Color(1f, 0.9f, 0.8f, t.a);
        var ink = new Color(0.08f, 0.09f, 0.14f, t.a);
        float cx = r.center.X;
        // Finger and palm, with an ink rim drawn first.
        var finger = new Rect(cx - 9f * u, r.y + 42f * u, 18f * u, 56f * u);
        var palm = new Rect(cx - 24f * u, r.y + 6f * u, 50f * u, 46f * u);
        g.Rect(Grow(finger, 4f * u), ink, 13f * u);
        g.Rect(Grow(palm, 4f * u), ink, 16f * u);
        g.Circle(new Vector2(cx - 27f * u, r.y + 34f * u), 12f * u, ink);
        g.Rect(finger, skin, 9f * u);
        g.Rect(palm, skin, 13f * u);
        g.Circle(new Vector2(cx - 27f * u, r.y + 34f * u), 8.5f * u, skin);
        // Knuckles of the folded fingers.
        for (int i = 0; i < 3; i++) g.Line(new Vector2(cx + (2f + 8f * i) * u, r.y + 50f * u), new Vector2(cx + (2f + 8f * i) * u, r.y + 40f * u), 2f * u, ink);
    }, new Vector2(100f, 100f));

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    static void BuildShopTutorial(MenuParts p, FormShopHeroes shop)
    {
        var tut = Screen<FormTut>(p, "FormTut");
        p.ui.formTut = tut;
        tut.shop = shop;
        tut.idTut = 2;
        var layer = tut.transform;

        var cover = UIBuild.Image("img_Che", layer, UISprites.White, new Color(0f, 0f, 0f, 0.62f), Vector2.Zero, Vector2.Zero);
        cover.rectTransform.Stretch();
        tut.img_Che = cover.gameObject;
        cover.gameObject.SetActive(false);

        // Any tap moves the guide on; Enter and Space do too.
        var next = UIBuild.Button("btnClick", layer, null, Vector2.Zero, Vector2.Zero, tut.OnNextTransform, UISprites.White, Color.clear, KeyCode.Return);
        next.GetComponent<RectTransform>().Stretch();
        next.showShortcut = false;
        next.pressedScale = next.popScale = 1f;
        tut.btnClick = next.gameObject;

        // The advice sits on a pill in the clear band of sky under the top bar, beside the hero's name.
        var strip = shop.posGridHero;
        var pill = UIBuild.Image("Hint", layer, MenuStyle.Pill, Color.white, new Vector2(-240f, 228f), new Vector2(680f, 54f));
        pill.raycastTarget = false;
        tut.txt_Hint = ScreenStyle.Label(pill.transform, FormTut.ScrollHint, 28f, Vector2.Zero, new Vector2(580f, 46f), color: Palette.Coin);

        // The hand slides from the cell after the centre one towards the centre, as a finger drags the list on.
        // Its fingertip is on the cells, the hand itself over their lower half.
        var hand = UIBuild.Rect("hand_Scroll", layer, Vector2.Zero, new Vector2(80f, 80f), pivot: new Vector2(0.5f, 1f));
        UIBuild.Image("Hand", hand.transform, PointingHand, Color.white, Vector2.Zero, new Vector2(80f, 80f)).raycastTarget = false;
        var swipe = hand.gameObject.AddComponent<HandSwipe>();
        float tipY = strip.anchoredPosition.Y + 20f;
        swipe.from = new Vector2(CellW + CellGap + 30f, tipY);
        swipe.to = new Vector2(-30f, tipY);
        tut.hand_Scroll = hand.gameObject;
        hand.gameObject.SetActive(false);

        // The unlock button, exactly where the shop's is.
        var buy = shop.btnBuy.GetComponent<RectTransform>();
        var panel = buy.transform.parent.GetComponent<RectTransform>();
        var at = panel.anchoredPosition + buy.anchoredPosition;
        var unlock = UIBuild.Button("btnUnlock", layer, null, at, buy.sizeDelta, tut.OnClickUnlock, BuyFace, Color.white, KeyCode.Return);
        var caption = ScreenStyle.Label(unlock.transform, FormShopHeroes.Unlock, 40f, new Vector2(0f, 2f), new Vector2(buy.sizeDelta.X - 30f, 70f));
        caption.outlineWidth = 2.5f;
        // The hand taps the button's right end, clear of the shop's play button below it.
        var tap = UIBuild.Rect("Tap", unlock.transform, new Vector2(buy.sizeDelta.X * 0.5f - 30f, -buy.sizeDelta.Y * 0.5f + 32f), new Vector2(90f, 90f), pivot: new Vector2(0.5f, 1f));
        UIBuild.Image("Hand", tap.transform, PointingHand, Color.white, Vector2.Zero, new Vector2(90f, 90f)).raycastTarget = false;
        var press = tap.gameObject.AddComponent<HandSwipe>();
        press.from = tap.anchoredPosition + new Vector2(0f, -20f);
        press.to = tap.anchoredPosition;
        press.seconds = 0.7f;
        press.fade = false;
        tut.btnUnlock = unlock.gameObject;
        unlock.gameObject.SetActive(false);
    }
}

/// <summary>Moves a pointing hand from one point to another over and over (unscaled time), fading at the
/// ends when <see cref="fade"/>: a drag shown on the list, or a tap shown on a button.</summary>
public sealed class HandSwipe : Behaviour
{
    public Vector2 from, to;
    /// <summary>Seconds of one stroke.</summary>
    public float seconds = 1.4f;
    public bool fade = true;

    float t;
    CanvasGroup group;

    protected override void OnEnable()
    {
        t = 0f;
        group = fade ? GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>() : null;
        Place();
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float k = seconds > 0f ? Mathf.Repeat(t, seconds) / seconds : 0f;
        // Out and back for a tap; one way with a pause at the end for a drag.
        float s = fade ? Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(k / 0.75f)) : 0.5f - 0.5f * MathF.Cos(k * MathF.PI * 2f);
        if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Lerp(from, to, s);
        if (group) group.alpha = Mathf.Clamp01(MathF.Min(k / 0.12f, (1f - k) / 0.15f));
    }
}
