// Targets for the tween tests: a UI-like panel (fadeable and anchored), a plain fadeable that is no engine
// object, and a renderer that draws nothing.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Tweening;

internal sealed class Panel : Behaviour, IFadeable, IAnchored
{
    public float Alpha { get; set; } = 1f;
    public Vector2 AnchoredPosition { get; set; }
}

internal sealed class PlainFade : IFadeable
{
    public float Alpha { get; set; }
}

internal sealed class Dot : Renderer
{
    public override void Draw(Graphics g) { }
}

/// <summary>Runs a callback in its Update, for tweens created inside a frame.</summary>
internal sealed class Driver : Behaviour
{
    public Action onUpdate;
    protected internal override void Update() => onUpdate?.Invoke();
}

internal static class Close
{
    public static void Near(float expected, float actual, float tol = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
