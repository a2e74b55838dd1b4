// The enemy kinds' looks and their animations. Every kind shares the fighter bones; its skin gives it an accent,
// hair or headgear, eyes and size (bosses are half as big again and heavier). Animations by name, as the enemy
// fighter plays them: "idle", "idle_2", "move_up", "move_down", the charging loops "tu_skill_3" and
// "tu_skill_4", and the three attacks. Marks: "skill_1" fires "attack_1" (the self-healers also raise
// "to_regenhealth" as they glow), "skill_2" fires "attack_2", "skill_3" fires "attack_3"; each attack ends in
// "to_idle". Skill 2 is replayed every 0.6 s for its repeats, so it is a little shorter than that.
namespace Stickstorm.Game.Templates;

public sealed record EnemyKind(
    int Id, string Name, string Accent, HairStyle Hair, string HairColour, int HairCount, float Scale, float Thickness,
    bool Boss, bool Healer, string Eye = "#FF3B30", string Headgear = null, bool Cape = false);

public static class EnemyRigs
{
    /// <summary>Every kind of "levelEnemy" by id; names are the template names under "Pre_Enemy/".</summary>
    public static readonly EnemyKind[] Kinds =
    {
        new(0, "EnemyBandit", "#C0392B", HairStyle.Spiky, "#2B1A12", 4, 1f, 1f, false, false, Headgear: "mask"),
        new(1, "EnemyGunner", "#7F8C8D", HairStyle.Cap, "#3D4A3A", 0, 1f, 1.05f, false, false, Headgear: "visor"),
        new(2, "EnemyBrawler", "#E67E22", HairStyle.None, "#000000", 0, 1.08f, 1.25f, false, false, Headgear: "band"),
        new(3, "EnemyScout", "#27AE60", HairStyle.Spiky, "#1A2B1A", 3, 0.94f, 0.95f, false, false, Headgear: "band"),
        new(4, "EnemyMonk", "#F39C12", HairStyle.None, "#000000", 0, 1f, 1f, false, false, "#FFD166", Headgear: "dots"),
        new(5, "EnemyBlade", "#8E44AD", HairStyle.Spiky, "#22102B", 5, 1f, 1f, false, false, Headgear: "mask"),
        new(6, "EnemyMedic", "#2ECC71", HairStyle.Cap, "#E8FFF0", 0, 0.96f, 0.95f, false, true, "#6CFF9A", Headgear: "cross"),
        new(7, "EnemyArcher", "#16A085", HairStyle.Spiky, "#0E2A24", 4, 0.96f, 0.95f, false, false, Headgear: "hood"),
        new(8, "EnemyBrute", "#D35400", HairStyle.None, "#000000", 0, 1.18f, 1.4f, false, false, Headgear: "horns"),
        new(9, "EnemyWitch", "#9B59B6", HairStyle.Tall, "#3A1F4A", 5, 0.98f, 0.95f, false, false, "#E08CFF", Headgear: "hat"),
        new(10, "EnemyWarlord", "#B03A2E", HairStyle.Spiky, "#3B0D0D", 7, 1.5f, 1.45f, true, false, Headgear: "horns", Cape: true),
        new(11, "EnemyCyborg", "#95A5A6", HairStyle.None, "#000000", 0, 1.05f, 1.1f, false, false, "#4FF0FF", Headgear: "visor"),
        new(12, "EnemyGolem", "#A0522D", HairStyle.None, "#000000", 0, 1.22f, 1.55f, false, false, "#FFB347", Headgear: "stones"),
        new(13, "EnemyShaman", "#1ABC9C", HairStyle.Tall, "#0F3D33", 6, 1f, 1f, false, true, "#6CFF9A", Headgear: "feathers"),
        new(14, "EnemyOverlord", "#6C3483", HairStyle.Tall, "#2A0E36", 8, 1.55f, 1.45f, true, false, "#FF4FD8", Headgear: "crown", Cape: true),
        new(15, "EnemyRival", "#3FB6FF", HairStyle.Spiky, "#101014", 4, 1.35f, 1.2f, true, false, "#FFFFFF", Headgear: "scarf"),
        new(16, "EnemyAssassin", "#2C3E50", HairStyle.Cap, "#0A0F14", 0, 0.98f, 0.95f, false, false, "#FF3B30", Headgear: "mask"),
        new(17, "EnemySorcerer", "#8E44AD", HairStyle.Tall, "#E8D5FF", 6, 1.45f, 1.3f, true, false, "#E08CFF", Headgear: "hat", Cape: true),
        new(18, "EnemyStormcaller", "#2980B9", HairStyle.Tall, "#CFE9FF", 6, 1.02f, 1f, false, false, "#8FE3FF", Headgear: "feathers"),
        new(19, "EnemyDragonTamer", "#C0392B", HairStyle.Spiky, "#4A1010", 6, 1.45f, 1.35f, true, false, "#FFB347", Headgear: "horns", Cape: true),
        new(20, "EnemySkyLancer", "#F1C40F", HairStyle.Spiky, "#3A2E05", 5, 1f, 1f, false, false, Headgear: "visor"),
        new(21, "EnemyDuelist", "#E74C3C", HairStyle.Spiky, "#1A0A0A", 5, 1f, 1f, false, false, Headgear: "band"),
        new(22, "EnemyStormKing", "#3498DB", HairStyle.Tall, "#E6F4FF", 9, 1.6f, 1.5f, true, false, "#8FE3FF", Headgear: "crown", Cape: true),
        new(23, "EnemyOracle", "#48C9B0", HairStyle.Cap, "#F7FFF9", 0, 1f, 1f, false, true, "#6CFF9A", Headgear: "dots"),
        new(24, "EnemyTitan", "#7E5109", HairStyle.None, "#000000", 0, 1.65f, 1.7f, true, false, "#FF6A00", Headgear: "horns", Cape: true),
        new(25, "EnemyEmperor", "#F4D03F", HairStyle.Tall, "#FFF3B0", 10, 1.7f, 1.5f, true, false, "#FF3B30", Headgear: "crown", Cape: true),
    };

