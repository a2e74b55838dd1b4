// The game's content as read-only definitions: what "datagame", "leveldata" and "shopprices" say, read once
// at start and checked before anything is built from them. The battle and the screens read these records,
// never the JSON. Each record's FromJson reads its part of a file the one way the content is read
// (every value turned into text and parsed, so 0.5 and "0.5" are the same and a bad number reads as 0);
// the shipped files have already passed ContentValidator, which names the file and entry of any fault.
// Engine-free on purpose: the content generator compiles this file too.
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Stickstorm.Game.Progress;

// ---- datagame: heroes -------------------------------------------------------------------------------

/// <summary>One hero skill definition: an element of a "character" entry's "skill" array.</summary>
public sealed record HeroSkillDefinition(int Id, int TimeDelay, int TimeDir, int CountAction, int Dame, float Multimana, int IndexObj, int PosSkill)
{
    public static HeroSkillDefinition FromJson(JsonNode e) => new(
        ContentJson.Int(e, "id"),
        // The hero's times are whole numbers in the data, read with the integer parser.
        ContentJson.Int(e, "timedelay"), ContentJson.Int(e, "timedir"), ContentJson.Int(e, "countAction"),
        ContentJson.Int(e, "dame"), ContentJson.Float(e, "multimana"), ContentJson.Int(e, "indexObj"), ContentJson.Int(e, "posSkill"));
}

/// <summary>A hero form ("character" entry). <see cref="Skills"/> are the definitions in file order; the list a
/// battle builds takes, for each of them in order, the definition its "id" names.</summary>
public sealed record CharacterDefinition(int Id, string Name, int Health, int Mana, int Block, int Level, ImmutableArray<HeroSkillDefinition> Skills)
{
    /// <summary>The definition at position <paramref name="index"/> of the "skill" array, or an error naming the entry.</summary>
    public HeroSkillDefinition Skill(int index) =>
        (uint)index < (uint)Skills.Length ? Skills[index] : throw new InvalidDataException($"datagame: character {Id} skill {index} is missing ({Skills.Length} skills)");

    public static CharacterDefinition FromJson(JsonNode e, int id) => new(
        id, ContentJson.Text(e, "name"), ContentJson.Int(e, "health"), ContentJson.Int(e, "mana"), ContentJson.Int(e, "block"),
        ContentJson.Int(e, "level"), ContentDefinitionReader.List(ContentJson.Member(e, "skill"), (s, _) => HeroSkillDefinition.FromJson(s)));
}

// ---- datagame: enemies ------------------------------------------------------------------------------

/// <summary>Where an enemy skill leaves the enemy: its hand, the centre between its hands, its boss effect
/// above it, or the sky above the middle of the arena.</summary>
public enum FiringPoint { Hand, Center, BossEffect, Sky }

/// <summary>What an enemy shows while it charges a skill: an orb in its hands, the orb above it, or (for a
/// first skill) the charge pose with the orb between its hands and the dark veil over the screen.</summary>
public enum ChargeLook { None, HandOrb, BossOrb, Overlay }

/// <summary>
/// How an enemy skill is fired, beyond its template and pattern. Absent values take the attack's usual rule
/// (the battle's enemy handler names them). <see cref="Rain"/> is the number of copies a second skill with
/// "idGroup" 2 rains down; <see cref="Hold"/> keeps a second skill's thrower standing still like a special attack.
/// </summary>
public sealed record EnemyFiring(FiringPoint? From, Vector2? Offset, float Shake, ChargeLook Charge, bool Hold, int Rain)
{
    public static readonly EnemyFiring Usual = new(null, null, 0f, ChargeLook.None, false, 0);

    public static readonly IReadOnlyDictionary<string, FiringPoint> PointNames = new Dictionary<string, FiringPoint>
    {
        ["hand"] = FiringPoint.Hand, ["center"] = FiringPoint.Center, ["boss"] = FiringPoint.BossEffect, ["sky"] = FiringPoint.Sky,
    };

