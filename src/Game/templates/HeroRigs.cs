// The three hero rigs with their seventeen animations, the event marks the action handler listens for, and
// their skins. Where the marks fall:
//   skill_1: "attack_1" as the palms thrust out, "to_idle" at the end     (special skill 1)
//   skill_2: "attack_2" as the fist lands, "to_idle"                       (single shot)
//   skill_3: "attack_3" on the first of the alternating hands, "to_idle"   (multi shot)
//   skill_4: "attack_4" as the held ball is thrown, "to_idle"              (special skill 2)
//   skill_more: Brontar's throw with "attack_skill_more", the others' summoning pose; both end in "to_idle"
//   tu_skill_1, tu_skill_4, tu_skill_more: charging loops, "tu_skill" at their start (never "to_idle": the
//     handler swaps them for the release pose on its own clock)
//   transform: "transform" at the shout, "to_idle" at the end
//   skill_melee_1 ends in "change_melee_2", skill_melee_2 in "change_melee_3", which chain to the next strike
//     when it connects, else to "idle_1"; idle_1 is the short guard recovery and ends in "to_idle", so the
//     limbs' hit colliders are always switched off again; skill_melee_3 ends in "to_idle".
//   idle_2, move_up, move_down, block: plain loops.
// The melee lunge is long enough for each hero to reach an enemy from where the dash puts it.
namespace Stickstorm.Game.Templates;

public sealed record HeroLook(string Name, float Scale, float Reach, bool Brontar, int TierShift, IReadOnlyList<SkinDef> BaseSkins, int Ascensions);

public static class HeroRigs
{
    public const string KidArko = "KidArko", Tarkon = "Tarkon", Brontar = "Brontar";

    /// <summary>Template names by character id (0, 1, 2), as the arena's hero list holds them.</summary>
    public static readonly string[] TemplateNames = { KidArko, Tarkon, Brontar };

    /// <summary>The animations every hero rig has: the fighter's poses by id.</summary>
    public static IReadOnlyList<string> AnimationNames => HeroAnim.Names;

    static readonly Lazy<SkeletonData>[] rigs =
    {
        new(() => Build(KidLook)),
        new(() => Build(TarkonLook)),
        new(() => Build(BrontarLook)),
    };

    /// <summary>The rig of character 0, 1 or 2.</summary>
    public static SkeletonData For(int characterId) => rigs[Math.Clamp(characterId, 0, rigs.Length - 1)].Value;

    static PartDef Headband(string colour = null) => new()
    {
        Bone = "head", Kind = PartKind.Polyline, Width = 0.085f, Role = colour is null ? ColorRole.Accent : ColorRole.Custom, Color = colour,
        Points = new[] { new Vector2(0.13f, -0.42f), new Vector2(0.17f, 0f), new Vector2(0.13f, 0.4f), new Vector2(0.04f, 0.62f), new Vector2(-0.16f, 0.78f) },
    };

    static PartDef Belt() => new()
    {
        Bone = "torso", Kind = PartKind.Polyline, Width = 0.1f, Role = ColorRole.Accent,
        Points = new[] { new Vector2(0.08f, -0.17f), new Vector2(0.08f, 0.17f), new Vector2(-0.06f, 0.3f), new Vector2(-0.2f, 0.36f) },
    };

    static PartDef Scarf() => new()
    {
        Bone = "neck", Kind = PartKind.Polyline, Width = 0.12f, Role = ColorRole.Accent,
        Points = new[] { new Vector2(0.02f, -0.16f), new Vector2(0.04f, 0.12f), new Vector2(-0.1f, 0.42f), new Vector2(-0.3f, 0.66f), new Vector2(-0.5f, 0.8f) },
    };

    static PartDef Wristband(string bone) => new() { Bone = bone, Kind = PartKind.Circle, Radius = 0.13f, Role = ColorRole.Accent, Points = new[] { new Vector2(0.02f, 0f) } };

    public static readonly HeroLook KidLook = new(KidArko, 0.82f, 1.32f, false, 0, new[]
    {
        new SkinDef
        {
            Name = "default", Body = "#14151D", Accent = "#FF7A1A", Eye = "#FFFFFF", Scale = 0.82f,
            Hair = new HairDef { Style = HairStyle.Spiky, Color = "#101014", Count = 5, Length = 0.7f, Sweep = 36f },
            Parts = new List<PartDef> { Headband(), Belt() },
        },
    }, 0);

