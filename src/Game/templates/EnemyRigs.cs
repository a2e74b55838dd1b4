// The enemy kinds' looks and their animations. Every kind shares the fighter bones; its skin gives it an accent,
// hair or headgear, eyes and size (bosses are half as big again and heavier). Animations by name, as the enemy
// fighter plays them: "idle", "idle_2", "move_up", "move_down", the charging loops "tu_skill_3" and
// "tu_skill_4", and the three attacks. Marks: "skill_1" fires "attack_1" and raises "to_regenhealth" as it
// glows (only a kind whose data calls it a healer mends on it), "skill_2" fires "attack_2", "skill_3" fires
// "attack_3"; each attack ends in "to_idle". Skill 2 is replayed every 0.6 s for its repeats, so it is a little
// shorter than that. A look is found by the enemy's name; its data ("datagame") says how it fights.
namespace Stickstorm.Game.Templates;

/// <summary>Extra skins of a look: the ladder "asc_1" to "asc_<paramref name="Count"/>" (or only <paramref name="Only"/> of it).</summary>
public sealed record SkinLadder(int Count, int TierShift, string Only = null);

/// <summary>One enemy look: its name (the template "Pre_Enemy/" + name), colours, build, and the clips it rests
/// and charges in.</summary>
public sealed record EnemyKind(
    string Name, string Accent, HairStyle Hair, string HairColour, int HairCount, float Scale, float Thickness,
    bool Boss, string Eye = "#FF3B30", string Headgear = null, bool Cape = false,
    string IdlePose = "idle", string ChargePose = "tu_skill_3", SkinLadder Ladder = null);

public static class EnemyRigs
{
    /// <summary>Every enemy look; names are the template names under "Pre_Enemy/" and the "levelEnemy" names.</summary>
    public static readonly EnemyKind[] Kinds =
    {
        new("EnemyBandit", "#C0392B", HairStyle.Spiky, "#2B1A12", 4, 1f, 1f, false, Headgear: "mask"),
        new("EnemyGunner", "#7F8C8D", HairStyle.Cap, "#3D4A3A", 0, 1f, 1.05f, false, Headgear: "visor"),
        new("EnemyBrawler", "#E67E22", HairStyle.None, "#000000", 0, 1.08f, 1.25f, false, Headgear: "band"),
        new("EnemyScout", "#27AE60", HairStyle.Spiky, "#1A2B1A", 3, 0.94f, 0.95f, false, Headgear: "band"),
        new("EnemyMonk", "#F39C12", HairStyle.None, "#000000", 0, 1f, 1f, false, "#FFD166", Headgear: "dots"),
        new("EnemyBlade", "#8E44AD", HairStyle.Spiky, "#22102B", 5, 1f, 1f, false, Headgear: "mask"),
        new("EnemyMedic", "#2ECC71", HairStyle.Cap, "#E8FFF0", 0, 0.96f, 0.95f, false, "#6CFF9A", Headgear: "cross"),
        new("EnemyArcher", "#16A085", HairStyle.Spiky, "#0E2A24", 4, 0.96f, 0.95f, false, Headgear: "hood"),
        new("EnemyBrute", "#D35400", HairStyle.None, "#000000", 0, 1.18f, 1.4f, false, Headgear: "horns"),
        new("EnemyWitch", "#9B59B6", HairStyle.Tall, "#3A1F4A", 5, 0.98f, 0.95f, false, "#E08CFF", Headgear: "hat"),
        new("EnemyWarlord", "#B03A2E", HairStyle.Spiky, "#3B0D0D", 7, 1.5f, 1.45f, true, Headgear: "horns", Cape: true),
        new("EnemyCyborg", "#95A5A6", HairStyle.None, "#000000", 0, 1.05f, 1.1f, false, "#4FF0FF", Headgear: "visor"),
        new("EnemyGolem", "#A0522D", HairStyle.None, "#000000", 0, 1.22f, 1.55f, false, "#FFB347", Headgear: "stones"),
        new("EnemyShaman", "#1ABC9C", HairStyle.Tall, "#0F3D33", 6, 1f, 1f, false, "#6CFF9A", Headgear: "feathers"),
        new("EnemyOverlord", "#6C3483", HairStyle.Tall, "#2A0E36", 8, 1.55f, 1.45f, true, "#FF4FD8", Headgear: "crown", Cape: true,
            IdlePose: "idle_2", ChargePose: "tu_skill_4", Ladder: new(5, 3, Only: "asc_5")),   // its own powered look on the chapter's turning point
        new("EnemyRival", "#3FB6FF", HairStyle.Spiky, "#101014", 4, 1.35f, 1.2f, true, "#FFFFFF", Headgear: "scarf",
            IdlePose: "idle_2", ChargePose: "tu_skill_4", Ladder: new(RivalAscensions, 2)),   // the ladder chapter 2 dresses him in
        new("EnemyAssassin", "#2C3E50", HairStyle.Cap, "#0A0F14", 0, 0.98f, 0.95f, false, "#FF3B30", Headgear: "mask"),
        new("EnemySorcerer", "#8E44AD", HairStyle.Tall, "#E8D5FF", 6, 1.45f, 1.3f, true, "#E08CFF", Headgear: "hat", Cape: true),
        new("EnemyStormcaller", "#2980B9", HairStyle.Tall, "#CFE9FF", 6, 1.02f, 1f, false, "#8FE3FF", Headgear: "feathers"),
        new("EnemyDragonTamer", "#C0392B", HairStyle.Spiky, "#4A1010", 6, 1.45f, 1.35f, true, "#FFB347", Headgear: "horns", Cape: true),
        new("EnemySkyLancer", "#F1C40F", HairStyle.Spiky, "#3A2E05", 5, 1f, 1f, false, Headgear: "visor"),
        new("EnemyDuelist", "#E74C3C", HairStyle.Spiky, "#1A0A0A", 5, 1f, 1f, false, Headgear: "band"),
        new("EnemyStormKing", "#3498DB", HairStyle.Tall, "#E6F4FF", 9, 1.6f, 1.5f, true, "#8FE3FF", Headgear: "crown", Cape: true),
        new("EnemyOracle", "#48C9B0", HairStyle.Cap, "#F7FFF9", 0, 1f, 1f, false, "#6CFF9A", Headgear: "dots"),
        new("EnemyTitan", "#7E5109", HairStyle.None, "#000000", 0, 1.65f, 1.7f, true, "#FF6A00", Headgear: "horns", Cape: true),
        new("EnemyEmperor", "#F4D03F", HairStyle.Tall, "#FFF3B0", 10, 1.7f, 1.5f, true, "#FF3B30", Headgear: "crown", Cape: true),
    };

