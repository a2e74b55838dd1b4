// Base of every widget component: quick access to the rect and the canvas, and the event bookkeeping that lets
// a copied widget's listeners point into the copy.
using System.Reflection;

namespace Stickstorm.Platform;

public abstract class UIBehaviour : Behaviour
{
    // Listener targets of all events of this component. A List field: the copier remaps the engine objects in it.
    internal List<object> eventTargets = new();
    RectTransform rectCache;

    protected UIBehaviour()
    {
        // Field initialisers of the subclass have run by now, so its events exist and can be bound to the list.
        foreach (var f in EventFields.Of(GetType()))
            if (f.GetValue(this) is UIEventBase ev) ev.targets = eventTargets;
    }

    public RectTransform rectTransform
    {
        get
        {
            if (rectCache is null || rectCache.IsDestroyed || !ReferenceEquals(rectCache.gameObject, gameObject)) rectCache = gameObject.GetComponent<RectTransform>();
            return rectCache;
        }
    }

    /// <summary>The canvas this widget belongs to (the nearest canvas up the tree), or null.</summary>
    public Canvas canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Interactable unless a canvas group on the way up (to one that ignores its parents) says no.</summary>
    public bool GroupsAllowInteraction() => CanvasGroup.Allows(transform, interaction: true);

    /// <summary>Touches reach this widget unless a canvas group on the way up blocks them.</summary>
    public bool GroupsAllowRaycasts() => CanvasGroup.Allows(transform, interaction: false);

    protected internal override void OnCloned(Component original)
    {
        rectCache = null;
        // The copier gave this copy a remapped target list; rebuild each event on it so the copy has its own.
        foreach (var f in EventFields.Of(GetType()))
            if (f.GetValue(original) is UIEventBase ev) f.SetValue(this, ev.CopyFor(eventTargets));
    }

    static class EventFields
    {
        static readonly Dictionary<Type, FieldInfo[]> cache = new();

        public static FieldInfo[] Of(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var list)) return list;
                var found = new List<FieldInfo>();
                for (var ty = t; ty is not null && ty != typeof(UIBehaviour); ty = ty.BaseType)
                    foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (typeof(UIEventBase).IsAssignableFrom(f.FieldType)) found.Add(f);
                return cache[t] = found.ToArray();
            }
        }
    }
}
