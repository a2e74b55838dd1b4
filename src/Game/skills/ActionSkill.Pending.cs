// Placeholder until engineer B lands it: the members the battle logic calls, no behaviour.
namespace Stickstorm.Game.Skills;

public partial class ActionSkill : Behaviour
{
    public GameView gameView;
    public GameObject eff_transformKid;
    /// <summary>
    /// The skill lists start as empty arrays, not null, so a loop over their length runs zero times
    /// before templates are assigned. An empty array has no slot to write to: assign a whole new
    /// array.
    /// </summary>
    public GameObject[] lstSkillKidArko = Array.Empty<GameObject>();
    public GameObject[] lstSkillTarkon = Array.Empty<GameObject>();
    public GameObject[] lstSkillBrontar = Array.Empty<GameObject>();
    public GameObject[] lstSkillEnemy1 = Array.Empty<GameObject>();
    public GameObject pet_Dragon;
    public GameObject eff_RegenHealth;
    public GameObject[] lstEffHit_Arko = Array.Empty<GameObject>();
    public GameObject[] lstHit_EnemyByArko = Array.Empty<GameObject>();
    public GameObject eff_coins;
    public GameObject eff_dau;
    public GameObject eff_Teleport;
    public GameObject obj;

    /// <summary>
    /// The body is empty, so the call returns at once whatever the arguments: it spawns nothing and
    /// leaves obj as it was.
    /// </summary>
    public void ActionSkill1(int idHero, int indexSkill, Vector3 posStart, Vector3 posEnd, float timeDeplay, float timeDir, float countAction, float dame, int canMove) { }
    public void ActionSkillRotation(int idHero, int indexSkill, Vector3 posStart, Vector3 posEnd, float timeDeplay, float timeDir, float countAction, float dame, int canMove, float angle) { }
    public void ActionSkillBoss(int idEnemy, int indexSkill, Vector3 posStart, float timeDir, float countAction) { }
    public void ActionSkill_BossPoints(int indexSkill, Vector3 posSkill1, Vector3 posSkill2) { }
    /// <summary>
    /// Neither maxSkill nor timeIns is read: asking for 3 copies makes none and starts no wait.
    /// </summary>
    public void ActionSkillBoss_Down(int indexSkill, float timeIns, int maxSkill, Vector3 posStart) { }
}
