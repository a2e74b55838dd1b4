// The prompt to try the promoted game for a coin reward. Declining keeps it from asking again this session.
namespace Stickstorm.Game.Screens;

public partial class FormDownload : FormBase
{
    public void OnClickLater() => Close();

    public void OnClickDownload()
    {
        PrefKeys.Push.Set(1);
        Close();
    }
}
