// The bean popup of the battle: what a bean does, with a way to the store. It holds the fight while open.
namespace Stickstorm.Game.Screens;

public partial class FormBean : FormBase
{
    public override void Open()
    {
        base.Open();
        if (GameView.instance) GameView.instance.isChangeMap = true;
    }

    public override void Close()
    {
        base.Close();
        if (GameView.instance) GameView.instance.isChangeMap = false;
    }

    public void OpenStore()
    {
        var gm = GameManager.instance;
        Close();
        if (gm && gm.formShops)
        {
            gm.formShops.indexOpenTab = 2;
            gm.formShops.Open();
            if (GameView.instance) GameView.instance.isChangeMap = true;
        }
    }
}
