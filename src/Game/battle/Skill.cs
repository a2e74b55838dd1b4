// A skill as the fighters keep it: a catalogue id and name (left empty by the factory) and its values.
namespace Stickstorm.Game.Battle;

public class Skill
{
    public int idSkill;
    public string nameSkill;
    public CoreSkill coreSkill = new CoreSkill();
}
