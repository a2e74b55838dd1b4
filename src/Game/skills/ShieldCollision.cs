// The hero's protective bubble: enemy skill objects that run into it flash and, when they stand on their own,
// are removed. A skill that is part of a larger object (a beam's head, a ball in a hand) only flashes.
// Line attacks ("ene_1", "ene_3") pass through.
namespace Stickstorm.Game.Skills;

public class ShieldCollision : Behaviour
{
    public PlayerView playerView;
    public GameView gameView;

    public const float HitLife = 0.8f;

    protected override void Start()
    {
        if (!playerView) playerView = GetComponentInParent<PlayerView>();
        if (playerView) gameView = playerView.gameView;
    }

    public static bool Blocks(string tag) => Tags.IsEnemySkill(tag);

    protected override void OnContactBegin(Collider2D other)
    {
        var go = other.gameObject;
        if (!Blocks(go.tag)) return;
        var spawner = SkillLife.Spawner(gameView ? gameView : (playerView ? playerView.gameView : null));
        var template = spawner ? SkillLife.Slot(spawner.lstEffHit_Arko, 2) : null;
        BattleEffects.Spawn(template, go.transform.position, HitLife);
        if (!go.transform.parent) SkillLife.End(go);
    }
}
