// The hero shop's guide to the first purchase, laid over the shop: a hand that slides along the level strip
// with a line of advice under the top bar, a full-size button that moves the guide on, the dark cover, and the
// guide's copy of the shop's unlock button placed exactly over it with a hand tapping it. Layout is in canvas
// units of the 1280 x 720 reference, y up, centre-anchored like the shop itself.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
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
        UIBuild.Image("Hand", hand.transform, TutorialArt.PointingHand, Color.white, Vector2.Zero, new Vector2(80f, 80f)).raycastTarget = false;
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
        UIBuild.Image("Hand", tap.transform, TutorialArt.PointingHand, Color.white, Vector2.Zero, new Vector2(90f, 90f)).raycastTarget = false;
        var press = tap.gameObject.AddComponent<HandSwipe>();
        press.from = tap.anchoredPosition + new Vector2(0f, -20f);
        press.to = tap.anchoredPosition;
        press.seconds = 0.7f;
        press.fade = false;
        tut.btnUnlock = unlock.gameObject;
        unlock.gameObject.SetActive(false);
    }
}
