// A bare battle built by hand on the headless host: the progress store, the "GameManager" object with the
// controller and the arena, a camera, a floor, stand points, small hero and enemy templates, and content
// texts written here. No screens, art or skill objects: the logic under test must work without them.
using System.Text;
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

public sealed class ArenaOptions
{
    public int indexHero = 1;
    public int levelCurrent;
    public int lvChar = 1;
    public int vip;
    public int gold = 500;
    /// <summary>Enemy entries of the level being fought: (kind, wave, health, mana, dame).</summary>
    public List<(int kind, int wave, int health, int mana, string dame)> enemies = new() { (0, 1, 100, 40, "10-20-30") };
    public int soBoss = 1;
    public int? soWave;
    /// <summary>Stand points of the arena.</summary>
    public Vector3[] standPoints =
    {
        new(3, 2, 0), new(3, 0, 0), new(3, -2, 0), new(6, 2, 0), new(6, 0, 0), new(6, -2, 0),
    };
    /// <summary>Let the opening run its own course (otherwise the fight is marked as running at once).</summary>
    public bool startFight = true;
}

public sealed class ArenaFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ArenaOptions options;
    public ConfigManager config;
    public GameManager gm;
    public GameView gv;
    public Camera cam;
    public GameObject floor;

    // Hero kinds: 0 KidArko, 1 Tarkon, 2 Brontar. Skill values by list position: special 1, single, multi,
    // special 2, final, melee.
    public static readonly (string name, int health, int mana)[] Heroes = { ("KidArko", 200, 100), ("Tarkon", 300, 150), ("Brontar", 1000, 100) };
    public static readonly (int dame, float multimana)[] HeroSkills = { (30, 1.5f), (10, 1f), (8, 1f), (20, 1f), (40, 1f), (5, 1f) };

    public ArenaFixture(ArenaOptions options = null)
    {
        this.options = options ?? new ArenaOptions();
        host = new HeadlessHost();
        var world = host.world;

        // The progress store starts on its own first frame, then the battle's values are set through it.
        new GameObject("ConfigManager").AddComponent<ConfigManager>();
        host.Step();
        config = ConfigManager.instance;
        config.IndexHero = this.options.indexHero;
        config.LvChar = this.options.lvChar;
        config.Vip = this.options.vip;
        config.LevelCurrent = this.options.levelCurrent;
        config.Gold = this.options.gold;

        string datagame = DataGame(), leveldata = LevelData(this.options);
        // Small content of the fixture's own; it need not hold the story's 60 and 43 levels, so it is not checked.
        var content = ContentRegistry.BuildUnchecked(name => name == "datagame" ? datagame : name == "leveldata" ? leveldata : null);
        var heroTemplates = new GameObject[3];
        for (int i = 0; i < 3; i++) { int id = i; heroTemplates[i] = world.BuildTemplate(() => HeroTemplate(Heroes[id].name)); }
        var enemyTemplate = world.BuildTemplate(EnemyTemplate);

        using (world.SuspendLifecycle())
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = camGo.AddComponent<Camera>();
            cam.orthographicSize = 6f;
            camGo.AddComponent<CameraShake>();
            Child(camGo, "SpecialVeil");   // the shake object's first child darkens the screen for a charged attack

            floor = new GameObject("Floor") { tag = Tags.MoveZone };
            floor.AddComponent<BoxCollider2D>().size = new Vector2(40f, 14f);

            new GameObject("HealthEnemyManager").AddComponent<HealthEnemyManager>();

            var go = new GameObject("GameManager");
            go.AddComponent<RandomByWeight>();
            var types = go.AddComponent<TypeSkill>();
            types.content = content;
            gm = go.AddComponent<GameManager>();
            gv = go.AddComponent<GameView>();
            types.gameView = gv;
            gm.gameView = gv;
            gv.typesSkill = types;
            gv.content = content;
            gv.loadEnemyTemplate = _ => enemyTemplate;
            gv.lstHeroes_Pre = heroTemplates;
            gv.lstPosEnemy = this.options.standPoints;
            gv.cam = cam;
            gv.camShake = camGo.GetComponent<CameraShake>();
            gv.obj_LstPlayer = new GameObject("obj_LstPlayer");
            gv.obj_LstEnemy = new GameObject("obj_LstEnemy");
            gv.xMin = -8f; gv.xMax = 4f;
            gm.posStartPlayer = new Vector3(-10f, 0f, 0f);
            gm.PosStartEnemy = new Vector3(12f, 0f, 0f);
        }
        host.Step();
        if (this.options.startFight) gm.isStartGaming = true;
    }

    public PlayerView Hero => gv.playerView;
    public HandlerPlayer Handler => gv.playerView.handlerPlayer;

    public List<EnemyView> Enemies()
    {
        var list = new List<EnemyView>();
        var t = gv.obj_LstEnemy.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var ev = t.GetChild(i).gameObject.GetComponent<EnemyView>();
            if (ev) list.Add(ev);
        }
        return list;
    }

    public void StepSeconds(float s) => host.StepSeconds(s);

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
    }

    // ---- templates ---------------------------------------------------------------------------------

    static GameObject Child(GameObject parent, string name, bool active = false)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.SetActive(active);
        return c;
    }

    static GameObject HeroTemplate(string name)
    {
        var go = new GameObject(name);
        var body = go.AddComponent<CapsuleCollider2D>();
        var pv = go.AddComponent<PlayerView>();
        var handler = go.AddComponent<HandlerPlayer>();
        pv.capsulecoll = body;
        pv.handlerPlayer = handler;
        pv.speed_Move = 6f;
        pv.posCenterHand = Child(go, "posCenterHand", true);
        pv.posHandSkill = Child(go, "posHandSkill", true);
        pv.posSkillKi = Child(go, "posSkillKi", true);
        pv.posSkillFinal = Child(go, "posSkillFinal", true);
        pv.eff_VanNC = Child(go, "eff_VanNC");
        pv.eff_TuSkill = Child(go, "eff_TuSkill");
        pv.eff_HandL = Child(go, "eff_HandL");
        pv.eff_HandR = Child(go, "eff_HandR");
        pv.eff_lighting = Child(go, "eff_lighting");
        pv.eff_khienbaove = Child(go, "eff_khienbaove");
        pv.coll_HandL = Child(go, "coll_HandL");
        pv.coll_HandR = Child(go, "coll_HandR");
        pv.coll_LegL = Child(go, "coll_LegL");
        pv.collLegR = Child(go, "collLegR");
        return go;
    }

    static GameObject EnemyTemplate()
    {
        var go = new GameObject("Enemy");
        var body = go.AddComponent<CapsuleCollider2D>();
        body.enabled = false;
        var ev = go.AddComponent<EnemyView>();
        go.AddComponent<AIStates>();
        go.AddComponent<HandlerEnemy>();
        ev.coll = body;
        ev.posCenterHand = Child(go, "posCenterHand", true);
        Child(ev.posCenterHand, "0");
        Child(ev.posCenterHand, "1");
        ev.posHandSkill = Child(go, "posHandSkill", true);
        ev.eff_skill_boss = Child(go, "eff_skill_boss");
        ev.eff_Hand_L = Child(go, "eff_Hand_L");
        ev.eff_Hand_R = Child(go, "eff_Hand_R");
        var tap = Child(go, "tap", true);
        tap.tag = Tags.Enemy;
        tap.layer = 2;
        tap.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 3f);
        return go;
    }

    // ---- content -----------------------------------------------------------------------------------

    static string DataGame()
    {
        var sb = new StringBuilder();
        sb.Append("{\"character\":[");
        for (int c = 0; c < Heroes.Length; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"{Heroes[c].name}\",\"health\":{Heroes[c].health},\"mana\":{Heroes[c].mana},\"block\":0,\"level\":0,\"skill\":[");
            for (int k = 0; k < HeroSkills.Length; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append($"{{\"id\":{k},\"timedelay\":0,\"timedir\":2,\"countAction\":1,\"dame\":{HeroSkills[k].dame},\"multimana\":{HeroSkills[k].multimana.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"indexObj\":0,\"posSkill\":0}}");
            }
            sb.Append("]}");
        }
        sb.Append("],\"levelEnemy\":[");
        // Kind 0 has two skills and mends itself by 25, kinds 1, 3 and 4 three, kind 2 one; kind 1's second skill
        // holds it still like a special attack; kind 4 charges its first skill under the veil and its third
        // with the orb above it.
        int[] skillCounts = { 2, 3, 1, 3, 3 };
        for (int e = 0; e < skillCounts.Length; e++)
        {
            if (e > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"Grunt{e}\",{(e == 0 ? "\"healer\":true," : "")}\"skill\":[");
            for (int k = 0; k < skillCounts[e]; k++)
            {
                if (k > 0) sb.Append(',');
                string hold = (e, k) switch
                {
                    (1, 1) => ",\"hold\":true",
                    (4, 0) => ",\"charge\":\"overlay\"",
                    (4, 2) => ",\"charge\":\"bossOrb\"",
                    _ => "",
                };
                sb.Append($"{{\"id\":{k},\"timedelay\":0.5,\"timedir\":2,\"countAction\":{k + 1},\"dame\":25,\"percent\":50,\"indexSkill\":0,\"idGroup\":1{hold}}}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    static string LevelData(ArenaOptions o)
    {
        int waves = o.soWave ?? o.enemies.Max(e => e.wave);
        var entries = string.Join(",", o.enemies.Select((e, i) =>
            $"{{\"idEnemy\":{e.kind},\"health\":{e.health},\"mana\":{e.mana},\"dame\":\"{e.dame}\",\"percentSkill\":\"50-50-0\",\"indexpos\":{i % 6},\"wave\":{e.wave},\"canMove\":0,\"normalrate\":1,\"attackrate\":100}}"));
        string level = $"{{\"id\":0,\"soboss\":{o.soBoss},\"soWave\":{waves},\"idBoss\":[{entries}]}}";
        // Every level index up to the one played reads the same level.
        var levels = string.Join(",", Enumerable.Repeat(level, Math.Max(1, o.levelCurrent + 1)));
        return $"{{\"data\":{{\"chapter\":[{{\"level\":[{levels}]}},{{\"level\":[{levels}]}}]}}}}";
    }
}
