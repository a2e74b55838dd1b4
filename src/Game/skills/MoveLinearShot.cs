// A shot that slides left along its own axis at a constant speed until it reaches the left bound, then stands.
// Its end is someone else's: a timed removal by the spawner or a fighter's contact.
namespace Stickstorm.Game.Skills;

public class MoveLinearShot : Behaviour
{
    /// <summary>Leftmost x the shot slides to.</summary>
    public float Maxx = -20f;
    /// <summary>World units per second.</summary>
    public float moveSpeed = 6f;

    protected override void Update()
    {
        var t = transform;
        if (t.position.X <= Maxx) return;
        t.position -= SkillLife.Right(t) * (moveSpeed * Time.deltaTime);
    }
}
