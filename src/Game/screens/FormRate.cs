// The rate-the-game prompt at the end of some battles. Rating opens the game's store page and stores
// "rated" = 1 so it is never asked again.
namespace Stickstorm.Game.Screens;

public partial class FormRate : FormBase
{
    /// <summary>The game's store page (a setting).</summary>
    public string urlStorePage = "https://stickstorm.example/store";

    public void RateIt()
    {
        Click();
        Stickstorm.Platform.Services.urls.Open(urlStorePage);
        PrefKeys.Rated.Set(1);
        Close();
    }

    public void btnCloseClick()
    {
        Click();
        Close();
    }

    // Battle UI sound 2 in the battle; the menu's click elsewhere.
    static void Click()
    {
        if (GameManager.instance) BattleAudio.SoundUI(2);
        else UIClick.Play();
    }
}
