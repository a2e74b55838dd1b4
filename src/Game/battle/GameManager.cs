// The controller of one battle: the start (positions, hero and level, HUD, opening title), mana
// regeneration and the recovery from slow motion every frame, coins picked up in the fight, the choice
// between the revive offer and the end titles when a fighter falls, the end-of-battle rewards and story
// moves, and the revive itself. It starts after the progress store and the screen class are ready and
// before the arena's own start step, so that the battle's first hero takes the walk-in.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Battle;

[ExecutionOrder(-50)]
public partial class GameManager : Behaviour, IBattleScreens
{
    public static GameManager instance { get => Singletons.Get<GameManager>(); set => Singletons.Set(value); }

    public IInterstitialAd interstitial;
    public IRewardedVideo rewardedAd;
    public FormTitle formTitle;
    public FormInfor formInfor;
    public FormSaveMe formSaveMe;
    public FormEndGame formEndGame;
    public FormBean formBean;
    public FormUnlockBrontar formUnlockBrontar;
    public FormDownload formDownload;
    public FormRate formRate;
    public FormCoins formShops;
    public FormTutorial formTutorials;
    public FormDailyReward formDaily;
    public FormTut formTuts;
    public PopupInfor popupInfor;
    public GameObject loadingIAP;
    public FormLoadingGame formLoadingGame;
    public GameView gameView;
    public PetController petController;
    public ButtonManager btnManager;
    public SoundUI soundUI;
    public SoundEffectEnemy soundEffectEnemy;
    public VoiceEnemy voiceEnemy;
    public AudioClip[] lstMusic = Array.Empty<AudioClip>();
    /// <summary>Where the hero is created: off screen, left.</summary>
    public Vector3 posStartPlayer;
    /// <summary>Where enemies are created: off screen, right.</summary>
    public Vector3 PosStartEnemy;
    /// <summary>Where the hero walks in to.</summary>
    public Vector3 posCurrentPlayer;
    public bool isStartGaming;
    public bool isEndGame;
    public bool isWatchedEarnBean;
    public bool isCanReborn;
    public int countPercent_HealthEN = 4;
    int countBeans;
    public Text txt_Beans;
    /// <summary>Slow motion left, in unscaled seconds.</summary>
    public float slomoDur = -1f;
    /// <summary>Scaled game time of the last mana regeneration tick.</summary>
    public float lastTimeManaUpdate;
    public ConfigManager configManager;
    public bool isWin;
    public Text txt_Gold;
    public int goldEarns;
    public int goldLevel;
    public int goldAll;

    public const string ChangeHealth = "changehealth";
    public const string ChangeMana = "changemana";

    /// <summary>Share of the HUD mana bar added per regeneration tick, matching the mana regained.</summary>
    public const float ManaBarTick = 0.015f;
    /// <summary>Game seconds between regeneration ticks.</summary>
    public const float ManaTickSeconds = 1f;
    /// <summary>How fast the time scale climbs back after slow motion, per unscaled second.</summary>
    public const float SlowMotionRecovery = 5f;
    /// <summary>Seconds from the scene's start to the HUD sliding in and to the opening title.</summary>
    const float HudShowDelay = 0.3f, TitleDelay = 1.5f;
    /// <summary>Seconds between the steps of a coin count-up, and the pause before it starts.</summary>
    const float CountUpStep = 0.1f, CountUpDelay = 0.5f;
    /// <summary>The walk-in: game seconds per world unit of the way in.</summary>
    const float WalkInSecondsPerUnit = 0.08f;
    /// <summary>Seconds from the hero's fall to the revive offer; from the end of the fight to the result banner,
    /// and how long the banner stays before the end screen.</summary>
    const float SaveMeDelay = 1f, ResultTitleDelay = 0.5f, ResultTitleSeconds = 1.5f;
    /// <summary>Seconds the revive's flash stays, and from the revive to the hero standing again.</summary>
    const float ReviveFlashLife = 2f, ReviveDelay = 0.8f;

