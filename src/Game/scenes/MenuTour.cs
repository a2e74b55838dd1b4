// "--tour": walks the real menu screen by screen and takes one picture of each, DIR/<screen>.png with
// --screenshot-dir. The tour is a list of steps, each opening a screen the way the player would reach it,
// waiting for its slide or fade to settle, taking the picture, then putting the screen away again. It begins
// with the title curtain, goes on once the curtain has lifted on home and ends with the loading screen, whose picture is taken when the
// battle's load is complete but held back; then the battle is let in and the scripted run is over.
// Screens built in other files add their steps in AddScreenSteps (MenuTour.<Screen>.cs), which run between
// the settings panel and the loading screen.
using System.Collections;

namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour : Behaviour
{
    /// <summary>One picture of the tour: <see cref="Open"/> shows the screen, the picture is taken once
    /// <see cref="Seconds"/> have passed and <see cref="Ready"/> holds, then <see cref="Close"/> puts it away.</summary>
    public sealed record Step(string Shot, Action Open, float Seconds, Action Close = null, Func<bool> Ready = null);

    /// <summary>A step that has not settled within this time has its picture taken anyway (and says so).</summary>
    public const float StepLimitSeconds = 15f;
    /// <summary>Seconds a screen is given to settle when nothing says otherwise (fades take 0.3 s, slides 0.45 s).</summary>
    public const float Settle = 0.8f;

    public readonly List<Step> steps = new();
    MenuParts parts;
    readonly List<string> taken = new();

    /// <summary>Pictures asked for so far, by name.</summary>
    public IReadOnlyList<string> Taken => taken;
    public bool Finished { get; private set; }

    public MenuTour Prepare(MenuParts p)
    {
        parts = p;
        var ui = p.ui;
        var home = p.formHome;
        steps.Add(new Step("home", null, Settle, Ready: () => home.IsFullyShown));
        steps.Add(new Step("settings", home.OnSetting, 0.6f, Close: home.OnSetting, Ready: () => home.isShowSetting && !ui.animPnSetting.IsPlaying));
        // The panel's closing slide ends before the next screen opens.
        steps.Add(new Step(null, null, 0.1f, Ready: () => !home.isShowSetting));
        AddShopSteps(p);
        AddTutorialSteps(p);
        AddStoreSteps(p);
        AddScreenSteps(p);
        AddRewardSteps(p);
        AddServiceSteps(p);
        AddVipSteps(p);
        AddWheelSteps(p);
        steps.Add(new Step("loading", () => { ui.formLoading.holdActivation = true; ui.OpenLoadingScene(); }, 0.5f,
            Ready: () => CloseAd() && ui.formLoading.Operation is { } op && op.progress >= 0.9f && ui.formLoading.txtpercent.text == "100%"));
        return this;
    }

    /// <summary>Closes the advertisement that play may bring up, as a player would once it lets them; true when none shows.</summary>
    static bool CloseAd()
    {
        var overlays = ServiceOverlays.instance;
        if (!overlays || !overlays.adPanel || !overlays.adPanel.activeSelf) return true;
        overlays.CloseAd();
        return false;
    }

    /// <summary>The steps of the screens built outside this file, in the order they are added.</summary>
    partial void AddScreenSteps(MenuParts p);

    /// <summary>The hero shop's steps (MenuTour.Shop.cs).</summary>
    partial void AddShopSteps(MenuParts p);

    /// <summary>The tutorial's steps in the hero shop (MenuTour.Tutorial.cs).</summary>
    partial void AddTutorialSteps(MenuParts p);

    /// <summary>The coin store's steps (MenuTour.Store.cs).</summary>
    partial void AddStoreSteps(MenuParts p);

    /// <summary>The reward screens' steps (MenuTour.Rewards.cs), after the other screens'.</summary>
    partial void AddRewardSteps(MenuParts p);

    /// <summary>The purchase sheet, the video and the restore message over the coin store (MenuTour.Services.cs).</summary>
    partial void AddServiceSteps(MenuParts p);

    /// <summary>The lucky wheel's steps (MenuTour.Wheel.cs).</summary>
    partial void AddWheelSteps(MenuParts p);

    /// <summary>The VIP screen's steps (MenuTour.Vip.cs).</summary>
    partial void AddVipSteps(MenuParts p);

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var session = LaunchSession.Of(World.Current);
        // The title curtain, half way through its second.
        var curtain = parts.ui.formLoadingGame;
        float t = 0f;
        while (t < UIManager.OpenGameDelay * 0.5f && curtain.isOpened) { yield return null; t += Time.unscaledDeltaTime; }
        if (curtain.IsFullyShown)
        {
            taken.Add("title");
            session.RequestScreenshot("title");
        }
        // The curtain lifts a second after the menu starts.
        while (!parts.formHome.isOpened) yield return null;
        foreach (var step in steps)
        {
            step.Open?.Invoke();
            float waited = 0f;
            while (waited < step.Seconds || step.Ready is not null && !step.Ready() && waited < StepLimitSeconds)
            {
                yield return null;
                waited += Time.realDeltaTime;   // an advertisement holds the game's clocks, not the tour's
            }
            if (step.Shot is not null)
            {
                if (step.Ready is not null && !step.Ready()) Log.Warn($"tour: '{step.Shot}' did not settle within {StepLimitSeconds:0} s");
                taken.Add(step.Shot);
                session.RequestScreenshot(step.Shot);
                yield return null;
            }
            step.Close?.Invoke();
        }
        Finished = true;
        session.Finish();
        // Without --exit-when-done the game goes on into the battle the tour was loading.
        if (parts.ui && parts.ui.formLoading) parts.ui.formLoading.holdActivation = false;
    }
}
