// The battle's pause: Escape, P or the HUD's pause button during a battle, and by itself when the window
// loses focus or is minimised (a phone would have sent the game to the background). While it is up the game
// is held in scaled and unscaled time alike: the fight, the revive countdown, slow motion, every timer. It
// offers the way back in (its button, Escape or P), the sound and music switches (stored, as the menu's
// settings), and leaving for the story map.
// Leaving counts as neither a win nor a loss: no match is counted, the story does not move and nothing of the
// fight is paid (the coins picked up in it are forfeited, as the rewards are paid only at the end). Once the
// hero is down or the result is decided, leaving is not offered: the end of the battle runs its course.
namespace Stickstorm.Game.Screens;

public partial class PopupPause : PopupBase
{
    public Button btnResume, btnLeave;
    public Toggle tglSound, tglMusic;
    /// <summary>The HUD's pause button; the keys that pause reach it only when no other screen is over the fight.</summary>
    public Button btnPause;
    bool leaving;

    GameManager Manager => GameManager.instance;

    /// <summary>The fight may be paused: the battle is on screen and not on its way out.</summary>
    public bool CanPause
    {
        get
        {
            var gm = Manager;
            return gm && !leaving && !(gm.formEndGame && gm.formEndGame.isOpened) && !(gm.formLoadingGame && gm.formLoadingGame.isOpened);
        }
    }

    /// <summary>Leaving for the map is offered: the result is not decided and the hero stands.</summary>
    public bool CanLeave
    {
        get
        {
            var gm = Manager;
            return gm && !gm.isEndGame && !(gm.formSaveMe && gm.formSaveMe.isOpened);
        }
    }

    public override void Open()
    {
        if (isOpened || !CanPause) return;
        base.Open();
        World.Current.time.Hold(this, true);
        if (tglSound) tglSound.SetIsOnWithoutNotify(SoundManager.isSound);
        if (tglMusic) tglMusic.SetIsOnWithoutNotify(AudioSystem.musicOn);
        if (btnLeave) btnLeave.interactable = CanLeave;
    }

    public override void Close()
    {
        World.Current.time.Hold(this, false);
        base.Close();
    }

    protected override void OnDisable() => World.Current.time.Hold(this, false);

    public void Resume()
    {
        if (!isOpened) return;
        BattleAudio.SoundUI(2);
        Close();
    }

    protected override void OnBackKey() => Resume();

    protected override void Update()
    {
        base.Update();
        if (isOpened && !JustOpened && Input.GetKeyDown(KeyCode.P) && Input.Reaches(this)) Resume();
    }

    public void SetSound(bool on)
    {
        DataManager.SaveSound(on);
        SoundManager.isSound = on;
        AudioSystem.soundOn = on;
    }

    public void SetMusic(bool on)
    {
        DataManager.SaveMusic(on);
        AudioSystem.musicOn = on;
        var bg = BackgroundManager.instance;
        var music = bg ? bg.audioSource : null;
        if (on && music && !music.isPlaying) music.Play();
    }

    /// <summary>Back to the story map, the battle neither won nor lost.</summary>
    public void LeaveToMap()
    {
        if (!isOpened || leaving || !CanLeave) return;
        leaving = true;
        var gm = Manager;
        var gv = GameView.instance;
        // The fight stands still while the menu loads: nothing can hit, fall or win behind the loading screen.
        if (gv) gv.isChangeMap = true;
        Time.timeScale = 1f;
        if (LoadSceneManager.current) LoadSceneManager.current.indexLoad = FormEndGame.ExitMap;
        BattleAudio.SoundUI(2);
        Close();
        // The menu rebuilds the progress from the store, where every change already is.
        var cfg = ConfigManager.instance;
        if (cfg) Destroy(cfg.gameObject);
        if (gm && gm.formLoadingGame) gm.formLoadingGame.Open();
        else SceneManager.LoadScene(GameScenes.Menu);
    }
}

/// <summary>On the HUD: P pauses the fight (Escape is the pause button's own key), and losing the window's
/// focus pauses it by itself, unless the bot is at the controls.</summary>
public sealed class PauseKeys : Behaviour
{
    public PopupPause popup;

    protected override void Update()
    {
        if (!popup || popup.isOpened || !popup.btnPause) return;
        if (Input.GetKeyDown(KeyCode.P) && Input.Reaches(popup.btnPause) && popup.btnPause.CanPress) popup.Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !popup || popup.isOpened) return;
        if (World.Current.GetSystem<Stickstorm.Game.Battle.Bot.Autoplay>() is not null) return;
        popup.Open();
    }
}