    public int CountBeans
    {
        get => countBeans;
        set
        {
            countBeans = value;
            PrefKeys.Beans.Set(value);
            if (txt_Beans) txt_Beans.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    Action onWalkInDone;

    // A copy's sequences and callbacks act on the copy.
    protected override void OnCloned(Component original)
    {
        onWalkInDone = null;
        walkIns = null;
        delayedEffects = null;
        countUps = null;
    }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (!configManager) configManager = ConfigManager.instance;
        ConfigManager.battleScreens = this;
        onWalkInDone ??= OnWalkInDone;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(ConfigManager.battleScreens, this)) ConfigManager.battleScreens = null;
    }

    protected override void Start()
    {
        if (!configManager) configManager = ConfigManager.instance;
        if (!gameView) gameView = GetComponent<GameView>() ?? GameView.instance;
        SetStartPos();
        UpdateGold();
        if (gameView) gameView.GameStart();
        if (formInfor) formInfor.StartCoroutine(formInfor.IEStartShow(HudShowDelay));
        if (btnManager) btnManager.EnableBtnOnstart();
        Invoke(nameof(StartGame), TitleDelay);
        goldLevel = configManager.LevelCurrent * 30 + 30;
        CountBeans = PrefKeys.Beans.Get();
        RequestInterstitial();
        RequestRewarded();
        // Made before the fight: coin bursts of two falls at once, two count-ups side by side, the sounds of the
        // fight's players, the end titles' sequences and the texts of the first coins' count-ups.
        DelayedEffects.Reserve(4);
        CountUps.Reserve(2);
        PrepareSounds();
        endTitles = IeDelayOpenTitle();
        saveMeOffer = IEDelayOpenSaveMe(SaveMeDelay);
        if (configManager) goldTexts.Prepare(configManager.Gold + 1, CoinsPrepared * PlayerView.CoinPickup(configManager.LevelCurrent));
    }

    void PrepareSounds()
    {
        var audio = AudioSystem.Current;
        if (soundUI) foreach (var c in soundUI.lstSoundUI) audio.Prepare(c);
        if (soundEffectEnemy) foreach (var c in soundEffectEnemy.clips) audio.Prepare(c);
        if (voiceEnemy) foreach (var c in voiceEnemy.lstvoice) audio.Prepare(c);
    }

    // The end of the fight's sequences, made at the start (an iterator runs nothing until it is started). Each
    // is used once; a second end in the same fight (a win after a revive) makes a new one.
    IEnumerator endTitles, saveMeOffer;

    IEnumerator TakeEndTitles()
    {
        var r = endTitles ?? IeDelayOpenTitle();
        endTitles = null;
        return r;
    }

    IEnumerator TakeSaveMeOffer()
    {
        var r = saveMeOffer ?? IEDelayOpenSaveMe(SaveMeDelay);
        saveMeOffer = null;
        return r;
    }

    /// <summary>Coin pickups whose count-up texts are made before the fight.</summary>
    const int CoinsPrepared = 4;
    readonly CountUpTexts goldTexts = new();

    /// <summary>Start positions by screen class; an unknown class keeps the scene's, only the walk-in point is drawn.</summary>
    public void SetStartPos()
    {
        int index = SetAspectRatio.current ? SetAspectRatio.current.indexScreen : 0;
        SetStartPos(index, Rng.Range(-2, 2));
        KeepWalkInOutOfView();
    }

    /// <summary>World units between the view's right edge and the walk-in point: an enemy's reach forward (the 16:9 table value has as much).</summary>
    public const float WalkInBeyondView = 0.8f;

    /// <summary>
    /// The screen class table puts the walk-in point just past the edge of a view of its own shape; a window wider
    /// than its class (21:9 falls in the 16:9 class) would show the next waves waiting there. So the point is pushed
    /// out past the camera's right edge; never pulled in, so the table's shapes walk in as they always did.
    /// </summary>
    public void KeepWalkInOutOfView()
    {
        var gv = GameView.instance;
        var cam = gv && gv.cam ? gv.cam : Camera.main;
        if (!cam) return;
        float edge = cam.transform.position.X + cam.HalfWidth + WalkInBeyondView;
        if (PosStartEnemy.X < edge) PosStartEnemy = new Vector3(edge, PosStartEnemy.Y, PosStartEnemy.Z);
    }

