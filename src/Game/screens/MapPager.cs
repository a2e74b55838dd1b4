// Lays out a paged map: every page is exactly as wide as the view, so the snapping scroller comes to rest on
// whole pages, and when the window changes size the pages are laid out again and the scroller stays on the
// page it showed. A layer over the pages (the marker and the highlight) moves with them.
namespace Stickstorm.Game.Screens;

[ExecutionOrder(1000)]
public sealed class MapPager : Behaviour
{
    public RectTransform viewport, content, overlay;
    public ScrollSnap snap;
    public List<RectTransform> pages = new();
    /// <summary>Told after the pages were laid out again (the map puts its marker back over its level).</summary>
    public Action onRefit;

    Vector2 laidOut = new(-1f, -1f);

    public Vector2 PageSize => viewport ? viewport.rect.size : Vector2.Zero;

    /// <summary>A point of page <paramref name="page"/> given as fractions of its width and height, in the space of
    /// the content and the overlay (origin at their left edge, halfway up).</summary>
    public Vector2 PointOf(int page, Vector2 spot)
    {
        var s = PageSize;
        return new Vector2((page + spot.X) * s.X, (spot.Y - 0.5f) * s.Y);
    }

    protected override void Start() => Refit(force: true);

    protected override void LateUpdate()
    {
        Refit(force: false);
        if (overlay && content && overlay.anchoredPosition != content.anchoredPosition) overlay.anchoredPosition = content.anchoredPosition;
    }

    public void Refit(bool force)
    {
        if (!viewport || !content) return;
        var s = viewport.rect.size;
        if (!force && s == laidOut) return;
        laidOut = s;
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (!p) continue;
            p.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(i * s.X, 0f), new Vector2(s.X, 0f));
        }
        var size = new Vector2(pages.Count * s.X, 0f);
        content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), content.anchoredPosition, size);
        if (overlay) overlay.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), content.anchoredPosition, size);
        if (snap && snap.isActiveAndEnabled) snap.GoToPage(snap.CurrentPage, animate: false);
        onRefit?.Invoke();
    }
}
