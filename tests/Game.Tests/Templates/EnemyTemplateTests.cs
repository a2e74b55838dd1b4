// Every enemy the content names has a template "Pre_Enemy/" + name that builds into a fighter the battle can
// use: the parts the enemy fighter and its attack handler reach for, the tap area on the tap layer, every
// animation it plays by id, the marks its handler fires skills on, and the looks the arena dresses it in.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Templates;

public sealed class EnemyTemplateTests : IDisposable
{
    readonly TemplateWorld w = new();
    public void Dispose() => w.Dispose();

    public static TheoryData<string> LevelEnemies()
    {
        var data = new TheoryData<string>();
        foreach (var e in ShippedContent.Enemies()) data.Add(e.Name);
        return data;
    }

    [Theory, MemberData(nameof(LevelEnemies))]
    public void The_template_of_every_level_enemy_builds_with_the_parts_the_fighter_uses(string name)
    {
        var t = w.Template(GameView.EnemyResourcePrefix + name);
        var ev = t.GetComponent<EnemyView>();
        Assert.NotNull(ev);
        Assert.NotNull(t.GetComponent<HandlerEnemy>());
        Assert.NotNull(t.GetComponent<AIStates>());
        // The hits are heard by the object that carries the body.
        Assert.Same(t.GetComponent<CapsuleCollider2D>(), ev.coll);
        Assert.NotNull(ev.skeleton);
        Assert.True(ev.posCenterHand && ev.posCenterHand.transform.childCount >= 2, $"{name}: posCenterHand needs its charge orbs as children 0 and 1");
        Assert.NotNull(ev.posHandSkill);
        Assert.NotNull(ev.eff_skill_boss);
        Assert.NotNull(ev.pos_Pet);
        Assert.NotNull(ev.eff_Hand_L);
        Assert.NotNull(ev.eff_Hand_R);
        Assert.Equal(Tags.EnemyHealth, ev.energyBar.tag);
        Assert.NotNull(ev.txtrenderUGUI);
        Assert.NotNull(ev.pointtxtdameTrans);

        var taps = t.GetComponentsInChildren<Collider2D>(true).Where(c => c.CompareTag(Tags.Enemy)).ToList();
        Assert.NotEmpty(taps);
        Assert.All(taps, c => Assert.NotEqual(0, (1 << c.gameObject.layer) & EnemyView.TapLayerMask));
        Assert.All(taps, c => Assert.False(c.CompareTag(Tags.MoveZone)));
    }

    [Theory, MemberData(nameof(LevelEnemies))]
    public void Every_animation_the_enemy_plays_by_id_exists_and_it_starts_in_its_rest_pose(string name)
    {
        var t = w.Template(GameView.EnemyResourcePrefix + name);
        var figure = t.GetComponent<SkeletonAnimation>();
        var names = t.GetComponent<EnemyView>().lstStrAnim;
        foreach (var n in names) Assert.True(figure.skeletonData.FindAnimation(n) is not null, $"{name} has no animation \"{n}\"");
        Assert.Equal(names[EnemyView.AnimIdle], figure.startingAnimation);
    }

    [Fact]
    public void Looks_with_their_own_rest_and_charge_poses_get_them_and_the_others_keep_the_usual()
    {
        var rival = w.Template(GameView.EnemyResourcePrefix + "EnemyRival").GetComponent<EnemyView>().lstStrAnim;
        var bandit = w.Template(GameView.EnemyResourcePrefix + "EnemyBandit").GetComponent<EnemyView>().lstStrAnim;
        Assert.Equal(("idle_2", "tu_skill_4"), (rival[EnemyView.AnimIdle], rival[EnemyView.AnimCharge]));
        Assert.Equal(("idle", "tu_skill_3"), (bandit[EnemyView.AnimIdle], bandit[EnemyView.AnimCharge]));
    }

    [Theory, MemberData(nameof(LevelEnemies))]
    public void Each_attack_fires_its_skill_mark_and_returns_to_idle_and_may_heal(string name)
    {
        var rig = w.Template(GameView.EnemyResourcePrefix + name).GetComponent<SkeletonAnimation>().skeletonData;
        foreach (var (anim, mark) in new[] { ("skill_1", "attack_1"), ("skill_2", "attack_2"), ("skill_3", "attack_3") })
        {
            var a = rig.FindAnimation(anim);
            Assert.Contains(mark, a.Events.Select(e => e.Name));
            var last = a.Events.OrderBy(e => e.Time).Last();
            Assert.Equal("to_idle", last.Name);
            Assert.True(a.Events.First(e => e.Name == mark).Time < last.Time);
        }
        // Skill 2 is replayed every 0.6 s for its repeats; a longer pose would be cut before it fires again.
        Assert.True(rig.FindAnimation("skill_2").Duration <= 0.6f);
        foreach (var loop in new[] { "idle", "idle_2", "move_up", "move_down", "tu_skill_3", "tu_skill_4" })
            Assert.DoesNotContain("to_idle", rig.FindAnimation(loop).Events.Select(e => e.Name));

        // The first attack raises the heal while the enemy still stands in it; only a healer's data makes it mend.
        var first = rig.FindAnimation("skill_1").Events.ToList();
        var heal = first.Single(e => e.Name == "to_regenhealth");
        Assert.True(heal.Time < first.OrderBy(e => e.Time).Last().Time);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Every_skin_the_arena_dresses_an_enemy_in_exists_on_its_rig(int indexHero, int chapter)
    {
        int levels = ShippedContent.LevelCount(chapter);
        int dressed = 0;
        foreach (var e in ShippedContent.Enemies().Where(e => e.Skins is not null))
        {
            var rig = w.Template(GameView.EnemyResourcePrefix + e.Name).GetComponent<SkeletonAnimation>().skeletonData;
            for (int level = 0; level < levels; level++)
            {
                var skin = e.Skins.For(indexHero, level);
                if (skin is null) continue;
                dressed++;
                Assert.True(rig.FindSkin(skin) is not null, $"{rig.Name} has no skin {skin} for level index {level}");
            }
        }
        Assert.True(dressed > 0, $"no enemy is dressed by level for hero {indexHero}");
    }

    [Fact]
    public void Bosses_are_drawn_bigger_and_heavier_than_the_kinds_they_lead()
    {
        // Every level's leading boss enters at the boss point; those kinds are the bosses of the content.
        var leaders = ShippedContent.LevelData.Chapters.SelectMany(c => c.Levels).Where(l => l.Enemies.Length > 0)
            .Select(l => ShippedContent.DataGame.Enemy(l.Enemies[^1].IdEnemy).Name).ToHashSet();
        float Scale(string name) => w.Template(GameView.EnemyResourcePrefix + name).GetComponent<SkeletonAnimation>().skeletonData.DefaultSkin.Scale;
        var bosses = EnemyRigs.Kinds.Where(k => k.Boss).Select(k => k.Name).ToList();
        float ordinaryMax = EnemyRigs.Kinds.Where(k => !k.Boss).Max(k => Scale(k.Name));
        Assert.All(bosses, name => Assert.True(Scale(name) > ordinaryMax, $"boss look {name} is not bigger than every ordinary look"));
        // The content's last entries of boss levels are mostly the kinds drawn as bosses.
        Assert.True(bosses.Count(leaders.Contains) * 2 > bosses.Count);
    }
}
