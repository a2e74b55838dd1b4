// Placeholder until engineer B lands them: the members the battle logic calls, no behaviour.
namespace Stickstorm.Game.Skills;

public partial class SkillCollisioControl : Behaviour
{
    public bool isPooling;
}

public partial class KiBlastSkill : Behaviour
{
    public void StartMove(Vector3 target) { }
    public void ScaleObject() { }
}

public partial class PetController : Behaviour { }

public partial class PetAction : Behaviour
{
    public void StartAttack(EnemyView ene) { }
}

public partial class SetAspectRatio : Behaviour
{
    public static SetAspectRatio current;
    public int indexScreen;
}
