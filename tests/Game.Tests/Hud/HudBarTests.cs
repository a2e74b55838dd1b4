// The HUD's bars on the shipped battle scene: redrawn from the notification bus in steps of 0.015 every
// 0.01 s with one sequence per bar, the mana bar drawn from the real mana between sequences (so mana below
// zero never shows as mana, whatever the regeneration's nudges say), and the wave's bar following its pool
// down and filling up again for a new wave.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

public sealed class HudBarTests
{
    /// <summary>A running fight on level 5 of the first chapter, the opening fill done, held so that nothing
    /// but the test moves the battle values.</summary>
    static Scenario HeldFight()
    {
        var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        Assert.True(s.StepUntil(() => s.Gm.formInfor.img_HealthPL.fillAmount >= 1f, 3f), "the opening fill did not finish");
        s.Gv.isChangeMap = true;
        s.Step(0.2f);
        return s;
    }

    static void Post(string name) => NotificationCenter.Current.Post(null, name);

    /// <summary>Steps until the bar stops moving; returns each frame's change.</summary>
    static List<float> Follow(Scenario s, Image bar, float maxSeconds = 4f)
    {
        var changes = new List<float>();
        float last = bar.fillAmount;
        int still = 0;
        for (int i = 0; i < maxSeconds * 60f && still < 10; i++)
        {
            s.Frame();
            float d = bar.fillAmount - last;
            last = bar.fillAmount;
            if (d == 0f) still++;
            else { still = 0; changes.Add(d); }
        }
        return changes;
    }

    [Fact]
    public void A_hit_of_thirty_percent_lowers_a_full_health_bar_in_twenty_steps_of_one_and_a_half_percent()
    {
        using var s = HeldFight();
        var bar = s.Gm.formInfor.img_HealthPL;
        Assert.Equal(1f, bar.fillAmount);
        s.Gv.Health = s.Gv.MaxHealth * 0.7f;
        Post(GameManager.ChangeHealth);
        var steps = Follow(s, bar);
        // One step per frame (a frame is longer than the 0.01 s wait), each exactly one step down.
        Assert.All(steps, d => Assert.Equal(-FormInfor.Step, d, 4));
        Assert.InRange(steps.Count, 20, 21);
        Assert.InRange(bar.fillAmount, 0.7f - FormInfor.Step, 0.7f + 1e-4f);
    }

    [Fact]
    public void A_second_post_replaces_the_running_sequence_so_the_bar_never_moves_two_steps_a_frame()
    {
        using var s = HeldFight();
        var bar = s.Gm.formInfor.img_HealthPL;
        s.Gv.Health = s.Gv.MaxHealth * 0.5f;
        Post(GameManager.ChangeHealth);
        s.Step(0.05f);
        s.Gv.Health = s.Gv.MaxHealth * 0.2f;
        Post(GameManager.ChangeHealth);
        var steps = Follow(s, bar);
        Assert.All(steps, d => Assert.True(MathF.Abs(d) <= FormInfor.Step + 1e-4f, $"the bar moved {d} in one frame"));
        Assert.InRange(bar.fillAmount, 0.2f - FormInfor.Step, 0.2f + 1e-4f);

        // And back up: the latest post decides the direction.
        s.Gv.Health = s.Gv.MaxHealth * 0.6f;
        Post(GameManager.ChangeHealth);
        Follow(s, bar);
        Assert.InRange(bar.fillAmount, 0.6f - 1e-4f, 0.6f + FormInfor.Step);
    }

    [Fact]
    public void Mana_below_zero_shows_an_empty_bar_through_the_regeneration_ticks_and_the_bar_then_follows_the_real_mana()
    {
        using var s = HeldFight();
        var hud = s.Gm.formInfor;
        var bar = hud.img_ManaPL;
        s.Hero.isShield = true;            // no enemy hit muddles the run
        s.Gv.isChangeMap = false;          // mana regenerates only in a running fight
        float max = s.Gv.MaxManaPL;
        s.Gv.Mana = -0.3f * max;           // a skill may take more than the hero has
        Post(GameManager.ChangeMana);
        int ticks = 0;
        float mana = s.Gv.Mana;
        for (int i = 0; i < 5 * 60; i++)
        {
            s.Frame();
            if (s.Gv.Mana != mana) { ticks++; mana = s.Gv.Mana; }
            if (!hud.IsManaBarMoving) Assert.Equal(0f, bar.fillAmount);
        }
        Assert.True(ticks >= 4, $"only {ticks} regeneration ticks in 5 s");
        Assert.True(s.Gv.Mana < 0f);
        Assert.Equal(0f, bar.fillAmount);

        // Once the mana is real again the ticks move the bar with it.
        s.Gv.Mana = 0.4f * max;
        Post(GameManager.ChangeMana);
        Follow(s, bar);
        Assert.True(s.StepUntil(() => s.Gv.Mana > 0.41f * max, 3f), "no regeneration tick");
        s.Frame();
        Assert.Equal(s.Gv.Mana / max, bar.fillAmount, 3);
    }

    [Fact]
    public void The_wave_bar_follows_its_pool_down_and_fills_up_again_for_a_new_wave()
    {
        using var s = HeldFight();
        var bar = s.Gm.formInfor.img_HealthEn;
        Assert.Equal(1f, bar.fillAmount);
        s.Gv.HealthEnemy = s.Gv.MaxHealthEnemy * 0.4f;
        Follow(s, bar);
        Assert.InRange(bar.fillAmount, 0.4f - FormInfor.Step, 0.4f + 1e-4f);

        // The wave is cleared: the bar runs out ...
        s.Gv.HealthEnemy = 0f;
        Follow(s, bar);
        Assert.Equal(0f, bar.fillAmount);
        // ... and the next wave's post fills it from empty, in steps.
        s.Gv.HealthEnemy = s.Gv.MaxHealthEnemy;
        Post(GameView.ChangeHealthEnemy);
        var steps = Follow(s, bar);
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(steps.Count >= 60, $"the bar filled in {steps.Count} steps");
        Assert.All(steps, d => Assert.True(d > 0f && d <= FormInfor.Step + 1e-4f, $"step {d}"));
    }

    [Fact]
    public void Moving_the_bars_again_and_again_allocates_nothing_once_each_bar_has_moved()
    {
        using var s = HeldFight();
        var form = s.Gm.formInfor;
        long Moves(int times)
        {
            long bytes = 0;
            for (int i = 0; i < times; i++)
            {
                s.Gv.Health = s.Gv.MaxHealth * (i % 2 == 0 ? 0.5f : 0.9f);
                s.Gv.Mana = s.Gv.MaxManaPL * (i % 2 == 0 ? 0.3f : 0.8f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Each post stops the bar's running sequence and starts it again, up to its first wait.
                Post(GameManager.ChangeHealth);
                Post(GameManager.ChangeMana);
                Post(GameView.ChangeHealthEnemy);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                s.Frame();
            }
            return bytes;
        }
        Moves(3);
        Assert.Equal(0, Moves(20));
        // The restarted sequences still take the bars where the last posts sent them.
        Follow(s, form.img_HealthPL);
        Follow(s, form.img_ManaPL);
        Assert.InRange(form.img_HealthPL.fillAmount, 0.9f - FormInfor.Step, 0.9f + FormInfor.Step);
        Assert.InRange(form.img_ManaPL.fillAmount, 0.8f - FormInfor.Step, 0.8f + FormInfor.Step);
    }
}
