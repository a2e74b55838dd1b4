// Lays out the pointer guide for the guide on show. Guide 0 points down at the HUD's transform button, with
// its advice over the control bar; it belongs to the running fight, so it steps aside for good once the fight
// is over (it must never be left over the revive offer or the end screen). Guide 1 comes with the end screen:
// the cover dims the screen and the guide's own copy of the end screen's hero-shop button, laid exactly over
// it, stands out with a pointer and the advice below the panel, clear of the rewards; on a window too short for
// the pointer under the button it points from the button's side instead.
namespace Stickstorm.Game.Skills;

public sealed class PointerGuideLayout : Behaviour
{
    public FormTut guide;
    /// <summary>The advice, placed for the guide on show.</summary>
    public RectTransform hint;
    /// <summary>Guide 1's copy of the hero-shop button with its pointer (shown by the guide itself).</summary>
    public RectTransform shopButton;
    /// <summary>Where the advice goes: anchor and position for guide 0 (over the control bar) and guide 1.</summary>
    public Vector2 hintTransformAnchor = new(1f, 0f), hintTransformAt = new(-330f, 300f);
    public Vector2 hintShopAnchor = new(0.5f, 0.5f), hintShopAt = new(0f, -318f);
    /// <summary>Guide 1's pointer (a child of <see cref="shopButton"/>): under the button pointing up, or, when a
    /// short window leaves no room under it, beside it pointing back at it.</summary>
    public Image shopPointer;
    public Sprite pointerUp, pointerLeft;
    /// <summary>Gap between the button's edge and the pointer's tip, in canvas units.</summary>
    public float pointerGap = 5f;
    /// <summary>The pointer's width across the way it points (x) and its length along it (y).</summary>
    public Vector2 pointerSize = new(60f, 90f);
    /// <summary>The dark cover: lighter over the end screen, whose rewards the player is reading.</summary>
    public Image cover;
    public float coverTransformAlpha = 0.55f, coverShopAlpha = 0.4f;

    int laidOut = -1;

    FormTut Guide => guide ? guide : (guide = GetComponent<FormTut>());

    protected override void OnDisable() => laidOut = -1;

    protected override void LateUpdate()
    {
        var ft = Guide;
        if (!ft || !ft.isOpened) return;
        var gm = GameManager.instance;
        if (ft.idTut == 0 && gm && (gm.isEndGame || (gm.formEndGame && gm.formEndGame.isOpened) || (gm.formSaveMe && gm.formSaveMe.isOpened)))
        {
            ft.Close();
            return;
        }
        if (!hint) return;
        bool shop = ft.idTut == 1;
        if (ft.idTut != laidOut)
        {
            laidOut = ft.idTut;
            var anchor = shop ? hintShopAnchor : hintTransformAnchor;
            hint.Set(anchor, anchor, new Vector2(0.5f, 0.5f), shop ? hintShopAt : hintTransformAt, hint.sizeDelta);
            if (cover) cover.color = cover.color.WithAlpha(shop ? coverShopAlpha : coverTransformAlpha);
        }
        // Every frame, as the window may change shape under the open guide.
        if (shop)
        {
            hint.anchoredPosition = InsideView(hint, hintShopAt);
            PlacePointer();
        }
    }

    /// <summary>The pointer under the shop button when all of it fits above the screen's bottom edge, else beside it.</summary>
    public void PlacePointer()
    {
        if (!shopPointer || !shopButton || shopButton.parentRect is null) return;
        var rt = shopPointer.rectTransform;
        var button = shopButton.sizeDelta;
        float length = pointerSize.Y, width = pointerSize.X;
        float bottom = shopButton.anchoredPosition.Y - button.Y * 0.5f - pointerGap - length;
        bool below = bottom >= -shopButton.parentRect.rect.height * 0.5f + HintMargin;
        var sprite = below ? pointerUp : pointerLeft;
        if (sprite is not null && !ReferenceEquals(shopPointer.sprite, sprite)) shopPointer.sprite = sprite;
        rt.anchoredPosition = below
            ? new Vector2(0f, -button.Y * 0.5f - pointerGap - length * 0.5f)
            : new Vector2(button.X * 0.5f + pointerGap + length * 0.5f, 0f);
        rt.sizeDelta = below ? new Vector2(width, length) : new Vector2(length, width);
    }

    /// <summary>Space kept between the advice and the screen's edge, in canvas units.</summary>
    public const float HintMargin = 8f;

    /// <summary>The centre-anchored place nearest <paramref name="wanted"/> at which the whole rect lies on its
    /// parent: a wide, short window has no room under the end screen's panel, so the advice moves up beside the
    /// button it names rather than off the bottom edge.</summary>
    public static Vector2 InsideView(RectTransform rt, Vector2 wanted)
    {
        var parent = rt.parentRect;
        if (parent is null) return wanted;
        var area = parent.rect;
        var half = rt.sizeDelta * 0.5f + new Vector2(HintMargin, HintMargin);
        return new Vector2(Within(wanted.X, area.width * 0.5f - half.X), Within(wanted.Y, area.height * 0.5f - half.Y));
    }

    static float Within(float v, float reach) => reach <= 0f ? 0f : Math.Clamp(v, -reach, reach);

    /// <summary>The guide's hero-shop button: leaves the guide and takes the end screen's way to the shop.</summary>
    public void GoToShop()
    {
        var ft = Guide;
        if (ft) ft.Close();
        var gm = GameManager.instance;
        if (gm && gm.formEndGame) gm.formEndGame.BackShop();
    }
}
