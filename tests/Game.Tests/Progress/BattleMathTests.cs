/*
 * Pins the arithmetic of battle to worked numbers: skill prices and damages, mana payment and
 * regeneration, transformation maxima, the VIP health bonus and the cap on a hit. Each test calls
 * the static BattleMath functions directly, with no scene or host, and shares no state with the
 * others. Mana is a plain float that the caller owns: TryPay changes it by reference, while
 * Regenerate returns the new value to be stored. The debt test chains these calls, so it also
 * checks that they agree with one another.
 */
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class BattleMathTests
{
    /// <summary>
    /// Names the BattleMath function a data row exercises, so that one theory can cover functions
    /// with different parameter lists.
    /// </summary>
    public enum Rule { SingleDamage, SingleCost, MultiDamage, MultiCost, Special1Needed, Special1Taken, Special1Damage, Special2, Melee, FinalNeeded, FinalTaken, EnemyHit }

    /// <summary>
    /// The meaning of the middle numbers depends on the rule. For Single and Multi rows, second is
    /// a level counted from 0, and growth applies once even there: 10 × 1.4³ = 27.44 at level 2 for
    /// Single, 10 × 1.3³ = 21.97 for Multi. In the other rows value is a percentage of second: 30 %
    /// of 200 is 60, and a cost factor of 1.5 makes the amount taken 90.
    /// </summary>
    [Theory]
    [InlineData(Rule.SingleDamage, 10f, 0, 1f, 14f)]
    [InlineData(Rule.SingleCost, 10f, 0, 1f, 14f)]
    [InlineData(Rule.SingleDamage, 10f, 2, 1f, 27.44f)]
    [InlineData(Rule.SingleCost, 10f, 2, 1.5f, 41.16f)]
    [InlineData(Rule.MultiDamage, 10f, 0, 1f, 13f)]
    [InlineData(Rule.MultiDamage, 10f, 2, 1f, 21.97f)]
    [InlineData(Rule.MultiCost, 10f, 1, 1.2f, 20.28f)]
    // value, maximum mana, cost factor
    [InlineData(Rule.Special1Needed, 30f, 200, 1.5f, 60f)]
    [InlineData(Rule.Special1Taken, 30f, 200, 1.5f, 90f)]
    [InlineData(Rule.Special1Damage, 30f, 200, 1.5f, 60f)]
    [InlineData(Rule.Special2, 35f, 400, 1f, 140f)]
    [InlineData(Rule.Melee, 3f, 800, 1f, 24f)]
    [InlineData(Rule.FinalNeeded, 50f, 1600, 1.2f, 800f)]
    [InlineData(Rule.FinalTaken, 50f, 1600, 1.2f, 960f)]
    // percentage, pooled wave mana
    [InlineData(Rule.EnemyHit, 25f, 400, 1f, 100f)]
    [InlineData(Rule.EnemyHit, 8f, 207, 1f, 16.56f)]
    public void Skill_costs_and_damages(Rule rule, float value, int second, float factor, float expected)
    {
        // Percentage rules take the mana pool first, so second precedes value there. Rules without
        // a cost factor ignore that column, and EnemyHit casts value to int, so its rows need
        // whole percentages.
        float actual = rule switch
        {
            Rule.SingleDamage => BattleMath.SingleDamage(value, second),
            Rule.SingleCost => BattleMath.SingleCost(value, second, factor),
            Rule.MultiDamage => BattleMath.MultiDamage(value, second),
            Rule.MultiCost => BattleMath.MultiCost(value, second, factor),
            Rule.Special1Needed => BattleMath.Special1Needed(second, value),
            Rule.Special1Taken => BattleMath.Special1Taken(second, value, factor),
            Rule.Special1Damage => BattleMath.Special1Damage(second, value),
            Rule.Special2 => BattleMath.Special2Cost(second, value),
            Rule.Melee => BattleMath.MeleeDamage(second, value),
            Rule.FinalNeeded => BattleMath.FinalNeeded(second, value),
            Rule.FinalTaken => BattleMath.FinalTaken(second, value, factor),
            Rule.EnemyHit => BattleMath.EnemySkillDamage(second, (int)value),
            _ => throw new ArgumentOutOfRangeException(nameof(rule)),
        };
        Assert.Equal(expected, actual, 3);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 14.9 gives 14, and a hit below 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(27.44f, 27f)]
    [InlineData(14.9f, 14f)]
    [InlineData(14f, 14f)]
    [InlineData(0.6f, 0f)]
    [InlineData(3e9f, 3e9f)] // a late-game hit is far beyond the 32-bit integer range and must not wrap
    public void Shot_damage_is_truncated_to_a_whole_number_on_contact(float damage, float expected)
    {
        Assert.Equal(expected, BattleMath.Truncate(damage));
    }

    /// <summary>
    /// The need decides whether the skill is paid, but the price is what leaves the mana, so 70 −
    /// 90 gives −20. A refused payment must leave mana untouched.
    /// </summary>
    [Theory]
    [InlineData(70f, 60f, 90f, true, -20f)]   // needs 60, takes 90: the hero is left in debt
    [InlineData(60f, 60f, 90f, true, -30f)]   // exactly at the threshold
    [InlineData(59.9f, 60f, 90f, false, 59.9f)]
    [InlineData(14f, 14f, 14f, true, 0f)]
    [InlineData(-20f, 14f, 14f, false, -20f)] // in debt nothing can be paid until regeneration catches up
    public void Paying_a_skill_takes_its_price_once_the_need_is_met_and_may_leave_mana_debt(float mana, float needed, float taken, bool paid, float left)
    {
        Assert.Equal(paid, BattleMath.TryPay(ref mana, needed, taken));
        Assert.Equal(left, mana, 3);
    }

    [Fact]
    public void Mana_debt_is_paid_back_by_regeneration_before_the_next_special()
    {
        // The documented case: maximum 200, special 1 at 30 % with cost factor 1.5, 70 mana in hand.
        float max = 200f, mana = 70f;
        Assert.True(BattleMath.TryPay(ref mana, BattleMath.Special1Needed(max, 30), BattleMath.Special1Taken(max, 30, 1.5f)));
        Assert.Equal(-20f, mana, 3);
        int ticks = 0;
        // Each tick adds 1.5 % of 200, which is 3. From −20, 26 ticks reach only 58, and the 27th
        // gives 61, the first value to meet the need of 60.
        while (mana < BattleMath.Special1Needed(max, 30)) { mana = BattleMath.Regenerate(mana, max); ticks++; }
        Assert.Equal(27, ticks); // 80 mana at 3 per tick
    }

    /// <summary>
    /// The gain depends on the maximum, not on current mana, and only the upper end is clamped: 199
    /// + 3 stops at 200, while −20 rises to −17 instead of jumping to zero.
    /// </summary>
    [Theory]
    [InlineData(199f, 200f, 200f)]   // 99.5 % regenerates to exactly the maximum
    [InlineData(100f, 200f, 103f)]
    [InlineData(-20f, 200f, -17f)]
    [InlineData(400f, 400f, 400f)]
    public void Regeneration_adds_one_and_a_half_percent_of_the_maximum_and_stops_there(float mana, float max, float expected)
    {
        Assert.Equal(expected, BattleMath.Regenerate(mana, max), 3);
    }

    [Fact]
    public void Transformations_fix_the_second_stage_at_400_and_double_after_it()
    {
        // Tarkon arrives with its own maximum; the second step sets 400 whatever came before.
        var maxima = new List<float>();
        float max = 250f;
        // Each result feeds the next call, so the order of levels matters: level 2 discards 250
        // for 400, and levels 3 to 5 double what they receive.
        for (int level = 2; level <= 5; level++) maxima.Add(max = BattleMath.TransformMaximum(level, max));
        Assert.Equal(new[] { 400f, 800f, 1600f, 3200f }, maxima);
        Assert.Equal(300f, BattleMath.TransformMaximum(1, 150f)); // the second hero doubles at its first step
    }

    /// <summary>
    /// The bonus alone is returned, not the raised health; level 6 gets nothing.
    /// </summary>
    [Theory]
    [InlineData(1000, 7, 100f)]
    [InlineData(1000, 6, 0f)]
    [InlineData(150, 7, 15f)]
    public void Vip_seven_adds_a_tenth_of_the_health(int health, int vip, float expected)
    {
        Assert.Equal(expected, BattleMath.VipBonus(health, vip), 3);
    }

    [Theory]
    [InlineData(250f, 100f, 100f)]
    [InlineData(14f, 100f, 14f)]
    [InlineData(100f, 100f, 100f)]
    public void A_hit_takes_at_most_what_the_enemy_has_left(float hit, float left, float expected)
    {
        Assert.Equal(expected, BattleMath.CapHit(hit, left));
    }
}