    public static readonly HeroLook TarkonLook = new(Tarkon, 1f, 0.34f, false, 0, new[]
    {
        new SkinDef
        {
            Name = "default", Body = "#14151D", Accent = "#FF7A1A", Eye = "#FFFFFF", Scale = 1f,
            Hair = new HairDef { Style = HairStyle.Spiky, Color = "#101014", Count = 6, Length = 0.85f, Sweep = 32f },
            Parts = new List<PartDef> { Headband(), Belt(), Wristband("hand_front"), Wristband("hand_back") },
        },
    }, Ascension.Steps);

    public static readonly HeroLook BrontarLook = new(Brontar, 0.96f, 0.34f, true, 2, new[]
    {
        new SkinDef
        {
            Name = "default", Body = "#14151D", Accent = "#3FB6FF", Eye = "#FFFFFF", Scale = 0.96f,
            Hair = new HairDef { Style = HairStyle.Spiky, Color = "#101014", Count = 4, Length = 1.05f, Sweep = 58f },
            Parts = new List<PartDef> { Scarf(), Belt() },
        },
    }, Ascension.Steps);

    /// <summary>The portrait version of a skin.</summary>
    public static string FaceSkin(string skin) => "face_" + skin;

    static SkeletonData Build(HeroLook look)
    {
        var def = FighterRigs.BaseDef(look.Name);
        var skins = new List<SkinDef>(look.BaseSkins);
        skins.AddRange(Ascension.Skins("default", look.Ascensions, look.TierShift));
        // Portraits frame the face: the same looks without the aura, which a round frame cannot hold.
        foreach (var name in skins.Select(x => x.Name).ToList())
            skins.Add(new SkinDef { Name = FaceSkin(name), Base = name, Aura = new AuraDef { Size = 0f } });
        return FighterRigs.Build(def, skins, Clips(look));
    }

