// The damage carrier of a skill object: the spawner stamps the damage when the object is made and the
// fighter that the object touches reads it. Templates set isForPlayer; clashes between skills read both.
namespace Stickstorm.Game.Battle;

public interface IGetDamages
{
    void GetDame(float dame);
}

public class InforDameSkill : Behaviour, IGetDamages
{
    /// <summary>The damage this object deals.</summary>
    public float damage;
    /// <summary>Set on the template: true for objects of the hero's side.</summary>
    public bool isForPlayer;

    public void GetDame(float dame) => damage = dame;
}
