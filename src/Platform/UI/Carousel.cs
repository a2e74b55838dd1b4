// Items on a ring seen from the front (or on a line): the selected one sits in front, full size; the others
// shrink, fade and fall behind it with their distance. Selecting another index turns the ring to it (the short
// way round) over moveDuration; onSelected fires when it arrives.
using System.Numerics;

namespace Stickstorm.Platform;

public enum CarouselLayout { Ring, Line }

public sealed class Carousel : UIBehaviour
{
    public CarouselLayout layout = CarouselLayout.Ring;
    /// <summary>The items in ring order; filled from the active children at start when left empty.</summary>
    public List<RectTransform> items = new();
    /// <summary>Ring: horizontal radius. Line: distance between neighbours.</summary>
    public float radius = 320f;
    public float spacing = 260f;
    /// <summary>How far up (positive) the items at the back sit, for a ring seen slightly from above.</summary>
    public float backRise = 40f;
    public float backScale = 0.55f;
    public float backAlpha = 0.45f;
    public float moveDuration = 0.4f;
    public Ease ease = Ease.InOutCubic;
    /// <summary>Fires with the index when a turn ends there (and once at start).</summary>
    public UIEvent<int> onSelected = new();

    float pos;
    float from, to, time;
    bool moving;
    int selected;
    readonly List<RectTransform> depthOrder = new();
    readonly List<float> depthNear = new();

    public int ItemCount => items.Count;
    public bool IsMoving => moving;
    /// <summary>Where the ring stands, in items (fractional while it turns).</summary>
    public float Position => pos;

    public int selectedIndex
    {
        get => selected;
        set => Select(value, animate: true);
    }

    protected internal override void Start()
    {
        if (items.Count == 0) Refresh();
        selected = Wrap(selected);
        pos = selected;
        Arrange();
        onSelected.Invoke(selected);
    }

    /// <summary>Rebuilds the item list from the active children (after adding or removing items).</summary>
    public void Refresh()
    {
        items.Clear();
        foreach (var ch in transform.children)
        {
            if (ch.IsDestroyed || !ch.gameObject.activeSelf) continue;
            var rt = ch.gameObject.GetComponent<RectTransform>();
            if (rt is not null) items.Add(rt);
        }
    }

    // While turning, selected already names the destination, so a second Next goes one further.
    public void Next() => Select(selected + 1, true);
    public void Previous() => Select(selected - 1, true);

    public void Select(int index, bool animate = true)
    {
        int n = items.Count;
        if (n == 0) { selected = index; return; }
        int target = layout == CarouselLayout.Ring ? Wrap(index) : Math.Clamp(index, 0, n - 1);
        float goal = target;
        if (layout == CarouselLayout.Ring)
        {
            // Turn the short way: pick the copy of the target nearest to where the ring is now.
            float d = target - pos;
            d -= MathF.Round(d / n) * n;
            goal = pos + d;
        }
        selected = target;
        if (!animate || moveDuration <= 0f || MathF.Abs(goal - pos) < 1e-4f)
        {
            moving = false;
            pos = target;
            Arrange();
            onSelected.Invoke(selected);
            return;
        }
        from = pos;
        to = goal;
        time = 0f;
        moving = true;
    }

    int Wrap(int i)
    {
        int n = items.Count;
        if (n == 0) return 0;
        return ((i % n) + n) % n;
    }

    protected internal override void LateUpdate()
    {
        if (moving)
        {
            time += Time.unscaledDeltaTime;
            float t = Mathf.Clamp01(time / moveDuration);
            pos = Mathf.LerpUnclamped(from, to, Easing.Evaluate(ease, t));
            if (t >= 1f)
            {
                moving = false;
                pos = selected;
                Arrange();
                onSelected.Invoke(selected);
                return;
            }
        }
        Arrange();
    }

    /// <summary>How near the front item <paramref name="i"/> is: 1 in front, 0 farthest back.</summary>
    public float Nearness(int i)
    {
        int n = items.Count;
        if (n == 0) return 0f;
        float off = i - pos;
        if (layout == CarouselLayout.Ring)
        {
            off -= MathF.Round(off / n) * n;
            return (MathF.Cos(off * 2f * MathF.PI / n) + 1f) * 0.5f;
        }
        return MathF.Max(0f, 1f - MathF.Abs(off) * 0.5f);
    }

    void Arrange()
    {
        int n = items.Count;
        if (n == 0) return;
        depthOrder.Clear();
        depthNear.Clear();
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            if (it is null || !it) continue;
            float off = i - pos;
            float x;
            if (layout == CarouselLayout.Ring)
            {
                off -= MathF.Round(off / n) * n;
                x = MathF.Sin(off * 2f * MathF.PI / n) * radius;
            }
            else x = off * spacing;
            float f = Nearness(i);
            float s = Mathf.LerpUnclamped(backScale, 1f, f);
            it.anchoredPosition = new Vector2(x, (1f - f) * backRise);
            it.transform.localScale = new Vector3(s, s, 1f);
            var g = it.gameObject.GetComponent<CanvasGroup>();
            if (g is not null) g.alpha = Mathf.LerpUnclamped(backAlpha, 1f, f);
            // Farther items draw first so the front one is on top (and takes the touches): insertion sort by nearness.
            int j = depthOrder.Count;
            depthOrder.Add(it);
            depthNear.Add(f);
            while (j > 0 && depthNear[j - 1] > f)
            {
                depthOrder[j] = depthOrder[j - 1];
                depthNear[j] = depthNear[j - 1];
                j--;
            }
            depthOrder[j] = it;
            depthNear[j] = f;
        }
        // The slots the items hold among the children are refilled back to front; other children keep theirs.
        var children = transform.children;
        int k = 0;
        for (int i = 0; i < children.Count && k < depthOrder.Count; i++)
        {
            if (!IsItem(children[i])) continue;
            children[i] = depthOrder[k++].transform;
        }
    }

    bool IsItem(Transform t)
    {
        for (int i = 0; i < depthOrder.Count; i++) if (ReferenceEquals(depthOrder[i].transform, t)) return true;
        return false;
    }
}
