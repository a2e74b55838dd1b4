// The battle HUD: the hero's portrait, form level, name, health and mana bars, the enemy wave's bar, the boss
// counter, the wave label and pips, the hit combo and the not-enough-mana sign. The hero's bars are redrawn
// when the battle posts "changehealth", "changemana" or "changehealthEnemy": each bar moves by 0.015 of its
// length every 0.01 s towards its target, one sequence per bar (a new post replaces the running one).
//
// Two things the bus alone would get wrong are mended here. The mana regeneration nudges the mana bar by a
// fixed step without looking at the mana, so once mana has gone below zero (a skill may take more than it
// needs) the nudges would show mana that is not there: between sequences the bar is set from the real value.
// And no one posts while the enemies are being hit, so the wave's bar would stand full all wave long: it
// follows the wave's pool as it falls, and a new wave's bar fills up from empty.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Skills;

public partial class FormInfor : Behaviour
{
    public Image img_HealthPL, img_HealthEn, img_ManaPL, img_ManaEn;
    public Image avt_Chars;
    public Text countBoss, nameChar;
    public GameObject obj_hitCombo;
    public Animator animHitCombo;
    public Text txt_countHitCombo;
    public GameObject ObjNotMana;
    public Sprite[] sprs_Arko = Array.Empty<Sprite>(), sprs_Brontar = Array.Empty<Sprite>();
    public GameObject[] lstImgVips = Array.Empty<GameObject>();
    public GameView _gameView;
    public ConfigManager configManager;
    /// <summary>"WAVE 1/3": not a battle value the bus carries, so it is read every frame.</summary>
    public Text txt_Wave;
    /// <summary>The name of the hero's current form ("KID ARKO", "TARKON"), which changes when he grows up.</summary>
    public Text txt_Name;

    public const float Step = 0.015f, StepSeconds = 0.01f;
    public const string ChangeHealth = "changehealth", ChangeMana = "changemana", ChangeHealthEnemy = "changehealthEnemy";

    static readonly WaitForSeconds waitStep = new(StepSeconds);
    // One routine object per bar, started again for every post (a start replaces its running run): a bar
    // moves many times a fight, and a fresh iterator and sequence record each time would be garbage.
    BarRoutine health, mana, enemy;
    bool opening;
    int shownWave = -1, shownMaxWave = -1;
    float seenPool = float.NaN;
    string shownName;

    GameView Arena => _gameView ? _gameView : (_gameView = GameView.instance);

    /// <summary>A bar sequence moves the mana bar (the opening fill counts).</summary>
    public bool IsManaBarMoving => (mana is not null && mana.IsRunning) || opening;

    bool EnemyBarMoving => enemy is not null && enemy.IsRunning;

    /// <summary>One bar's sequence: a step of the bar, then <see cref="waitStep"/>, until its step says stop.</summary>
    sealed class BarRoutine(Func<bool, bool> step) : ReusableRoutine
    {
        bool started;
        protected override void Begin() => started = false;
        public override bool MoveNext()
        {
            bool first = !started;
            started = true;
            if (!step(first)) return false;
            Current = waitStep;
            return true;
        }
    }

    protected override void Awake()
    {
        if (!_gameView) _gameView = GameView.instance;
        if (!configManager) configManager = ConfigManager.instance;
    }

    protected override void Start()
    {
        if (!configManager) configManager = ConfigManager.instance;
        var bus = NotificationCenter.Current;
        health ??= new BarRoutine(HealthStep);
        mana ??= new BarRoutine(ManaStep);
        enemy ??= new BarRoutine(EnemyStep);
        bus.Subscribe(this, ChangeHealth, _ => Restart(health));
        bus.Subscribe(this, ChangeMana, _ => Restart(mana));
        bus.Subscribe(this, ChangeHealthEnemy, _ => OnNewWave());

        int vip = configManager ? configManager.Vip : 0;
        for (int i = 0; i < lstImgVips.Length; i++) if (lstImgVips[i]) lstImgVips[i].SetActive(i < vip);

        int hero = configManager ? configManager.IndexHero : 1;
        var portraits = hero == 2 ? sprs_Brontar : sprs_Arko;
        if (avt_Chars && portraits.Length > 0) avt_Chars.sprite = portraits[0];
        if (img_HealthPL) img_HealthPL.fillAmount = 0f;
        if (img_ManaPL) img_ManaPL.fillAmount = 0f;
    }

