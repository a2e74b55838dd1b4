// The menu screens after the story map: the hero shop, the coin store, free coins, daily tasks, achievements,
// VIP and the lucky wheel, each the real form that UIManager opens and closes. Those whose content comes with
// later issues are drawn for now as a titled panel with the player's balance and a back button that does what
// the back key does there. The light behind the free-coins screen is built here too.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static partial class MenuScene
{
    static void BuildLaterScreens(MenuParts p)
    {
        var ui = p.ui;
        var light = UIBuild.Image("img_light", p.root, new ShapeSprite("menu/light", (g, r, t) =>
        {
            g.SetBlend(BlendMode.Additive);
            g.Glow(r.center, MathF.Max(r.width, r.height) * 0.55f, Palette.GoldKi.halo.WithAlpha(0.35f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
            g.SetBlend(BlendMode.Alpha);
        }), Color.white, Vector2.Zero, new Vector2(1100f, 700f));
        light.raycastTarget = false;
        light.gameObject.SetActive(false);
        ui.img_light = light.gameObject;

        BuildHeroShop(p);
        BuildCoinStore(p);
        ui.formcoins.popupInfor = InfoPopup(p, "PopupInforCoins");
        BuildFreeCoins(p);
        // Daily tasks and VIP take no back key: their back buttons answer Backspace.
        BuildRewardScreens(p);
        BuildVip(p);
        BuildLuckyWheel(p);
    }

    /// <summary>A one-line message popup with OK on Enter.</summary>
    public static PopupInfor InfoPopup(MenuParts p, string name)
    {
        var layer = ScreenStyle.Layer(p.root, name);
        var info = layer.gameObject.AddComponent<PopupInfor>();
        var panel = MenuPanel(layer, "INFO", new Vector2(560f, 280f));
        info.txtInfor = ScreenStyle.Label(panel, "", 28f, new Vector2(0f, 25f), new Vector2(500f, 100f), font: 0);
        info.btnOk = ScreenStyle.Btn(panel, "btnOk", "OK", new Vector2(0f, -80f), new Vector2(200f, 66f), info.OnClickOk, ScreenStyle.GoldButton, KeyCode.Return);
        layer.gameObject.SetActive(false);
        return info;
    }
}
