// The battle HUD: the hero's portrait, form level, health and mana bars, the enemy wave's bar, the boss
// counter, the wave label, the hit combo and the not-enough-mana sign. It never polls the battle values: it
// redraws a bar when the battle posts "changehealth", "changemana" or "changehealthEnemy". Each bar moves
// by 0.015 of its length every 0.01 s towards its target, one sequence per bar (a new post replaces the
// running one).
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

    public const float Step = 0.015f, StepSeconds = 0.01f;
    public const string ChangeHealth = "changehealth", ChangeMana = "changemana", ChangeHealthEnemy = "changehealthEnemy";

    static readonly WaitForSeconds waitStep = new(StepSeconds);
    Coroutine health, mana, enemy;
    int shownWave = -1, shownMaxWave = -1;

    GameView Arena => _gameView ? _gameView : (_gameView = GameView.instance);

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
        bus.Subscribe(this, ChangeHealthEnemy, _ => Restart(ref enemy, CheckHealthEnemy()));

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
        while (true)
        {
            if (!gv || !img_HealthPL || !img_ManaPL) yield break;
            bool healthShort = img_HealthPL.fillAmount < Ratio(gv.Health, gv.MaxHealth);
            bool manaShort = img_ManaPL.fillAmount < Ratio(gv.Mana, gv.MaxManaPL);
            if (!healthShort && !manaShort) break;
            if (img_HealthPL.fillAmount < 1f) img_HealthPL.fillAmount += Step;
            if (img_ManaPL.fillAmount < 1f) img_ManaPL.fillAmount += Step;
            yield return waitStep;
        }
        yield return new WaitForSeconds(t);
    }

    public void ShowNotEnoughMana()
    {
        if (ObjNotMana && !ObjNotMana.activeSelf) ObjNotMana.SetActive(true);
        var gv = Arena;
        var gm = GameManager.instance;
        if (!gv || !gm) return;
        if (Prefs.GetInt("tutorial_atkmelee", 0) != 1 && gv.HealthEnemy > 0f)
        {
            if (gm.formTutorials)
            {
                gm.formTutorials.indexVideo = 0;
                gm.formTutorials.Open();
            }
            gv.isChangeMap = true;
            Prefs.SetInt("tutorial_atkmelee", 1);
        }
        else if (Prefs.GetInt("tutorial_atkmelee", 0) == 1 && gv.HealthEnemy > 0f && Prefs.GetInt("tutorial_trans", 0) == 0 && !gm.isEndGame
                 && (MissionVIP.instance ? MissionVIP.instance.MatchWin : 0) <= 0)
        {
            gv.isChangeMap = true;
            if (gm.formTuts)
            {
                gm.formTuts.idTut = 0;
                gm.formTuts.Open();
            }
            Prefs.SetInt("tutorial_trans", 1);
        }
    }

    protected override void Update()
    {
        var gv = Arena;
        if (!gv || !txt_Wave) return;
        if (gv.WaveCurrent == shownWave && gv.MaxWave == shownMaxWave) return;
        shownWave = gv.WaveCurrent; shownMaxWave = gv.MaxWave;
        txt_Wave.text = "WAVE " + Math.Min(shownWave, Math.Max(1, shownMaxWave)).ToString(CultureInfo.InvariantCulture) + "/" + Math.Max(1, shownMaxWave).ToString(CultureInfo.InvariantCulture);
    }
}
