// The skill buttons on the shipped battle scene: the face each shows by hero and transformation level, what
// a press would meet (locked, waiting for the fight, busy with the hero, short of mana, ready), the flash of a press
// taken and of a press turned down, and that only a taken press reaches the hero.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

/// <summary>
/// The table test compares face and state for one button in one situation; the other tests press
/// buttons and follow the state through its short flash, checking mana and the hero's flags to tell
/// a taken press from a refused one.
/// </summary>
public sealed class SkillButtonTests
{
    /// <summary>
    /// Each value is a situation the table test builds before it looks at the button; Fighting is
    /// the plain running fight with nothing changed.
    /// </summary>
    public enum Setup { Fighting, BeforeTheFight, HeroBusy, ArenaHeld, NoMana, Transformed }
    public enum Face { Locked, HeroOneBase, HeroOnePowered, HeroTwo }

    /// <summary>
    /// The numbers are those of the table's button column; anything outside 1 to 7 gives null,
    /// which would fail the test at its first use of the button.
    /// </summary>
    static ButtonSkillBase Pick(ButtonManager m, int index) => index switch
    {
        1 => m.btn_SpecialSkill_1, 2 => m.btn_SingleSkill, 3 => m.btn_SkillMulti, 4 => m.btn_SpecialSkill_2,
        5 => m.btn_AtkMelee, 6 => m.btn_Transform, 7 => m.btn_SpecialFinal, _ => null,
    };

    /// <summary>
    /// Hero 1 has a base and a powered face, while hero 2 is checked against a single one, so
    /// HeroTwo takes the default branch.
    /// </summary>
    static Sprite FaceSprite(ButtonSkillBase b, Face f) => f switch
    {
        Face.Locked => b.imgsActive[0],
        Face.HeroOneBase => b.imgBtnArko[0],
        Face.HeroOnePowered => b.imgBtnArko[1],
        _ => b.imgBtnBrontar[0],
    };

