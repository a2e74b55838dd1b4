// The menu's loading screen: it goes up when the level popup's play is pressed, lets the carrier of the last
// battle go (the battle brings its own), holds for two seconds, then loads "GamePlay" and shows the load's
// progress as a percentage and a bar. The scene change takes the screen away; it never closes itself.
// Each frame adds the progress to the bar (which clamps at full), so the bar runs ahead of the percentage.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormLoading : FormBase
{
    public Text txtpercent;
    public Image loadingbar;

    /// <summary>Seconds the screen holds before the load starts.</summary>
    public const float HoldSeconds = 2f;

    /// <summary>While set, a load that has reached its end waits to swap the scene (a picture of the bar is
    /// taken first); clearing it lets the battle in.</summary>
    public bool holdActivation;

    Coroutine loading;
    AsyncOperation operation;

    /// <summary>The scene load under way, once the hold is over.</summary>
    public AsyncOperation Operation => operation;

    public override void Open()
    {
        base.Open();
        if (LoadSceneManager.current) LoadSceneManager.current.DestroyObj();
        if (loading is null) loading = StartCoroutine(loadAsync(GameScenes.GamePlay));
    }

    static readonly string[] Percents = MakePercents();

    static string[] MakePercents()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    /// <summary>The text shown for a load progress of <paramref name="progress"/> (0 to 1).</summary>
    public static string PercentText(float progress) => Percents[Math.Clamp((int)(Mathf.Clamp01(progress) * 100f), 0, 100)];

    public IEnumerator loadAsync(string levelName)
    {
        yield return new WaitForSeconds(HoldSeconds);
        if (loadingbar) loadingbar.fillAmount = 0f;
        operation = SceneManager.LoadSceneAsync(levelName);
        if (operation is null) { loading = null; yield break; }
        bool fullShown = false;
        while (!operation.isDone)
        {
            float progress = Mathf.Clamp01(operation.progress / 0.9f);
            // The battle comes in once the full bar has been on screen for a frame.
            operation.allowSceneActivation = !holdActivation && fullShown;
            fullShown = progress >= 1f;
            if (txtpercent) txtpercent.text = PercentText(progress);
            if (loadingbar) loadingbar.fillAmount += progress;
            yield return null;
        }
    }
}
