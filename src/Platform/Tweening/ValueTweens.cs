// The concrete tweens: a value of float, Vector2, Vector3 or Color read and written through delegates (or,
// for the target helpers, straight through a known property of a known object, so a helper makes one object
// and no closures), a whole number that is written only when it changes, and a bare callback (for delays and
// sequences).
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickstorm.Platform;

/// <summary>Something with an opacity a tween can fade (canvas groups, images, texts, skeletons, audio).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}

/// <summary>A UI rectangle's position relative to its anchors.</summary>
public interface IAnchored
{
    Vector2 AnchoredPosition { get; set; }
}

/// <summary>Interpolation for the value types a tween can drive.</summary>
internal static class TweenMath<T>
{
    public static readonly Func<T, T, float, T> Lerp;
    public static readonly Func<T, T, T> Add;

    static TweenMath()
    {
        object lerp = null, add = null;
        if (typeof(T) == typeof(float))
        {
            lerp = (Func<float, float, float, float>)((a, b, k) => a + (b - a) * k);
            add = (Func<float, float, float>)((a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector2))
        {
            lerp = (Func<Vector2, Vector2, float, Vector2>)((a, b, k) => a + (b - a) * k);
            add = (Func<Vector2, Vector2, Vector2>)((a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            lerp = (Func<Vector3, Vector3, float, Vector3>)((a, b, k) => a + (b - a) * k);
            add = (Func<Vector3, Vector3, Vector3>)((a, b) => a + b);
        }
        else if (typeof(T) == typeof(Color))
        {
            lerp = (Func<Color, Color, float, Color>)((a, b, k) =>
                new Color(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a + (b.a - a.a) * k));
            add = (Func<Color, Color, Color>)((a, b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a));
        }
        Lerp = (Func<T, T, float, T>)lerp;
        Add = (Func<T, T, T>)add;
    }
}

/// <summary>The properties the target helpers drive directly; each belongs to one value type.</summary>
internal enum TweenProperty : byte
{
    None,
    Position, LocalPosition, LocalScale, LocalEuler,                            // Vector3 of a Transform
    PositionX, PositionY, LocalPositionX, LocalPositionY, LocalScaleX, LocalScaleY, LocalEulerZ, // float of a Transform
    RendererColor,                                                              // Color of a Renderer
    RendererAlpha,                                                              // float of a Renderer
    Fade,                                                                       // float of an IFadeable
    Anchored,                                                                   // Vector2 of an IAnchored
    AnchoredX, AnchoredY,                                                       // float of an IAnchored
}

/// <summary>Reads and writes a <see cref="TweenProperty"/> of its object as the tween's own value type.</summary>
internal static class TweenAccess
{
    public static T Read<T>(TweenProperty p, object o) where T : struct
    {
        switch (p)
        {
            case TweenProperty.Position: return As<Vector3, T>(((Transform)o).position);
            case TweenProperty.LocalPosition: return As<Vector3, T>(((Transform)o).localPosition);
            case TweenProperty.LocalScale: return As<Vector3, T>(((Transform)o).localScale);
            case TweenProperty.LocalEuler: return As<Vector3, T>(((Transform)o).localEulerAngles);
            case TweenProperty.PositionX: return As<float, T>(((Transform)o).position.X);
            case TweenProperty.PositionY: return As<float, T>(((Transform)o).position.Y);
            case TweenProperty.LocalPositionX: return As<float, T>(((Transform)o).localPosition.X);
            case TweenProperty.LocalPositionY: return As<float, T>(((Transform)o).localPosition.Y);
            case TweenProperty.LocalScaleX: return As<float, T>(((Transform)o).localScale.X);
            case TweenProperty.LocalScaleY: return As<float, T>(((Transform)o).localScale.Y);
            case TweenProperty.LocalEulerZ: return As<float, T>(((Transform)o).localEulerAngles.Z);
            case TweenProperty.RendererColor: return As<Color, T>(((Renderer)o).color);
            case TweenProperty.RendererAlpha: return As<float, T>(((Renderer)o).color.a);
            case TweenProperty.Fade: return As<float, T>(((IFadeable)o).Alpha);
            case TweenProperty.Anchored: return As<Vector2, T>(((IAnchored)o).AnchoredPosition);
            case TweenProperty.AnchoredX: return As<float, T>(((IAnchored)o).AnchoredPosition.X);
            case TweenProperty.AnchoredY: return As<float, T>(((IAnchored)o).AnchoredPosition.Y);
            default: throw new InvalidOperationException("tween without a property");
        }
    }

    public static void Write<T>(TweenProperty p, object o, T value) where T : struct
    {
        switch (p)
        {
            case TweenProperty.Position: ((Transform)o).position = As<T, Vector3>(value); break;
            case TweenProperty.LocalPosition: ((Transform)o).localPosition = As<T, Vector3>(value); break;
            case TweenProperty.LocalScale: ((Transform)o).localScale = As<T, Vector3>(value); break;
            case TweenProperty.LocalEuler: ((Transform)o).localEulerAngles = As<T, Vector3>(value); break;
            case TweenProperty.PositionX: { var t = (Transform)o; var v = t.position; v.X = As<T, float>(value); t.position = v; break; }
            case TweenProperty.PositionY: { var t = (Transform)o; var v = t.position; v.Y = As<T, float>(value); t.position = v; break; }
            case TweenProperty.LocalPositionX: { var t = (Transform)o; var v = t.localPosition; v.X = As<T, float>(value); t.localPosition = v; break; }
            case TweenProperty.LocalPositionY: { var t = (Transform)o; var v = t.localPosition; v.Y = As<T, float>(value); t.localPosition = v; break; }
            case TweenProperty.LocalScaleX: { var t = (Transform)o; var v = t.localScale; v.X = As<T, float>(value); t.localScale = v; break; }
            case TweenProperty.LocalScaleY: { var t = (Transform)o; var v = t.localScale; v.Y = As<T, float>(value); t.localScale = v; break; }
            case TweenProperty.LocalEulerZ: { var t = (Transform)o; var v = t.localEulerAngles; v.Z = As<T, float>(value); t.localEulerAngles = v; break; }
            case TweenProperty.RendererColor: ((Renderer)o).color = As<T, Color>(value); break;
            case TweenProperty.RendererAlpha: ((Renderer)o).color.a = As<T, float>(value); break;
            case TweenProperty.Fade: ((IFadeable)o).Alpha = As<T, float>(value); break;
            case TweenProperty.Anchored: ((IAnchored)o).AnchoredPosition = As<T, Vector2>(value); break;
            case TweenProperty.AnchoredX: { var a = (IAnchored)o; var v = a.AnchoredPosition; v.X = As<T, float>(value); a.AnchoredPosition = v; break; }
            case TweenProperty.AnchoredY: { var a = (IAnchored)o; var v = a.AnchoredPosition; v.Y = As<T, float>(value); a.AnchoredPosition = v; break; }
            default: throw new InvalidOperationException("tween without a property");
        }
    }

    // The property's type is the tween's type by construction (see TweenTargets), so this is no conversion.
    static TTo As<TFrom, TTo>(TFrom v) => Unsafe.As<TFrom, TTo>(ref v);
}

/// <summary>Drives a float, Vector2, Vector3 or Color from its start to an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    // Set instead of the delegates by the target helpers.
    TweenProperty property;
    object targetObject;
    T start, end, target;
    bool hasFrom, capturedOnce;

    internal ValueTween(Func<T> getter, Action<T> setter, T target, float duration) : base(duration)
    {
        lerp = TweenMath<T>.Lerp ?? throw new NotSupportedException($"Cannot tween a {typeof(T).Name}.");
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.target = target;
    }

    internal ValueTween(TweenProperty property, object targetObject, T target, float duration) : base(duration)
    {
        lerp = TweenMath<T>.Lerp ?? throw new NotSupportedException($"Cannot tween a {typeof(T).Name}.");
        this.property = property;
        this.targetObject = targetObject;
        this.target = target;
    }

    /// <summary>A dead tween of the pool made new for another run on a property.</summary>
    internal void Reuse(TweenProperty property, object targetObject, T target, float duration)
    {
        ResetForReuse(duration);
        this.property = property;
        this.targetObject = targetObject;
        this.target = target;
        start = end = default;
        hasFrom = capturedOnce = false;
    }

    internal override void OnRecycled() { targetObject = null; }

    T Read() => getter is not null ? getter() : TweenAccess.Read<T>(property, targetObject);
    void Write(T v) { if (setter is not null) setter(v); else TweenAccess.Write(property, targetObject, v); }

    public T StartValue => start;
    public T EndValue => captured ? end : target;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public ValueTween<T> From(T value)
    {
        start = value;
        hasFrom = true;
        if (!dead) Write(value);
        return this;
    }

    /// <summary>The end value is an offset from the start, read again on every replay.</summary>
    public ValueTween<T> SetRelative(bool on = true) { relative = on; return this; }

    protected override void Capture()
    {
        if (!hasFrom || capturedOnce) start = Read(); // a relative replay starts where the last one left off
        capturedOnce = true;
        end = relative ? TweenMath<T>.Add(start, target) : target;
    }

    protected override void Apply(float eased) => Write(lerp(start, end, eased));
    protected override void ApplyEnd(bool atEnd) => Write(atEnd ? end : start);
}

/// <summary>Counts a whole number towards an end; the setter runs only when the shown number changes.</summary>
public sealed class IntTween : Tween
{
    readonly Func<int> getter;
    readonly Action<int> setter;
    int start, end, target, last;
    bool hasFrom, shown, capturedOnce;

    internal IntTween(Func<int> getter, Action<int> setter, int target, float duration) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.target = target;
    }

    public IntTween From(int value) { start = value; hasFrom = true; Show(value); return this; }
    public IntTween SetRelative(bool on = true) { relative = on; return this; }

    protected override void Capture()
    {
        if (!hasFrom || capturedOnce) start = getter();
        capturedOnce = true;
        end = relative ? start + target : target;
    }

    protected override void Apply(float eased) => Show((int)Math.Round(start + (double)(end - start) * eased, MidpointRounding.AwayFromZero));
    protected override void ApplyEnd(bool atEnd) => Show(atEnd ? end : start);
    internal override void OnRewind() => shown = false;

    void Show(int v)
    {
        if (shown && v == last) return;
        shown = true;
        last = v;
        setter(v);
    }
}

/// <summary>A tween with no value: its OnComplete is the payload (delayed calls, sequence callbacks).</summary>
public sealed class CallbackTween : Tween
{
    internal CallbackTween(float duration) : base(duration) { ease = Ease.Linear; }
    protected override void Capture() { }
    protected override void Apply(float eased) { }
    protected override void ApplyEnd(bool end) { }
}
