// Stands in for the "Menu" scene until the menu itself is built: one plain screen that says so, names the
// menu screen the battle asked for, and offers the way back into a battle (the level the story is now at)
// or out of the game. It is registered only when the game has no "Menu" scene of its own. Like the real
// menu it rebuilds the progress store from the saved progress and lets the battle's carrier object go
// before the next battle brings its own.
namespace Stickstorm.Game.Scenes;

public static class MenuPlaceholder
{
    /// <summary>Registers the stand-in under "Menu" unless the game has a menu scene.</summary>
    public static void EnsureRegistered()
    {
        if (GameScenes.Has(GameScenes.Menu)) return;
        SceneManager.RegisterBuilder(GameScenes.Menu, Build);
    }

    public static readonly string[] ScreenNames = { "the home screen", "the hero shop", "the story map" };

    public static void Build()
    {
        if (!ConfigManager.instance) new GameObject("ConfigManager").AddComponent<ConfigManager>();
        GameServices.Ensure();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6f;
        cam.backgroundColor = Color.FromHex("#141826");

        var canvas = UIBuild.Canvas("MenuPlaceholder", sortingOrder: 10);
        var root = canvas.transform;
        var screen = root.gameObject.AddComponent<MenuPlaceholderScreen>();
        var bg = UIBuild.Fill("Background", root).gameObject.AddComponent<Image>();
        bg.sprite = UISprites.White;
        bg.color = Color.FromHex("#141826");
        bg.raycastTarget = false;

        var panel = ScreenStyle.Panel(root, "COMING SOON", new Vector2(760f, 420f));
        ScreenStyle.Label(panel, "The menu comes in a later step of the game.", 30f, new Vector2(0f, 95f), new Vector2(700f, 44f));
        screen.txt_Asked = ScreenStyle.Label(panel, "", 22f, new Vector2(0f, 40f), new Vector2(700f, 32f), color: ScreenStyle.SoftText, font: 0, outline: false);
        screen.txt_Next = ScreenStyle.Label(panel, "", 22f, new Vector2(0f, 0f), new Vector2(700f, 32f), color: ScreenStyle.SoftText, font: 0, outline: false);
        ScreenStyle.Btn(panel, "btn_BackToBattle", "BACK TO BATTLE", new Vector2(-130f, -110f), new Vector2(330f, 80f), screen.BackToBattle, ScreenStyle.GoldButton, KeyCode.Return);
        ScreenStyle.Btn(panel, "btn_Quit", "QUIT", new Vector2(190f, -110f), new Vector2(200f, 80f), screen.Quit, ScreenStyle.RedButton, KeyCode.Q);
    }
}

/// <summary>The stand-in's one screen.</summary>
public sealed class MenuPlaceholderScreen : Behaviour
{
    public Text txt_Asked, txt_Next;
    bool leaving;

    protected override void Start()
    {
        var carrier = LoadSceneManager.current;
        int asked = carrier ? carrier.indexLoad : 0;
        if (txt_Asked)
            txt_Asked.text = (uint)asked < (uint)MenuPlaceholder.ScreenNames.Length
                ? "The battle asked for " + MenuPlaceholder.ScreenNames[asked] + "."
                : "";
        var cfg = ConfigManager.instance;
        if (txt_Next && cfg)
            txt_Next.text = "Next battle: hero " + cfg.IndexHero.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", level " + (cfg.LevelCurrent + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
    }

    public void BackToBattle()
    {
        if (leaving) return;
        leaving = true;
        // As the menu's loading screen does: the next battle brings its own carrier.
        if (LoadSceneManager.current) LoadSceneManager.current.DestroyObj();
        SceneManager.LoadScene(GameScenes.GamePlay);
    }

    public void Quit() => LaunchSession.Of(World.Current).Quit();
}
