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
    Coroutine health, mana, enemy;
    bool opening;
    int shownWave = -1, shownMaxWave = -1;
    float seenPool = float.NaN;
    string shownName;

    GameView Arena => _gameView ? _gameView : (_gameView = GameView.instance);

    /// <summary>A bar sequence moves the mana bar (the opening fill counts).</summary>
    public bool IsManaBarMoving => (mana is not null && mana.IsRunning) || opening;

    bool EnemyBarMoving => enemy is not null && enemy.IsRunning;

    protected override void Awake()
    {
        if (!_gameView) _gameView = GameView.instance;
        if (!configManager) configManager = ConfigManager.instance;
    }

    protected override void Start()
    {
        if (!configManager) configManager = ConfigManager.instance;
        var bus = NotificationCenter.Current;
        bus.Subscribe(this, ChangeHealth, _ => Restart(ref health, CheckHealthPL()));
        bus.Subscribe(this, ChangeMana, _ => Restart(ref mana, IECheckManaPlayer()));
        bus.Subscribe(this, ChangeHealthEnemy, _ => OnNewWave());

        int vip = configManager ? configManager.Vip : 0;
        for (int i = 0; i < lstImgVips.Length; i++) if (lstImgVips[i]) lstImgVips[i].SetActive(i < vip);

        int hero = configManager ? configManager.IndexHero : 1;
        var portraits = hero == 2 ? sprs_Brontar : sprs_Arko;
        if (avt_Chars && portraits.Length > 0) avt_Chars.sprite = portraits[0];
        if (img_HealthPL) img_HealthPL.fillAmount = 0f;
        if (img_ManaPL) img_ManaPL.fillAmount = 0f;
    }

    void Restart(ref Coroutine running, IEnumerator next)
    {
        if (running is not null) StopCoroutine(running);
        running = gameObject.activeInHierarchy ? StartCoroutine(next) : null;
    }

    void OnNewWave()
    {
        // The cleared wave left its bar at exactly 0, from where the sequence does not rise: the new wave's bar
        // takes its first step here.
        var gv = Arena;
        if (img_HealthEn && gv && img_HealthEn.fillAmount <= 0f && gv.HealthEnemy > 0f) img_HealthEn.fillAmount = Step;
        seenPool = gv ? gv.HealthEnemy : float.NaN;
        Restart(ref enemy, CheckHealthEnemy());
    }

    static float Ratio(float v, float max) => max > 0f ? v / max : 0f;

    public IEnumerator CheckHealthPL()
    {
        var gv = Arena;
        if (!gv || !img_HealthPL) yield break;
        float target = Ratio(gv.Health, gv.MaxHealth);
        bool lowering = img_HealthPL.fillAmount > Ratio(gv.Health * 0.01f, gv.MaxHealth * 0.01f);
        while (lowering ? img_HealthPL.fillAmount > Ratio(gv.Health * 0.01f, gv.MaxHealth * 0.01f) : img_HealthPL.fillAmount < target)
        {
            if (lowering) { if (img_HealthPL.fillAmount > 0f) img_HealthPL.fillAmount -= Step; }
            else img_HealthPL.fillAmount += Step;
            if (img_HealthPL.fillAmount <= 0f || img_HealthPL.fillAmount >= 1f) break;
            yield return waitStep;
            target = Ratio(gv.Health, gv.MaxHealth);
        }
    }

    public IEnumerator IECheckManaPlayer()
    {
        var gv = Arena;
        if (!gv || !img_ManaPL) yield break;
        bool lowering = img_ManaPL.fillAmount > Ratio(gv.Mana, gv.MaxManaPL);
        while (lowering ? img_ManaPL.fillAmount > Ratio(gv.Mana, gv.MaxManaPL) : img_ManaPL.fillAmount < Ratio(gv.Mana, gv.MaxManaPL))
        {
            img_ManaPL.fillAmount += lowering ? -Step : Step;
            if (img_ManaPL.fillAmount <= 0f || img_ManaPL.fillAmount >= 1f) break;
            yield return waitStep;
        }
    }

    public IEnumerator CheckHealthEnemy()
    {
        var gv = Arena;
        if (!gv || !img_HealthEn) yield break;
        bool lowering = img_HealthEn.fillAmount > Ratio(gv.HealthEnemy, gv.MaxHealthEnemy);
        while (lowering ? img_HealthEn.fillAmount > Ratio(gv.HealthEnemy, gv.MaxHealthEnemy) : img_HealthEn.fillAmount < Ratio(gv.HealthEnemy, gv.MaxHealthEnemy))
        {
            // The enemy bar does not rise from exactly 0: it waits until the sequence is replaced.
            if (img_HealthEn.fillAmount > 0f) img_HealthEn.fillAmount += lowering ? -Step : Step;
            else if (lowering) break;
            if (img_HealthEn.fillAmount >= 1f) break;
            yield return waitStep;
        }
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
        if (!float.IsNaN(seenPool) && pool != seenPool && img_HealthEn && !EnemyBarMoving) Restart(ref enemy, CheckHealthEnemy());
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
