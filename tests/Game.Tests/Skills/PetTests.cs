/*
 * Exercises the two pets of a battle: PetAction, which attacks for an enemy, and PetController,
 * which throws gifts. Timed behaviour is driven by stepping a SkillArena, while single actions
 * such as StartSkill and NemDau are called directly, so a test need not wait for a schedule or an
 * animation to reach them. Damage, throw distance and item choice are checked against numbers
 * worked out from the fields each test sets.
 */
namespace Stickstorm.Game.Tests.Skills;

public class PetTests
{
    /// <summary>
    /// Builds a pet at (9,2) and an owner whose pet point lies at (4,0) + (1,2) = (5,2). The pet
    /// does not know its owner until StartAttack is called. The view is disabled because it is
    /// needed only to hold the pet point.
    /// </summary>
    static (PetAction pet, EnemyView owner) EnemyPet(SkillArena a, float times, float every)
    {
        var enemy = a.AddEnemy(new Vector3(4f, 0f, 0f));
        var petPoint = new GameObject("pos_Pet");
        petPoint.transform.SetParent(enemy.transform, false);
        petPoint.transform.localPosition = new Vector3(1f, 2f, 0f);
        var view = enemy.AddComponent<EnemyView>();
        view.enabled = false;
        view.pos_Pet = petPoint.transform;

        var go = new GameObject("Pet");
        go.transform.position = new Vector3(9f, 2f, 0f);
        var pet = go.AddComponent<PetAction>();
        pet._timesAttack = times;
        pet._timeRepeatAttack = every;
        return (pet, view);
    }

    /// <summary>
    /// The count may be fractional: attacks go on while the number made is below it, so 2.5 gives
    /// three, at 10, 11 and 12 s. Zero gives none.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, new float[0])]
    [InlineData(3f, 2f, new[] { 10f, 12f, 14f })]
    [InlineData(2.5f, 1f, new[] { 10f, 11f, 12f })]
    public void The_enemy_pet_attacks_its_number_of_times_from_ten_seconds_after_its_wave_begins(float times, float every, float[] expected)
    {
        using var a = new SkillArena();
        var (pet, owner) = EnemyPet(a, times, every);
        a.Step();
        float start = a.Now;
        pet.StartAttack(owner);

        var at = new List<float>();
        int seen = 0;
        // Running to 16 s passes the last expected attack by at least one whole interval, so one
        // attack too many would be noticed.
        while (a.Now - start < 16f)
        {
            a.Step();
            if (pet.AttacksStarted > seen) { seen = pet.AttacksStarted; at.Add(a.Now - start); }
        }
        Assert.Equal(expected.Length, at.Count);
        // An attack can only start on a frame, so it may come up to 1/60 s late. The extra 0.001
        // covers float rounding.
        for (int i = 0; i < at.Count; i++) Assert.InRange(at[i], expected[i] - 1e-3f, expected[i] + 1f / 60f + 1e-3f);
        // It has caught up with its owner's pet point meanwhile.
        Assert.Equal(new Vector3(5f, 2f, 0f), pet.transform.position);
    }

    [Fact]
    public void The_pet_shot_carries_the_third_enemy_skill_damage_and_lives_its_set_time()
    {
        using var a = new SkillArena();
        a.gameView.maxManaEnemy = 400f;
        a.gameView.EN_dameSkill3 = 9;
        var template = a.CarrierTemplate("PetShot", Tags.EnemySkillSpecial, isForPlayer: false);
        a.spawner.lstSkillEnemy1 = new GameObject[EnemySkillSlots.Count];
        a.spawner.lstSkillEnemy1[EnemySkillSlots.PetShot] = template;
        var (pet, _) = EnemyPet(a, 1f, 1f);
        pet._timeDestroySkill = 0.5f;
        a.Step();

        pet.StartSkill();
        var shot = Assert.Single(a.Copies("PetShot"));
        // The skill value is a percentage of the enemy's maximum mana: 400 × 9 / 100 = 36.
        Assert.Equal(36f, shot.GetComponent<InforDameSkill>().damage, 4);
        Assert.Equal(new Vector3(9f, 2f, 0f), shot.transform.position);
        a.Wait(0.55f);
        Assert.True(a.Gone(shot));
    }

