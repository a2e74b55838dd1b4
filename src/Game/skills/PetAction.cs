// The dragon pet of an enemy: once its owner's wave begins it follows the owner's pet point, and after 10 s it
// attacks a set number of times, a fixed time apart. Its attack animation raises StartSkill (the shot) and
// BackIdle (back to its idle pose). The owner removes it when it dies.
using System.Collections;

namespace Stickstorm.Game.Skills;

public class PetAction : Behaviour
{
    /// <summary>Number of attacks.</summary>
    public float _timesAttack = 3f;
    /// <summary>Seconds between attacks.</summary>
    public float _timeRepeatAttack = 4f;
    /// <summary>Lifetime of each fired skill object.</summary>
    public float _timeDestroySkill = 2f;
    /// <summary>Slot of the enemy skill templates to fire.</summary>
    public int idSkill = EnemySkillSlots.PetShot;
    public Transform posStart_Skill;
    public Animator anim;
    public AudioSource audioSource;
    public GameView gameView;
    public Transform posEnemy;
    public bool isStarted;
    public string str_Idle = "idle", str_Attack = "attack";

    /// <summary>Seconds from the owner's wave start to the first attack.</summary>
    public const float FirstAttack = 10f;
    /// <summary>How fast the pet follows its owner, units per second.</summary>
    public const float FollowSpeed = 6f;

    static readonly WaitForSeconds waitFirst = new(FirstAttack);

    /// <summary>Attacks started so far.</summary>
    public int AttacksStarted { get; private set; }

    protected override void Start()
    {
        gameView = GameView.instance;
        if (!anim) anim = GetComponent<Animator>();
    }

    public void StartAttack(EnemyView ene)
    {
        gameView = GameView.instance;
        if (ene && SkillLife.FirstChild(gameView ? gameView.obj_LstEnemy : null)) posEnemy = ene.pos_Pet;
        isStarted = true;
        if (gameObject.activeInHierarchy) StartCoroutine(StartChange());
    }

    public IEnumerator StartChange()
    {
        yield return waitFirst;
        var wait = new WaitForSeconds(_timeRepeatAttack);
        for (int k = 0; k < _timesAttack; k++)
        {
            AttacksStarted++;
            if (anim) anim.Play(str_Attack);
            yield return wait;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isStarted || !posEnemy || !SkillLife.FirstChild(gameView ? gameView.obj_LstEnemy : null)) return;
        var p = transform.position;
        var to = posEnemy.position;
        float step = FollowSpeed * Time.deltaTime;
        var d = to - p;
        float len = d.Length();
        transform.position = len <= step || len < 1e-6f ? to : p + d * (step / len);
    }

    /// <summary>The shot, raised by the attack animation.</summary>
    public void StartSkill()
    {
        SoundManager.PlaySound(audioSource);
        var spawner = SkillLife.Spawner(gameView);
        var template = spawner ? SkillLife.Slot(spawner.lstSkillEnemy1, idSkill) : null;
        if (!template) return;
        var at = posStart_Skill ? posStart_Skill.position : transform.position;
        var shot = SkillLife.Make(template, at, template.transform.localEulerAngles);
        var carrier = shot.GetComponent<IGetDamages>();
        var gv = gameView ? gameView : GameView.instance;
        if (carrier is not null && gv) carrier.GetDame(BattleMath.EnemySkillDamage(gv.maxManaEnemy, gv.EN_dameSkill3));
        SkillLife.End(shot, _timeDestroySkill);
    }

    /// <summary>Back to idle, raised at the end of the attack animation.</summary>
    public void BackIdle()
    {
        if (anim) anim.Play(str_Idle);
    }
}
