// The offer to try the promoted game for coins, as both scenes build it: the end of a battle opens it, and the
// menu has the same one (the tour shows it there). The promoted game's icon sits on the left in a frame and
// appears only once the feed's icon has downloaded and decoded; the offer's text is on the right.
using Stickstorm.Game.Templates;
using static Stickstorm.Game.Scenes.ScreenStyle;

namespace Stickstorm.Game.Scenes;

public static class DownloadOfferScreen
{
    // Flat, without the glossy band: the offer's text sits where the band would cross it.
    static readonly Sprite FlatPanel = new RoundedPanelSprite("screen/panel-flat", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f, gloss: false);
    static readonly Sprite IconFrame = new RoundedPanelSprite("screen/icon-frame", new Color(0.05f, 0.06f, 0.1f, 0.7f), 18f, Color.FromHex("#FFB22E"), 3f, shadow: false, gloss: false);

    public static FormDownload Build(Transform root)
    {
        var layer = Layer(root, "FormDownload");
        // Like every popup, it holds the keys and touches meant for the screens under it.
        layer.gameObject.AddComponent<ModalLayer>();
        var form = layer.gameObject.AddComponent<FormDownload>();
        form.cgForm = layer.GetComponent<CanvasGroup>();
        var size = new Vector2(640f, 340f);
        var panel = UIBuild.Image("Panel", layer, FlatPanel, Color.white, Vector2.Zero, size).transform;
        var ribbon = UIBuild.Image("TitleRibbon", panel, HudArt.Ribbon("screen/ribbon", Color.FromHex("#E8504A")), Color.white, new Vector2(0f, size.Y * 0.5f), new Vector2(448f, 64f));
        ribbon.raycastTarget = false;
        Label(ribbon.transform, "FREE COINS", 36f, Vector2.Zero, new Vector2(448f, 64f)).name = "Title";
        var frame = UIBuild.Image("IconFrame", panel, IconFrame, Color.white, new Vector2(-200f, 25f), new Vector2(164f, 164f));
        frame.raycastTarget = false;
        form.img_Push = UIBuild.Image("img_Push", frame.transform, UISprites.White, Color.white, Vector2.Zero, new Vector2(140f, 140f));
        form.img_Push.raycastTarget = false;
        form.img_Push.preserveAspect = true;
        form.img_Push.gameObject.SetActive(false);
        form.txt_nameGame = Label(panel, "Try our other game and earn coins!", 26f, new Vector2(80f, 25f), new Vector2(370f, 150f), color: Color.white, font: 0);
        form.txt_nameGame.bestFit = true;
        Btn(panel, "btn_Download", "GET IT", new Vector2(-110f, -110f), new Vector2(190f, 66f), form.OnclickDownload, GreenButton, KeyCode.Return);
        Btn(panel, "btn_Later", "LATER", new Vector2(110f, -110f), new Vector2(190f, 66f), form.OnClickLater, GreyButton, KeyCode.Escape);
        layer.gameObject.SetActive(false);
        return form;
    }
}
