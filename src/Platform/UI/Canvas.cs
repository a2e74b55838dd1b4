// The root of a UI tree and the group that fades a whole screen.
// A canvas is laid out in reference units: with ScaleWithScreenSize it scales so that the reference resolution
// fits the window by width (match 0), by height (match 1) or in between; the blend is done on a log scale, so
// a window twice as wide and half as high at match 0.5 keeps the scale 1.
using System.Numerics;

namespace Stickstorm.Platform;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public sealed class Canvas : Behaviour
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 fits the reference width to the window, 1 the reference height; values between blend.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit when the mode is ConstantPixelSize.</summary>
    public float constantScaleFactor = 1f;
    /// <summary>Canvases draw in increasing order and the highest takes touches first.</summary>
    public int sortingOrder;

    internal long Sequence => sequence;

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() { if (IsRootOfTree) UISystem.Of(World.Current).AddCanvas(this); }
    protected internal override void OnDisable() { if (World.HasCurrent) World.Current.GetSystem<UISystem>()?.RemoveCanvas(this); }

    /// <summary>False for a canvas inside another canvas's tree: that one is laid out and drawn by its parent.</summary>
    public bool IsRootOfTree
    {
        get
        {
            for (var t = transform.parentT; t is not null; t = t.parentT)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>();

    static Vector2 Screen()
    {
        if (!World.HasCurrent) return new Vector2(1280f, 720f);
        var s = World.Current.ScreenSize;
        return new Vector2(s.w, s.h);
    }

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float scaleFactor => ScaleFor(Screen());

    public float ScaleFor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
        if (screen.X <= 0f || screen.Y <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float lw = MathF.Log2(screen.X / referenceResolution.X);
        float lh = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(matchWidthOrHeight)));
    }

    /// <summary>The canvas's size in its own units (the window divided by the scale).</summary>
    public Vector2 size
    {
        get
        {
            var s = Screen();
            return s / ScaleFor(s);
        }
    }

    /// <summary>Canvas units (origin bottom left, y up) to window pixels (origin top left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        var s = Screen();
        float k = ScaleFor(s);
        return new Vector2(p.X * k, s.Y - p.Y * k);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Screen();
        float k = ScaleFor(s);
        return new Vector2(screen.X / k, (s.Y - screen.Y) / k);
    }

    internal Matrix3x2 CanvasToScreenMatrix(Vector2 screen)
    {
        float k = ScaleFor(screen);
        return new Matrix3x2(k, 0, 0, -k, 0, screen.Y);
    }

    /// <summary>Turns a canvas-space matrix of this tree into one relative to the canvas (when the canvas has a parent).</summary>
    internal Matrix3x2 RootInverse()
    {
        var p = transform.parentT;
        if (p is null) return Matrix3x2.Identity;
        Matrix3x2.Invert(p.localToWorldMatrix, out var inv);
        return inv;
    }
}

/// <summary>Fades and locks a subtree: alpha multiplies every descendant, interactable and blocksRaycasts gate
/// clicks and touches. A group with ignoreParentGroups stops the groups above it from counting.</summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The same as alpha, for animation code that fades anything fadeable.</summary>
    public float Alpha { get => alpha; set => alpha = value; }

    internal static bool Allows(Transform t, bool interaction)
    {
        for (; t is not null; t = t.parentT)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
                if (!(interaction ? g.interactable : g.blocksRaycasts)) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) return true;
        }
        return true;
    }

    /// <summary>The product of the alphas of the groups over this transform.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (; t is not null; t = t.parentT)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
                a *= Mathf.Clamp01(g.alpha);
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return a;
    }
}
