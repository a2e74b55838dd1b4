// A text label: wraps at spaces to its rect's width, aligns in nine ways, may shrink to fit (best fit),
// and may carry an outline or a drop shadow so numbers stay readable over busy backdrops.
// Lines are worked out once per change of text, size or rect, not every frame.
using System.Numerics;

namespace Stickstorm.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    string value = "";
    public float fontSize = 28f;
    /// <summary>0 the body font, 1 the bold display font (titles and numbers).</summary>
    public int font;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Break lines at spaces when they are wider than the rect.</summary>
    public bool wrap = true;
    public float lineSpacing = 1f;
    /// <summary>Shrink the size (down to minFontSize) until the text fits the rect.</summary>
    public bool bestFit;
    public float minFontSize = 10f;
    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);
    public float outlineWidth = 2f;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 shadowOffset = new(2f, -2f);

    // Cached line break.
    readonly List<string> lines = new();
    string cText;
    float cW = -1f, cH = -1f, cSize, cMin, cSpacing;
    int cFont;
    bool cWrap, cFit;
    float usedSize;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>The size used at the last draw (smaller than fontSize when best fit shrank it).</summary>
    public float UsedFontSize => usedSize > 0f ? usedSize : fontSize;

    /// <summary>The lines as broken at the last draw.</summary>
    public IReadOnlyList<string> Lines => lines;

    protected internal override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (value.Length == 0 || tint.a <= 0f) return;
        Layout(g, r);
        if (lines.Count == 0) return;
        float size = usedSize;
        float lineH = size * lineSpacing;
        float blockH = lineH * lines.Count;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + blockH * 0.5f : r.y + blockH;
        float x = col == 0 ? r.x : col == 1 ? r.center.X : r.xMax;
        var pivot = new Vector2(col * 0.5f, 0f);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            // Centre each line's glyph box in its slot so the spacing stays even when lineSpacing is not 1.
            var at = new Vector2(x, top - i * lineH - (lineH - size) * 0.5f);
            if (shadow) g.Text(line, at + shadowOffset, size, shadowColor.WithAlpha(shadowColor.a * tint.a), pivot, font);
            if (outline) g.TextOutlined(line, at, size, tint, outlineColor.WithAlpha(outlineColor.a * tint.a), outlineWidth, pivot, font);
            else g.Text(line, at, size, tint, pivot, font);
        }
    }

    void Layout(Graphics g, Rect r)
    {
        if (ReferenceEquals(cText, value) && cW == r.width && cH == r.height && cSize == fontSize && cFont == font && cWrap == wrap
            && cFit == bestFit && cMin == minFontSize && cSpacing == lineSpacing && lines.Count > 0) return;
        cText = value; cW = r.width; cH = r.height; cSize = fontSize; cFont = font; cWrap = wrap; cFit = bestFit; cMin = minFontSize; cSpacing = lineSpacing;
        float size = MathF.Max(1f, fontSize);
        Break(g, size, r.width);
        if (bestFit)
        {
            float floor = MathF.Max(1f, MathF.Min(minFontSize, size));
            while (size > floor && !Fits(g, size, r))
            {
                size = MathF.Max(floor, size - MathF.Max(1f, size * 0.05f));
                Break(g, size, r.width);
            }
        }
        usedSize = size;
    }

    bool Fits(Graphics g, float size, Rect r)
    {
        if (lines.Count * size * lineSpacing > r.height + 0.01f) return false;
        for (int i = 0; i < lines.Count; i++)
            if (g.MeasureText(lines[i], size, font).X > r.width + 0.01f) return false;
        return true;
    }

    void Break(Graphics g, float size, float width)
    {
        lines.Clear();
        // A one-line text that fits (a counter, a label: most texts, and the ones that change every frame) is its
        // own line, with no split copy made.
        if (value.IndexOf('\n') < 0 && !value.EndsWith('\r') && (!wrap || width <= 0f || g.MeasureText(value, size, font).X <= width))
        {
            lines.Add(value);
            return;
        }
        foreach (var para in value.Split('\n'))
        {
            var p = para.TrimEnd('\r');
            if (!wrap || width <= 0f || g.MeasureText(p, size, font).X <= width) { lines.Add(p); continue; }
            var words = p.Split(' ');
            var cur = "";
            foreach (var w in words)
            {
                var attempt = cur.Length == 0 ? w : cur + " " + w;
                if (cur.Length > 0 && g.MeasureText(attempt, size, font).X > width)
                {
                    lines.Add(cur);
                    cur = w;
                }
                else cur = attempt;
            }
            lines.Add(cur);
        }
    }

    /// <summary>The width of the first <paramref name="chars"/> characters of a line at the size in use.</summary>
    internal float MeasurePrefix(Graphics g, string line, int chars)
        => chars <= 0 ? 0f : g.MeasureText(line.Substring(0, Math.Min(chars, line.Length)), UsedFontSize, font).X;
}
