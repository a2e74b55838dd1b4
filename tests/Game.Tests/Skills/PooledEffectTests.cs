// The battle's one-shot effects and the hero's fan shot come from the object pool: a reused copy must look and
// last as a new one would (particles replay from the start, where it is shown now, gone after the same life),
// and the second cast of a warm fan allocates nothing.
using Stickstorm.Game.Templates;
using Stickstorm.Game.Tests.Templates;

namespace Stickstorm.Game.Tests.Skills;

public class PooledEffectTests
{
    public static TheoryData<string, float> Effects => new()
    {
        { EffectTemplates.HitOnEnemy, EnemyView.HitEffectLife },
        { EffectTemplates.MeleeOnEnemy, EnemyView.HitEffectLife },
        { EffectTemplates.DeathOfEnemy, EnemyView.HitEffectLife },
        { EffectTemplates.HitOnHero, PlayerView.HitEffectLife },
        { EffectTemplates.Teleport, HandlerPlayer.TeleportFlashLife },
        { EffectTemplates.Coins, PlayerView.PickupEffectLife },
        { EffectTemplates.Bean, PlayerView.PickupEffectLife },
        { EffectTemplates.Regen, 1f },
        // Its caller gives it back after 2 s, the moment its own fallback timer runs out too.
        { EffectTemplates.TransformFlash, 2f },
    };

    /// <summary>Frame by frame until a little after its life: shown or not, and the particles each system has
    /// emitted since the spawn (when particles die is up to the random draws; what is emitted when is not).</summary>
    static List<string> Life(TemplateWorld w, GameObject copy, float life, long[] emittedBefore)
    {
        var systems = copy.GetComponentsInChildren<ParticleSystem>(true);
        var frames = new List<string>();
        for (int f = 0; f * w.host.frameTime < life + 0.1f; f++)
        {
            var parts = systems.Select((p, i) => (p.EmittedTotal - emittedBefore[i]).ToString());
            frames.Add($"{copy.activeSelf} {string.Join(" ", parts)}");
            w.host.Step();
        }
        return frames;
    }

    /// <summary>Spawns an effect inside a physics step, where the hits that make them are found, and notes
    /// how its particle systems stand at that moment.</summary>
    sealed class HitSpawner : Behaviour
    {
        public GameObject template, made;
        public Vector3 at;
        public float life;
        public long[] emitted;
        protected override void FixedUpdate()
        {
            if (!template) return;
            made = BattleEffects.Spawn(template, at, life);
            template = null;
            var systems = made.GetComponentsInChildren<ParticleSystem>(true);
            // Shown again from the start: playing, no particle left over, the clock at zero.
            Assert.All(systems, p => Assert.True(p.isPlaying && p.particleCount == 0 && p.time == 0f, $"{p.name} does not start over"));
            emitted = systems.Select(p => p.EmittedTotal).ToArray();
        }
    }

    static GameObject SpawnInFrame(TemplateWorld w, GameObject template, Vector3 at, float life, out long[] emitted)
    {
        var s = new GameObject("hits").AddComponent<HitSpawner>();
        w.host.Step();
        s.template = template; s.at = at; s.life = life;
        while (!s.made) w.host.Step();
        var made = s.made;
        emitted = s.emitted;
        EngineObject.Destroy(s.gameObject);
        return made;
    }

    [Theory, MemberData(nameof(Effects))]
    public void A_reused_effect_replays_from_its_start_where_it_is_shown_and_leaves_after_the_same_life(string name, float life)
    {
        using var w = new TemplateWorld();
        var template = w.Template(name);
        var pool = ObjectPool.Current;

        var first = SpawnInFrame(w, template, new Vector3(1f, 2f, 0f), life, out var emitted);
        var firstLife = Life(w, first, life, emitted);
        Assert.False(first.activeSelf);
        Assert.True(pool.IsPooled(first));
        Assert.Contains(firstLife, f => f.StartsWith("True"));
        Assert.EndsWith("False", firstLife[^1].Split(' ')[0]);

        var second = SpawnInFrame(w, template, new Vector3(-3f, 1f, 0f), life, out emitted);
        Assert.Same(first, second);
        Assert.Equal(new Vector3(-3f, 1f, 0f), second.transform.position);
        Assert.Equal(firstLife, Life(w, second, life, emitted));
    }

    [Fact]
    public void A_warm_fan_shot_flies_the_same_curve_again_and_its_second_launch_and_flight_allocate_nothing()
    {
        using var w = new TemplateWorld();
        var template = w.Template(SkillTemplates.HeroSkillName(1, 1));
        var pool = ObjectPool.Current;
        var start = new Vector3(-5f, 1f, 0f);
        w.host.Step();   // a launch reads the frame time, which the first frame sets

        List<Vector3> Fly(out GameObject shot, out long bytes)
        {
            var path = new List<Vector3>(200);
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot = pool.Spawn(template, start);
            shot.GetComponent<SkillSingleNew>().Skill(3);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int f = 0; f < 130 && shot.activeSelf; f++)
            {
                path.Add(shot.transform.position);
                before = GC.GetAllocatedBytesForCurrentThread();
                w.host.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return path;
        }

        var firstPath = Fly(out var first, out _);
        Assert.False(first.activeSelf);                         // back in the pool after its 2 s
        Assert.InRange(firstPath.Count, 115, 125);
        var secondPath = Fly(out var second, out long secondBytes);
        Assert.Same(first, second);
        // The same curve (the clock it reads has moved on, so the last digits of a float may differ).
        Assert.Equal(firstPath.Count, secondPath.Count);
        for (int i = 0; i < firstPath.Count; i++) Assert.True(Vector3.Distance(firstPath[i], secondPath[i]) < 1e-3f, $"step {i}: {firstPath[i]} then {secondPath[i]}");
        Assert.Equal(0, secondBytes);
    }
}