    public static readonly IReadOnlyDictionary<string, ChargeLook> ChargeNames = new Dictionary<string, ChargeLook>
    {
        ["handOrb"] = ChargeLook.HandOrb, ["bossOrb"] = ChargeLook.BossOrb, ["overlay"] = ChargeLook.Overlay,
    };

    public static EnemyFiring FromJson(JsonNode e)
    {
        FiringPoint? from = PointNames.TryGetValue(ContentJson.Text(e, "from"), out var p) ? p : null;
        Vector2? offset = null;
        if (ContentJson.Member(e, "offset") is JsonArray a)
            offset = new Vector2(Utils.GetFloat(ContentJson.Text(ContentJson.At(a, 0))), Utils.GetFloat(ContentJson.Text(ContentJson.At(a, 1))));
        var charge = ChargeNames.TryGetValue(ContentJson.Text(e, "charge"), out var c) ? c : ChargeLook.None;
        var f = new EnemyFiring(from, offset, ContentJson.Float(e, "shake"), charge, ContentDefinitionReader.Flag(e, "hold"), ContentJson.Int(e, "rain"));
        return f == Usual ? Usual : f;
    }
}

/// <summary>One enemy skill definition: an element of a "levelEnemy" entry's "skill" array.</summary>
public sealed record EnemySkillDefinition(int Id, int IdGroup, int Percent, float TimeDelay, float TimeDir, int CountAction, int Dame, int IndexSkill, EnemyFiring Firing)
{
    public static EnemySkillDefinition FromJson(JsonNode e) => new(
        ContentJson.Int(e, "id"), ContentJson.Int(e, "idGroup"), ContentJson.Int(e, "percent"),
        ContentJson.Float(e, "timedelay"), ContentJson.Float(e, "timedir"), ContentJson.Int(e, "countAction"),
        ContentJson.Int(e, "dame"), ContentJson.Int(e, "indexSkill"), EnemyFiring.FromJson(e));
}

/// <summary>
/// The skins a recurring enemy wears by story level: with hero <see cref="Hero"/>'s chapter it wears the
/// skin <see cref="ByLevel"/> gives for the level index, else <see cref="Otherwise"/> (null keeps its own look).
/// </summary>
public sealed record EnemySkins(int Hero, ImmutableDictionary<int, string> ByLevel, string Otherwise)
{
    public string For(int indexHero, int level)
    {
        if (indexHero != Hero) return null;
        return ByLevel.TryGetValue(level, out var s) ? s : Otherwise;
    }

    public static EnemySkins FromJson(JsonNode e)
    {
        if (e is not JsonObject) return null;
        var byLevel = ImmutableDictionary.CreateBuilder<int, string>();
        if (ContentJson.Member(e, "byLevel") is JsonObject levels)
            foreach (var (key, value) in levels) byLevel[Utils.GetInt(key)] = ContentJson.Text(value);
        string otherwise = ContentJson.Text(e, "otherwise");
        return new EnemySkins(ContentJson.Int(e, "hero"), byLevel.ToImmutable(), otherwise.Length == 0 ? null : otherwise);
    }
}

/// <summary>
/// An enemy kind ("levelEnemy" entry), indexed by the levels' "idEnemy". Its roles are its own data:
/// <see cref="Healer"/> mends itself by its first skill's "dame"; <see cref="Pet"/> "dragon" brings the dragon
/// pet; <see cref="Skins"/> dresses it by story level; its skills say how they fire (see <see cref="EnemyFiring"/>).
/// </summary>
public sealed record EnemyDefinition(int Id, string Name, ImmutableArray<EnemySkillDefinition> Skills, bool Healer, string Pet, EnemySkins Skins)
{
    public const string DragonPet = "dragon";

    public bool DragonTamer => Pet == DragonPet;

