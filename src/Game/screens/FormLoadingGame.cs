// The loading curtain. In the battle it goes up over the end screen and loads the menu after a second; in the
// menu it is the curtain the first screen lifts. It never closes itself: the scene change takes it away.
// It loads once: opening it again while a load is on its way starts no second one.
using System.Collections;

namespace Stickstorm.Game.Screens;

public partial class FormLoadingGame : FormBase
{
    /// <summary>Set on the battle's curtain, which loads the menu when it opens.</summary>
    public bool isLoadingScene;
    public string nameSceneWantLoad;
    public Image img_Progress;
    public Text txt_Progress;

    /// <summary>Seconds the curtain stays up before the load starts.</summary>
    public const float HoldSeconds = 1f;

    Coroutine loading;

    /// <summary>A scene load has been started by this curtain.</summary>
    public bool IsLoading => loading is not null;

    public override void Open()
    {
        base.Open();
        if (isLoadingScene && loading is null) loading = StartCoroutine(loadAsync(GameScenes.Menu));
    }

    public IEnumerator loadAsync(string levelName)
    {
        if (img_Progress) img_Progress.fillAmount = 0f;
        if (txt_Progress) txt_Progress.text = "LOADING";
        yield return new WaitForSeconds(HoldSeconds);
        var op = SceneManager.LoadSceneAsync(levelName);
        if (op is null) { loading = null; yield break; }
        while (!op.isDone)
        {
            if (img_Progress) img_Progress.fillAmount = op.progress;
            yield return null;
        }
    }
}