    /// <summary>The rival's ladder of looks (chapter 2 dresses him by level).</summary>
    public const int RivalAscensions = 14;

    public static readonly string[] AnimationNames = { "idle", "idle_2", "move_up", "move_down", "skill_1", "tu_skill_3", "tu_skill_4", "skill_2", "skill_3" };

    // Built once per process; a rig never changes after it is built, so every world may share it.
    static readonly System.Collections.Frozen.FrozenDictionary<string, (EnemyKind kind, Lazy<SkeletonData> rig)> byName =
        System.Collections.Frozen.FrozenDictionary.ToFrozenDictionary(Kinds, k => k.Name, k => (k, new Lazy<SkeletonData>(() => Build(k))), StringComparer.Ordinal);

    public static EnemyKind KindNamed(string name) => name != null && byName.TryGetValue(name, out var e) ? e.kind : null;

    /// <summary>Whether there is a look (and so a template) for the enemy name.</summary>
    public static bool Has(string name) => name != null && byName.ContainsKey(name);

    /// <summary>The rig of the look named <paramref name="name"/>, built once per process.</summary>
    public static SkeletonData For(string name) =>
        byName.TryGetValue(name ?? "", out var e) ? e.rig.Value : throw new ArgumentException($"no enemy look named \"{name}\"", nameof(name));

    static SkeletonData Build(EnemyKind k)
    {
        var def = FighterRigs.BaseDef(k.Name);
        var skins = new List<SkinDef> { BaseSkin(k) };
        if (k.Ladder is { } l)
            skins.AddRange(Ascension.Skins("default", l.Count, tierShift: l.TierShift, scaleGrowth: 0.01f).Where(s => l.Only == null || s.Name == l.Only));
        return FighterRigs.Build(def, skins, Clips(k));
    }

