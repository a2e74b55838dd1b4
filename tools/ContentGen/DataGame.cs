// "datagame": the hero forms and the enemy kinds.
//
// Heroes. Skill list positions: 0 special skill 1, 1 single shot, 2 multi shot, 3 special skill 2,
// 4 final skill, 5 melee. Special skills, the final skill and melee are percentages of the hero's
// maximum mana (so they grow with every transformation, which doubles it from the third stage on);
// the single and multi shots are flat values that grow by 1.4 and 1.3 per transformation level.
// Hero 1 starts as the kid (100 mana) and grows into Tarkon (200) at its first transformation, then
// 400, 800, ...: its mana is 100 × 2^level. Hero 2 starts at 120 and grows to 300, 400, 800, ...
//
// Enemies. The battle's enemy damage comes from the level table (percentages of the wave's pooled
// mana); here each kind gets its three skills: which template it fires, how (idGroup), how often its
// second skill repeats, and, for the three self-healers, the heal amount in the first skill's "dame".
// A kind's roles are written into its entry too: "healer", "pet", "skins" by story level, and per skill
// where it leaves the enemy ("from", "offset"), what it shows while charging ("charge"), a screen shake,
// whether it holds the enemy still ("hold") and how many copies it rains ("rain").
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;
using S = Stickstorm.Game.Battle.EnemySkillSlots;

namespace Stickstorm.Tools.ContentGen;

public static class DataGame
{
    public sealed record HeroSkill(int Dame, float Multimana, int CountAction, int TimeDir, int TimeDelay = 0);

    public sealed record HeroForm(string Name, int Health, int Mana, int Block, int Level, HeroSkill[] Skills);

    public static readonly HeroForm[] Heroes =
    {
        // KidArko: a beam for special 1, one shot at a time; its specials 2 and final are never reached as a kid.
        new("Kid Arko", 150, 100, 10, 0, new HeroSkill[]
        {
            new(20, 1.25f, 1, 2), new(10, 1f, 1, 2), new(8, 1.2f, 3, 2),
            new(35, 1f, 1, 3), new(50, 1.2f, 1, 3), new(3, 1f, 1, 1),
        }),
        // Tarkon: three beams for special 1 and the fan of five single shots (each one stamped with the single damage).
        new("Tarkon", 250, 200, 15, 1, new HeroSkill[]
        {
            new(20, 1.25f, 3, 2), new(8, 1f, 1, 2), new(10, 1.2f, 3, 2),
            new(30, 1f, 1, 3), new(45, 1.25f, 1, 3), new(3, 1f, 1, 1),
        }),
        new("Brontar", 150, 120, 12, 0, new HeroSkill[]
        {
            new(22, 1.25f, 3, 2), new(12, 1f, 2, 2), new(9, 1.2f, 3, 2),
            new(32, 1f, 1, 3), new(50, 1.2f, 1, 3), new(3, 1f, 1, 1),
        }),
        // Places for heroes still to come, in the same layout.
        new("Kid Talvo", 150, 100, 10, 0, new HeroSkill[]
        {
            new(20, 1.25f, 1, 2), new(10, 1f, 1, 2), new(8, 1.2f, 3, 2),
            new(35, 1f, 1, 3), new(50, 1.2f, 1, 3), new(3, 1f, 1, 1),
        }),
        new("Talvo", 250, 200, 15, 0, new HeroSkill[]
        {
            new(20, 1.25f, 3, 2), new(8, 1f, 1, 2), new(10, 1.2f, 3, 2),
            new(30, 1f, 1, 3), new(45, 1.25f, 1, 3), new(3, 1f, 1, 1),
        }),
    };

    public enum Role { Normal, Healer, Rain, Boss }

    /// <summary>
    /// One enemy skill: template slot, firing pattern, repeats of skill 2, rain interval; and how it fires when
    /// that differs from the usual: firing point and offset, charge look, shake seconds, hold, rain copies.
    /// </summary>
    public sealed record EnemySkill(int Slot, int Group = 1, int Count = 1, float Delay = 0f, int Heal = 0,
        string From = null, float[] Offset = null, string Charge = null, float Shake = 0f, bool Hold = false, int Rain = 0);

    /// <summary>Skins by story level: with hero <paramref name="Hero"/>'s chapter, the skin for a level index, else <paramref name="Otherwise"/>.</summary>
    public sealed record Skins(int Hero, (int level, string skin)[] ByLevel, string Otherwise = null);

    public sealed record EnemyKind(string Name, Role Role, EnemySkill S1, EnemySkill S2, EnemySkill S3, string Pet = null, Skins Skins = null);

    /// <summary>Heal amounts of the self-healers are set from the health they get in the level table.</summary>
    public static readonly Dictionary<int, int> HealAmount = new();

