// Making tweens: Tween.To for values behind a getter and a setter, target helpers for transforms, renderers,
// fadeable and anchored things, and the fluent settings. Settings return the tween itself, so a chain keeps
// its concrete type: transform.TweenMove(to, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Done).
using System.Numerics;

namespace Stickstorm.Platform;

public abstract partial class Tween
{
    /// <summary>The tween system of the current world, added on first use.</summary>
    public static TweenSystem System
    {
        get
        {
            var w = World.Current;
            return w.GetSystem<TweenSystem>() ?? w.AddSystem(new TweenSystem(w));
        }
    }

    internal static TTween Register<TTween>(TTween t, EngineObject owner) where TTween : Tween
    {
        t.owner = owner;
        System.Add(t);
        return t;
    }

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Register(new ValueTween<float>(getter, setter, end, duration), null);
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Register(new ValueTween<Vector2>(getter, setter, end, duration), null);
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Register(new ValueTween<Vector3>(getter, setter, end, duration), null);
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Register(new ValueTween<Color>(getter, setter, end, duration), null);
    /// <summary>Counts a whole number; the setter runs once per change of the shown number.</summary>
    public static IntTween To(Func<int> getter, Action<int> setter, int end, float duration)
        => Register(new IntTween(getter, setter, end, duration), null);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (scaled unless SetUpdate says otherwise).</summary>
    public static CallbackTween DelayedCall(float delay, Action action)
    {
        var t = Register(new CallbackTween(0f), null);
        t.delay = delay > 0f ? delay : 0f;
        t.onComplete = action;
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, AppendInterval and AppendCallback.</summary>
    public static TweenSequence Sequence() => Register(new TweenSequence(), null);

    // By id, or by the object a tween is bound to -----------------------------------------------

    static TweenSystem Existing => World.HasCurrent ? World.Current.GetSystem<TweenSystem>() : null;

    /// <summary>Kills every tween with this id (or bound to this object); returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Existing?.ForEach(idOrTarget, 0, complete) ?? 0;
    /// <summary>Plays the paused (or finished, kept) tweens with this id.</summary>
    public static int Play(object idOrTarget) => Existing?.ForEach(idOrTarget, 1, false) ?? 0;
    /// <summary>Replays the tweens with this id from their start.</summary>
    public static int Restart(object idOrTarget) => Existing?.ForEach(idOrTarget, 2, false) ?? 0;
    public static int Pause(object idOrTarget) => Existing?.ForEach(idOrTarget, 3, false) ?? 0;
    /// <summary>Jumps the tweens with this id to their end.</summary>
    public static int Complete(object idOrTarget) => Existing?.ForEach(idOrTarget, 4, false) ?? 0;
    /// <summary>True while a tween with this id (or on this object) has not finished; paused ones count unless asked.</summary>
    public static bool IsTweening(object idOrTarget, bool playingOnly = false) => Existing?.IsTweening(idOrTarget, playingOnly) ?? false;
    public static void KillAll(bool complete = false) => Existing?.KillAll(complete);
}

/// <summary>The fluent settings; each returns the tween so chains keep their type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; t.curve = null; return t; }
    /// <summary>A custom curve from progress 0..1 to an eased fraction; the ends stay exact regardless.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.curve = curve; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f; return t; }
    /// <summary>Plays <paramref name="count"/> times (-1: forever); Yoyo plays every other loop backwards.</summary>
    public static T SetLoops<T>(this T t, int count, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        t.loops = count < 0 ? -1 : Math.Max(1, count);
        t.loopMode = mode;
        return t;
    }
    /// <summary>Counts real time (menus during a pause, recovery from slow motion) instead of game time.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaled = unscaled; return t; }
    public static T SetId<T>(this T t, object id) where T : Tween { t.id = id; return t; }
    /// <summary>Dies quietly with this object (the target helpers bind their target already).</summary>
    public static T BindTo<T>(this T t, EngineObject owner) where T : Tween { t.owner = owner; return t; }
    /// <summary>Stays after finishing so it can be replayed (by Restart, Play or by id) until killed.</summary>
    public static T KeepAlive<T>(this T t, bool keep = true) where T : Tween { t.keep = keep; return t; }
    /// <summary>Creates the tween held (a pre-set tween); Play or Tween.Play(id) starts it.</summary>
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart += a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate += a; return t; }
    public static T OnLoop<T>(this T t, Action a) where T : Tween { t.onLoop += a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete += a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill += a; return t; }
}