    static IEnumerable<PoseClip> Clips(HeroLook look)
    {
        var s = FighterRigs.Stance();
        float r = look.Reach;
        const string X = PoseBook.RootX, Y = PoseBook.RootY;

        yield return new PoseClip(HeroAnim.Names[HeroAnim.Idle1], 0.24f).Key(0f, FighterRigs.Guard(s).With((X, -0.28f))).Key(0.24f, s).Event(AnimEvents.ToIdle, 0.22f);
        yield return FighterRigs.Breathe(HeroAnim.Names[HeroAnim.Idle2], s, 1.1f);
        yield return FighterRigs.Run(HeroAnim.Names[HeroAnim.MoveUp], s, 0.06f);
        yield return FighterRigs.Run(HeroAnim.Names[HeroAnim.MoveDown], s, -0.02f);

        var gather = FighterRigs.Gather(s);
        var thrust = FighterRigs.Thrust(s);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Skill1], 0.8f)
            .Key(0f, gather).Key(0.1f, thrust, KeyCurve.Linear).Key(0.55f, thrust.With(("torso", 77f))).Key(0.8f, s)
            .Event(AnimEvents.Attack1, 0.1f).Event(AnimEvents.ToIdle, 0.8f);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.TuSkill1], 0.5f)
            .Key(0f, gather).Key(0.25f, gather.With(("torso", 93f), (Y, -0.26f))).Key(0.5f, gather)
            .Event(AnimEvents.TuSkill, 0f);

        var jab = s.With(("torso", 74f), ("arm_front_upper", 6f), ("arm_front_lower", 4f), ("arm_back_upper", -120f), ("arm_back_lower", -60f), (X, 0.1f));
        var cross = s.With(("torso", 72f), ("arm_back_upper", 4f), ("arm_back_lower", 2f), ("arm_front_upper", -120f), ("arm_front_lower", -50f), (X, 0.12f));
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Skill2], 0.45f)
            .Key(0f, s).Key(0.1f, jab, KeyCurve.Linear).Key(0.26f, jab).Key(0.45f, s)
            .Event(AnimEvents.Attack2, 0.11f).Event(AnimEvents.ToIdle, 0.45f);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Skill3], 0.7f)
            .Key(0f, s).Key(0.08f, jab, KeyCurve.Linear).Key(0.22f, cross, KeyCurve.Linear).Key(0.36f, jab, KeyCurve.Linear).Key(0.5f, cross).Key(0.7f, s)
            .Event(AnimEvents.Attack3, 0.09f).Event(AnimEvents.ToIdle, 0.7f);

        // Each strike goes in and comes back out of the guard, a step back, so every blow is a fresh touch.
        var guard = FighterRigs.Guard(s).With((X, -0.28f));
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Melee1], 0.36f)
            .Key(0f, guard).Key(0.07f, FighterRigs.FrontJab(s, r), KeyCurve.Linear).Key(0.15f, guard, KeyCurve.Linear)
            .Key(0.23f, FighterRigs.BackCross(s, r), KeyCurve.Linear).Key(0.32f, guard).Key(0.36f, guard)
            .Event(AnimEvents.ChangeMelee2, 0.36f);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Melee2], 0.36f)
            .Key(0f, guard).Key(0.08f, FighterRigs.FrontKick(s, r), KeyCurve.Linear).Key(0.16f, guard, KeyCurve.Linear)
            .Key(0.25f, FighterRigs.HighKick(s, r), KeyCurve.Linear).Key(0.33f, guard).Key(0.36f, guard)
            .Event(AnimEvents.ChangeMelee3, 0.36f);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Melee3], 0.5f)
            .Key(0f, guard).Key(0.06f, FighterRigs.FrontJab(s, r), KeyCurve.Linear).Key(0.12f, guard, KeyCurve.Linear)
            .Key(0.18f, FighterRigs.BackCross(s, r), KeyCurve.Linear).Key(0.24f, guard, KeyCurve.Linear)
            .Key(0.32f, FighterRigs.Uppercut(s, r), KeyCurve.BackOut).Key(0.5f, s)
            .Event(AnimEvents.ToIdle, 0.5f);

        var shout = FighterRigs.Shout(s);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Transform], 1.2f)
            .Key(0f, s).Key(0.25f, FighterRigs.Crouch(s)).Key(0.45f, shout, KeyCurve.BackOut).Key(0.95f, shout.With(("torso", 99f), ("head", 116f))).Key(1.2f, s)
            .Event(AnimEvents.Transform, 0.45f).Event(AnimEvents.ToIdle, 1.2f);
        yield return FighterRigs.Breathe(HeroAnim.Names[HeroAnim.Block], FighterRigs.Guard(s), 0.6f, 0.5f);

        var up = FighterRigs.HandsUp(s);
        yield return new PoseClip(HeroAnim.Names[HeroAnim.TuSkill4], 0.6f)
            .Key(0f, up).Key(0.3f, up.With(("torso", 94f), (Y, -0.08f))).Key(0.6f, up)
            .Event(AnimEvents.TuSkill, 0f);
        var hurl = FighterRigs.Thrust(s, 68f, 0.25f).With(("arm_front_upper", -12f), ("arm_back_upper", -18f));
        yield return new PoseClip(HeroAnim.Names[HeroAnim.Skill4], 0.6f)
            .Key(0f, up).Key(0.12f, hurl, KeyCurve.Linear).Key(0.4f, hurl).Key(0.6f, s)
            .Event(AnimEvents.Attack4, 0.13f).Event(AnimEvents.ToIdle, 0.6f);

        if (look.Brontar)
        {
            var oneUp = s.With(("torso", 90f), ("head", 96f), ("arm_front_upper", 94f), ("arm_front_lower", 100f), ("arm_back_upper", -140f), ("arm_back_lower", -100f), (Y, -0.08f));
            yield return new PoseClip(HeroAnim.Names[HeroAnim.SkillMore], 0.7f)
                .Key(0f, oneUp).Key(0.12f, hurl, KeyCurve.Linear).Key(0.45f, hurl).Key(0.7f, s)
                .Event(AnimEvents.AttackSkillMore, 0.12f).Event(AnimEvents.ToIdle, 0.7f);
            yield return new PoseClip(HeroAnim.Names[HeroAnim.TuSkillMore], 0.6f)
                .Key(0f, oneUp).Key(0.3f, oneUp.With(("torso", 92f), ("arm_front_upper", 98f))).Key(0.6f, oneUp)
                .Event(AnimEvents.TuSkill, 0f);
        }
        else
        {
            // The others summon their final skill in place: a held thrust that trembles with effort.
            yield return new PoseClip(HeroAnim.Names[HeroAnim.SkillMore], 1.6f)
                .Key(0f, gather).Key(0.15f, thrust, KeyCurve.BackOut).Key(0.5f, thrust.With(("torso", 76f)))
                .Key(0.85f, thrust).Key(1.2f, thrust.With(("torso", 76f))).Key(1.6f, s)
                .Event(AnimEvents.ToIdle, 1.6f);
            yield return new PoseClip(HeroAnim.Names[HeroAnim.TuSkillMore], 0.6f)
                .Key(0f, up).Key(0.3f, up.With(("torso", 94f))).Key(0.6f, up)
                .Event(AnimEvents.TuSkill, 0f);
        }
    }
}
