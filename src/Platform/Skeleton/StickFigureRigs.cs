// A generic humanoid stick figure to build characters on: hips at the root, a torso up to the shoulders, neck,
// big head, two-part arms ending in fist dots and two-part legs ending in short feet. About 2.4 units tall
// standing with its feet on y = 0, facing +x. "back" limbs are drawn behind the torso, "front" ones over it.
// The game adds its own skins and animations to HumanoidDef() and builds; the few here are examples.
using System.Numerics;

namespace Stickstorm.Platform;

public static class StickFigureRigs
{
    public const float HipHeight = 1.08f;

    public static SkeletonData Humanoid() => HumanoidDef().Build();

    public static SkeletonDef HumanoidDef()
    {
        var d = new SkeletonDef { Name = "humanoid" };
        void B(string name, string parent, float length, float angle, float thickness, BoneStyle style = BoneStyle.Limb,
            float x = 0f, float y = 0f, ColorRole role = ColorRole.Body)
            => d.Bones.Add(new BoneDef { Name = name, Parent = parent, Length = length, Angle = angle, Thickness = thickness, Style = style, X = x, Y = y, Role = role });

        B("root", null, 0f, 0f, 0f, BoneStyle.None, y: HipHeight);
        B("torso", "root", 0.78f, 90f, 0.22f);
        B("neck", "torso", 0.1f, 0f, 0.12f);
        B("head", "neck", 0.66f, 0f, 0f, BoneStyle.Head);
        // Shoulders sit a little below the top of the torso (x is along the torso, towards the hips when negative).
        B("arm_back_upper", "torso", 0.42f, 163f, 0.14f, x: -0.07f);
        B("arm_back_lower", "arm_back_upper", 0.4f, 20f, 0.13f);
        B("hand_back", "arm_back_lower", 0f, 0f, 0.1f, BoneStyle.Dot, role: ColorRole.Accent);
        B("arm_front_upper", "torso", 0.42f, -163f, 0.14f, x: -0.07f);
        B("arm_front_lower", "arm_front_upper", 0.4f, 20f, 0.13f);
        B("hand_front", "arm_front_lower", 0f, 0f, 0.1f, BoneStyle.Dot, role: ColorRole.Accent);
        B("leg_back_upper", "root", 0.54f, -98f, 0.16f);
        B("leg_back_lower", "leg_back_upper", 0.5f, 0f, 0.15f);
        B("foot_back", "leg_back_lower", 0.16f, 90f, 0.12f, role: ColorRole.Accent);
        B("leg_front_upper", "root", 0.54f, -82f, 0.16f);
        B("leg_front_lower", "leg_front_upper", 0.5f, 0f, 0.15f);
        B("foot_front", "leg_front_lower", 0.16f, 90f, 0.12f, role: ColorRole.Accent);

        d.DrawOrder.AddRange(new[]
        {
            "arm_back_upper", "arm_back_lower", "hand_back",
            "leg_back_upper", "leg_back_lower", "foot_back",
            "torso", "neck",
            "leg_front_upper", "leg_front_lower", "foot_front",
            "head",
            "arm_front_upper", "arm_front_lower", "hand_front",
        });

        d.Skins.Add(new SkinDef { Name = "default", Body = "#15151C", Accent = "#E8E8EE", Eye = "#FFFFFF" });
        // An example powered-up look: swept spikes, a headband with tails and a warm aura.
        d.Skins.Add(new SkinDef
        {
            Name = "powered", Base = "default", Accent = "#FF8A1E",
            Hair = new HairDef { Style = HairStyle.Spiky, Color = "#FFD23A", Count = 6, Length = 0.9f, Sweep = 35f, Glow = true },
            Aura = new AuraDef { Color = "#FFB02060", Size = 1.3f, Pulse = 2f },
            Parts = new List<PartDef>
            {
                new() { Bone = "head", Kind = PartKind.Polyline, Width = 0.07f, Role = ColorRole.Accent,
                        Points = new[] { new Vector2(0.12f, -0.34f), new Vector2(0.16f, 0f), new Vector2(0.12f, 0.34f), new Vector2(0.02f, 0.55f), new Vector2(-0.12f, 0.62f) } },
            },
        });

        d.Animations.Add(new AnimationDef { Name = "idle", Duration = 1.2f }
            .Key("root", BoneChannel.Y, (0f, 0f), (0.6f, -0.04f, KeyCurve.EaseInOut), (1.2f, 0f))
            .Key("torso", BoneChannel.Angle, (0f, 90f), (0.6f, 88f, KeyCurve.EaseInOut), (1.2f, 90f))
            .Key("arm_front_upper", BoneChannel.Angle, (0f, -163f), (0.6f, -157f, KeyCurve.EaseInOut), (1.2f, -163f))
            .Key("arm_back_upper", BoneChannel.Angle, (0f, 163f), (0.6f, 168f, KeyCurve.EaseInOut), (1.2f, 163f)));

        d.Animations.Add(new AnimationDef { Name = "walk", Duration = 0.8f }
            .Key("leg_front_upper", BoneChannel.Angle, (0f, -60f, KeyCurve.EaseInOut), (0.4f, -115f, KeyCurve.EaseInOut), (0.8f, -60f))
            .Key("leg_back_upper", BoneChannel.Angle, (0f, -115f, KeyCurve.EaseInOut), (0.4f, -60f, KeyCurve.EaseInOut), (0.8f, -115f))
            .Key("leg_front_lower", BoneChannel.Angle, (0f, -10f), (0.2f, -45f), (0.4f, 0f), (0.8f, -10f))
            .Key("leg_back_lower", BoneChannel.Angle, (0f, 0f), (0.4f, -10f), (0.6f, -45f), (0.8f, 0f))
            .Key("arm_front_upper", BoneChannel.Angle, (0f, 150f, KeyCurve.EaseInOut), (0.4f, -150f, KeyCurve.EaseInOut), (0.8f, 150f))
            .Key("arm_back_upper", BoneChannel.Angle, (0f, -150f, KeyCurve.EaseInOut), (0.4f, 150f, KeyCurve.EaseInOut), (0.8f, -150f))
            .Key("root", BoneChannel.Y, (0f, 0f), (0.2f, 0.05f), (0.4f, 0f), (0.6f, 0.05f), (0.8f, 0f)));

        // A one-shot jab: wind up, strike (event "hit" as the fist lands), recover (event "end").
        d.Animations.Add(new AnimationDef { Name = "punch", Duration = 0.45f }
            .Key("torso", BoneChannel.Angle, (0f, 90f), (0.1f, 96f, KeyCurve.EaseOut), (0.18f, 80f), (0.45f, 90f, KeyCurve.EaseInOut))
            .Key("arm_front_upper", BoneChannel.Angle, (0f, -163f), (0.1f, 150f, KeyCurve.EaseIn), (0.18f, -90f, KeyCurve.Linear), (0.32f, -95f), (0.45f, -163f, KeyCurve.EaseInOut))
            .Key("arm_front_lower", BoneChannel.Angle, (0f, 20f), (0.1f, 110f), (0.18f, 0f), (0.32f, 0f), (0.45f, 20f))
            .Key("root", BoneChannel.ScaleY, (0f, 1f), (0.1f, 0.96f), (0.18f, 1.03f), (0.45f, 1f))
            .Event("hit", 0.18f)
            .Event("end", 0.45f));
        return d;
    }
}