    /// <summary>The definition at position <paramref name="index"/> of the "skill" array, or an error naming the entry.</summary>
    public EnemySkillDefinition Skill(int index) =>
        (uint)index < (uint)Skills.Length ? Skills[index] : throw new InvalidDataException($"datagame: levelEnemy {Id} skill {index} is missing ({Skills.Length} skills)");

    /// <summary>The skill the enemy uses at list position <paramref name="position"/> (the definition its element's "id" names), or null.</summary>
    public EnemySkillDefinition SkillUsedAt(int position) =>
        (uint)position < (uint)Skills.Length && (uint)Skills[position].Id < (uint)Skills.Length ? Skills[Skills[position].Id] : null;

    public static EnemyDefinition FromJson(JsonNode e, int id)
    {
        string pet = ContentJson.Text(e, "pet");
        return new EnemyDefinition(id, ContentJson.Text(e, "name"),
            ContentDefinitionReader.List(ContentJson.Member(e, "skill"), (s, _) => EnemySkillDefinition.FromJson(s)),
            ContentDefinitionReader.Flag(e, "healer"), pet.Length == 0 ? null : pet, EnemySkins.FromJson(ContentJson.Member(e, "skins")));
    }
}

/// <summary>"datagame": the hero forms by <see cref="CharacterEnum"/> and the enemy kinds by id.</summary>
public sealed class DataGameDefinition
{
    public ImmutableArray<CharacterDefinition> Characters { get; }
    public ImmutableArray<EnemyDefinition> Enemies { get; }
    readonly ImmutableDictionary<string, EnemyDefinition> byName;

    public DataGameDefinition(ImmutableArray<CharacterDefinition> characters, ImmutableArray<EnemyDefinition> enemies)
    {
        Characters = characters;
        Enemies = enemies;
        var names = ImmutableDictionary.CreateBuilder<string, EnemyDefinition>(StringComparer.Ordinal);
        foreach (var e in enemies) names.TryAdd(e.Name ?? "", e);
        byName = names.ToImmutable();
    }

    public CharacterDefinition Character(int id) =>
        (uint)id < (uint)Characters.Length ? Characters[id] : throw new InvalidDataException($"datagame: character {id} is missing ({Characters.Length} entries)");

    public EnemyDefinition Enemy(int id) =>
        (uint)id < (uint)Enemies.Length ? Enemies[id] : throw new InvalidDataException($"datagame: levelEnemy {id} is missing ({Enemies.Length} entries)");

    /// <summary>The enemy kind of a template name, or null.</summary>
    public EnemyDefinition EnemyNamed(string name) => name != null && byName.TryGetValue(name, out var e) ? e : null;

    public static DataGameDefinition FromJson(JsonNode doc) => new(
        ContentDefinitionReader.List(ContentJson.Member(doc, "character"), CharacterDefinition.FromJson),
        ContentDefinitionReader.List(ContentJson.Member(doc, "levelEnemy"), EnemyDefinition.FromJson));
}

// ---- leveldata --------------------------------------------------------------------------------------

/// <summary>One enemy of a level (an "idBoss" element).</summary>
public sealed record EnemyEntryDefinition(int IdEnemy, float NormalRate, float AttackRate, int CanMove, int Wave, int IndexPos, string Dame, int Health, int Mana, string PercentSkill)
{
    /// <summary>The three skill damage percentages of <see cref="Dame"/>.</summary>
    public ImmutableArray<int> DameValues { get; } = ImmutableArray.Create(ContentJson.SplitInts(Dame, 3));
    /// <summary>The three skill chances of <see cref="PercentSkill"/>.</summary>
    public ImmutableArray<int> PercentValues { get; } = ImmutableArray.Create(ContentJson.SplitInts(PercentSkill, 3));

