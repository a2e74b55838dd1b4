// The "GamePlay" scene: one battle. The camera (with the screen class and its shake, whose first child is
// the dark veil of a charging special skill), the layered backdrop, the object named "GameManager" that
// carries the battle controller, the arena, the weighted pick, the skill spawner with every template list and
// the skill catalogue, the two fighter containers, the floor the hero's touch point is tested against, the
// enemies' stand points, the full-screen flash, the sound players and the HUD with the battle's screens.
// The progress store is taken from the menu when there is one, else made here from the saved progress.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>Half the view's height in world units.</summary>
    public const float CameraSize = 6f;

    /// <summary>The floor area the hero may be sent to: from below the view up to the horizon.</summary>
    public static readonly Rect FloorArea = new(-30f, -7.6f, 60f, Backdrops.Horizon + 7.6f);

    /// <summary>The enemies' stand points: the front column top to bottom, then the back column, which stands
    /// a little higher up the floor (further away) so nobody hides behind the control bar. The top lanes are
    /// low enough that a tall enemy's head and health bar clear the HUD's top row at every screen shape (the
    /// row reaches lowest, in world units, on the widest windows); the back middle lane moved down with them
    /// so the back column keeps its spacing.</summary>
    public static readonly Vector3[] EnemyStandPoints =
    {
        new(3.4f, 0.6f, 0f), new(3.4f, -0.5f, 0f), new(3.4f, -2.5f, 0f),
        new(6.9f, 0.5f, 0f), new(6.9f, -0.6f, 0f), new(6.9f, -1.7f, 0f),
    };

    /// <summary>Start positions and bounds before the screen class is known (the 16:9 values).</summary>
    public static readonly Vector3 DefaultHeroStart = new(-10f, 0f, 0f), DefaultEnemyStart = new(11.5f, 0f, 0f);
    public const float DefaultXMin = -8.19f, DefaultXMax = 4.43f;

    /// <summary>Builds the scene at once.</summary>
    // Shares of the build done after each step (templates and progress; the arena and its sound players; the HUD;
    // the rest), as timed on a process's first build, which makes the arena's templates and rigs (about 270 ms in
    // all); later builds take some 10 ms, most of it the HUD's three hundred objects.
    const float StepTemplates = 0.15f, StepArena = 0.8f, StepHud = 0.98f;

    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The build in steps, each followed by the share of the work done (a load in the background runs one
    /// a frame): the shares are what each part took of a whole build, measured.</summary>
    public static IEnumerable<float> BuildSteps()
    {
        TemplateRegistry.RegisterAll();
        RegisterBackdropPictures();
        BattleLayers.Configure();

        var config = ConfigManager.instance;
        if (!config)
        {
            config = new GameObject("ConfigManager").AddComponent<ConfigManager>();
            config.StartUp();
        }
        int indexHero = config.IndexHero == 2 ? 2 : 1;
        yield return StepTemplates;

        // Camera and shake.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = Color.FromHex("#1B1E2B");
        camGo.AddComponent<SetAspectRatio>().cam = cam;
        camGo.AddComponent<ScreenFitting>();
        var shakeGo = new GameObject("CameraShake");
        var shake = shakeGo.AddComponent<CameraShake>();
        shake.targetCamera = cam;
        // The player may have turned screen shake and flashes off in the settings.
        bool shakeAndFlash = ScreenEffects.ShakeAndFlash;
        shake.enabled = shakeAndFlash;
        var veil = new GameObject("SpecialVeil");
        veil.transform.SetParent(shakeGo.transform, false);
        // Over the scenery, under the fighters and their energy.
        veil.AddComponent<ScreenVeil>().sortingOrder = SortOrder.Backdrop + 50;
        veil.SetActive(false);

        // The battle.
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        var gv = gmGo.AddComponent<GameView>();
        gmGo.AddComponent<RandomByWeight>();
        var spawner = gmGo.AddComponent<ActionSkill>();
        var catalogue = gmGo.AddComponent<TypeSkill>();
        catalogue.gameView = gv;
        // The content the launcher read and checked at start.
        gv.content = catalogue.content = GameContent.Current;
        new GameObject("HealthEnemyManager").AddComponent<HealthEnemyManager>();

        var players = new GameObject("obj_LstPlayer");
        var enemies = new GameObject("obj_LstEnemy");

        var floor = new GameObject("MoveZone") { tag = Tags.MoveZone, layer = BattleLayers.Floor };
        var floorBox = floor.AddComponent<BoxCollider2D>();
        floorBox.size = new Vector2(FloorArea.width, FloorArea.height);
        floorBox.offset = FloorArea.center;

        BuildBackdrop(cam, gv);
        var flash = BuildFlash();
        flash.flashesOn = shakeAndFlash;

        spawner.gameView = gv;
        spawner.lstSkillKidArko = TemplateRegistry.HeroSkills(0);
        spawner.lstSkillTarkon = TemplateRegistry.HeroSkills(1);
        spawner.lstSkillBrontar = TemplateRegistry.HeroSkills(2);
        spawner.lstSkillEnemy1 = TemplateRegistry.EnemySkills();
        spawner.pet_Dragon = TemplateRegistry.Load(EffectTemplates.PetDragon);
        spawner.eff_transformKid = TemplateRegistry.Load(EffectTemplates.TransformFlash);
        spawner.eff_RegenHealth = TemplateRegistry.Load(EffectTemplates.Regen);
        spawner.lstEffHit_Arko = TemplateRegistry.HeroHits();
        spawner.lstHit_EnemyByArko = TemplateRegistry.EnemyHits();
        spawner.eff_coins = TemplateRegistry.Load(EffectTemplates.Coins);
        spawner.eff_dau = TemplateRegistry.Load(EffectTemplates.Bean);
        spawner.eff_Teleport = TemplateRegistry.Load(EffectTemplates.Teleport);

        gv.lstPosEnemy = (Vector3[])EnemyStandPoints.Clone();
        gv.cam = cam;
        gv.eventAnimator = flash;
        gv.obj_LstPlayer = players;
        gv.obj_LstEnemy = enemies;
        gv.typesSkill = catalogue;
        gv.actionSkill = spawner;
        gv.camShake = shake;
        gv.gameManager = gm;
        gv.lstHeroes_Pre = TemplateRegistry.Heroes();
        gv.xMin = DefaultXMin;
        gv.xMax = DefaultXMax;
        gv.configManager = config;

        // Sound players.
        var clips = BattleSounds.Clips;
        var soundUI = Player<SoundUI>("SoundUI");
        soundUI.lstSoundUI = clips.ui;
        var enemySounds = Player<SoundEffectEnemy>("SoundEffectEnemy");
        enemySounds.clips = clips.enemy;
        var enemyVoice = Player<VoiceEnemy>("VoiceEnemy");
        enemyVoice.lstvoice = clips.enemyVoice;
        var heroSounds = Player<ListSound>("ListSound");
        heroSounds.Tu_KidArko = clips.tu; heroSounds.Skill_KidArko = clips.skill; heroSounds.lst_SoundTarkon = clips.skill;
        heroSounds.soundUI = clips.listUi; heroSounds.soundHit = clips.hit; heroSounds.tele = clips.shot;
        var heroVoice = Player<ListVoice>("ListVoice");
        heroVoice.voice_Tu = clips.heroVoice; heroVoice.voice_Skill = clips.heroVoice; heroVoice.voice_Tarkon = clips.heroVoice;
        heroVoice.voice_brontar = clips.brontarVoice; heroVoice.voice_hit = clips.heroVoice;
        yield return StepArena;

        // HUD and screens.
        var hud = BattleHud.Build(indexHero);
        // The HUD keeps its whole reference layout in view: screens narrower than 16:9 fit its width, wider ones its height.
        var fit = hud.canvas.gameObject.AddComponent<FixResolutionCanvas>();
        fit.MainCam = cam;
        fit.WitdhOrHeightFactor43 = fit.WitdhOrHeightFactor32 = fit.WitdhOrHeightFactor1610 = 0f;
        fit.WitdhOrHeightFactor169 = 0.5f;
        fit.WitdhOrHeightFactor189 = fit.WitdhOrHeightFactor199 = 1f;
        gm.formTitle = hud.formTitle;
        gm.formInfor = hud.formInfor;
        gm.formSaveMe = hud.formSaveMe;
        gm.formEndGame = hud.formEndGame;
        gm.formBean = hud.formBean;
        gm.formUnlockBrontar = hud.formUnlockBrontar;
        gm.formDownload = hud.formDownload;
        gm.formRate = hud.formRate;
        gm.formShops = hud.formCoins;
        gm.formTutorials = hud.formTutorial;
        gm.formDaily = hud.formDaily;
        gm.formTuts = hud.formTut;
        gm.popupInfor = hud.popupInfor;
        gm.loadingIAP = hud.loadingIAP;
        gm.formLoadingGame = hud.formLoading;
        gm.gameView = gv;
        gm.btnManager = hud.buttons;
        gm.soundUI = soundUI;
        gm.soundEffectEnemy = enemySounds;
        gm.voiceEnemy = enemyVoice;
        gm.lstMusic = new[] { clips.battleTune };
        gm.posStartPlayer = DefaultHeroStart;
        gm.PosStartEnemy = DefaultEnemyStart;
        gm.txt_Beans = hud.txtBeans;
        gm.txt_Gold = hud.txtGold;
        gm.configManager = config;
        hud.buttons.gameView = gv;
        hud.buttons.gameManager = gm;
        hud.formInfor._gameView = gv;
        hud.formInfor.configManager = config;
        hud.formTut.btnTransform = hud.buttons.btn_Transform;
        gv.img_Arko = hud.imgArko;
        gv.img_Brontar = hud.imgBrontar;
        yield return StepHud;

        // The hero's gift pet and the coin that now and then flies across the arena.
        var pet = GiftPet.Place(TemplateRegistry.GiftItems());
        gm.petController = pet.GetComponentInChildren<PetController>(true);
        var coins = new GameObject("RandomInsCoin");
        var thrower = coins.AddComponent<RandomInsCoin>();
        var throwFrom = new GameObject("CoinStart");
        throwFrom.transform.SetParent(coins.transform, false);
        throwFrom.transform.position = new Vector3(12.5f, -1f, 0f);
        thrower.pos = throwFrom.transform;
        thrower.obj_Coin = TemplateRegistry.Load(EffectTemplates.PickupName(Tags.ItemCoin));

        if (LaunchSession.Of(World.Current) is { } session && (session.options.ScreenshotDir is not null || session.options.ExitWhenDone) && session.options.Battle)
            new GameObject("BattleShowcase").AddComponent<BattleShowcase>();
        yield return 1f;
    }

    static T Player<T>(string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        var audio = go.AddComponent<AudioSource>();
        var p = go.AddComponent<T>();
        switch (p)
        {
            case SoundUI s: s.audioSource = audio; break;
            case SoundEffectEnemy s: s.audioSource = audio; break;
            case VoiceEnemy s: s.audioSource = audio; break;
            case ListSound s: s.audioSource = audio; break;
            case ListVoice s: s.audioSource = audio; break;
        }
        return p;
    }

    static void BuildBackdrop(Camera cam, GameView gv)
    {
        var sky = new GameObject("Sky").AddComponent<SkyLayer>();
        sky.sortingOrder = SortOrder.Backdrop;
        var floor = new GameObject("Floor").AddComponent<FloorLayer>();
        floor.sortingOrder = SortOrder.Backdrop + 3;

        var strip = new GameObject("BackdropStrip");
        strip.AddComponent<HillsLayer>().sortingOrder = SortOrder.Backdrop + 2;
        var manager = strip.AddComponent<BackgroundManager>();
        manager.currentActiveCam = cam;
        manager.gameView = gv;
        manager.offsetX = 0f;
        manager.outScreenx = Backdrops.StripPeriod;
        manager.speed = 1;
        var music = strip.AddComponent<AudioSource>();
        music.isMusic = true;
        music.loop = true;
        music.volume = 0.5f;
        manager.audioSource = music;
        manager.lstAudioClips = new[] { BattleSounds.Clips.battleTune };

        // Clouds drift left at their own speeds and come back at their own slots.
        var world = World.Current;
        var clouds = new GameObject[12];
        var slots = new Vector3[12];
        for (int i = 0; i < clouds.Length; i++)
        {
            int k = i;
            float size = 0.7f + 0.5f * ((k * 7) % 5) / 4f;
            clouds[k] = world.BuildTemplate(() =>
            {
                var c = new GameObject("Cloud" + k);
                var puff = c.AddComponent<CloudPuff>();
                puff.size = size;
                puff.sortingOrder = SortOrder.Backdrop + 1;
                var move = c.AddComponent<CloudMove>();
                move.speed = 0.35f + 0.12f * (k % 4);
                move.id = k;
                move.outScreenx = 16f;
                return c;
            });
            slots[k] = new Vector3(-9f + k * 4.1f, Backdrops.Horizon + 1.6f + 2.2f * ((k * 5) % 3) / 2f, 0f);
        }
        manager.LstSceneObjects = clouds;
        manager.lstPos1 = slots;
    }

    static EventAnimator BuildFlash()
    {
        var go = new GameObject("EventAnimator");
        var flash = go.AddComponent<ScreenFlash>();
        flash.sortingOrder = -1;
        flash.color = Color.white;
        var anim = go.AddComponent<Animator>();
        anim.unscaledTime = true;
        anim.controller = FlashController.Value;
        var ev = go.AddComponent<EventAnimator>();
        ev.anim = anim;
        ev.sprite = flash;
        return ev;
    }

    static readonly Lazy<AnimatorController> FlashController = new(() => new AnimatorControllerDef { Name = "flash", DefaultState = "default_hitMelee" }
        .State("default_hitMelee", 1f, s => s.Looping().Curve(AnimatorProperty.Alpha, (0f, 0f)))
        .State("eff_hitMeleeAnim", 0.3f, s => s.Curve(AnimatorProperty.Alpha, (0f, 0f), (0.05f, 0.45f), (0.3f, 0f)).Then("default_hitMelee"))
        .State("eff_loop", 0.5f, s => s.Looping().Curve(AnimatorProperty.Alpha, (0f, 0.08f, KeyCurve.EaseInOut), (0.25f, 0.3f, KeyCurve.EaseInOut), (0.5f, 0.08f)))
        .State("eff_stayBgWhite", 1f, s => s.Looping().Curve(AnimatorProperty.Alpha, (0f, 0.9f)))
        .Build());

    static readonly object pictureGate = new();
    static bool picturesRegistered;

    /// <summary>The backdrop pictures by the names the backdrop manager asks for; the arena itself is drawn in layers.</summary>
    static void RegisterBackdropPictures()
    {
        lock (pictureGate)
        {
            if (picturesRegistered) return;
            for (int m = 1; m <= BackgroundManager.MapCount; m++)
            {
                var theme = Backdrops.Theme(m);
                foreach (var part in new[] { "_a", "_b" })
                {
                    string name = BackgroundManager.MapPrefix + m.ToString(System.Globalization.CultureInfo.InvariantCulture) + part;
                    var top = Color.FromHex(part == "_a" ? theme.SkyTop : theme.Mid);
                    var bottom = Color.FromHex(part == "_a" ? theme.SkyBottom : theme.Ground);
                    Resources.RegisterObject(name, () => new ShapeSprite(name, (g, r, t) =>
                    {
                        g.Rect(new Rect(r.x, r.y + r.height * 0.5f, r.width, r.height * 0.5f), top * t);
                        g.Rect(new Rect(r.x, r.y, r.width, r.height * 0.5f), bottom * t);
                    }));
                }
            }
            picturesRegistered = true;
        }
    }
}

/// <summary>A full-view white veil that follows the main camera; its alpha is the flash.</summary>
public sealed class ScreenFlash : Renderer
{
    public override void Draw(Graphics g)
    {
        // At rest the flash sits below the arena: nothing to draw.
        if (sortingOrder < 0 || color.a <= 0.001f) return;
        var cam = Camera.main;
        if (!cam) return;
        var c = cam.transform.position;
        var own = transform.position;
        float h = cam.orthographicSize * 2.4f, w = cam.HalfWidth * 2.4f;
        g.Rect(new Rect(c.X - own.X - w * 0.5f, c.Y - own.Y - h * 0.5f, w, h), color);
    }
}
