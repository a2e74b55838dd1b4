// Settles a clash between a hero skill and an enemy skill by the damage each carries: the stronger flies on,
// the weaker ends with a hit flash where they met, and equal skills both end. Only enemy-side skills are
// fought; a hero skill touching another hero skill, or anything without a carrier, is ignored.
namespace Stickstorm.Game.Skills;

/// <summary>Who survives a clash.</summary>
public enum ClashOutcome { Ignored, Win, Lose, Both }

public class SkillCollisioControl : Behaviour
{
    /// <summary>The object came from the object pool: it is recycled, not removed.</summary>
    public bool isPooling;

    /// <summary>Seconds a clash flash stays.</summary>
    public const float HitLife = 0.5f;

    public static ClashOutcome Judge(InforDameSkill mine, InforDameSkill theirs)
    {
        if (!theirs || theirs.isForPlayer || !mine) return ClashOutcome.Ignored;
        if (theirs.damage < mine.damage) return ClashOutcome.Win;
        if (theirs.damage > mine.damage) return ClashOutcome.Lose;
        return ClashOutcome.Both;
    }

    static InforDameSkill CarrierOf(GameObject go) => go.GetComponent<InforDameSkill>() ?? go.GetComponentInParent<InforDameSkill>();

    protected override void OnContactBegin(Collider2D other)
    {
        var theirsGo = other.gameObject;
        var outcome = Judge(CarrierOf(gameObject), CarrierOf(theirsGo));
        if (outcome == ClashOutcome.Ignored) return;

        var at = theirsGo.transform.position;
        // Every flash is removed after a moment; the one of an even clash is no exception, or each even
        // clash would leave an effect in the arena for the rest of the battle.
        Flash(at);
        if (outcome == ClashOutcome.Win || outcome == ClashOutcome.Both) RemoveOther(theirsGo);
        if (outcome == ClashOutcome.Lose) EndSelf(pooledKeepsParent: false);
        else if (outcome == ClashOutcome.Both) EndSelf(pooledKeepsParent: true);
    }

    static void RemoveOther(GameObject other)
    {
        var parent = other.transform.parent;
        SkillLife.End(parent ? parent.gameObject : other);
    }

    void EndSelf(bool pooledKeepsParent)
    {
        var parent = transform.parent;
        if (!parent)
        {
            if (isPooling)
            {
                gameObject.Child(1).Show(false);
                ObjectPool.Current.Despawn(gameObject);
            }
            else Destroy(gameObject);
            return;
        }
        // A pooled child of an even clash goes back to the pool on its own; otherwise its whole object ends.
        if (pooledKeepsParent && isPooling) ObjectPool.Current.Despawn(gameObject);
        else SkillLife.End(parent.gameObject);
    }

    void Flash(Vector3 at)
    {
        var spawner = SkillLife.Spawner();
        var template = spawner ? SkillLife.Slot(spawner.lstHit_EnemyByArko, 0) : null;
        BattleEffects.Spawn(template, at, HitLife);
    }
}