    public static EnemyEntryDefinition FromJson(JsonNode e) => new(
        ContentJson.Int(e, "idEnemy"), ContentJson.Float(e, "normalrate"), ContentJson.Float(e, "attackrate"), ContentJson.Int(e, "canMove"),
        ContentJson.Int(e, "wave"), ContentJson.Int(e, "indexpos"), ContentJson.Text(e, "dame"), ContentJson.Int(e, "health"),
        ContentJson.Int(e, "mana"), ContentJson.Text(e, "percentSkill"));
}

/// <summary>One level: its number, boss count, wave count and enemies in spawn order.</summary>
public sealed record LevelDefinition(int Id, int SoBoss, int SoWave, ImmutableArray<EnemyEntryDefinition> Enemies)
{
    public static LevelDefinition FromJson(JsonNode e) => new(
        ContentJson.Int(e, "id"), ContentJson.Int(e, "soboss"), ContentJson.Int(e, "soWave"),
        ContentDefinitionReader.List(ContentJson.Member(e, "idBoss"), (x, _) => EnemyEntryDefinition.FromJson(x)));
}

public sealed record ChapterDefinition(int OpenAll, ImmutableArray<LevelDefinition> Levels)
{
    public static ChapterDefinition FromJson(JsonNode e) => new(
        ContentJson.Int(e, "openAll"), ContentDefinitionReader.List(ContentJson.Member(e, "level"), (l, _) => LevelDefinition.FromJson(l)));
}

/// <summary>"leveldata": the chapters (0 for hero 1, 1 for hero 2) and their levels.</summary>
public sealed record LevelTableDefinition(ImmutableArray<ChapterDefinition> Chapters)
{
    public ChapterDefinition Chapter(int chapter) =>
        (uint)chapter < (uint)Chapters.Length ? Chapters[chapter] : throw new InvalidDataException($"leveldata: chapter {chapter} is missing ({Chapters.Length} chapters)");

    /// <summary>Level index <paramref name="level"/> of <paramref name="chapter"/>, or an error naming both.</summary>
    public LevelDefinition Level(int chapter, int level)
    {
        var levels = Chapter(chapter).Levels;
        return (uint)level < (uint)levels.Length ? levels[level] : throw new InvalidDataException($"leveldata: chapter {chapter} level {level} is missing ({levels.Length} levels)");
    }

    public static LevelTableDefinition FromJson(JsonNode doc) => new(
        ContentDefinitionReader.List(ContentJson.Member(ContentJson.Member(doc, "data"), "chapter"), (c, _) => ChapterDefinition.FromJson(c)));
}

// ---- shopprices -------------------------------------------------------------------------------------

/// <summary>"shopprices": the coin price of hero-shop stages 1 to 20 for each hero.</summary>
public sealed record ShopPricesDefinition(ImmutableArray<int> LstCostArko, ImmutableArray<int> LstCostBrontar)
{
    public static ShopPricesDefinition FromJson(JsonNode doc) => new(Prices(ContentJson.Member(doc, "lstCostArko")), Prices(ContentJson.Member(doc, "lstCostBrontar")));

    static ImmutableArray<int> Prices(JsonNode list) => ContentDefinitionReader.List(list, (p, _) => Utils.GetInt(ContentJson.Text(p)));
}

// ---- reading helpers --------------------------------------------------------------------------------

public static class ContentDefinitionReader
{
    /// <summary>Each element of a JSON array made into a definition (with its index); anything else gives an empty list.</summary>
    public static ImmutableArray<T> List<T>(JsonNode array, Func<JsonNode, int, T> make)
    {
        int n = ContentJson.Count(array);
        var b = ImmutableArray.CreateBuilder<T>(n);
        for (int i = 0; i < n; i++) b.Add(make(ContentJson.At(array, i), i));
        return b.MoveToImmutable();
    }

    /// <summary>A yes/no member: true, "true" or 1 read as yes; anything else, or absent, as no.</summary>
    public static bool Flag(JsonNode node, string member)
    {
        string t = ContentJson.Text(node, member).Trim();
        return t == "true" || Utils.GetInt(t) == 1;
    }
}