    /// <summary>The enemy kinds by id. Ids that the battle treats specially are noted.</summary>
    public static readonly EnemyKind[] Enemies =
    {
        /* 0 */ new("EnemyBandit", Role.Normal, new(S.Shot), new(S.AimedVolley, Count: 2), new(S.SlideBall)),
        /* 1 */ new("EnemyGunner", Role.Normal, new(S.AimedShot), new(S.AimedVolley, Count: 3, Hold: true), new(S.Blast)),     // plants its feet for the volley
        /* 2 */ new("EnemyBrawler", Role.Normal, new(S.Shot), new(S.SwayShot, Count: 2), new(S.Blast, From: "center")),        // blast from the chest
        /* 3 */ new("EnemyScout", Role.Normal, new(S.AimedShot), new(S.SwayShot, Count: 3), new(S.LineStraight)),
        /* 4 */ new("EnemyMonk", Role.Normal, new(S.Shot), new(S.AimedVolley, Count: 2), new(S.BigKiBall, Charge: "handOrb")), // charges an orb in its hands
        /* 5 */ new("EnemyBlade", Role.Normal, new(S.Slash), new(S.SwayShot, Count: 2), new(S.LineAimed, From: "center", Offset: new[] { -1.6f, 0.5f })),
        /* 6 */ new("EnemyMedic", Role.Healer, new(S.Shot), new(S.AimedVolley, Count: 2), new(S.SlideBall)),
        /* 7 */ new("EnemyArcher", Role.Normal, new(S.AimedShot), new(S.AimedVolley, Count: 3), new(S.LineAimed)),
        /* 8 */ new("EnemyBrute", Role.Normal, new(S.Slash), new(S.Shot, Count: 2), new(S.ShockRing)),
        /* 9 */ new("EnemyWitch", Role.Normal, new(S.SwayShot), new(S.SwayShot, Count: 3), new(S.Blast, From: "center", Offset: new[] { -0.4f, 0.6f })),
        // heavy first skill from in front of it that shakes the screen
        /* 10 */ new("EnemyWarlord", Role.Boss, new(S.BigKiBall, From: "center", Offset: new[] { -2.5f, -0.3f }, Shake: 2f), new(S.AimedVolley, Count: 3), new(S.LineStraight)),
        /* 11 */ new("EnemyCyborg", Role.Normal, new(S.AimedShot), new(S.AimedVolley, Count: 3), new(S.LineStraight, From: "center")),  // chest beam
        /* 12 */ new("EnemyGolem", Role.Normal, new(S.SlideBall), new(S.Shot, Count: 2), new(S.ShockRing, From: "center")),
        /* 13 */ new("EnemyShaman", Role.Healer, new(S.SwayShot), new(S.SwayShot, Count: 3), new(S.Blast)),
        /* 14 */ new("EnemyOverlord", Role.Boss, new(S.BigKiBall), new(S.AimedVolley, Count: 4), new(S.LineAimed),
            Skins: new(1, new[] { (30, "asc_5") })),                                                                            // its powered look on hero 1's level 31
        // the second hero's look, dressed by level in chapter 2
        /* 15 */ new("EnemyRival", Role.Boss, new(S.AimedShot), new(S.SwayShot, Count: 3), new(S.BigKiBall, From: "center", Offset: new[] { -1.48f, -0.6f }),
            Skins: new(2, new[] { (4, "asc_2"), (19, "asc_4"), (22, "asc_3"), (30, "asc_5"), (35, "asc_6"), (40, "asc_10"), (41, "asc_12"), (42, "asc_14") }, "asc_1")),
        /* 16 */ new("EnemyAssassin", Role.Normal, new(S.Slash, From: "center", Offset: new[] { -2.2f, 0.5f }), new(S.AimedVolley, Count: 3), new(S.BigKiBall, Charge: "handOrb")),
        // fires its third skill from two points at once, charging the orb above it
        /* 17 */ new("EnemySorcerer", Role.Boss, new(S.SwayShot), new(S.AimedVolley, Count: 3, From: "center"), new(S.TwinOrb, Group: 3, From: "hand", Offset: new[] { -1.48f, -0.6f }, Charge: "bossOrb")),
        /* 18 */ new("EnemyStormcaller", Role.Rain, new(S.AimedShot), new(S.RainOrb, Group: 2, Delay: 0.3f, From: "sky", Rain: 6), new(S.Blast)),
        /* 19 */ new("EnemyDragonTamer", Role.Boss, new(S.AimedShot), new(S.AimedVolley, Count: 2), new(S.DragonBreath), Pet: "dragon"),
        /* 20 */ new("EnemySkyLancer", Role.Rain, new(S.Slash), new(S.Meteor, Group: 2, Delay: 0.35f, From: "sky", Rain: 6), new(S.LineAimed)),
        /* 21 */ new("EnemyDuelist", Role.Normal, new(S.Slash, From: "hand", Offset: new[] { -1f, 0.3f }), new(S.AimedVolley, Count: 3), new(S.LineStraight)),
        // rains four orbs from its hands and fires its third skill from two points
        /* 22 */ new("EnemyStormKing", Role.Boss, new(S.BigKiBall), new(S.RainOrb, Group: 2, Delay: 0.3f, From: "center", Rain: 4), new(S.TwinOrb, Group: 3, From: "boss")),
        /* 23 */ new("EnemyOracle", Role.Healer, new(S.AimedShot), new(S.AimedVolley, Count: 3), new(S.LineAimed)),
        /* 24 */ new("EnemyTitan", Role.Boss, new(S.BigKiBall), new(S.Shot, Count: 3), new(S.ShockRing)),
        // the final boss: charges its first skill with the orb between its hands and the screen darkened
        /* 25 */ new("EnemyEmperor", Role.Boss, new(S.Blast, Charge: "overlay"), new(S.AimedVolley, Count: 4), new(S.LineAimed)),
    };

