// The one-line message popup of the battle: a text and an OK button.
namespace Stickstorm.Game.Screens;

public partial class PopupInfor : PopupBase
{
    public override void OnClickOk()
    {
        BattleAudio.SoundUI(6);
        base.OnClickOk();
    }
}