    /// <summary>
    /// The values of a row are passed by position, so their order and types must match the test
    /// method's parameters. The two last rows show the count at work: with one transformation
    /// owned, using it locks the button; with two, it turns to the powered face and is ready again.
    /// </summary>
    public static IEnumerable<object[]> Cases => new[]
    {
        // chapter, owned transformations, setup, button, face, state
        new object[] { 0, 1, Setup.Fighting, 2, Face.HeroOneBase, SkillButtonState.Ready },
        new object[] { 0, 1, Setup.Fighting, 4, Face.Locked, SkillButtonState.Locked },
        new object[] { 0, 1, Setup.Fighting, 7, Face.Locked, SkillButtonState.Locked },
        new object[] { 0, 1, Setup.Fighting, 6, Face.HeroOneBase, SkillButtonState.Ready },
        new object[] { 0, 0, Setup.Fighting, 6, Face.Locked, SkillButtonState.Locked },
        new object[] { 0, 1, Setup.Fighting, 5, Face.HeroOnePowered, SkillButtonState.Ready },
        new object[] { 1, 1, Setup.Fighting, 2, Face.HeroTwo, SkillButtonState.Ready },
        new object[] { 1, 1, Setup.Fighting, 4, Face.Locked, SkillButtonState.Locked },
        new object[] { 0, 1, Setup.BeforeTheFight, 2, Face.HeroOneBase, SkillButtonState.Waiting },
        new object[] { 0, 1, Setup.HeroBusy, 2, Face.HeroOneBase, SkillButtonState.Busy },
        new object[] { 0, 1, Setup.HeroBusy, 6, Face.HeroOneBase, SkillButtonState.Busy },
        new object[] { 0, 1, Setup.HeroBusy, 5, Face.HeroOnePowered, SkillButtonState.Busy },
        // The pointer guide holds the fight for the transformation, which stays ready.
        new object[] { 0, 1, Setup.ArenaHeld, 2, Face.HeroOneBase, SkillButtonState.Waiting },
        new object[] { 0, 1, Setup.ArenaHeld, 6, Face.HeroOneBase, SkillButtonState.Ready },
        // Mana never locks a button: it shows the shortage and stays pressable; the dash costs none.
        new object[] { 0, 1, Setup.NoMana, 1, Face.HeroOneBase, SkillButtonState.ManaShort },
        new object[] { 0, 1, Setup.NoMana, 5, Face.HeroOnePowered, SkillButtonState.Ready },
        // After the first transformation hero 1's barrage powers up (the other faces stay), and the used-up
        // transform button locks.
        new object[] { 0, 1, Setup.Transformed, 3, Face.HeroOnePowered, SkillButtonState.Ready },
        new object[] { 0, 1, Setup.Transformed, 2, Face.HeroOneBase, SkillButtonState.Ready },
        new object[] { 0, 1, Setup.Transformed, 6, Face.Locked, SkillButtonState.Locked },
        new object[] { 0, 2, Setup.Transformed, 6, Face.HeroOnePowered, SkillButtonState.Ready },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_face_and_the_state_follow_the_hero_his_level_and_the_fight(int chapter, int owned, Setup setup, int index, Face face, SkillButtonState state)
    {
        var player = Scenario.Player(chapter, 5);
        // Set before the scenario is built, so that the battle starts with this number of owned
        // transformations.
        player.LvChar = owned;
        using var s = new Scenario(player, bot: false);
        // Stops while the start banner is up, when the fight has not begun; the other setups wait
        // for the running fight.
        if (setup == Setup.BeforeTheFight)
            Assert.True(s.StepUntil(() => s.Gm.formTitle.banners[0].gameObject.activeInHierarchy, 5f));
        else
        {
            s.WaitForFight();
            s.Step(0.3f);
        }
        switch (setup)
        {
            // No frame follows this change or the two below, so the state has to answer to the
            // battle values at the moment it is read.
            case Setup.HeroBusy: s.Hero.isSpecialSkill = true; break;
            case Setup.ArenaHeld: s.Gv.isChangeMap = true; break;
            case Setup.NoMana: s.Gv.Mana = 0f; break;
            case Setup.Transformed:
                Assert.True(s.Press(s.Buttons.btn_Transform));
                // Waiting for the level alone is not enough: until the hero is free his buttons
                // would read Busy. The mana is then refilled so that no button reads ManaShort
                // instead of Ready.
                Assert.True(s.StepUntil(() => s.Hero.levelTransform == 1 && s.HeroFree, 6f), "the transformation did not finish");
                s.Gv.Mana = s.Gv.MaxManaPL;
                s.Step(0.5f);
                break;
        }
        var b = Pick(s.Buttons, index);
        // Compares references, so the button must show the very sprite from its own list, not one
        // that merely looks equal.
        Assert.Same(FaceSprite(b, face), b.imgBtn.sprite);
        Assert.Equal(state, b.State);
    }

    [Fact]
    public void A_locked_button_refuses_with_its_sound_and_a_flash_and_never_reaches_the_hero()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        // The sound switch is static and outlives this test, so its value is kept and put back in
        // the finally block even when an assertion fails.
        bool sound = SoundManager.isSound;
        SoundManager.isSound = true;
        try
        {
            var locked = s.Buttons.btn_SpecialSkill_2;
            var ui = s.Gm.soundUI;
            // Emptied first, so that finding the refusal sound afterwards proves this press set
            // it.
            ui.audioSource.clip = null;
            float mana = s.Gv.Mana;
            // Press returns true for a refused press too; it does not mean that a skill was fired.
            // The unchanged mana and the hero's flags show that.
            Assert.True(s.Press(locked));
            Assert.Same(ui.lstSoundUI[0], ui.audioSource.clip);
            Assert.Equal(SkillButtonState.Refused, locked.State);
            Assert.Equal(mana, s.Gv.Mana);
            Assert.False(s.Hero.isSpecialSkill || s.Hero.isNormalSkill);
            // Once the refusal flash is over, the button must fall back to its lasting state, here
            // Locked.
            s.Step(ButtonSkillBase.RefusedSeconds + 0.05f);
            Assert.Equal(SkillButtonState.Locked, locked.State);
        }
        finally { SoundManager.isSound = sound; }
    }

    [Fact]
    public void A_press_short_of_mana_flashes_its_refusal_shows_the_sign_and_takes_nothing()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        var beam = s.Buttons.btn_SpecialSkill_1;
        // Almost nothing, but not zero: the button must report the shortage by the skill's cost,
        // not only when the mana is empty.
        s.Gv.Mana = 1f;
        s.Frame();
        Assert.Equal(SkillButtonState.ManaShort, beam.State);
        Assert.True(s.Press(beam));
        Assert.Equal(SkillButtonState.Refused, beam.State);
        Assert.True(s.Gm.formInfor.ObjNotMana.activeSelf);
        Assert.False(s.Hero.isSpecialSkill);
        // Leaves room for a little regeneration, up to 2 percent of the maximum: with a maximum of
        // 100 the limit would be 3. A plain equality could fail on a tick during the press.
        Assert.True(s.Gv.Mana <= 1f + 0.02f * s.Gv.MaxManaPL);
    }

    [Fact]
    public void A_press_taken_glows_for_a_moment_and_hands_its_action_to_the_hero()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        var shot = s.Buttons.btn_SingleSkill;
        Assert.Equal(SkillButtonState.Ready, shot.State);
        float mana = s.Gv.Mana;
        Assert.True(s.Press(shot));
        Assert.Equal(SkillButtonState.Pressed, shot.State);
        // Payment and the hero's flag are checked right after the press, so the action must have
        // been handed over by the time Press returns.
        Assert.True(s.Gv.Mana < mana, "the shot was not paid");
        Assert.True(s.Hero.isNormalSkill);
        s.Step(ButtonSkillBase.PressedSeconds + 0.05f);
        // What follows the glow depends on how far the hero's shot has got, so only the two flash
        // states are ruled out.
        Assert.NotEqual(SkillButtonState.Pressed, shot.State);
        Assert.NotEqual(SkillButtonState.Refused, shot.State);
    }
}