/// <summary>Tweens of transforms, renderers, fadeable and anchored things; each is bound to its target. They
/// drive the property directly (no getter and setter closures), so each helper makes one object.</summary>
public static class TweenTargets
{
    static ValueTween<TV> Make<TV>(EngineObject owner, TweenProperty property, object target, TV end, float duration) where TV : struct
        => Tween.Register(new ValueTween<TV>(property, target, end, duration), owner);


    // Position
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 to, float duration)
        => Make(t, TweenProperty.Position, t, to, duration);
    public static ValueTween<float> TweenMoveX(this Transform t, float x, float duration)
        => Make(t, TweenProperty.PositionX, t, x, duration);
    public static ValueTween<float> TweenMoveY(this Transform t, float y, float duration)
        => Make(t, TweenProperty.PositionY, t, y, duration);
    public static ValueTween<Vector3> TweenMoveLocal(this Transform t, Vector3 to, float duration)
        => Make(t, TweenProperty.LocalPosition, t, to, duration);
    public static ValueTween<float> TweenMoveLocalX(this Transform t, float x, float duration)
        => Make(t, TweenProperty.LocalPositionX, t, x, duration);
    public static ValueTween<float> TweenMoveLocalY(this Transform t, float y, float duration)
        => Make(t, TweenProperty.LocalPositionY, t, y, duration);

    /// <summary>
    /// TweenMove(to, duration).SetEase(ease).OnComplete(onComplete) for a caller that does not keep the tween:
    /// none is handed back, so the engine reuses the tween object once it has finished or been killed, and a move
    /// that is started again and again (fighters walking between stand points, aimed shots) makes no garbage.
    /// Killing by the transform (Tween.Kill(transform)) still stops it.
    /// </summary>
    public static void RunTweenMove(this Transform t, Vector3 to, float duration, Ease ease, Action onComplete = null)
    {
        var move = Tween.System.TakeMove();
        if (move is null) move = new ValueTween<Vector3>(TweenProperty.Position, t, to, duration);
        else move.Reuse(TweenProperty.Position, t, to, duration);
        move.ease = ease;
        move.onComplete = onComplete;
        move.pooled = true;
        Tween.Register(move, t);
    }

    // Scale (local)
    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration)
        => Make(t, TweenProperty.LocalScale, t, to, duration);
    /// <summary>A uniform scale on all three axes.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);
    public static ValueTween<float> TweenScaleX(this Transform t, float x, float duration)
        => Make(t, TweenProperty.LocalScaleX, t, x, duration);
    public static ValueTween<float> TweenScaleY(this Transform t, float y, float duration)
        => Make(t, TweenProperty.LocalScaleY, t, y, duration);

    // Rotation (local Euler degrees, no wrapping: 0 to 720 spins twice)
    public static ValueTween<float> TweenRotate(this Transform t, float z, float duration)
        => Make(t, TweenProperty.LocalEulerZ, t, z, duration);
    public static ValueTween<Vector3> TweenRotate(this Transform t, Vector3 euler, float duration)
        => Make(t, TweenProperty.LocalEuler, t, euler, duration);

    // Fades and colours
    public static ValueTween<float> TweenFade(this IFadeable f, float alpha, float duration)
        => Make(f as EngineObject, TweenProperty.Fade, f, alpha, duration);
    public static ValueTween<Color> TweenColor(this Renderer r, Color to, float duration)
        => Make(r, TweenProperty.RendererColor, r, to, duration);
    /// <summary>Fades the renderer's colour alpha.</summary>
    public static ValueTween<float> TweenColorAlpha(this Renderer r, float alpha, float duration)
        => Make(r, TweenProperty.RendererAlpha, r, alpha, duration);

    // Anchored position (UI rectangles)
    public static ValueTween<Vector2> TweenAnchored(this IAnchored a, Vector2 to, float duration)
        => Make(a as EngineObject, TweenProperty.Anchored, a, to, duration);
    public static ValueTween<float> TweenAnchoredX(this IAnchored a, float x, float duration)
        => Make(a as EngineObject, TweenProperty.AnchoredX, a, x, duration);
    public static ValueTween<float> TweenAnchoredY(this IAnchored a, float y, float duration)
        => Make(a as EngineObject, TweenProperty.AnchoredY, a, y, duration);
}
