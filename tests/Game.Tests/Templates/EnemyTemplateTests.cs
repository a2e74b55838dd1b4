// Every enemy the content names has a template "Pre_Enemy/" + name that builds into a fighter the battle can
// use: the parts the enemy fighter and its attack handler reach for, the tap area on the tap layer, every
// animation it plays by id, the marks its handler fires skills on, and the looks the arena dresses it in.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Templates;

public sealed class EnemyTemplateTests : IDisposable
{
    readonly TemplateWorld w = new();
    public void Dispose() => w.Dispose();

    public static TheoryData<int, string> LevelEnemies()
    {
        var data = new TheoryData<int, string>();
        foreach (var (id, e) in ShippedContent.Enemies()) data.Add(id, ContentJson.Text(e, "name"));
        return data;
    }

    [Theory, MemberData(nameof(LevelEnemies))]
    public void The_template_of_every_level_enemy_builds_with_the_parts_the_fighter_uses(int id, string name)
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
        _ = id;
    }

    [Theory, MemberData(nameof(LevelEnemies))]
    public void Every_animation_the_enemy_plays_by_id_exists(int id, string name)
    {
        var t = w.Template(GameView.EnemyResourcePrefix + name);
        var rig = t.GetComponent<SkeletonAnimation>().skeletonData;
        var names = t.GetComponent<EnemyView>().lstStrAnim.ToList();
        // Kinds 14 and 15 charge and rest in poses of their own.
        if (id is 14 or 15) { names[5] = "tu_skill_4"; names[1] = "idle_2"; }
        foreach (var n in names) Assert.True(rig.FindAnimation(n) is not null, $"{name} has no animation \"{n}\"");
    }

    [Theory, MemberData(nameof(LevelEnemies))]
    public void Each_attack_fires_its_skill_mark_and_returns_to_idle_and_healers_heal(int id, string name)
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

        // A self-healer's heal is its first skill's "dame"; its first attack must raise the heal.
        var firstSkill = ShippedContent.Skills(ShippedContent.Enemies().First(e => e.id == id).entry).First();
        bool healer = ContentJson.Int(firstSkill, "dame") > 0;
        Assert.Equal(healer, rig.FindAnimation("skill_1").Events.Any(e => e.Name == "to_regenhealth"));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Every_skin_the_arena_dresses_an_enemy_in_exists_on_its_rig(int indexHero, int chapter)
    {
        int levels = ShippedContent.LevelCount(chapter);
        foreach (var (id, e) in ShippedContent.Enemies())
        {
            var rig = w.Template(GameView.EnemyResourcePrefix + ContentJson.Text(e, "name")).GetComponent<SkeletonAnimation>().skeletonData;
            for (int level = 0; level < levels; level++)
            {
                var skin = GameView.EnemySkin(indexHero, id, level);
                if (skin is not null) Assert.True(rig.FindSkin(skin) is not null, $"{rig.Name} has no skin {skin} for level index {level}");
            }
        }
    }

    [Fact]
    public void Bosses_are_drawn_bigger_and_heavier_than_the_kinds_they_lead()
    {
        // Every level's leading boss enters at the boss point; those kinds are the bosses of the content.
        var bossIds = new HashSet<int>();
        var chapters = ContentJson.Member(ContentJson.Member(ShippedContent.LevelData, "data"), "chapter");
        for (int c = 0; c < ContentJson.Count(chapters); c++)
        {
            var levels = ContentJson.Member(ContentJson.At(chapters, c), "level");
            for (int l = 0; l < ContentJson.Count(levels); l++)
            {
                var entries = ContentJson.Member(ContentJson.At(levels, l), "idBoss");
                int n = ContentJson.Count(entries);
                if (n > 0) bossIds.Add(ContentJson.Int(ContentJson.At(entries, n - 1), "idEnemy"));
            }
        }
        float Scale(int id) => w.Template(GameView.EnemyResourcePrefix + EnemyRigs.Kind(id).Name).GetComponent<SkeletonAnimation>().skeletonData.DefaultSkin.Scale;
        var bosses = EnemyRigs.Kinds.Where(k => k.Boss).Select(k => k.Id).ToList();
        float ordinaryMax = EnemyRigs.Kinds.Where(k => !k.Boss).Max(k => Scale(k.Id));
        Assert.All(bosses, id => Assert.True(Scale(id) > ordinaryMax, $"boss kind {id} is not bigger than every ordinary kind"));
        // The content's last entries of boss levels are mostly the kinds drawn as bosses.
        Assert.True(bosses.Count(bossIds.Contains) * 2 > bosses.Count);
    }
}
