// Enemy skill objects come from the object pool, the dragon too. A copy used again must fly, grow, aim and end exactly as it did as a new copy, frame by frame, and the timer of an
// earlier use must not cut a later use short.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Skills;

public class PooledEnemySkillTests
{
    public static TheoryData<int> ReusableSlots()
    {
        var d = new TheoryData<int>();
        for (int s = 0; s < EnemySkillSlots.Count; s++) d.Add(s);
        return d;
    }

    sealed class Arena : IDisposable
    {
        public readonly SkillArena a = new();
        public Arena()
        {
            TemplateRegistry.RegisterAll();
            BattleLayers.Configure();
            a.spawner.lstSkillEnemy1 = TemplateRegistry.EnemySkills();
            a.AddHero(new Vector3(-6f, -1f, 0f));
            a.gameView.maxManaEnemy = 300f;
            a.gameView.EN_dameSkill1 = 10; a.gameView.EN_dameSkill2 = 20; a.gameView.EN_dameSkill3 = 30;
            a.Step();
        }
        public void Dispose() => a.Dispose();
    }

    /// <summary>Fires slot <paramref name="slot"/> from the enemies' side and notes, every frame until it is gone,
    /// how it stands: place, turn, size, its beam and its collider.</summary>
    static List<string> Use(Arena arena, int slot, out GameObject copy)
    {
        var a = arena.a;
        var before = a.Copies(SkillTemplates.EnemySkillName(slot).Replace("Skill/", ""));
        a.spawner.ActionSkillBoss(3, slot, new Vector3(6f, 1f, 0f), 3f, 1f);
        copy = a.Copies(SkillTemplates.EnemySkillName(slot).Replace("Skill/", "")).Except(before).Single();
        // Random targets (rains, the left edge) are drawn when the flight starts: the same draws both times.
        a.world.random = new System.Random(99);
        var frames = new List<string>();
        var line = copy.GetComponentInChildren<LineRenderer>(true);
        var col = copy.GetComponent<Collider2D>();
        // The sway follows the game clock, which differs between two uses whatever made them: its path is read
        // off the straight line it sways about.
        var sway = copy.GetComponent<SinWaveShot>();
        for (int f = 0; f < 400 && !a.Gone(copy); f++)
        {
            var t = copy.transform;
            var at = sway ? sway.pos : t.position;
            string beam = line ? $" beam {line.GetPosition(0)} {line.GetPosition(1)} {line.startWidth:0.###}" : "";
            string body = col ? $" body {col.enabled} {(col as CircleCollider2D)?.radius:0.###} {(col as BoxCollider2D)?.offset}" : "";
            frames.Add($"{at} {t.eulerAngles.Z:0.##} {t.localScale}{beam}{body} dmg {copy.GetComponent<InforDameSkill>().damage:0.##}");
            a.Step();
        }
        return frames;
    }

    [Theory, MemberData(nameof(ReusableSlots))]
    public void A_reused_enemy_skill_plays_its_second_use_exactly_as_its_first(int slot)
    {
        using var arena = new Arena();
        int firedAt = Time.frameCount;
        var first = Use(arena, slot, out var copy);
        Assert.True(arena.a.Gone(copy), $"slot {slot} never ended");
        Assert.True(arena.a.pool.IsPooled(copy));
        // Fired again where the frames and the physics steps stand as they did (every 6 frames of 1/60 s are
        // 5 steps of 0.02 s), so the two uses see the same steps.
        do arena.a.Step(); while ((Time.frameCount - firedAt) % 6 != 0);

        var second = Use(arena, slot, out var again);
        Assert.Same(copy, again);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_end_timer_of_an_earlier_use_leaves_a_later_use_alone()
    {
        using var arena = new Arena();
        var a = arena.a;
        int slot = EnemySkillSlots.SlideBall;   // slides and stands: only its timer ends it
        a.spawner.ActionSkillBoss(3, slot, new Vector3(6f, 1f, 0f), 1f, 1f);
        var copy = Assert.Single(a.Copies("Enemy_" + slot));
        a.Wait(0.3f);
        SkillLife.End(copy);                      // given back early, as a clash would
        a.Step();
        a.spawner.ActionSkillBoss(3, slot, new Vector3(6f, 1f, 0f), 2f, 1f);
        Assert.Same(copy, Assert.Single(a.Copies("Enemy_" + slot)));
        a.Wait(1f);                               // the first use's 1 s is over
        Assert.False(a.Gone(copy));
        a.Wait(1.1f);                             // the second use's 2 s are over
        Assert.True(a.Gone(copy));
    }
}
