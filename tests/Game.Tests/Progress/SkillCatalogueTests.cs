/*
 * Runs TypeSkill over a small JSON document and checks how hero and enemy skills are built from
 * it. Some tests go through a TypeSkill instance, whose content comes from a ContentRegistry and
 * which passes hero damage to an IHeroDamageTarget; others call the static builders on a parsed
 * document. The data mixes plain numbers, quoted numbers and padded text, so the parsing rules for
 * each field are covered as well. The last test covers the damage carrier alone.
 */
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class SkillCatalogueTests
{
    // One hero with seven skill entries (the seventh fills no damage value) and one enemy.
    private const string Data = """
    {
      "character": [
        { "name": "Kid", "health": 150, "mana": 100, "block": 1, "level": 0, "skill": [
          { "id": 0, "timedelay": 1, "timedir": 2, "countAction": 3, "dame": 20, "multimana": "1.25", "indexObj": 4, "posSkill": 5 },
          { "id": 1, "timedelay": "1.5", "timedir": " 2 ", "countAction": 1, "dame": 10, "multimana": 1, "indexObj": 0, "posSkill": 0 },
          { "id": 2, "timedelay": 0, "timedir": 2, "countAction": 3, "dame": 8, "multimana": 1.2, "indexObj": 0, "posSkill": 0 },
          { "id": 3, "timedelay": 0, "timedir": 3, "countAction": 1, "dame": 35, "multimana": 1, "indexObj": 0, "posSkill": 0 },
          { "id": 4, "timedelay": 0, "timedir": 3, "countAction": 1, "dame": 50, "multimana": 1.2, "indexObj": 0, "posSkill": 0 },
          { "id": 5, "timedelay": 0, "timedir": 1, "countAction": 1, "dame": 3, "multimana": 1, "indexObj": 0, "posSkill": 0 },
          { "id": 6, "timedelay": 0, "timedir": 1, "countAction": 1, "dame": 99, "multimana": 1, "indexObj": 0, "posSkill": 0 }
        ] }
      ],
      "levelEnemy": [
        { "name": "EnemyStorm", "skill": [
          { "id": 0, "idGroup": 1, "percent": 50, "timedelay": 0, "timedir": "1.2", "countAction": 1, "dame": 40, "indexSkill": 5 },
          { "id": 1, "idGroup": "2", "percent": 30, "timedelay": 0.35, "timedir": 3, "countAction": 2, "dame": 0, "indexSkill": 8 }
        ] }
      ]
    }
    """;

    private sealed class Handler : IHeroDamageTarget
    {
        /// <summary>
        /// Holds the last damage written to each slot; a slot that was never written has no key,
        /// which lets the test see that a skill filled nothing.
        /// </summary>
        public readonly Dictionary<HeroDamageSlot, float> values = new();
        public void SetSkillDamage(HeroDamageSlot slot, float dame) => values[slot] = dame;
    }

    [Fact]
    public void Hero_list_positions_fill_the_six_damage_values_and_the_seventh_fills_none()
    {
        var handler = new Handler();
        var catalogue = new TypeSkill { content = ContentRegistry.BuildUnchecked(_ => Data), heroDamageTarget = handler };
        // ToList forces the seven CreateSkill calls to run here; Select alone is lazy, and the
        // handler would still be empty when it is checked.
        var skills = Enumerable.Range(0, 7).Select(k => catalogue.CreateSkill(0, k)).ToList();

        Assert.Equal(7, skills.Count);
        Assert.Equal(99f, skills[6].coreSkill.Dame); // built, but copied nowhere
        // The slots do not follow a simple numbering: list positions 0 to 5 go to Special1,
        // Single, Multi, Special2, Special3 and Melee. The comparison covers the whole dictionary,
        // so an extra slot holding the seventh skill's 99 would fail it.
        Assert.Equal(new Dictionary<HeroDamageSlot, float>
        {
            [HeroDamageSlot.Special1] = 20, [HeroDamageSlot.Single] = 10, [HeroDamageSlot.Multi] = 8,
            [HeroDamageSlot.Special2] = 35, [HeroDamageSlot.Special3] = 50, [HeroDamageSlot.Melee] = 3,
        }, handler.values);
    }

    [Fact]
    public void Hero_times_read_as_whole_numbers_and_the_cost_factor_as_a_float()
    {
        var doc = DataGameDefinition.FromJson(ContentJson.Parse(Data));
        var s0 = TypeSkill.BuildHeroSkill(doc, 0, 0).coreSkill;
        // The quoted "1.25" still gives 1.25 for the cost factor, although the hero times beside
        // it accept whole numbers only.
        Assert.Equal((1f, 2f, 3, 20f, 1.25f, 4, 5), (s0.TimeDelay, s0.TimeDir, s0.CountAction, s0.Dame, s0.Multimana, s0.IndexObj, s0.PosSkill));
        var s1 = TypeSkill.BuildHeroSkill(doc, 0, 1).coreSkill;
        Assert.Equal(0f, s1.TimeDelay); // "1.5" is not a whole number
        // The source text is " 2 ": surrounding spaces are ignored, so it counts as a whole
        // number.
        Assert.Equal(2f, s1.TimeDir);
    }

    [Fact]
    public void Enemy_skills_read_times_as_floats_and_build_in_list_order()
    {
        var enemy = TypeSkill.BuildEnemy(DataGameDefinition.FromJson(ContentJson.Parse(Data)), 0);
        Assert.Equal(("EnemyStorm", 0, 2), (enemy.name, enemy.id, enemy.lstSkill.Count));
        var rain = enemy.lstSkill[1].coreSkill;
        // The group is quoted in the data and still reads as 2. The delay of 0.35 keeps its
        // fraction, where a hero's delay of "1.5" reads as 0.
        Assert.Equal((2, 30, 0.35f, 3f, 2, 8), (rain.idGroup, rain.Percent, rain.TimeDelay, rain.TimeDir, rain.CountAction, rain.IndexSkill));
        Assert.Equal(1.2f, enemy.lstSkill[0].coreSkill.TimeDir);
        Assert.Equal(40f, enemy.lstSkill[0].coreSkill.Dame);
    }

    [Fact]
    public void A_missing_entry_names_the_file_and_the_entry()
    {
        // The lookup returns null for the content, yet building the registry does not throw; the
        // failure comes from SkillEnemy, which reports a list of 0 entries.
        var catalogue = new TypeSkill { content = ContentRegistry.BuildUnchecked(_ => null) };
        var ex = Assert.Throws<InvalidDataException>(() => catalogue.SkillEnemy(3, 0));
        Assert.Equal("datagame: levelEnemy 3 is missing (0 entries)", ex.Message);

        var doc = DataGameDefinition.FromJson(ContentJson.Parse(Data));
        // Position 9 lies past the seven skills of an existing hero, so the message names both the
        // hero and the skill and gives the skill count.
        ex = Assert.Throws<InvalidDataException>(() => TypeSkill.BuildHeroSkill(doc, 0, 9));
        Assert.Equal("datagame: character 0 skill 9 is missing (7 skills)", ex.Message);
    }

    [Fact]
    public void The_damage_carrier_keeps_the_damage_stamped_on_it()
    {
        IGetDamages carrier = new InforDameSkill { isForPlayer = true };
        // Despite its name, GetDame takes the value in and stores it in damage.
        carrier.GetDame(27.44f);
        Assert.Equal(27.44f, ((InforDameSkill)carrier).damage);
    }
}
