// The fighters' and the arena's looks: a hit flash and a blink end exactly on the plain figure, fighters flash
// when their health falls and a revived hero blinks, the screen flash returns to rest, the hit combo shows,
// pops and hides, and the start banner says "READY?", then "FIGHT!", and its closing event starts the fight
// and the first wave only.
using Stickstorm.Game.Templates;
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

/// <summary>
/// The tests on a bare Figure pin down the timing of the tint component; those on a Scenario check
/// that the battle itself triggers the looks. Colours at rest are compared exactly, so a fade that
/// stops just short of white fails.
/// </summary>
public sealed class LookTests
{
    static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>A stick figure with the tinting component on a bare headless world.</summary>
    sealed class Figure : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly SkeletonAnimation anim;
        public readonly ChangeColorRig rig;

        /// <summary>
        /// The tint is far from white, so a flash cannot be mistaken for the resting colour. One
        /// step runs here so that the components have had a frame before a test starts a flash or a
        /// blink.
        /// </summary>
        public Figure()
        {
            var go = new GameObject("Figure");
            anim = go.AddComponent<SkeletonAnimation>();
            anim.skeletonData = HeroRigs.For(1);
            rig = go.AddComponent<ChangeColorRig>();
            rig.colorAuto = new Color(9f, 3f, 3f, 1f);
            host.Step();
        }