    static SkinDef BaseSkin(EnemyKind k)
    {
        var parts = new List<PartDef>();
        parts.AddRange(Headgear(k.Headgear, k.Accent));
        if (k.Cape) parts.Add(new PartDef
        {
            Bone = "torso", Kind = PartKind.Polygon, Behind = true, Role = ColorRole.Custom, Color = Darken(k.Accent),
            Points = new[] { new Vector2(0.72f, 0.05f), new Vector2(0.74f, 0.26f), new Vector2(-0.55f, 0.62f), new Vector2(-0.62f, 0.2f) },
        });
        parts.Add(new PartDef
        {
            Bone = "torso", Kind = PartKind.Polyline, Width = 0.1f, Role = ColorRole.Accent,
            Points = new[] { new Vector2(0.06f, -0.17f), new Vector2(0.06f, 0.17f) },
        });
        return new SkinDef
        {
            Name = "default", Body = k.Boss ? "#1A141C" : "#17161E", Accent = k.Accent, Eye = k.Eye,
            Hair = k.Hair == HairStyle.None ? new HairDef { Style = HairStyle.None } :
                new HairDef { Style = k.Hair, Color = k.HairColour, Count = Math.Max(1, k.HairCount), Length = k.Hair == HairStyle.Tall ? 0.9f : 0.75f, Sweep = 34f, Glow = k.Boss },
            Aura = k.Boss ? new AuraDef { Color = k.Accent + "40", Size = 1.15f, Pulse = 1.2f } : null,
            Scale = k.Scale, Thickness = k.Thickness, Parts = parts,
        };
    }

    static string Darken(string hex)
    {
        var c = Color.FromHex(hex);
        var d = new Color(c.r * 0.45f, c.g * 0.45f, c.b * 0.45f, 1f);
        return "#" + d.R8.ToString("X2") + d.G8.ToString("X2") + d.B8.ToString("X2");
    }

    // Head frame: x points up out of the neck, -y is the face, the head's radius is 0.41.
    static IEnumerable<PartDef> Headgear(string kind, string accent)
    {
        PartDef Poly(params Vector2[] p) => new() { Bone = "head", Kind = PartKind.Polygon, Role = ColorRole.Accent, Points = p };
        PartDef Line(float w, params Vector2[] p) => new() { Bone = "head", Kind = PartKind.Polyline, Width = w, Role = ColorRole.Accent, Points = p };
        switch (kind)
        {
            case "mask": yield return Line(0.14f, new(-0.02f, -0.42f), new(-0.05f, 0f), new(-0.02f, 0.3f)); break;
            case "visor": yield return Line(0.12f, new(0.06f, -0.44f), new(0.08f, -0.05f)); yield return Line(0.08f, new(0.3f, -0.2f), new(0.3f, 0.3f)); break;
            case "band": yield return Line(0.09f, new(0.13f, -0.42f), new(0.17f, 0f), new(0.13f, 0.4f), new(0.02f, 0.62f)); break;
            case "dots":
                yield return new PartDef { Bone = "head", Kind = PartKind.Circle, Radius = 0.06f, Role = ColorRole.Accent, Points = new[] { new Vector2(0.22f, -0.2f) } };
                yield return new PartDef { Bone = "head", Kind = PartKind.Circle, Radius = 0.06f, Role = ColorRole.Accent, Points = new[] { new Vector2(0.3f, 0.02f) } };
                break;
            case "cross":
                yield return Line(0.07f, new(0.18f, -0.12f), new(0.34f, -0.12f));
                yield return Line(0.07f, new(0.26f, -0.2f), new(0.26f, -0.04f));
                break;
            case "hood": yield return Poly(new(0.5f, 0.05f), new(0.3f, -0.45f), new(-0.1f, -0.44f), new(-0.2f, 0.5f), new(0.3f, 0.42f)); break;
            case "horns":
                yield return Poly(new(0.3f, -0.22f), new(0.78f, -0.42f), new(0.36f, -0.02f));
                yield return Poly(new(0.34f, 0.12f), new(0.84f, 0.24f), new(0.3f, 0.32f));
                break;
            case "hat": yield return Poly(new(0.32f, -0.62f), new(1.15f, 0.2f), new(0.32f, 0.62f)); break;
            case "stones":
                yield return new PartDef { Bone = "head", Kind = PartKind.Circle, Radius = 0.14f, Role = ColorRole.Accent, Points = new[] { new Vector2(0.36f, 0.1f) } };
                yield return new PartDef { Bone = "torso", Kind = PartKind.Circle, Radius = 0.16f, Role = ColorRole.Accent, Points = new[] { new Vector2(0.62f, -0.12f) } };
                break;
            case "feathers":
                yield return Line(0.07f, new(0.3f, 0.2f), new(0.8f, 0.45f));
                yield return Line(0.07f, new(0.32f, 0.32f), new(0.72f, 0.68f));
                break;
            case "crown": yield return Poly(new(0.34f, -0.34f), new(0.72f, -0.3f), new(0.5f, -0.1f), new(0.74f, 0.06f), new(0.5f, 0.18f), new(0.72f, 0.36f), new(0.34f, 0.34f)); break;
            case "scarf":
                yield return new PartDef
                {
                    Bone = "neck", Kind = PartKind.Polyline, Width = 0.12f, Role = ColorRole.Accent,
                    Points = new[] { new Vector2(0.02f, -0.16f), new Vector2(0.04f, 0.12f), new Vector2(-0.1f, 0.42f), new Vector2(-0.3f, 0.66f) },
                };
                break;
        }
    }

