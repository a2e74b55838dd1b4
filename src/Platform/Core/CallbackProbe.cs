// Diagnostics for benchmarks: while a probe is installed, the world tells it about every callback it makes
// (behaviour steps and starts, sequences, delayed calls, systems, contacts, animation events, button clicks,
// renderers, render passes), so a benchmark can
// say which one allocated. Nothing is reported while Current is null, which is always the case in the game.
namespace Stickstorm.Platform;

public enum CallbackKind : byte { Update, FixedUpdate, LateUpdate, Start, Sequence, DelayedCall, System, Contact, AnimationEvent, Click, Renderer, RenderPass }

public interface ICallbackProbe
{
    /// <summary>A callback begins; <paramref name="who"/> is the behaviour, the sequence's iterator, the system,
    /// renderer or pass (a delayed call's owner).</summary>
    void Enter(object who, CallbackKind kind);
    /// <summary>The callback begun by the matching <see cref="Enter"/> has returned.</summary>
    void Leave(object who, CallbackKind kind);
}

public static class CallbackProbe
{
    /// <summary>The probe of the calling thread's worlds (a benchmark steps its world on one thread), or null.</summary>
    [ThreadStatic] public static ICallbackProbe Current;
}