        /// <summary>
        /// Read from the skeleton at each call, so a test sees the colour of the current frame.
        /// </summary>
        public Color Color => anim.skeleton.Color;
        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(0.02f, true)]
    [InlineData(0.07f, false)]
    [InlineData(0.13f, false)]
    [InlineData(0.5f, false)]
    public void A_hit_shows_the_flash_colour_for_five_hundredths_then_white_and_stays_white(float after, bool flashing)
    {
        using var f = new Figure();
        f.rig.SetHitColor();
        f.host.StepSeconds(after);
        Assert.Equal(flashing ? f.rig.colorAuto : White, f.Color);
        // At 0.07 s the figure is already white, but the end of the flash is only asserted for
        // times beyond 0.1 s, here 0.13 and 0.5.
        if (after > 0.1f) Assert.False(f.rig.IsChangeColor);
    }

    [Fact]
    public void Hits_in_quick_succession_end_on_white_exactly()
    {
        using var f = new Figure();
        // The hits come about 0.03 s apart, shorter than the 0.05 s of flash colour, so each one
        // lands in a flash still showing. The resting colour must not drift through these
        // restarts.
        for (int i = 0; i < 12; i++)
        {
            f.rig.SetHitColor();
            f.host.StepSeconds(0.03f);
        }
        f.host.StepSeconds(0.3f);
        Assert.Equal(White, f.Color);
        Assert.False(f.rig.IsChangeColor);
    }

    [Fact]
    public void A_blink_swings_between_its_low_and_high_alpha_and_ends_fully_opaque()
    {
        using var f = new Figure();
        f.rig.StartHideShow(0.8f);
        // Each starts at the opposite extreme, so that the first sampled alpha replaces both.
        float low = 1f, high = 0f;
        for (int i = 0; i < 40; i++)
        {
            f.host.Step();
            // The first six frames are left out, since the opaque start would otherwise count as
            // the blink's high.
            if (i > 5) { low = MathF.Min(low, f.Color.a); high = MathF.Max(high, f.Color.a); }
        }
        // The alpha is sampled once a frame and can miss the exact turning points, hence the
        // tolerances, wider below the high value.
        Assert.InRange(low, f.rig.valueHide - 0.05f, f.rig.valueHide + 0.05f);
        Assert.InRange(high, f.rig.valueShow - 0.1f, f.rig.valueShow + 0.05f);
        f.host.StepSeconds(0.3f);
        Assert.False(f.rig.IsHideShow);
        Assert.Equal(1f, f.Color.a);
        Assert.Equal(White, f.Color);
    }

    [Fact]
    public void Fighters_flash_when_their_health_falls_and_return_to_white()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.5f);
        var hero = s.Hero.skeletonAnimation.skeleton;
        var enemy = s.Enemies().First(e => e.enabled);
        Assert.Equal(White, hero.Color);

        s.Hero.TakeDamage(s.Gv.MaxHealth * 0.05f, Vector2.Zero);
        s.Frame();
        Assert.Equal(HeroTemplates.FlashColor, hero.Color);
        enemy.TakeDamage(1f, Vector2.Zero, false, false);
        s.Frame();
        Assert.Equal(EnemyTemplates.FlashColor, enemy.skeleton.skeleton.Color);

        // Well past the tenth of a second after which a flash must be over, so both figures have
        // to be back at rest.
        s.Step(0.3f);
        Assert.Equal(White, hero.Color);
        Assert.Equal(White, enemy.skeleton.skeleton.Color);
    }

    [Fact]
    public void A_stream_of_hits_keeps_one_flash_going_and_it_ends_white_when_the_hits_stop()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.5f);
        var enemy = s.Enemies().First(e => e.enabled);
        var rig = enemy.GetComponent<ChangeColorRig>();
        var figure = enemy.skeleton.skeleton;
        int flashFrames = 0;
        for (int i = 0; i < 40; i++)
        {
            // A hit in every frame is the hardest case: a flash that began anew with each hit
            // would show its colour in all 40 frames and break the upper limit of 30 below, while
            // one that ignored later hits would end early.
            enemy.TakeDamage(0.5f, Vector2.Zero, false, false);
            s.Frame();
            Assert.True(rig.IsChangeColor, $"the flash stopped at frame {i} while the hits went on");
            if (figure.Color == EnemyTemplates.FlashColor) flashFrames++;
        }
        // It keeps blinking on and off, not stuck on the flash colour.
        Assert.InRange(flashFrames, 10, 30);
        s.Step(0.3f);
        Assert.False(rig.IsChangeColor);
        Assert.Equal(White, figure.Color);
    }

    [Fact]
    public void A_hero_back_from_a_fall_blinks_and_ends_opaque()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.5f);
        var rig = s.Hero.GetComponent<ChangeColorRig>();
        s.Gv.Health = 0f;
        s.Hero.gameObject.SetActive(false);
        s.Frame();
        // The health is restored before the hero is switched on again, as on a real return from a
        // fall. The blink must begin with the activation itself, because it is asserted before
        // another frame runs.
        s.Gv.Health = s.Gv.MaxHealth;
        s.Hero.gameObject.SetActive(true);
        Assert.True(rig.IsHideShow);
        s.Step(0.4f);
        Assert.True(s.Hero.skeletonAnimation.skeleton.a < 1f);
        // Brings the time since the return to 1.9 s, by which the blink must have ended and left
        // the alpha at exactly 1.
        s.Step(1.5f);
        Assert.False(rig.IsHideShow);
        Assert.Equal(1f, s.Hero.skeletonAnimation.skeleton.a);
    }

    [Fact]
    public void The_screen_flash_plays_and_comes_back_to_rest_below_the_arena()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        var flash = s.Gv.eventAnimator;
        flash.OnStartEff();
        s.Step(0.05f);
        Assert.Equal(EventAnimator.FlashOrder, flash.sprite.sortingOrder);
        Assert.True(flash.sprite.color.a > 0.2f);
        // The single flash ends by itself: 0.45 s after its start the animator is back in its
        // resting state and the sprite is fully transparent.
        s.Step(0.4f);
        Assert.Equal("default_hitMelee", flash.anim.GetCurrentStateName());
        Assert.Equal(0f, flash.sprite.color.a);

        // The looping flash is still visible after 1.2 s and goes on until OnCompleteEff is
        // called, which also puts the sprite back to sorting order -1.
        flash.OnStartEffLoop();
        s.Step(1.2f);
        Assert.Equal("eff_loop", flash.anim.GetCurrentStateName());
        Assert.True(flash.sprite.color.a > 0f);
        flash.OnCompleteEff();
        s.Frame();
        Assert.Equal(-1, flash.sprite.sortingOrder);
        Assert.Equal("default_hitMelee", flash.anim.GetCurrentStateName());
        Assert.Equal(0f, flash.sprite.color.a);
    }

    [Fact]
    public void The_combo_shows_and_pops_while_above_zero_and_hides_at_zero()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        var hud = s.Gm.formInfor;
        Assert.False(hud.obj_hitCombo.activeSelf);
        // Setting the count updates the object and its text at once, without a frame; the pop
        // animation is only seen in the animator after the next frame.
        s.Gv.CountCombo = 3;
        Assert.True(hud.obj_hitCombo.activeSelf);
        Assert.Equal("3", hud.txt_countHitCombo.text);
        s.Frame();
        Assert.Equal("hitcomboanim", hud.animHitCombo.GetCurrentStateName());
        s.Step(0.4f);
        Assert.Equal("hitdefault", hud.animHitCombo.GetCurrentStateName());
        // The pop has already run out to its default state, so seeing it again proves that a
        // higher count replays it.
        s.Gv.CountCombo = 4;
        s.Frame();
        Assert.Equal("hitcomboanim", hud.animHitCombo.GetCurrentStateName());
        // A hit on the hero breaks the combo.
        s.Hero.TakeDamage(1f, Vector2.Zero);
        Assert.False(hud.obj_hitCombo.activeSelf);
    }

    [Fact]
    public void The_start_banner_says_ready_then_fight_and_its_closing_event_starts_the_fight_and_the_first_wave()
    {
        using var s = new Scenario(Scenario.Player(0, 45, extraTransformations: 2), bot: false);
        // A function rather than a stored object, so each check looks the banner up afresh.
        var banner = () => s.Gm.formTitle.banners[0];
        Assert.True(s.StepUntil(() => banner().gameObject.activeInHierarchy, 5f), "no start banner");
        var text = banner().GetComponentInChildren<Text>();
        Assert.Equal("READY?", text.text);
        Assert.True(s.StepUntil(() => text.text == "FIGHT!", 1.5f), "the banner never said FIGHT!");
        Assert.False(s.Gm.isStartGaming);

        // Grouped before the fight starts. A lookup gives an empty sequence for a missing wave,
        // and Assert.All passes on an empty one, so the second wave is first shown to have
        // enemies.
        var waves = s.Enemies().ToLookup(e => e.Wave);
        Assert.True(waves[2].Any(), "the level has no second wave");
        Assert.True(s.StepUntil(() => s.Gm.isStartGaming, 2f), "the closing event never started the fight");
        Assert.False(banner().gameObject.activeInHierarchy);
        // An enemy counts as started when its timer runs or its position index has left 0. The
        // check comes in the very frame the fight starts, when the second wave's timers must still
        // be at zero.
        Assert.All(waves[1], e => Assert.True(e.aiStates.nrmTimer > 0f || e.indexPosChange != 0, $"{e.name} of wave 1 did not start moving"));
        Assert.All(waves[2], e => Assert.Equal(0f, e.aiStates.nrmTimer));
    }
}
