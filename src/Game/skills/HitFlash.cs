// Binds a fighter's health to its tint: a hit (the health falling) flashes the figure, and a hero who comes
// back after a fall blinks while he finds his feet. The fighters keep no reference to their look, so this
// watches the value the battle already keeps: the arena's hero health or the enemy's own.
namespace Stickstorm.Game.Skills;

public sealed class HitFlash : Behaviour
{
    public ChangeColorRig rig;
    /// <summary>The enemy whose health is watched; empty for the hero, whose health the arena keeps.</summary>
    public EnemyView enemy;
    /// <summary>How long a revived hero blinks, in game seconds.</summary>
    public float reviveBlinkSeconds = 1.6f;

    float last = float.NaN;
    bool fell;

    float Health
    {
        get
        {
            if (enemy) return enemy.heath;
            var gv = GameView.instance;
            return gv ? gv.Health : float.NaN;
        }
    }

    protected override void Awake()
    {
        if (!rig) rig = GetComponent<ChangeColorRig>();
        if (!enemy) enemy = GetComponent<EnemyView>();
    }

    protected override void OnEnable()
    {
        last = Health;
        if (fell && rig && !enemy) rig.StartHideShow(reviveBlinkSeconds);
        fell = false;
    }

    protected override void OnDisable()
    {
        // The hero is switched off when he falls and on again when revived.
        fell = !enemy && Health <= 0f;
    }

    protected override void LateUpdate()
    {
        float h = Health;
        if (rig && !float.IsNaN(last) && h < last)
        {
            // A stream of hits (a beam) keeps one flash going rather than stacking a new one every frame.
            if (!rig.IsChangeColor) rig.SetHitColor();
            else rig.TimeChangeColor = MathF.Max(rig.TimeChangeColor, 0.1f);
        }
        last = h;
    }
}