    [Fact]
    public void A_thrown_item_flies_four_units_past_the_left_edge_of_the_view()
    {
        using var a = new SkillArena();
        // 1280 × 720 with a half-height of 5.625 sees 20 units across.
        a.cam.orthographicSize = 5.625f;
        // The left edge is 10 units from the camera, and 4 more give -14. With the camera moved to
        // x = 3 the target moves along with it, to -11.
        Assert.Equal(-14f, PetController.ThrowTarget(a.cam, 1f).X, 4);
        a.cam.transform.position = new Vector3(3f, 0f, 0f);
        Assert.Equal(-11f, PetController.ThrowTarget(a.cam, 1f).X, 4);
    }

    /// <summary>
    /// The weights add up to the limits 0.25, 0.50, 0.65 and 1. So 0.60 falls to item 2 and 0.66 to
    /// item 3, and a draw of exactly 1 must still give the last item, not run past the list.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0)]
    [InlineData(0.30f, 1)]
    [InlineData(0.60f, 2)]
    [InlineData(0.66f, 3)]
    [InlineData(1.00f, 3)]
    public void The_gift_pet_picks_its_item_by_weights_25_25_15_35_and_throws_it(float draw, int expected)
    {
        using var a = new SkillArena();
        // Replaces the random draw with a fixed one, so the item chosen follows from the weights
        // alone.
        RandomByWeight.UniformSource = () => draw;
        a.cam.orthographicSize = 5.625f;
        var items = Enumerable.Range(0, 4).Select(i => a.Template("Item" + i, Tags.ItemMana)).ToArray();
        var go = new GameObject("Pet");
        var hand = new GameObject("hand");
        hand.transform.SetParent(go.transform, false);
        hand.transform.position = new Vector3(6f, 2f, 0f);
        var pet = go.AddComponent<PetController>();
        pet.lstItem = items;
        pet.handPos = hand.transform;
        a.Step();

        pet.NemDau();
        var item = Assert.Single(Enumerable.Range(0, 4).SelectMany(i => a.Copies("Item" + i)));
        Assert.Equal("Item" + expected + "(Clone)", item.name);
        Assert.Equal(1, pet.count);
        Assert.Equal(new Vector3(6f, 2f, 0f), item.transform.position);
        // From the hand at x = 6 to -14 is 20 units at 0.03 s each, plus a small margin.
        a.Wait(20f * 0.03f + 0.05f);
        Assert.Equal(-14f, item.transform.position.X, 3);
        Assert.InRange(item.transform.position.Y, -3f, 3f);
        Assert.True(a.StepUntilGone(item, 0.6f));
    }

    [Fact]
    public void A_visit_slides_in_throws_twice_and_slides_out()
    {
        using var a = new SkillArena();
        var go = new GameObject("Pet");
        go.transform.localPosition = new Vector3(0f, 169f, 0f);
        var pet = go.AddComponent<PetController>();
        pet.lstItem = new[] { a.Template("Gift") };
        a.Step();
        Assert.InRange(pet.Period, 20, 30);

        pet.GoStartGift();
        a.Wait(0.55f);
        // The visit slides from y = 169 down to -169 and later back up to 169.
        Assert.Equal(-169f, go.transform.localPosition.Y);
        pet.NemDau();
        pet.OnThrowEnded();
        Assert.Equal(1, pet.count);
        pet.NemDau();
        pet.OnThrowEnded();
        // The second throw's end sets the count back to 0 and starts the slide out. The first one
        // left the count at 1 and the pet in place for another throw.
        Assert.Equal(0, pet.count);
        a.Wait(1.55f);
        Assert.Equal(169f, go.transform.localPosition.Y);
    }
}
