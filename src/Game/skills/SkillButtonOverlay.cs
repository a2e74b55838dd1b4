// Drawn over a skill button's face: what a press would meet right now. Waiting buttons are veiled and busy
// ones dimmed a little; a skill short of mana is veiled in a clockwise sweep that uncovers the face as mana
// comes in, with a mana-blue arc on the rim; a ready great skill breathes a soft glow; an accepted press
// rings out; a refused one flashes red and shakes its cross. It takes no touches.
namespace Stickstorm.Game.Skills;

public sealed class SkillButtonOverlay : Graphic
{
    public ButtonSkillBase button;
    public Color manaColor = Color.FromHex("#3FA9FF");
    public Color refuseColor = Color.FromHex("#FF4A3D");
    public Color readyColor = Color.FromHex("#FFE36B");
    /// <summary>Glows when ready: the skills that take a big share of the mana.</summary>
    public bool glowWhenReady;

    static readonly Color Veil = new(0.03f, 0.035f, 0.06f, 0.55f);
    const float BusyDim = 0.17f;

    protected override void Awake()
    {
        raycastTarget = false;
        if (!button) button = GetComponentInParent<ButtonSkillBase>();
    }

    protected override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (!button || r.width <= 0f) return;
        var c = r.center;
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        float a = tint.a;
        switch (button.State)
        {
            case SkillButtonState.Waiting:
                g.Circle(c, rad * 0.97f, Veil.WithAlpha(Veil.a * a));
                break;
            case SkillButtonState.Busy:
                // Only a light dim: the hero is busy for a moment, the button is not out of play.
                g.Circle(c, rad * 0.97f, Veil.WithAlpha(BusyDim * a));
                break;
            case SkillButtonState.ManaShort:
            {
                float share = button.ManaShare;
                // The part of the cost still missing, veiled from twelve o'clock round.
                float missing = 1f - share;
                if (missing > 0f) g.Ring(c, 0f, rad * 0.97f, 90f, 90f + 360f * missing, Veil.WithAlpha(Veil.a * a));
                g.Ring(c, rad * 0.88f, rad * 1.02f, 90f - 360f * share, 90f, manaColor.WithAlpha(0.95f * a));
                break;
            }
            case SkillButtonState.Ready when glowWhenReady:
            {
                float pulse = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 5f);
                g.SetBlend(BlendMode.Additive);
                g.Ring(c, rad * 0.98f, rad * (1.06f + 0.05f * pulse), 0f, 360f, readyColor.WithAlpha((0.35f + 0.35f * pulse) * a));
                g.SetBlend(BlendMode.Alpha);
                break;
            }
            case SkillButtonState.Pressed:
            {
                float t = button.PressProgress;
                g.SetBlend(BlendMode.Additive);
                g.Ring(c, rad * (0.95f + 0.25f * t), rad * (1.02f + 0.3f * t), 0f, 360f, Color.white.WithAlpha(0.8f * (1f - t) * a));
                g.SetBlend(BlendMode.Alpha);
                break;
            }
            case SkillButtonState.Refused:
            {
                float t = button.RefusalProgress;
                float k = 1f - t;
                float shake = MathF.Sin(t * MathF.PI * 8f) * rad * 0.12f * k;
                var at = c + new Vector2(shake, 0f);
                g.Circle(at, rad * 0.97f, refuseColor.WithAlpha(0.45f * k * a));
                g.Ring(at, rad * 0.9f, rad * 1.05f, 0f, 360f, refuseColor.WithAlpha(0.9f * k * a));
                float s = rad * 0.38f, w = rad * 0.16f;
                var cross = Color.white.WithAlpha(0.95f * k * a);
                g.Line(at + new Vector2(-s, -s), at + new Vector2(s, s), w, cross);
                g.Line(at + new Vector2(-s, s), at + new Vector2(s, -s), w, cross);
                break;
            }
        }
    }
}