    public void SetStartPos(int indexScreen, int laneY)
    {
        switch (indexScreen)
        {
            case 1: posStartPlayer = new Vector3(-8f, 0f, 0f); PosStartEnemy = new Vector3(9.5f, 0f, 0f); break;
            case 2: posStartPlayer = new Vector3(-9f, 0f, 0f); PosStartEnemy = new Vector3(10.5f, 0f, 0f); break;
            case 3:
            case 4: posStartPlayer = new Vector3(-10f, 0f, 0f); PosStartEnemy = new Vector3(11.5f, 0f, 0f); break;
            case 5:
            case 6: posStartPlayer = new Vector3(-10f, 0f, 0f); PosStartEnemy = new Vector3(20.5f, 0f, 0f); break;
        }
        posCurrentPlayer = new Vector3(-4f, laneY, 0f);
    }

    public void StartGame()
    {
        if (!formTitle) return;
        formTitle.idTitle = 0;
        formTitle.Open();
    }

    public void RequestInterstitial()
    {
        interstitial = Stickstorm.Platform.Services.interstitial;
        interstitial.Load();
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    // ---- every frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        // Recovery from slow motion. There is deliberately no upper clamp: the last step may leave the
        // scale a hair above 1 until a revive, the hero's return to idle or the next slow motion sets it.
        if (slomoDur > 0f) slomoDur -= Time.unscaledDeltaTime;
        else if (Time.timeScale < 1f) Time.timeScale += SlowMotionRecovery * Time.unscaledDeltaTime;

        if (isEndGame) return;
        var gv = gameView;
        if (!gv || gv.isChangeMap || gv.Mana >= gv.MaxManaPL) return;
        if (Time.time - lastTimeManaUpdate <= ManaTickSeconds) return;
        gv.Mana = BattleMath.Regenerate(gv.Mana, gv.MaxManaPL);
        if (formInfor && formInfor.img_ManaPL) formInfor.img_ManaPL.fillAmount += ManaBarTick;
        lastTimeManaUpdate = Time.time;
    }

    public void PlaySlowMotionEffect(float timeScale, float duration)
    {
        Time.timeScale = timeScale;
        slomoDur = duration;
    }

    // ---- coins -------------------------------------------------------------------------------------

    public void UpdateGold()
    {
        if (txt_Gold && configManager) txt_Gold.text = Money(configManager.Gold);
    }

    public void AddCoin(int coins)
    {
        int old = configManager.Gold;
        configManager.Gold = old + coins;
        if (txt_Gold) RunCoroutine(IEIncCoins(old + coins, old, txt_Gold, CountUpStep, goldTexts));
    }

    /// <summary>Counts a label up from <paramref name="start"/> to <paramref name="coins"/>, one unit per step.</summary>
    public IEnumerator IEIncCoins(int coins, int start, Text txt, float time) => IEIncCoins(coins, start, txt, time, null);

    IEnumerator IEIncCoins(int coins, int start, Text txt, float time, CountUpTexts texts)
    {
        var r = CountUps.Take();
        r.coins = coins; r.start = start; r.txt = txt; r.time = time; r.texts = texts;
        return r;
    }

    /// <summary>The HUD's coin texts of a run of numbers, made before the fight: a count-up writes a new number
    /// every tenth of a second, each shown once. Numbers outside the run are made as they come.</summary>
    sealed class CountUpTexts
    {
        int first;
        string[] texts = Array.Empty<string>();

        public void Prepare(int from, int count)
        {
            first = from;
            texts = new string[Math.Max(0, count)];
            for (int i = 0; i < texts.Length; i++) texts[i] = Money(from + i);
        }

        public string Of(int v)
        {
            long i = (long)v - first;
            return i >= 0 && i < texts.Length ? texts[i] : Money(v);
        }
    }

