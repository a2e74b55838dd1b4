// Widget events (a click, a toggle, a page change) and the pointer messages the UI system sends to components.
// A listener that is a method of an engine object inside a copied tree follows the copy: Instantiate of a
// template cell whose button calls its own cell's method calls the new cell's method, not the template's.
// Listeners that are lambdas stay as they are (write them in Awake/Start when they must capture the copy).
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>Common part of the widget events: the listener list and how it is carried over to a copy.</summary>
public abstract class UIEventBase
{
    // The owning component's list of listener targets. The copier remaps engine objects in that list, which is
    // how a copy learns which object each listener must now point at.
    internal List<object> targets;

    internal int Slot(object target)
    {
        if (targets is null || target is not EngineObject) return -1;
        for (int i = 0; i < targets.Count; i++) if (ReferenceEquals(targets[i], target)) return i;
        targets.Add(target);
        return targets.Count - 1;
    }

    internal abstract UIEventBase CopyFor(List<object> newTargets);
}

/// <summary>An ordered list of listeners; one that throws is logged and the rest still run.</summary>
public abstract class UIEventCore<TDelegate> : UIEventBase where TDelegate : Delegate
{
    internal readonly List<(TDelegate fn, int slot)> listeners = new();
    (TDelegate fn, int slot)[] buffer = Array.Empty<(TDelegate fn, int slot)>();
    int invoking;

    public int ListenerCount => listeners.Count;

    public void AddListener(TDelegate listener)
    {
        if (listener is null) return;
        listeners.Add((listener, Slot(listener.Target)));
    }

    public void RemoveListener(TDelegate listener)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
            if (listeners[i].fn.Equals(listener)) { listeners.RemoveAt(i); return; }
    }

    public void RemoveAllListeners() => listeners.Clear();

    protected void Run(Action<TDelegate> call)
    {
        int n = listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners; walk a snapshot. Nested invokes get their own array.
        var snap = invoking == 0 ? (buffer.Length >= n ? buffer : buffer = new (TDelegate fn, int slot)[Math.Max(4, n)]) : new (TDelegate fn, int slot)[n];
        listeners.CopyTo(snap);
        invoking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var fn = snap[i].fn;
                snap[i] = default;
                try { call(fn); }
                catch (Exception e) { Log.Exception(e, $"UI listener {fn.Method.DeclaringType?.Name}.{fn.Method.Name}"); }
            }
        }
        finally { invoking--; }
    }

    internal override UIEventBase CopyFor(List<object> newTargets)
    {
        var copy = NewEmpty();
        copy.targets = newTargets;
        foreach (var (fn, slot) in listeners)
        {
            var f = fn;
            if (slot >= 0 && newTargets is not null && slot < newTargets.Count && !ReferenceEquals(newTargets[slot], fn.Target)
                && newTargets[slot] is not null && !fn.Method.IsStatic)
            {
                try { f = (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), newTargets[slot], fn.Method); }
                catch (ArgumentException) { f = fn; }
            }
            copy.listeners.Add((f, slot));
        }
        return copy;
    }

    private protected abstract UIEventCore<TDelegate> NewEmpty();
}

public sealed class UIEvent : UIEventCore<Action>
{
    static readonly Action<Action> call = static a => a();
    public void Invoke() => Run(call);
    private protected override UIEventCore<Action> NewEmpty() => new UIEvent();
}

public sealed class UIEvent<T> : UIEventCore<Action<T>>
{
    T arg;
    readonly Action<Action<T>> call;
    public UIEvent() { call = a => a(arg); }

    public void Invoke(T value)
    {
        var keep = arg;
        arg = value;
        try { Run(call); }
        finally { arg = keep; }
    }

    private protected override UIEventCore<Action<T>> NewEmpty() => new UIEvent<T>();
}

/// <summary>What a pointer message carries. Positions are in canvas units of the receiver's canvas (y up).</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top left (as the input reports them).</summary>
    public Vector2 screenPosition;
    public Vector2 pressScreenPosition;
    /// <summary>Movement since the last message, in window pixels (y down).</summary>
    public Vector2 screenDelta;
    /// <summary>Wheel notches this frame (positive: away from the user).</summary>
    public float scrollDelta;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>The object the raycast hit at this moment (null over nothing).</summary>
    public GameObject hitObject;
    public GameObject pressObject;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
