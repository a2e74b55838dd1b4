// A bare battle arena for skill object tests: a headless world with the battle camera, the "GameManager"
// object carrying the arena and the spawner, the hero and enemy containers, and helpers to make templates,
// fighters and clocks. Nothing of the fight itself runs (no controller, no waves).
namespace Stickstorm.Game.Tests.Skills;

sealed class SkillArena : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Camera cam;
    public readonly GameObject manager;
    public readonly GameView gameView;
    public readonly ActionSkill spawner;
    public PlayerView playerView;
    public HandlerPlayer handler;

    public World world => host.world;
    public ObjectPool pool => ObjectPool.Current;
    public float Now => Time.time;

    public SkillArena(int width = 1280, int height = 720, float frameTime = 1f / 60f)
    {
        host = new HeadlessHost(seed: 7, frameTime: frameTime, width: width, height: height);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;

        manager = new GameObject("GameManager");
        gameView = manager.AddComponent<GameView>();
        spawner = manager.AddComponent<ActionSkill>();
        gameView.actionSkill = spawner;
        gameView.cam = cam;
        // The fight is already on: a hero added now stands where it is put.
        gameView.isStarted = true;
        spawner.gameView = gameView;
        gameView.obj_LstPlayer = new GameObject("obj_LstPlayer");
        gameView.obj_LstEnemy = new GameObject("obj_LstEnemy");
    }

    /// <summary>A template built in the store; <paramref name="setup"/> adds its parts.</summary>
    public GameObject Template(string name, string tag = "Untagged", Action<GameObject> setup = null) =>
        world.BuildTemplate(() =>
        {
            var go = new GameObject(name) { tag = tag };
            setup?.Invoke(go);
            return go;
        });

    /// <summary>A template carrying a damage carrier (and optionally more).</summary>
    public GameObject CarrierTemplate(string name, string tag, bool isForPlayer = true, Action<GameObject> setup = null) =>
        Template(name, tag, go =>
        {
            go.AddComponent<InforDameSkill>().isForPlayer = isForPlayer;
            setup?.Invoke(go);
        });

    /// <summary>A hero with its view and action handler under the hero container.</summary>
    public GameObject AddHero(Vector3 at, int levelTransform = 0)
    {
        var go = new GameObject("Hero");
        go.transform.SetParent(gameView.obj_LstPlayer.transform, false);
        go.transform.position = at;
        playerView = go.AddComponent<PlayerView>();
        handler = go.AddComponent<HandlerPlayer>();
        playerView.levelTransform = levelTransform;
        playerView.slidesIn = false;
        gameView.thePlayer = go;
        gameView.playerView = playerView;
        return go;
    }

    /// <summary>A bare object standing for an enemy, under the enemy container.</summary>
    public GameObject AddEnemy(Vector3 at)
    {
        var go = new GameObject("Enemy");
        go.transform.SetParent(gameView.obj_LstEnemy.transform, false);
        go.transform.position = at;
        return go;
    }

    /// <summary>Live copies made from a template (the world's objects named "name(Clone)").</summary>
    public List<GameObject> Copies(string templateName, bool activeOnly = true) =>
        world.AllObjects().Where(g => g.name == templateName + "(Clone)" && !g.IsDestroyed && (!activeOnly || g.activeInHierarchy)).ToList();

    public void Step(int frames = 1) => host.StepFrames(frames);

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds)
    {
        double end = Time.timeAsDouble + seconds - 1e-6;
        int guard = 0;
        while (Time.timeAsDouble < end && guard++ < 100000) host.Step();
    }

    /// <summary>Removed from the arena: destroyed, or given back to the object pool (hidden, waiting for reuse).</summary>
    public bool Gone(GameObject go) => !go || (!go.activeInHierarchy && pool.IsPooled(go));

    /// <summary>Steps until the object has been removed; false when it is still there after the time.</summary>
    public bool StepUntilGone(GameObject go, float maxSeconds) => host.StepUntil(() => Gone(go), maxSeconds);

    public void Dispose()
    {
        host.Dispose();
    }
}

/// <summary>Records the game time at which its object woke, to time copies made by sequences.</summary>
sealed class BornAt : Behaviour
{
    public float time = float.NaN;
    protected override void Awake() => time = Time.time;
}
