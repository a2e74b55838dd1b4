// The rate-the-game prompt. Rating stores "rated" = 1 so it is never asked again.
namespace Stickstorm.Game.Screens;

public partial class FormRate : FormBase
{
    public void OnClickRate()
    {
        PrefKeys.Rated.Set(1);
        Close();
    }

    public void OnClickLater() => Close();
}
