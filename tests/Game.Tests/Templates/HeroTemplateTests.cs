// The hero templates as the hero fighter and its action handler use them: every animation the fighter sets
// by id, the event marks the handler needs in each, the way every action gets back to idle, the anchors,
// effects and limb hit boxes, the transformation looks, and a melee dash that actually lands.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Templates;

public sealed class HeroTemplateTests : IDisposable
{
    readonly TemplateWorld w = new();
    public void Dispose() => w.Dispose();

    public static readonly TheoryData<int> Heroes = new() { 0, 1, 2 };

    SkeletonData Rig(int hero) => w.Template(HeroRigs.TemplateNames[hero]).GetComponent<SkeletonAnimation>().skeletonData;

    static AnimationData Anim(SkeletonData rig, string name)
    {
        var a = rig.FindAnimation(name);
        Assert.True(a is not null, $"{rig.Name} has no animation \"{name}\"");
        return a;
    }

    /// <summary>The marks the handler acts on, by animation (the final skill differs for the hero who throws it).</summary>
    static string[] Required(int hero, string anim) => anim switch
    {
        "skill_1" => new[] { "attack_1" },
        "skill_2" => new[] { "attack_2" },
        "skill_3" => new[] { "attack_3" },
        "skill_4" => new[] { "attack_4" },
        "skill_more" => hero == 2 ? new[] { "attack_skill_more" } : Array.Empty<string>(),
        "transform" => new[] { "transform" },
        "tu_skill_1" or "tu_skill_4" or "tu_skill_more" => new[] { "tu_skill" },
        "skill_melee_1" => new[] { "change_melee_2" },
        "skill_melee_2" => new[] { "change_melee_3" },
        _ => Array.Empty<string>(),
    };

    static readonly string[] Actions = { "idle_1", "skill_1", "skill_2", "skill_3", "skill_4", "skill_more", "transform", "skill_melee_1", "skill_melee_2", "skill_melee_3" };
    static readonly string[] Loops = { "idle_2", "move_up", "move_down", "block", "tu_skill_1", "tu_skill_4", "tu_skill_more" };

    static IEnumerable<string> Names(AnimationData a) => a.Events.Select(e => e.Name);

    /// <summary>Where the handler sends the hero on a chain mark when the strike did not connect (it never does
    /// in the shipped battle: nothing sets the hit flag).</summary>
    static string ChainTarget(string mark) => mark switch { "change_melee_2" or "change_melee_3" => "idle_1", _ => null };

    [Theory, MemberData(nameof(Heroes))]
    public void Every_animation_the_fighter_sets_by_id_exists(int hero)
    {
        var rig = Rig(hero);
        var view = w.Template(HeroRigs.TemplateNames[hero]).GetComponent<PlayerView>();
        Assert.Equal(17, view.lstStrAnim.Length);
        foreach (var name in view.lstStrAnim) Anim(rig, name);
    }

    [Theory, MemberData(nameof(Heroes))]
    public void Each_animation_fires_the_marks_its_handler_needs(int hero)
    {
        var rig = Rig(hero);
        foreach (var name in HeroRigs.AnimationNames)
        {
            var a = Anim(rig, name);
            foreach (var mark in Required(hero, name)) Assert.Contains(mark, Names(a));
        }
    }

    [Theory, MemberData(nameof(Heroes))]
    public void Every_action_gets_back_to_idle_and_charging_loops_never_cut_themselves_short(int hero)
    {
        var rig = Rig(hero);
        foreach (var name in Actions)
        {
            // Follow the last mark through the chain until an animation ends in "to_idle".
            string current = name;
            for (int hops = 0; ; hops++)
            {
                Assert.True(hops < 4, $"{rig.Name} {name}: the chain never returns to idle");
                var a = Anim(rig, current);
                Assert.NotEmpty(a.Events);
                var last = a.Events.OrderBy(e => e.Time).Last();
                Assert.True(last.Time >= a.Duration - 1e-3f || last.Name == "to_idle", $"{rig.Name} {current}: the last mark '{last.Name}' is not at the end");
                // Every other mark comes before the return, or it would never be heard.
                Assert.All(a.Events.Where(e => !ReferenceEquals(e, last)), e => Assert.True(e.Time <= last.Time, $"{rig.Name} {current}: '{e.Name}' after '{last.Name}'"));
                if (last.Name == "to_idle") break;
                current = ChainTarget(last.Name) ?? throw new Xunit.Sdk.XunitException($"{rig.Name} {current} ends in '{last.Name}', which leads nowhere");
            }
        }
        foreach (var name in Loops)
            Assert.DoesNotContain("to_idle", Names(Anim(rig, name)));
    }

    [Theory, MemberData(nameof(Heroes))]
    public void A_melee_strike_switches_the_limb_boxes_off_before_the_dash_takes_the_hero_back(int hero)
    {
        // The dash holds for 0.65 s, then puts the hero back in the idle pose, which would drop any mark
        // still to come; the strike and its recovery must be done by then.
        var rig = Rig(hero);
        float recovery = Anim(rig, "idle_1").Events.First(e => e.Name == "to_idle").Time;
        foreach (var strike in new[] { "skill_melee_1", "skill_melee_2" })
            Assert.True(Anim(rig, strike).Duration + recovery < 0.6f, $"{rig.Name} {strike}: back to idle only after {Anim(rig, strike).Duration + recovery:0.00} s");
    }

