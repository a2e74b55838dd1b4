// The hero of one battle as built from its "datagame" entry.
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

public class Character
{
    public string name;
    /// <summary>The character entry index (<see cref="CharacterEnum"/>).</summary>
    public int id;
    /// <summary>The stored level of the entry ("characterlevel" + id).</summary>
    public int level;
    public int dameSkill1;
    public int dameSkill2;
    public int dameSkill3;
    public int dameUltimate;
    public int health;
    public int mana;
    public int block;
    public List<Skill> lstSkill = new List<Skill>();
}