    /// <summary>The rival's ladder of looks (chapter 2 dresses him by level).</summary>
    public const int RivalAscensions = 14;

    public static readonly string[] AnimationNames = { "idle", "idle_2", "move_up", "move_down", "skill_1", "tu_skill_3", "tu_skill_4", "skill_2", "skill_3" };

    static readonly Lazy<SkeletonData>[] rigs = Kinds.Select(k => new Lazy<SkeletonData>(() => Build(k))).ToArray();

    public static EnemyKind Kind(int id) => (uint)id < (uint)Kinds.Length ? Kinds[id] : null;

    public static EnemyKind KindNamed(string name) => Array.Find(Kinds, k => k.Name == name);

    public static SkeletonData For(int id) => rigs[Math.Clamp(id, 0, rigs.Length - 1)].Value;

    static SkeletonData Build(EnemyKind k)
    {
        var def = FighterRigs.BaseDef(k.Name);
        var skins = new List<SkinDef> { BaseSkin(k) };
        if (k.Id == 15) skins.AddRange(Ascension.Skins("default", RivalAscensions, tierShift: 2, scaleGrowth: 0.01f));
        // The overlord's own powered look on the chapter's turning point.
        if (k.Id == 14) skins.AddRange(Ascension.Skins("default", 5, tierShift: 3, scaleGrowth: 0.01f).Where(s => s.Name == "asc_5"));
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
            .Event("attack_1", 0.15f);
        if (k.Healer) clip1.Event("to_regenhealth", 0.3f);
        yield return clip1.Event("to_idle", 0.55f);

        var gather = FighterRigs.Gather(s);
        yield return new PoseClip("tu_skill_3", 0.5f)
            .Key(0f, gather).Key(0.25f, gather.With(("torso", 94f), (PoseBook.RootY, -0.26f))).Key(0.5f, gather);
        var up = FighterRigs.HandsUp(s);
        yield return new PoseClip("tu_skill_4", 0.5f)
            .Key(0f, up).Key(0.25f, up.With(("torso", 95f), (PoseBook.RootY, -0.08f))).Key(0.5f, up);

        var cross = s.With(("torso", 72f), ("arm_back_upper", 4f), ("arm_back_lower", 2f), ("arm_front_upper", -120f), ("arm_front_lower", -50f), (X, 0.14f));
        yield return new PoseClip("skill_2", 0.5f)
            .Key(0f, s).Key(0.1f, cross, KeyCurve.Linear).Key(0.3f, cross).Key(0.5f, s)
            .Event("attack_2", 0.11f).Event("to_idle", 0.5f);

        var blast = FighterRigs.Thrust(s, 76f, 0.2f);
        yield return new PoseClip("skill_3", 0.65f)
            .Key(0f, gather).Key(0.14f, blast, KeyCurve.BackOut).Key(0.45f, blast.With(("torso", 78f))).Key(0.65f, s)
            .Event("attack_3", 0.15f).Event("to_idle", 0.65f);
    }
}