    void Restart(BarRoutine bar)
    {
        if (gameObject.activeInHierarchy) RunCoroutine(bar);
    }

    void OnNewWave()
    {
        // The cleared wave left its bar at exactly 0, from where the sequence does not rise: the new wave's bar
        // takes its first step here.
        var gv = Arena;
        if (img_HealthEn && gv && img_HealthEn.fillAmount <= 0f && gv.HealthEnemy > 0f) img_HealthEn.fillAmount = Step;
        seenPool = gv ? gv.HealthEnemy : float.NaN;
        Restart(enemy ??= new BarRoutine(EnemyStep));
    }

    static float Ratio(float v, float max) => max > 0f ? v / max : 0f;

    // Each bar's step: true to wait a step and come back. The direction is chosen on the first step of a run
    // (from where the bar stands then) and kept; the hero's health bar reads its target again after each wait.
    bool healthLowering, manaLowering, enemyLowering;
    GameView healthArena, manaArena, enemyArena;
    float healthTarget;

    bool HealthStep(bool first)
    {
        if (first)
        {
            healthArena = Arena;
            if (!healthArena || !img_HealthPL) return false;
            healthTarget = Ratio(healthArena.Health, healthArena.MaxHealth);
            healthLowering = img_HealthPL.fillAmount > Ratio(healthArena.Health * 0.01f, healthArena.MaxHealth * 0.01f);
        }
        else healthTarget = Ratio(healthArena.Health, healthArena.MaxHealth);
        var gv = healthArena;
        if (!(healthLowering ? img_HealthPL.fillAmount > Ratio(gv.Health * 0.01f, gv.MaxHealth * 0.01f) : img_HealthPL.fillAmount < healthTarget)) return false;
        if (healthLowering) { if (img_HealthPL.fillAmount > 0f) img_HealthPL.fillAmount -= Step; }
        else img_HealthPL.fillAmount += Step;
        return !(img_HealthPL.fillAmount <= 0f || img_HealthPL.fillAmount >= 1f);
    }

    bool ManaStep(bool first)
    {
        if (first)
        {
            manaArena = Arena;
            if (!manaArena || !img_ManaPL) return false;
            manaLowering = img_ManaPL.fillAmount > Ratio(manaArena.Mana, manaArena.MaxManaPL);
        }
        var gv = manaArena;
        if (!(manaLowering ? img_ManaPL.fillAmount > Ratio(gv.Mana, gv.MaxManaPL) : img_ManaPL.fillAmount < Ratio(gv.Mana, gv.MaxManaPL))) return false;
        img_ManaPL.fillAmount += manaLowering ? -Step : Step;
        return !(img_ManaPL.fillAmount <= 0f || img_ManaPL.fillAmount >= 1f);
    }

    bool EnemyStep(bool first)
    {
        if (first)
        {
            enemyArena = Arena;
            if (!enemyArena || !img_HealthEn) return false;
            enemyLowering = img_HealthEn.fillAmount > Ratio(enemyArena.HealthEnemy, enemyArena.MaxHealthEnemy);
        }
        var gv = enemyArena;
        if (!(enemyLowering ? img_HealthEn.fillAmount > Ratio(gv.HealthEnemy, gv.MaxHealthEnemy) : img_HealthEn.fillAmount < Ratio(gv.HealthEnemy, gv.MaxHealthEnemy))) return false;
        // The enemy bar does not rise from exactly 0: it waits until the sequence is replaced.
        if (img_HealthEn.fillAmount > 0f) img_HealthEn.fillAmount += enemyLowering ? -Step : Step;
        else if (enemyLowering) return false;
        return img_HealthEn.fillAmount < 1f;
    }

