// The arena of one battle and the single home of its values: the hero's health and mana, the pooled
// health and mana of the wave being fought, that wave's three enemy skill damages, the wave counter and
// the hero's movement bounds. It builds the hero from the "datagame" definitions and the level's enemies
// from the "leveldata" ones (read and checked once at start), splits the enemies into waves and brings in the
// next wave when one is cleared.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Battle;

public partial class GameView : Behaviour
{
    public static GameView instance { get => Singletons.Get<GameView>(); set => Singletons.Set(value); }

    public bool isStarted;
    /// <summary>An overlay (a store, the bean popup, a tutorial) holds the fight: no input, no regeneration, no damage.</summary>
    public bool isChangeMap;
    /// <summary>Enemy stand points; an enemy's position index selects one.</summary>
    public Vector3[] lstPosEnemy = Array.Empty<Vector3>();
    public Camera cam;
    public EventAnimator eventAnimator;
    public GameObject obj_LstPlayer;
    /// <summary>Every enemy of the level, in creation order.</summary>
    public GameObject obj_LstEnemy;
    public TypeSkill typesSkill;
    public ActionSkill actionSkill;
    public CameraShake camShake;
    public GameManager gameManager;
    /// <summary>Where the hero's melee dash lands: the position of the enemy tapped last.</summary>
    public Vector3 vt_Atkmelee;
    /// <summary>Hero templates by character id: 0 KidArko, 1 Tarkon, 2 Brontar.</summary>
    public GameObject[] lstHeroes_Pre = Array.Empty<GameObject>();
    public int WaveCurrent = 1;
    public int MaxWave;
    public GameObject thePlayer;
    public float MaxHealth;
    public float MaxManaPL;
    public float Health;
    public float Mana;
    int countCombo;
    public GameObject img_Brontar, img_Arko;
    public PlayerView playerView;
    public float xMin, xMax;
    public float yMin = -6f, yMax = 6f;
    public bool isSkill;
    public bool isHitted;
    public bool isBlock;
    public int indexPosPlayer;
    public Character character = new Character();
    public LevelData levelData = new LevelData();
    public int soBoss;
    public float MaxHealthEnemy;
    /// <summary>Pooled maximum mana of the wave; also the base of the wave's skill damage on the hero.</summary>
    public float maxManaEnemy;
    public float HealthEnemy;
    public float ManaEnemy;
    public int EN_dameSkill1, EN_dameSkill2, EN_dameSkill3;
    public RandomByWeight rdScript;
    public HealthEnemyManager headHealthEnemyManager;
    public ConfigManager configManager;
    /// <summary>The hero data the battle was built from ("datagame", read once at start).</summary>
    public DataGameDefinition jsonvale;
    /// <summary>The level table the battle was built from ("leveldata", read once at start).</summary>
    public LevelTableDefinition jsonvalueLevel;
    public GameObject obj_tu;

    /// <summary>The content the battle is built from; unset means the world's (the launcher's checked content).</summary>
    public GameDefinitions content;

    /// <summary>Builds an enemy object from its template name; by default "Pre_Enemy/" + name from the resources.</summary>
    public Func<string, GameObject> loadEnemyTemplate = name => Resources.Load<GameObject>(EnemyResourcePrefix + name);

    public const string EnemyResourcePrefix = "Pre_Enemy/";
    public const string HeroData = ContentRegistry.DataGame;
    public const string LevelDataResource = ContentRegistry.LevelData;

    public const string ChangeHealthEnemy = "changehealthEnemy";

    /// <summary>Game seconds a hero that replaces another mid-fight stays shielded.</summary>
    public const float ReplacementShieldSeconds = 2f;
    /// <summary>Game seconds from a later wave's start to its enemies being hittable (they walk in first).</summary>
    public const float WalkInUnhittableSeconds = 2f;

    static readonly WaitForSeconds waitCollider = new(WalkInUnhittableSeconds);

    public int CountCombo
    {
        get => countCombo;
        set
        {
            countCombo = value;
            var hud = Hud;
            if (!hud) return;
            if (value > 0)
            {
                if (hud.obj_hitCombo && !hud.obj_hitCombo.activeSelf) hud.obj_hitCombo.SetActive(true);
                if (hud.animHitCombo) hud.animHitCombo.Play("hitcomboanim");
            }
            else if (hud.obj_hitCombo && hud.obj_hitCombo.activeSelf) hud.obj_hitCombo.SetActive(false);
            if (hud.txt_countHitCombo) hud.txt_countHitCombo.text = FloatingTextSpawner.NumberText(value);
        }
    }