    static IEnumerable<PoseClip> Clips(EnemyKind k)
    {
        var s = FighterRigs.Stance();
        // Bosses stand taller and squarer; ordinary kinds keep a lower guard.
        if (k.Boss) s = s.With(("torso", 86f), ("arm_front_upper", -60f), ("arm_front_lower", 10f), ("arm_back_upper", -110f), ("arm_back_lower", -40f), (PoseBook.RootY, -0.04f));
        const string X = PoseBook.RootX;

        yield return FighterRigs.Breathe("idle", s, 1.2f);
        yield return FighterRigs.Breathe("idle_2", FighterRigs.Guard(s).With(("torso", 90f)), 1f, 0.6f);
        yield return FighterRigs.Run("move_up", s, 0.06f);
        yield return FighterRigs.Run("move_down", s, -0.02f);

        var cast = s.With(("torso", 74f), ("arm_front_upper", 4f), ("arm_front_lower", 2f), ("arm_back_upper", -120f), ("arm_back_lower", -60f), (X, 0.12f));
        var clip1 = new PoseClip("skill_1", 0.55f)
            .Key(0f, FighterRigs.Gather(s)).Key(0.14f, cast, KeyCurve.Linear).Key(0.35f, cast).Key(0.55f, s)
            .Event(AnimEvents.Attack1, 0.15f).Event(AnimEvents.ToRegenHealth, 0.3f);
        yield return clip1.Event(AnimEvents.ToIdle, 0.55f);

        var gather = FighterRigs.Gather(s);
        yield return new PoseClip("tu_skill_3", 0.5f)
            .Key(0f, gather).Key(0.25f, gather.With(("torso", 94f), (PoseBook.RootY, -0.26f))).Key(0.5f, gather);
        var up = FighterRigs.HandsUp(s);
        yield return new PoseClip("tu_skill_4", 0.5f)
            .Key(0f, up).Key(0.25f, up.With(("torso", 95f), (PoseBook.RootY, -0.08f))).Key(0.5f, up);

        var cross = s.With(("torso", 72f), ("arm_back_upper", 4f), ("arm_back_lower", 2f), ("arm_front_upper", -120f), ("arm_front_lower", -50f), (X, 0.14f));
        yield return new PoseClip("skill_2", 0.5f)
            .Key(0f, s).Key(0.1f, cross, KeyCurve.Linear).Key(0.3f, cross).Key(0.5f, s)
            .Event(AnimEvents.Attack2, 0.11f).Event(AnimEvents.ToIdle, 0.5f);

        var blast = FighterRigs.Thrust(s, 76f, 0.2f);
        yield return new PoseClip("skill_3", 0.65f)
            .Key(0f, gather).Key(0.14f, blast, KeyCurve.BackOut).Key(0.45f, blast.With(("torso", 78f))).Key(0.65f, s)
            .Event(AnimEvents.Attack3, 0.15f).Event(AnimEvents.ToIdle, 0.65f);
    }
}
