// The scene-change curtain: it covers the screen, loads the next scene in the background with its progress
// on a bar, and lets the new scene in when it is ready.
using System.Collections;

namespace Stickstorm.Game.Screens;

public partial class FormLoadingGame : FormBase
{
    public Image img_Progress;
    public Text txt_Progress;

    public void LoadScene(string sceneName)
    {
        Open();
        StartCoroutine(IELoad(sceneName));
    }

    IEnumerator IELoad(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op is null) yield break;
        while (!op.isDone)
        {
            if (img_Progress) img_Progress.fillAmount = op.progress;
            if (txt_Progress) txt_Progress.text = "LOADING " + ((int)(op.progress * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
    }
}