    /// <summary>Life time of each skill template's objects.</summary>
    public static float LifeOf(int slot) => slot switch
    {
        S.SwayShot => 2f,
        S.LineAimed or S.LineStraight => 1.2f,
        S.Blast => 1.5f,
        S.ShockRing or S.Slash => 1f,
        S.TwinOrb => 0.75f,
        S.SlideBall or S.BigKiBall or S.DragonBreath => 4f,
        _ => 3f,
    };

    public static JsonObject Build()
    {
        var characters = new JsonArray();
        foreach (var h in Heroes)
        {
            var skills = new JsonArray();
            for (int k = 0; k < h.Skills.Length; k++)
            {
                var s = h.Skills[k];
                skills.Add(new JsonObject
                {
                    ["id"] = k,
                    ["timedelay"] = s.TimeDelay,
                    ["timedir"] = s.TimeDir,
                    ["countAction"] = s.CountAction,
                    ["dame"] = s.Dame,
                    ["multimana"] = Math.Round(s.Multimana, 2),
                    ["indexObj"] = k,
                    ["posSkill"] = k,
                });
            }
            characters.Add(new JsonObject
            {
                ["name"] = h.Name,
                ["health"] = h.Health,
                ["mana"] = h.Mana,
                ["block"] = h.Block,
                ["level"] = h.Level,
                ["skill"] = skills,
            });
        }

        var enemies = new JsonArray();
        for (int id = 0; id < Enemies.Length; id++)
        {
            var e = Enemies[id];
            var kit = new[] { e.S1, e.S2, e.S3 };
            var nominal = e.Role switch
            {
                Role.Boss => new[] { 45, 30, 25 },
                Role.Healer => new[] { 25, 50, 25 },
                Role.Rain => new[] { 40, 40, 20 },
                _ => new[] { 55, 35, 10 },
            };
            var skills = new JsonArray();
            for (int k = 0; k < 3; k++)
            {
                var s = kit[k];
                int heal = k == 0 && e.Role == Role.Healer ? HealAmount.GetValueOrDefault(id) : 0;
                var skill = new JsonObject
                {
                    ["id"] = k,
                    ["idGroup"] = s.Group,
                    ["percent"] = nominal[k],
                    ["timedelay"] = Math.Round(s.Delay, 2),
                    ["timedir"] = Math.Round(LifeOf(s.Slot), 2),
                    ["countAction"] = s.Count,
                    ["dame"] = heal,
                    ["indexSkill"] = s.Slot,
                };
                // Only what differs from the usual firing is written.
                if (s.From != null) skill["from"] = s.From;
                if (s.Offset != null) skill["offset"] = new JsonArray(s.Offset.Select(v => (JsonNode)Math.Round(v, 2)).ToArray());
                if (s.Charge != null) skill["charge"] = s.Charge;
                if (s.Shake > 0f) skill["shake"] = Math.Round(s.Shake, 2);
                if (s.Hold) skill["hold"] = true;
                if (s.Rain > 0) skill["rain"] = s.Rain;
                skills.Add(skill);
            }
            var entry = new JsonObject { ["name"] = e.Name };
            if (e.Role == Role.Healer) entry["healer"] = true;
            if (e.Pet != null) entry["pet"] = e.Pet;
            if (e.Skins is { } skins)
            {
                var byLevel = new JsonObject();
                foreach (var (level, skin) in skins.ByLevel) byLevel[level.ToString(System.Globalization.CultureInfo.InvariantCulture)] = skin;
                var look = new JsonObject { ["hero"] = skins.Hero, ["byLevel"] = byLevel };
                if (skins.Otherwise != null) look["otherwise"] = skins.Otherwise;
                entry["skins"] = look;
            }
            entry["skill"] = skills;
            enemies.Add(entry);
        }
        return new JsonObject { ["character"] = characters, ["levelEnemy"] = enemies };
    }
}
