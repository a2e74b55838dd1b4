// The first purchase in the hero shop (guide 2). The shop opens on the level before the one for sale and stops
// catching touches; a hand shows the list sliding on, and a tap anywhere (btnClick) takes the list to the level
// for sale, dims the shop and brings out the guide's own unlock button over the shop's. Its purchase ends the
// guide (the shop does that). Whatever ends the guide gives the shop its touches back, so a purchase that
// cannot go through (coins short) leaves a usable shop and its guide popup rather than a frozen screen.
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Screens;

public partial class FormTut
{
    /// <summary>The hero shop the menu's guide points into.</summary>
    public FormShopHeroes shop;

    public const string ScrollHint = "SLIDE TO YOUR NEXT TRANSFORMATION", UnlockHint = "BUY YOUR NEXT TRANSFORMATION";

    /// <summary>The menu scene has a UIManager; the battle scene has none.</summary>
    static bool InMenu => UIManager.instance;

    FormShopHeroes Shop => shop ? shop : (shop = UIManager.instance ? UIManager.instance.formShop : null);

    /// <summary>The shop's list index of the level on sale (level L sits at index L - 1).</summary>
    int SaleIndex
    {
        get
        {
            var s = Shop;
            return TransformLadder.NextStage(s ? s.LvChar : 1) - 1;
        }
    }

    /// <summary>The list index the shop opens on under the guide: the level just before the one for sale.</summary>
    public static int OpeningIndex(int lvChar) => Math.Max(0, TransformLadder.NextStage(FormShopHeroes.ClampLvChar(lvChar)) - 2);

    void OpenInMenu()
    {
        if (idTut != 2) return;
        var s = Shop;
        if (s && s.cgForm) s.cgForm.blocksRaycasts = false;
        if (img_Che) img_Che.SetActive(false);
        if (hand_Scroll) hand_Scroll.SetActive(true);
        if (btnClick) btnClick.SetActive(true);
        if (btnUnlock) btnUnlock.SetActive(false);
        if (txt_Hint) txt_Hint.text = ScrollHint;
    }

    /// <summary>The full-size button: the list slides to the level for sale and the unlock button comes out.</summary>
    public void OnNextTransform()
    {
        if (!isOpened || idTut != 2) return;
        var s = Shop;
        if (s && s.scroll) s.scroll.GoToIndex(SaleIndex);
        if (img_Che) img_Che.SetActive(true);
        if (btnUnlock) btnUnlock.SetActive(true);
        if (hand_Scroll) hand_Scroll.SetActive(false);
        if (btnClick) btnClick.SetActive(false);
        if (txt_Hint) txt_Hint.text = UnlockHint;
    }

    /// <summary>The guide's unlock button: the shop's own purchase.</summary>
    public void OnClickUnlock()
    {
        if (!isOpened) return;
        var s = Shop;
        if (s) s.BuyTransform();
        // A purchase closes the guide; anything else (coins short) must not keep the shop under it.
        if (isOpened) Close();
    }

    void ReleaseShop()
    {
        var s = Shop;
        if (s && s.cgForm && s.isOpened) s.cgForm.blocksRaycasts = true;
        if (hand_Scroll) hand_Scroll.SetActive(false);
    }
}