    /// <summary>The opening fill: both hero bars rise together until both reach their values.</summary>
    public IEnumerator IEStartShow(float t)
    {
        var gv = Arena;
        opening = true;
        while (true)
        {
            if (!gv || !img_HealthPL || !img_ManaPL) { opening = false; yield break; }
            bool healthShort = img_HealthPL.fillAmount < Ratio(gv.Health, gv.MaxHealth);
            bool manaShort = img_ManaPL.fillAmount < Ratio(gv.Mana, gv.MaxManaPL);
            if (!healthShort && !manaShort) break;
            if (img_HealthPL.fillAmount < 1f) img_HealthPL.fillAmount += Step;
            if (img_ManaPL.fillAmount < 1f) img_ManaPL.fillAmount += Step;
            yield return waitStep;
        }
        opening = false;
        yield return new WaitForSeconds(t);
    }

    public void ShowNotEnoughMana()
    {
        if (ObjNotMana && !ObjNotMana.activeSelf) ObjNotMana.SetActive(true);
        var gv = Arena;
        var gm = GameManager.instance;
        if (!gv || !gm) return;
        if (PrefKeys.TutorialAtkMelee.Get() != 1 && gv.HealthEnemy > 0f)
        {
            if (gm.formTutorials)
            {
                gm.formTutorials.indexVideo = 0;
                gm.formTutorials.Open();
            }
            gv.isChangeMap = true;
            PrefKeys.TutorialAtkMelee.Set(1);
        }
        else if (PrefKeys.TutorialAtkMelee.Get() == 1 && gv.HealthEnemy > 0f && PrefKeys.TutorialTrans.Get() == 0 && !gm.isEndGame
                 && (MissionVIP.instance ? MissionVIP.instance.MatchWin : 0) <= 0)
        {
            gv.isChangeMap = true;
            if (gm.formTuts)
            {
                gm.formTuts.idTut = 0;
                gm.formTuts.Open();
            }
            PrefKeys.TutorialTrans.Set(1);
        }
    }

    // Sequences die with the object; the opening's flag must not outlive its sequence.
    protected override void OnDisable() => opening = false;

    protected override void Update()
    {
        var gv = Arena;
        if (!gv) return;
        UpdateWave(gv);
        UpdateName(gv);
    }

    protected override void LateUpdate()
    {
        var gv = Arena;
        if (!gv) return;
        // Between sequences the mana bar shows the real mana (never less than none).
        if (img_ManaPL && !IsManaBarMoving)
        {
            float real = Mathf.Clamp01(Ratio(gv.Mana, gv.MaxManaPL));
            if (MathF.Abs(img_ManaPL.fillAmount - real) > 1e-4f) img_ManaPL.fillAmount = real;
        }
        // The wave's bar follows its pool as the enemies are hit (and as they heal).
        float pool = gv.HealthEnemy;
        if (!float.IsNaN(seenPool) && pool != seenPool && img_HealthEn && !EnemyBarMoving) Restart(enemy ??= new BarRoutine(EnemyStep));
        seenPool = pool;
    }

    void UpdateWave(GameView gv)
    {
        if (!txt_Wave) return;
        if (gv.WaveCurrent == shownWave && gv.MaxWave == shownMaxWave) return;
        shownWave = gv.WaveCurrent; shownMaxWave = gv.MaxWave;
        txt_Wave.text = "WAVE " + Math.Min(shownWave, Math.Max(1, shownMaxWave)).ToString(CultureInfo.InvariantCulture) + "/" + Math.Max(1, shownMaxWave).ToString(CultureInfo.InvariantCulture);
    }

    void UpdateName(GameView gv)
    {
        if (!txt_Name) return;
        var name = gv.character?.name;
        if (string.IsNullOrEmpty(name) || ReferenceEquals(name, shownName)) return;
        shownName = name;
        txt_Name.text = name.ToUpperInvariant();
    }
}
