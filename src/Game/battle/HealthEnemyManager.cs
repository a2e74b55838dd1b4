// Per-wave sums of enemy health and mana, filled while the level is built and read when a later wave
// walks in. Wave 1's sums and the level total are kept for the record; only waves 2 and 3 are read back.
namespace Stickstorm.Game.Battle;

public class HealthEnemyManager : Behaviour
{
    public static HealthEnemyManager instance { get => Singletons.Get<HealthEnemyManager>(); set => Singletons.Set(value); }

    public float HealthWave1, HealthWave2, HealthWave3;
    public float ManaWave1, ManaWave2, ManaWave3;
    /// <summary>Health of every enemy of the level, all waves together.</summary>
    public float HealthMax;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Adds one enemy to the sums of its wave; waves outside 1 to 3 join no pool.</summary>
    public void AddToWave(int wave, float health, float mana)
    {
        switch (wave)
        {
            case 1: HealthWave1 += health; ManaWave1 += mana; break;
            case 2: HealthWave2 += health; ManaWave2 += mana; break;
            case 3: HealthWave3 += health; ManaWave3 += mana; break;
        }
    }
}
