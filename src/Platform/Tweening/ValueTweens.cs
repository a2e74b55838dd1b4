// The concrete tweens: a value of float, Vector2, Vector3 or Color read and written through delegates, a
// whole number that is written only when it changes, and a bare callback (for delays and sequences).
using System.Numerics;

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

/// <summary>Drives a float, Vector2, Vector3 or Color from its start to an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start, end, target;
    bool hasFrom, capturedOnce;

    internal ValueTween(Func<T> getter, Action<T> setter, T target, float duration) : base(duration)
    {
        lerp = TweenMath<T>.Lerp ?? throw new NotSupportedException($"Cannot tween a {typeof(T).Name}.");
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.target = target;
    }

    public T StartValue => start;
    public T EndValue => captured ? end : target;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public ValueTween<T> From(T value)
    {
        start = value;
        hasFrom = true;
        if (!dead) setter(value);
        return this;
    }

    /// <summary>The end value is an offset from the start, read again on every replay.</summary>
    public ValueTween<T> SetRelative(bool on = true) { relative = on; return this; }

    protected override void Capture()
    {
        if (!hasFrom || capturedOnce) start = getter(); // a relative replay starts where the last one left off
        capturedOnce = true;
        end = relative ? TweenMath<T>.Add(start, target) : target;
    }

    protected override void Apply(float eased) => setter(lerp(start, end, eased));
    protected override void ApplyEnd(bool atEnd) => setter(atEnd ? end : start);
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
