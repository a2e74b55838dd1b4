// The rate-the-game prompt at the end of some battles. Rating opens the game's store page and stores
// "rated" = 1 so it is never asked again.
namespace Stickstorm.Game.Screens;

public partial class FormRate : FormBase
{
    /// <summary>The game's store page (a setting).</summary>
    public string urlStorePage = "https://stickstorm.example/store";

    public void RateIt()
    {
        BattleAudio.SoundUI(2);
        Stickstorm.Platform.Services.urls.Open(urlStorePage);
        PrefKeys.Rated.Set(1);
        Close();
    }

    public void btnCloseClick()
    {
        BattleAudio.SoundUI(2);
        Close();
    }
}