    [Theory, MemberData(nameof(Heroes))]
    public void The_template_carries_the_fighter_its_body_its_anchors_effects_and_limb_boxes(int hero)
    {
        var t = w.Template(HeroRigs.TemplateNames[hero]);
        var v = t.GetComponent<PlayerView>();
        Assert.NotNull(t.GetComponent<HandlerPlayer>());
        Assert.Same(t.GetComponent<CapsuleCollider2D>(), v.capsulecoll);
        Assert.Same(t.GetComponent<SkeletonAnimation>(), v.skeletonAnimation);
        Assert.Equal(60f / PlayerViewSpeed(v), 10f, 3);
        foreach (var anchor in new[] { v.posCenterHand, v.posHandSkill, v.posSkillKi, v.posSkillFinal }) Assert.NotNull(anchor);
        foreach (var eff in new[] { v.eff_VanNC, v.eff_TuSkill, v.eff_HandL, v.eff_HandR, v.eff_lighting, v.eff_khienbaove })
        {
            Assert.NotNull(eff);
            Assert.False(eff.activeSelf, $"{eff.name} shows before the handler asks for it");
        }
        Assert.NotNull(v.eff_khienbaove.GetComponent<ShieldCollision>());
        Assert.NotNull(v.eff_khienbaove.GetComponent<Collider2D>());
        foreach (var limb in new[] { v.coll_HandL, v.coll_HandR, v.coll_LegL, v.collLegR })
        {
            Assert.Equal(Tags.PlayerAtkMelee, limb.tag);
            Assert.NotNull(limb.GetComponent<Collider2D>());
            Assert.False(limb.activeSelf);
        }
        // The touch point is tested against the floor only: an enemy's tap area under the finger must not stop a move.
        Assert.NotEqual(0, v.masklayer & BattleLayers.FloorMask);
        Assert.Equal(0, v.masklayer & EnemyView.TapLayerMask);
    }

    static float PlayerViewSpeed(PlayerView v) => v.speed_Move;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_transformation_the_ladder_can_sell_has_its_look(int hero)
    {
        // The look of level L is "asc_" + (L - 1) for the first hero from level 2, "asc_" + L for the second.
        var rig = Rig(hero);
        int maxLevel = TransformLadder.LvCharAfterBuying(TransformLadder.PriceCount);
        for (int level = 1; level <= maxLevel; level++)
        {
            int skin = hero == 1 ? level - 1 : level;
            if (skin < 1) continue;
            Assert.True(rig.FindSkin("asc_" + skin) is not null, $"{rig.Name} has no skin asc_{skin} for transformation level {level}");
        }
    }

    [Fact]
    public void Stronger_forms_have_a_bigger_silhouette_and_aura()
    {
        var rig = Rig(1);
        var first = rig.FindSkin("asc_1");
        var later = rig.FindSkin("asc_12");
        Assert.True(later.Aura.Size > first.Aura.Size);
        Assert.True(later.Hair.Count > first.Hair.Count);
        Assert.NotEqual(first.Hair.Color, later.Hair.Color);
        Assert.NotEqual(HairStyle.None, rig.DefaultSkin.Hair.Style);
        Assert.False(rig.DefaultSkin.Aura.IsVisible);
    }

    [Theory, MemberData(nameof(Heroes))]
    public void The_melee_dash_puts_a_fist_or_a_foot_on_the_enemy_from_where_the_dash_lands(int hero)
    {
        // The dash puts the kid 2 units left of the enemy and the others 1 unit; each strike must reach.
        float d = hero == 0 ? 2f : 1f;
        var enemyBody = w.Template(EnemyTemplates.Prefix + "EnemyBandit").GetComponent<CapsuleCollider2D>();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(5f, 0f, 0f);
        var capsule = target.AddComponent<CapsuleCollider2D>();
        capsule.size = enemyBody.size; capsule.offset = enemyBody.offset;

        var heroGo = EngineObject.Instantiate(w.Template(HeroRigs.TemplateNames[hero]), new Vector3(5f - d, 0f, 0f), Vector3.Zero);
        var view = heroGo.GetComponent<PlayerView>();
        // No arena here: the fighter and its handler stand aside and the strikes are played by hand.
        view.enabled = false;
        heroGo.GetComponent<HandlerPlayer>().enabled = false;
        heroGo.GetComponent<CapsuleCollider2D>().enabled = false;
        w.host.Step();
        view.ControlCollision(true, true, true, true);
        var limbs = new[] { view.coll_HandL, view.coll_HandR, view.coll_LegL, view.collLegR }.Select(l => l.GetComponent<Collider2D>()).ToArray();
        foreach (var strike in new[] { "skill_melee_1", "skill_melee_2" })
        {
            view.skeletonAnimation.AnimationState.SetAnimation(0, strike, false);
            bool landed = false;
            for (int f = 0; f < 24 && !landed; f++)
            {
                w.host.Step();
                landed = limbs.Any(l => Physics2D.IsTouching(l, capsule));
            }
            Assert.True(landed, $"{HeroRigs.TemplateNames[hero]} {strike} never reaches an enemy {d} units away");
        }
    }
}