    RoutineSet<CountUp> countUps;
    RoutineSet<CountUp> CountUps => countUps ??= new RoutineSet<CountUp>(() => new CountUp());

    // Every coin picked up starts a count-up, and two may overlap: the sequence objects are kept and reused.
    sealed class CountUp : ReusableRoutine
    {
        public int coins, start;
        public Text txt;
        public float time;
        public CountUpTexts texts;
        int shown, step;
        WaitForSeconds stepWait;

        protected override void Begin() => step = 0;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = BattleWaits.Seconds(CountUpDelay);
                    return true;
                case 1:
                    shown = start;
                    stepWait = BattleWaits.Seconds(time);
                    step = 2;
                    goto case 2;
                case 2:
                    if (shown < coins)
                    {
                        shown++;
                        if (txt) txt.text = Shown(shown);
                        Current = stepWait;
                        return true;
                    }
                    if (txt) txt.text = Shown(shown);
                    txt = null;
                    texts = null;
                    step = 3;
                    return false;
                default:
                    return false;
            }
        }

        string Shown(int v) => texts is not null ? texts.Of(v) : Money(v);
    }

    /// <summary>After <paramref name="t"/> s of game time a copy of <paramref name="_obj"/> at <paramref name="point"/>,
    /// removed <paramref name="timeDestroy"/> s later: Utils.InsObject's sequence, with the copy taken from the
    /// object pool and given back to it (an enemy's death throws a coin burst every time).</summary>
    public void InstanceCoins(GameObject _obj, Vector3 point, float t, float timeDestroy)
    {
        if (!_obj) return;
        RunCoroutine(InsPooledObject(_obj, t, point, timeDestroy));
    }

    IEnumerator InsPooledObject(GameObject obj, float t, Vector3 point, float time)
    {
        var r = DelayedEffects.Take();
        r.template = obj; r.delay = t; r.at = point; r.life = time;
        return r;
    }

    RoutineSet<DelayedEffect> delayedEffects;
    RoutineSet<DelayedEffect> DelayedEffects => delayedEffects ??= new RoutineSet<DelayedEffect>(() => new DelayedEffect());

    /// <summary>A pooled effect shown after a delay: every enemy's fall throws one, so the sequence objects are kept.</summary>
    sealed class DelayedEffect : ReusableRoutine
    {
        public GameObject template;
        public float delay, life;
        public Vector3 at;
        bool waited;

        protected override void Begin() => waited = false;

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = BattleWaits.Seconds(delay);
                return true;
            }
            var obj = template;
            template = null;
            if (obj) BattleEffects.Spawn(obj, at, life);
            return false;
        }
    }

    /// <summary>Coins as the HUD writes them, "12.345" (Utils.ConvertToMoneyString of the number), built in one
    /// string: the count-up writes a new number every tenth of a second.</summary>
    internal static string Money(int v)
    {
        if (v < 1000) return v >= 0 ? FloatingTextSpawner.NumberText(v) : Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));
        int digits = 0;
        for (int x = v; x > 0; x /= 10) digits++;
        return string.Create(digits + (digits - 1) / 3, v, static (span, value) =>
        {
            int d = 0;
            for (int i = span.Length - 1; i >= 0; i--)
            {
                if (d == 3) { span[i] = '.'; d = 0; continue; }
                span[i] = (char)('0' + value % 10);
                value /= 10;
                d++;
            }
        });
    }

    // ---- HUD helpers -------------------------------------------------------------------------------

    public void SetNameChar(int level)
    {
        if (!formInfor || !formInfor.nameChar || !configManager) return;
        if (configManager.IndexHero == 2) formInfor.nameChar.text = level.ToString(CultureInfo.InvariantCulture);
        else if (configManager.IndexHero == 1) formInfor.nameChar.text = " " + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Raised each time a skill is refused for lack of mana (the bot and tests listen).</summary>
    public event Action NotEnoughMana;

    public void SetNotEnoughMana()
    {
        if (formInfor) formInfor.ShowNotEnoughMana();
        BattleAudio.SoundUI(SoundIds.UiRefused);
        NotEnoughMana?.Invoke();
    }

    public void UpdateMana() => NotificationCenter.Current.Post(this, ChangeMana);

    public void UpdateManaRegen()
    {
        gameView.Mana = gameView.MaxManaPL;
        gameView.Health = gameView.MaxHealth;
        NotificationCenter.Current.Post(this, ChangeMana);
        NotificationCenter.Current.Post(this, ChangeHealth);
    }

    /// <summary>Rounds the enemy pool up to the next segment of the boss bar.</summary>
    public void SetPercentBoss()
    {
        var gv = gameView;
        if (countPercent_HealthEN <= 0) return;
        float s = gv.MaxHealthEnemy / countPercent_HealthEN;
        if (!(s > 0f)) return;
        float r = gv.HealthEnemy % s;
        if (gv.HealthEnemy < s) gv.HealthEnemy = s;
        else if (r != 0f) gv.HealthEnemy = s * (r + 1f);
        else if (gv.HealthEnemy / s < countPercent_HealthEN - 1) gv.HealthEnemy = s * (gv.HealthEnemy / s + 1f);
    }

    // ---- the walk-in -------------------------------------------------------------------------------

    /// <summary>After <paramref name="timeDelay"/> game seconds, <paramref name="obj"/> walks in from its side's start to
    /// <paramref name="dir"/> (<paramref name="typesChar"/> 0 the hero, else an enemy). Every wave walks in, so the
    /// sequence objects are kept and reused.</summary>
    public IEnumerator MoveObjectTodir(GameObject obj, Vector3 dir, int timeDelay, int typesChar)
    {
        var r = WalkIns.Take();
        r.obj = obj; r.to = dir; r.delay = timeDelay; r.typesChar = typesChar;
        return r;
    }

    RoutineSet<WalkIn> walkIns;
    internal RoutineSet<WalkIn> WalkIns => walkIns ??= new RoutineSet<WalkIn>(() => new WalkIn(this));

    internal sealed class WalkIn(GameManager gm) : ReusableRoutine
    {
        public GameObject obj;
        public Vector3 to;
        public int delay, typesChar;
        bool waited;

        protected override void Begin() => waited = false;

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = BattleWaits.Seconds(delay);
                return true;
            }
            var o = obj;
            obj = null;
            if (!o) return false;
            float startX = typesChar != 0 ? gm.PosStartEnemy.X : gm.posStartPlayer.X;
            float duration = MathF.Abs(to.X - startX) * WalkInSecondsPerUnit;
            gm.onWalkInDone ??= gm.OnWalkInDone;
            BattleMotion.Move(o.transform, to, duration, Ease.InOutQuad, gm.onWalkInDone);
            return false;
        }
    }

    void OnWalkInDone()
    {
        if (gameView && gameView.WaveCurrent > 1) gameView.isChangeMap = false;
    }

    // ---- the end of the fight ----------------------------------------------------------------------

    public void SetEndgame()
    {
        bool enemiesDown = gameView.HealthEnemy == 0f;
        if (formTitle) formTitle.idTitle = enemiesDown ? 1 : 2;
        if (enemiesDown)
        {
            isWin = true;
            RunCoroutine(TakeEndTitles());
        }
        else if (isWin) RunCoroutine(TakeEndTitles());
        else RunCoroutine(TakeSaveMeOffer());
    }

    public void EndGame() => RunCoroutine(TakeEndTitles());

    public IEnumerator IEDelayOpenSaveMe(float t)
    {
        yield return BattleWaits.Seconds(t);
        if (formSaveMe) formSaveMe.Open();
    }

    public IEnumerator IeDelayOpenTitle()
    {
        yield return BattleWaits.Seconds(ResultTitleDelay);
        if (formTitle) formTitle.Open();
        BattleAudio.ListSoundUI(isWin ? SoundIds.ListWinBanner : SoundIds.ListLoseBanner);
        yield return BattleWaits.Seconds(ResultTitleSeconds);
        if (formTitle) formTitle.Close();
        SetInforEndGame();
        BattleAudio.ListSoundUI(isWin ? SoundIds.ListRewardsWon : SoundIds.ListRewardsLost);
    }

    /// <summary>The rewards and story moves of the battle just ended, then the end screen.</summary>
    public void SetInforEndGame()
    {
        var cfg = configManager;
        cfg.LevelPre = cfg.LevelCurrent;
        int m = PrefKeys.CountMatchPrompt.Get();
        cfg.CountMatch += 1;
        if (cfg.CountMatch > 0 && cfg.CountMatch % 3 == 0)
        {
            PrefKeys.CountMatchPrompt.Set(m + 1);
            if (CC_Interface.Current && CC_Interface.Current.PushEnable == 1)
            {
                if (PrefKeys.Push.Get() == 0 && formDownload) formDownload.Open();
            }
            else PrefKeys.Push.Set(0);
        }

        int c;
        if (isWin)
        {
            int r = Rng.Range(WinBonusMin, WinBonusMax + 1);
            if (MissionVIP.instance) MissionVIP.instance.MatchWin += 1;
            int h = WinBonusPerBoss(r, cfg.LevelCurrent);

            if (PrefKeys.TutorialBuyHeroes.Get() == 0 && cfg.IndexHero == 1 && cfg.LvChar <= 1)
            {
                // The first win with the first hero pays for the first transformation and points at the shop.
                PrefKeys.TutorialBuyHeroes.Set(1);
                if (cfg.LvChar == 0) cfg.LvChar = 1;
                if (formTuts)
                {
                    formTuts.idTut = 1;
                    formTuts.Open();
                }
                goldEarns = 1000;
                goldLevel = 1000;
            }
            else goldEarns += h * gameView.levelData.soBoss;

            if (cfg.IndexHero == 1)
            {
                if (cfg.LevelCurrent < LastLevelHero1) cfg.LevelCurrent += 1;
                else PrefKeys.Level60Passed.Set(1);
            }
            else if (cfg.IndexHero == 2)
            {
                if (cfg.LevelCurrent < LastLevelHero2) cfg.LevelCurrent += 1;
                else PrefKeys.Level42PassedBrontar.Set(1);
            }

            cfg.CountMatchWin += 1;
            RevealFirstWinAchievement();

            if (cfg.LevelCurrent > 6 && DataManager.GetUnlockTransform(2) != 1)
            {
                DataManager.SetUnlockTrans(2, 1);
                DataManager.SetLevelCharacter(2, 1);
                if (formUnlockBrontar) formUnlockBrontar.Open();
            }
            c = goldLevel + goldEarns - 10;
        }
        else
        {
            goldLevel = 0;
            if (cfg.LevelCurrent != 0) cfg.CountMatchLose += 1;
            if (cfg.CountMatchLose > 0 && LoadSceneManager.current)
            {
                LoadSceneManager.current.isCheckShowRemove = true;
                LoadSceneManager.current.idHeroCanShow = cfg.IndexHero;
            }
            cfg.LevelCurrent = DroppedLevel(cfg.LevelCurrent);
            c = goldEarns + goldLevel - 10;
            if (c < 0) c = 0;
        }

        var end = formEndGame;
        var videoCoin = end ? end.btn_VideoCoin.Go() : null;
        if (videoCoin && !videoCoin.activeSelf && PrefKeys.IapDouble.Get() != 1) videoCoin.SetActive(true);

        goldAll = goldEarns + goldLevel;

        if ((m + 1 == 2 || (m + 1) % 5 == 0) && PrefKeys.Rated.Get() != 1 && formRate) formRate.Open();

        if (end)
        {
            if (end.txt_GoldEarns) end.txt_GoldEarns.text = goldEarns.ToString(CultureInfo.InvariantCulture);
            if (end.txt_GoldLevel) end.txt_GoldLevel.text = goldLevel.ToString(CultureInfo.InvariantCulture);
            if (end.txt_Level) end.txt_Level.text = (cfg.LevelPre + 1).ToString(CultureInfo.InvariantCulture);
            end.Open();
        }

        cfg.Gold = ConfigManager.Saturate(cfg.Gold, goldEarns + goldLevel);
        if (MissionVIP.instance) MissionVIP.instance.CoinEarn = ConfigManager.Saturate(MissionVIP.instance.CoinEarn, goldEarns + goldLevel);
        StartCoroutine(IEIncCoins(goldEarns + goldLevel, c, end ? end.txt_GoldTotal : null, CountUpStep));

        var stamp = end ? end.img_chugnnhan.Go() : null;
        if (PrefKeys.IapDouble.Get() == 1 && stamp && !stamp.activeSelf) AddDoubleCoins();
    }

    /// <summary>Range of the random factor of the victory coins per boss, both ends included.</summary>
    public const int WinBonusMin = 180, WinBonusMax = 199;

    /// <summary>The last level index each hero's story advances to.</summary>
    public const int LastLevelHero1 = 59, LastLevelHero2 = 42;

    /// <summary>Coins per boss for a won level: r (180 to 199) grown by a tenth per level index, truncated.</summary>
    public static int WinBonusPerBoss(int r, int levelCurrent)
    {
        float h = r * (levelCurrent * 0.1f + 1f);
        return (int)h;
    }

    /// <summary>The story drops back two levels after a loss, never below the first.</summary>
    public static int DroppedLevel(int levelCurrent) => levelCurrent >= 2 ? levelCurrent - 2 : 0;

    void RevealFirstWinAchievement()
    {
        if (configManager.CountMatchWin <= 0 || !AchievementData.instance) return;
        AchievementData.instance.RevealFirstWin();
    }

    public void AddDoubleCoins()
    {
        configManager.Gold = ConfigManager.Saturate(configManager.Gold, goldAll);
        var end = formEndGame;
        if (!end) return;
        var stamp = end.img_chugnnhan.Go();
        if (stamp)
        {
            stamp.SetActive(true);
            var anim = stamp.GetComponent<Animator>();
            if (anim) anim.Play("playdoublecoin");
        }
        var videoCoin = end.btn_VideoCoin.Go();
        if (videoCoin && videoCoin.activeSelf) videoCoin.SetActive(false);
        StartCoroutine(IEIncCoins(goldAll * 2, goldAll * 2 - 15, end.txt_GoldTotal, CountUpStep));
    }

    // ---- revive ------------------------------------------------------------------------------------

    public void RebornHero()
    {
        if (formSaveMe) formSaveMe.Close();
        var gv = gameView;
        gv.Health = gv.MaxHealth;
        gv.Mana = gv.MaxManaPL;
        NotificationCenter.Current.Post(this, ChangeHealth);
        NotificationCenter.Current.Post(this, ChangeMana);
        gv.isSkill = false;
        var hero = gv.playerView;
        if (hero) hero.RebornHero();
        if (Time.timeScale != 1f) Time.timeScale = 1f;
        if (gv.eventAnimator) gv.eventAnimator.OnCompleteEff();
        BattleAudio.ListSoundUI(SoundIds.ListRevive);

        var flash = gv.actionSkill ? gv.actionSkill.eff_transformKid : null;
        if (flash && hero)
        {
            var at = hero.posCenterHand ? hero.posCenterHand.transform.position : hero.transform.position;
            BattleEffects.Spawn(flash, at, ReviveFlashLife);
        }
        StartCoroutine(DelayActive());
    }

    public IEnumerator DelayActive()
    {
        yield return BattleWaits.Seconds(ReviveDelay);
        if (gameView.thePlayer) gameView.thePlayer.SetActive(true);
        isEndGame = false;
    }

    // ---- what the progress grants need of the battle's screens -------------------------------------

    ICoinStore IBattleScreens.formShops => formShops as ICoinStore;

    bool IBattleScreens.SaveMeOpen => formSaveMe && formSaveMe.isOpened;

    void IBattleScreens.SetGemYouHave(string text)
    {
        if (formSaveMe && formSaveMe.txt_GemYouHave) formSaveMe.txt_GemYouHave.text = text;
    }
}