    FormInfor Hud => gameManager ? gameManager.formInfor : (GameManager.instance ? GameManager.instance.formInfor : null);

    HealthEnemyManager Pools
    {
        get
        {
            if (!headHealthEnemyManager) headHealthEnemyManager = HealthEnemyManager.instance;
            if (!headHealthEnemyManager) headHealthEnemyManager = gameObject.AddComponent<HealthEnemyManager>();
            return headHealthEnemyManager;
        }
    }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        rdScript = GetComponent<RandomByWeight>() ?? gameObject.AddComponent<RandomByWeight>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        GetManager();
        if (SetAspectRatio.current) SetBoundaryWithAspect(SetAspectRatio.current.indexScreen);
        isStarted = true;
    }

    public void GetManager()
    {
        // The catalogue builds from the same content as the arena.
        if (typesSkill && typesSkill.content == null) typesSkill.content = Content;
        if (!headHealthEnemyManager) headHealthEnemyManager = HealthEnemyManager.instance;
        if (!gameManager) gameManager = GameManager.instance;
        if (!configManager) configManager = ConfigManager.instance;
    }

    /// <summary>The hero's walkable x range in world units by screen class (1 to 6; 6 shares 5's).</summary>
    static readonly (float min, float max)[] HeroBoundsX =
    {
        default, (-6.0f, -2.24f), (-6.8f, 3.24f), (-7.27f, 1.0f), (-8.19f, 4.43f), (-8.88f, 1.26f), (-8.88f, 1.26f),
    };

    /// <summary>The hero's x bounds for screen class <paramref name="index"/>; an unknown class keeps the scene's.</summary>
    public void SetBoundaryWithAspect(int index)
    {
        if (index < 1 || index >= HeroBoundsX.Length) return;
        (xMin, xMax) = HeroBoundsX[index];
    }

    /// <summary>Creates the hero and the whole level.</summary>
    public void GameStart()
    {
        // The battle is built from the controller's start step, before this component's own start step
        // would fill its references.
        GetManager();
        if (configManager.IndexHero == 1) CreatePlayer((int)CharacterEnum.KidArko);
        else if (configManager.IndexHero == 2) CreatePlayer((int)CharacterEnum.Brontar);
        if (playerView && gameManager) gameManager.SetNameChar(playerView.levelTransform + 1);
        CreateLevel(configManager.LevelCurrent);
        if (actionSkill)
        {
            actionSkill.PrewarmPools(character.id);
            actionSkill.PrewarmEnemySkills(levelData.lstEnemy);
        }
        ReserveForWaves();
    }

    /// <summary>Room made before the fight for what a busy battle runs at once, and for the biggest later wave's
    /// walk-in, so none of it is made in the middle of the fight.</summary>
    void ReserveForWaves()
    {
        int biggest = 0;
        for (int w = 2; w <= 3; w++)
        {
            int n = 0;
            foreach (var e in levelData.lstEnemy) if (e.wave == w) n++;
            biggest = Math.Max(biggest, n);
        }
        // The hits of a crowd struck at once (a melee sweep, a volley) outlast the skill side's warm copies by a few.
        var hits = actionSkill ? actionSkill.lstHit_EnemyByArko : null;
        if (hits is { Length: > 3 })
        {
            if (hits[0]) ObjectPool.Current.Prewarm(hits[0], BusyHits, awake: true);
            if (hits[3]) ObjectPool.Current.Prewarm(hits[3], BusyMeleeHits, awake: true);
        }
        ColliderRoutines.Reserve(biggest);
        if (gameManager) gameManager.WalkIns.Reserve(biggest + 1);
        World.Current.ReserveSequences(BusySequences);
        Tween.System.ReserveMoves(BusyMoves);
    }

    /// <summary>Sequences and moving tweens a busy fight runs at once (a boss's rain, volleys, effects, walks).</summary>
    const int BusySequences = 96, BusyMoves = 32;
    /// <summary>Hit and melee-hit sparks on enemies out at once in the busiest fights (each lives a second).</summary>
    const int BusyHits = 24, BusyMeleeHits = 36;

    // ---- the hero ----------------------------------------------------------------------------------

    public void CreatePlayer(int idCharacter)
    {
        GetManager();
        jsonvale = Content.DataGame;
        var e = jsonvale.Character(idCharacter);

        character.id = idCharacter;
        character.name = e.Name;
        character.health = e.Health;
        float b = BattleMath.VipBonus(character.health, configManager ? configManager.Vip : 0);
        Health = MaxHealth = character.health + b;
        character.mana = e.Mana;
        Mana = MaxManaPL = character.mana + b;

        var pos = gameManager ? gameManager.posStartPlayer : Vector3.Zero;
        var template = idCharacter >= 0 && idCharacter < lstHeroes_Pre.Length ? lstHeroes_Pre[idCharacter] : null;
        thePlayer = ObjectPool.Current.Spawn(template, pos, Vector3.Zero, obj_LstPlayer ? obj_LstPlayer.transform : null);
        playerView = thePlayer ? thePlayer.GetComponent<PlayerView>() : null;
        if (playerView) playerView.slidesIn = !isStarted;

        character.block = e.Block;

        // The catalogue copies each skill's damage into the handler of the hero that now stands in the arena.
        var handler = playerView ? playerView.Handler : null;
        if (typesSkill) typesSkill.heroDamageTarget = handler;
        character.lstSkill = new List<Skill>();
        foreach (var element in e.Skills)
        {
            int id = element.Id;
            Skill s;
            if (typesSkill) s = typesSkill.CreateSkill(character.id, id);
            else
            {
                s = TypeSkill.BuildHeroSkill(jsonvale, character.id, id);
                var slot = TypeSkill.SlotOfPosition(id);
                if (slot != HeroDamageSlot.None) handler?.SetSkillDamage(slot, s.coreSkill.Dame);
            }
            character.lstSkill.Add(s);
        }
        if (playerView) playerView.lstSkill = character.lstSkill;

        string key = HeroBuilder.LevelKey + idCharacter.ToString(CultureInfo.InvariantCulture);
        if (DataManager.CheckHasKeyObject(key)) character.level = DataManager.GetLevelCharacter(idCharacter);
        else
        {
            character.level = e.Level;
            DataManager.SetLevelCharacter(idCharacter, character.level);
        }

        if (!playerView) return;
        if (isStarted)
        {
            // A hero that replaces another in the middle of the fight keeps its place, shielded for a moment.
            playerView.isShield = true;
            if (playerView.eff_khienbaove) playerView.eff_khienbaove.SetActive(true);
            StartCoroutine(DelayOffShield(ReplacementShieldSeconds));
        }
        else if (gameManager)
        {
            gameManager.StartCoroutine(gameManager.MoveObjectTodir(thePlayer, gameManager.posCurrentPlayer, 2, 0));
        }
    }

    public IEnumerator DelayOffShield(float t)
    {
        var view = playerView;
        yield return new WaitForSeconds(t);
        if (!view) yield break;
        view.isShield = false;
        if (view.eff_khienbaove) view.eff_khienbaove.SetActive(false);
    }

    // ---- the level ---------------------------------------------------------------------------------

    public void CreateLevel(int level)
    {
        GetManager();
        jsonvalueLevel = Content.LevelData;
        int chapter = configManager ? configManager.ChapterCurrent : 0;
        var l = jsonvalueLevel.Level(chapter, level);

        levelData.idLevel = l.Id;
        levelData.soBoss = l.SoBoss;
        levelData.maxWave = l.SoWave;
        MaxWave = levelData.maxWave;
        soBoss = levelData.soBoss;
        var hud = Hud;
        if (hud && hud.countBoss) hud.countBoss.text = soBoss.ToString(CultureInfo.InvariantCulture);

        var pools = Pools;
        int heroIndex = configManager ? configManager.IndexHero : 0;
        for (int i = 0; i < l.Enemies.Length; i++)
        {
            var entry = l.Enemies[i];
            var enemy = CreateEnemy(entry.IdEnemy);
            LevelFactory.FillEnemy(enemy, entry);
            levelData.lstEnemy.Add(enemy);

            var template = loadEnemyTemplate(enemy.name)
                ?? throw new InvalidDataException($"leveldata: chapter {chapter} level {level} enemy {i}: no template \"{EnemyResourcePrefix}{enemy.name}\"");
            var start = gameManager ? gameManager.PosStartEnemy : Vector3.Zero;
            var go = Instantiate(template, start, Vector3.Zero, obj_LstEnemy ? obj_LstEnemy.transform : null);
            var ev = go.GetComponent<EnemyView>();
            if (!ev) throw new InvalidDataException($"template \"{EnemyResourcePrefix}{enemy.name}\" has no EnemyView");

            var percents = enemy.PercentValues();
            ev.enemy = enemy;
            ev.indexInList = i;
            ev.ID = enemy.id;
            ev.canMove = enemy.canMove;
            ev.Wave = enemy.wave;
            ev.indexPosFirst = enemy.posFirstStart;
            ev.percentSkill = enemy.PercentSkill;
            ev.Dame = enemy.Dame;
            ev.PercentSkill1 = percents[0];
            ev.PercentSkill2 = percents[1];
            ev.PercentSkill3 = percents[2];
            ev.normalRate = enemy.normalrate;
            ev.attackRate = enemy.attackrate;
            ev.heath = ev.healthDefault = enemy.health;

            pools.HealthMax += enemy.health;

            string skin = enemy.definition?.Skins?.For(heroIndex, level);
            if (skin != null) ev.SetSkin(skin);

            switch (enemy.wave)
            {
                case 1:
                {
                    var dame = enemy.DameValues();
                    EN_dameSkill1 = dame[0]; EN_dameSkill2 = dame[1]; EN_dameSkill3 = dame[2];
                    pools.AddToWave(1, enemy.health, enemy.mana);
                    MaxHealthEnemy += enemy.health; HealthEnemy += enemy.health;
                    maxManaEnemy += enemy.mana; ManaEnemy += enemy.mana;
                    if (enemy.definition is { DragonTamer: true }) CreatePet(ev, startNow: true);
                    if (ev.coll) ev.coll.enabled = true;
                    break;
                }
                case 2:
                case 3:
                    pools.AddToWave(enemy.wave, enemy.health, enemy.mana);
                    ev.DameValues();   // read now, not when the wave walks in
                    if (enemy.definition is { DragonTamer: true }) CreatePet(ev, startNow: false);
                    // Waiting off screen: no behaviour, and nothing can hit it until its wave walks in. Nor is it drawn:
                    // a thick fist or a boss's aura would peek in at the view's edge.
                    ev.enabled = false;
                    ev.SetDrawn(false);
                    if (ev.coll) ev.coll.enabled = false;
                    break;
            }
        }
    }

    void CreatePet(EnemyView ev, bool startNow)
    {
        if (!actionSkill || !actionSkill.pet_Dragon) return;
        var at = ev.pos_Pet ? ev.pos_Pet.position : ev.transform.position;
        ev.pet = Instantiate(actionSkill.pet_Dragon, at, Vector3.Zero);
        if (startNow) StartPet(ev);
    }

    static void StartPet(EnemyView ev)
    {
        if (!ev.pet) return;
        var action = ev.pet.GetComponent<PetAction>();
        if (action) action.StartAttack(ev);
    }

    public Enemy CreateEnemy(int idEnemy)
    {
        jsonvale ??= Content.DataGame;
        return TypeSkill.BuildEnemy(jsonvale, idEnemy, typesSkill ? typesSkill.SkillEnemy : null);
    }

    GameDefinitions Content => content ??= GameContent.Current;

    // ---- waves -------------------------------------------------------------------------------------

    /// <summary>Starts wave <paramref name="w"/> (2 or 3); the wave counter has already been raised.</summary>
    public void NextWave(int w)
    {
        var pools = Pools;
        HealthEnemy = MaxHealthEnemy = w == 2 ? pools.HealthWave2 : pools.HealthWave3;
        ManaEnemy = maxManaEnemy = w == 2 ? pools.ManaWave2 : pools.ManaWave3;
        NotificationCenter.Current.Post(this, ChangeHealthEnemy);

        if (!obj_LstEnemy) return;
        var list = obj_LstEnemy.transform;
        for (int i = 0; i < list.childCount; i++)
        {
            var child = list.GetChild(i).gameObject;
            if (child.IsDestroyed) continue;
            var ev = child.GetComponent<EnemyView>();
            if (!ev || ev.Wave != w) continue;
            ev.enabled = true;
            ev.SetDrawn(true);
            RunCoroutine(DelayActiveCollider(ev));
            if (gameManager && lstPosEnemy.Length > 0)
            {
                var entry = StandPointFor(ev, ev.indexPosFirst);
                gameManager.RunCoroutine(gameManager.MoveObjectTodir(child, entry, 2, 1));
            }
            if (ev.pet) StartPet(ev);   // only a dragon tamer has one
            var dame = ev.DameValues();
            EN_dameSkill1 = dame[0]; EN_dameSkill2 = dame[1]; EN_dameSkill3 = dame[2];
        }
    }

    /// <summary>Makes <paramref name="ene"/> hittable once its walk-in has had <see cref="WalkInUnhittableSeconds"/>.
    /// A whole wave walks in at once, so the sequence objects are kept for the next wave.</summary>
    public IEnumerator DelayActiveCollider(EnemyView ene)
    {
        var r = ColliderRoutines.Take();
        r.enemy = ene;
        return r;
    }

    RoutineSet<ColliderAfterWalkIn> colliderRoutines;
    RoutineSet<ColliderAfterWalkIn> ColliderRoutines => colliderRoutines ??= new RoutineSet<ColliderAfterWalkIn>(() => new ColliderAfterWalkIn());

    protected override void OnCloned(Component original) => colliderRoutines = null;

    sealed class ColliderAfterWalkIn : ReusableRoutine
    {
        public EnemyView enemy;
        bool waited;

        protected override void Begin() => waited = false;

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = waitCollider;
                return true;
            }
            var ene = enemy;
            enemy = null;   // a finished sequence does not keep a fallen enemy
            if (ene && ene.coll) ene.coll.enabled = true;
            return false;
        }
    }

    // ---- commands ----------------------------------------------------------------------------------

    /// <summary>A command for the hero (a tap on an enemy sends 5); ignored unless the fight runs.</summary>
    public void OnClickSkill(int index)
    {
        var gm = gameManager ? gameManager : GameManager.instance;
        if (!gm || gm.isEndGame || !gm.isStartGaming || isChangeMap) return;
        if (playerView) playerView.ActionSkill(index);
    }

    public void CheckWin()
    {
        var gm = gameManager ? gameManager : GameManager.instance;
        if (!gm) return;
        if (gm.formTitle)
        {
            gm.formTitle.idTitle = 1;
            gm.formTitle.Open();
        }
        gm.isEndGame = true;
    }

    /// <summary>The position of the first enemy still standing, or false when none is left.</summary>
    public bool TryGetFirstEnemy(out Vector3 position)
    {
        if (obj_LstEnemy)
        {
            var list = obj_LstEnemy.transform;
            for (int i = 0; i < list.childCount; i++)
            {
                var child = list.GetChild(i).gameObject;
                if (child.IsDestroyed) continue;
                var ev = child.GetComponent<EnemyView>();
                if (ev && ev.isDead) continue;   // struck down this frame, gone at its end
                position = child.transform.position;
                return true;
            }
        }
        position = default;
        return false;
    }

    /// <summary>The last enemy still standing under the enemy container, or null.</summary>
    public EnemyView LastEnemy()
    {
        if (!obj_LstEnemy) return null;
        var list = obj_LstEnemy.transform;
        for (int i = list.childCount - 1; i >= 0; i--)
        {
            var ev = list.GetChild(i).gameObject.GetComponent<EnemyView>();
            if (ev && !ev.isDead) return ev;
        }
        return null;
    }

    /// <summary>
    /// Where enemy <paramref name="ev"/> stands on stand point <paramref name="index"/>. The top lanes are set for an
    /// ordinary figure's head and bar to clear the HUD's top row; a bigger one stands lower by its extra height, so
    /// on the top lanes (and a boss even on the middle one) it comes down to where its top is as high as theirs.
    /// </summary>
    public Vector3 StandPointFor(EnemyView ev, int index)
    {
        if (lstPosEnemy.Length == 0) return ev ? ev.transform.position : Vector3.Zero;
        var p = lstPosEnemy[Mathf.Clamp(index, 0, lstPosEnemy.Length - 1)];
        if (!ev || ev.size <= 1f) return p;
        float topLane = float.MinValue;
        foreach (var q in lstPosEnemy) topLane = MathF.Max(topLane, q.Y);
        float highest = topLane - EnemyView.HeightPerSize * (ev.size - 1f);
        return p.Y > highest ? new Vector3(p.X, highest, p.Z) : p;
    }

    /// <summary>
    /// Where a released ball flies: the first enemy, else the second stand point; an arena without stand
    /// points falls back to a point straight ahead of the hero.
    /// </summary>
    public Vector3 SkillTarget()
    {
        if (TryGetFirstEnemy(out var p)) return p;
        if (lstPosEnemy.Length > 1) return lstPosEnemy[1];
        if (lstPosEnemy.Length == 1) return lstPosEnemy[0];
        var from = thePlayer ? thePlayer.transform.position : Vector3.Zero;
        return new Vector3(from.X + 10f, from.Y, 0f);
    }
}
