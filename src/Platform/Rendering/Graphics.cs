// Drawing goes through Graphics: a transform stack over a backend that only knows window pixels.
// World drawing uses the camera's world-to-screen matrix (y up); UI uses the canvas matrix (y down).
using System.Numerics;

namespace Stickstorm.Platform;

public enum BlendMode { Alpha, Additive }

/// <summary>What a host must draw, in window pixels (origin top left, y down). Font 0 is the body font, 1 the display font.</summary>
public interface IDrawBackend
{
    int Width { get; }
    int Height { get; }
    void SetBlend(BlendMode mode);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    void Circle(Vector2 center, float radius, Color c);
    /// <summary>A filled disc fading from the inner colour at the centre to the outer colour at the rim (glows).</summary>
    void CircleGradient(Vector2 center, float radius, Color inner, Color outer);
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col);
    void RectRounded(Rect r, float radius, Color c);
    /// <summary>A rectangle with hard edges, for large areas whose edges lie out of sight or against a near colour
    /// (the backdrop's bands): a backend that smooths edges can fill it the cheap way. By default a plain rectangle.</summary>
    void Fill(Rect r, Color c) => RectRounded(r, 0f, c);
    void RectRoundedLines(Rect r, float radius, float thickness, Color c);
    /// <summary>A convex quad, corners in order round it; a backend that smooths edges draws it without the seam two triangles would show.</summary>
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col) { Triangle(a, b, c, col); Triangle(a, c, d, col); }
    void Text(string text, Vector2 topLeft, float size, Color c, int font);
    /// <summary>Text with an outline <paramref name="width"/> pixels wide: by default the text in the outline colour
    /// moved by the width in eight directions, then the text itself on top.</summary>
    void TextOutlined(string text, Vector2 topLeft, float size, Color fill, Color outline, float width, int font)
        => Graphics.OutlinePasses(this, text, topLeft, size, fill, outline, width, font);
    Vector2 MeasureText(string text, float size, int font);
    void Scissor(Rect? r);

    /// <summary>Decoded pixels stretched over a window rectangle, tinted. A host without textures gets a coarse
    /// mosaic of rectangles (at most 16 x 16), so the picture still shows roughly.</summary>
    void Pixels(PixelImage image, Rect r, Color tint)
    {
        if (image is null || r.width <= 0f || r.height <= 0f) return;
        int cols = Math.Min(16, image.width), rows = Math.Min(16, image.height);
        float cw = r.width / cols, ch = r.height / rows;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                var c = image[i * image.width / cols, j * image.height / rows];
                if (c.a <= 0f) continue;
                RectRounded(new Rect(r.x + i * cw, r.y + j * ch, cw, ch), 0f, new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
            }
    }
}

/// <summary>A backend that draws nothing: the headless host and benchmarks of pure logic use it.</summary>
public sealed class NullDrawBackend(int width = 1280, int height = 720) : IDrawBackend
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public long Calls;
    public void SetBlend(BlendMode mode) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Calls++;
    public void Circle(Vector2 center, float radius, Color c) => Calls++;
    public void CircleGradient(Vector2 center, float radius, Color inner, Color outer) => Calls++;
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) => Calls++;
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Calls++;
    public void RectRounded(Rect r, float radius, Color c) => Calls++;
    public void RectRoundedLines(Rect r, float radius, float thickness, Color c) => Calls++;
    public void Text(string text, Vector2 topLeft, float size, Color c, int font) => Calls++;
    // Rough metrics so layout code behaves the same without a font.
    public Vector2 MeasureText(string text, float size, int font) => new(text.Length * size * 0.55f, size);
    public void Scissor(Rect? r) { }
}

public sealed class Graphics
{
    public IDrawBackend backend;
    readonly Matrix3x2[] stack = new Matrix3x2[64];
    int depth;
    Matrix3x2 m = Matrix3x2.Identity;
    float scale = 1f;
    bool flipY;
    BlendMode blend;
    /// <summary>Multiplies every colour drawn (canvas groups and fades use it).</summary>
    public float alpha = 1f;

    public Graphics(IDrawBackend backend) { this.backend = backend; }

    public int Width => backend.Width;
    public int Height => backend.Height;
    public Matrix3x2 Matrix => m;
    /// <summary>Pixels per unit of the current space, for line widths and radii.</summary>
    public float Scale => scale;

    public void SetMatrix(Matrix3x2 matrix, bool yUp)
    {
        m = matrix; flipY = yUp; depth = 0; UpdateScale();
    }

    public void Push(Matrix3x2 local)
    {
        if (depth == stack.Length) throw new InvalidOperationException("Drawing transform stack overflow.");
        stack[depth++] = m;
        m = local * m;
        UpdateScale();
    }

    public void Pop()
    {
        if (depth == 0) return;
        m = stack[--depth];
        UpdateScale();
    }

    void UpdateScale() => scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    public Vector2 ToScreen(Vector2 p) => Vector2.Transform(p, m);

    public void SetBlend(BlendMode mode)
    {
        if (mode == blend) return;
        blend = mode;
        backend.SetBlend(mode);
    }

    Color A(Color c) => alpha >= 1f ? c : new Color(c.r, c.g, c.b, c.a * alpha);

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
        => backend.Line(ToScreen(a), ToScreen(b), MathF.Max(1f, thickness * scale), A(c));

    public void Circle(Vector2 center, float radius, Color c) => backend.Circle(ToScreen(center), radius * scale, A(c));

    public void Glow(Vector2 center, float radius, Color inner, Color outer)
        => backend.CircleGradient(ToScreen(center), radius * scale, A(inner), A(outer));

    /// <summary>Angles are in this space's degrees, counter-clockwise with y up.</summary>
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c)
    {
        // Screen space has y down, so a y-up space's counter-clockwise is the screen's clockwise.
        float rot = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        float s0 = startDeg, s1 = endDeg;
        if (flipY) { s0 = -endDeg; s1 = -startDeg; }
        backend.Ring(ToScreen(center), innerRadius * scale, outerRadius * scale, s0 + rot, s1 + rot, A(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => backend.Triangle(ToScreen(a), ToScreen(b), ToScreen(c), A(col));

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        var sa = ToScreen(a); var sb = ToScreen(b); var sc = ToScreen(c); var sd = ToScreen(d);
        backend.Quad(sa, sb, sc, sd, A(col));
    }

    /// <summary>A rectangle in the current space; rounded corners survive only while the space is not rotated.</summary>
    public void Rect(Rect r, Color c, float radius = 0f)
    {
        if (IsAxisAligned()) backend.RectRounded(ScreenRect(r), radius * scale, A(c));
        else Quad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), c);
    }

    /// <summary>A large hard-edged rectangle (see <see cref="IDrawBackend.Fill"/>); in a rotated space an ordinary one.</summary>
    public void Fill(Rect r, Color c)
    {
        if (IsAxisAligned()) backend.Fill(ScreenRect(r), A(c));
        else Rect(r, c);
    }

    public void RectLines(Rect r, float thickness, Color c, float radius = 0f)
    {
        if (IsAxisAligned()) backend.RectRoundedLines(ScreenRect(r), radius * scale, MathF.Max(1f, thickness * scale), A(c));
        else
        {
            Vector2 a = new(r.x, r.y), b = new(r.xMax, r.y), cc = new(r.xMax, r.yMax), d = new(r.x, r.yMax);
            Line(a, b, thickness, c); Line(b, cc, thickness, c); Line(cc, d, thickness, c); Line(d, a, thickness, c);
        }
    }

    bool IsAxisAligned() => MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;

    public Rect ScreenRect(Rect r)
    {
        var p0 = ToScreen(new Vector2(r.x, r.y));
        var p1 = ToScreen(new Vector2(r.xMax, r.yMax));
        return new Rect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
    }

    /// <summary>Text anchored at a point of the current space; pivot (0,0) is the text's top left, (0.5,0.5) its centre.</summary>
    public void Text(string text, Vector2 at, float size, Color c, Vector2 pivot, int font = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        float px = size * scale;
        var dim = backend.MeasureText(text, px, font);
        var p = ToScreen(at);
        backend.Text(text, new Vector2(p.X - dim.X * pivot.X, p.Y - dim.Y * pivot.Y), px, A(c), font);
    }

    /// <summary>As <see cref="Text"/>, with an outline <paramref name="width"/> units of this space wide under it.</summary>
    public void TextOutlined(string text, Vector2 at, float size, Color fill, Color outline, float width, Vector2 pivot, int font = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        float px = size * scale;
        var dim = backend.MeasureText(text, px, font);
        var p = ToScreen(at);
        backend.TextOutlined(text, new Vector2(p.X - dim.X * pivot.X, p.Y - dim.Y * pivot.Y), px, A(fill), A(outline), width * scale, font);
    }

    /// <summary>The plain outline: eight copies in the outline colour, moved by the width at every 45 degrees, then the text.</summary>
    public static void OutlinePasses(IDrawBackend b, string text, Vector2 topLeft, float size, Color fill, Color outline, float width, int font)
    {
        for (int k = 0; k < 8; k++) b.Text(text, topLeft + Mathf.Direction(k * 45f) * width, size, outline, font);
        b.Text(text, topLeft, size, fill, font);
    }

    public Vector2 MeasureText(string text, float size, int font = 0)
        => scale <= 0f ? Vector2.Zero : backend.MeasureText(text ?? "", size * scale, font) / scale;

    public void Scissor(Rect? r) => backend.Scissor(r.HasValue ? ScreenRect(r.Value) : null);

    /// <summary>Decoded pixels filling a rectangle of the current space (not rotated), top row at the top.</summary>
    public void Pixels(PixelImage image, Rect r, Color tint)
    {
        if (image is null) return;
        backend.Pixels(image, ScreenRect(r), A(tint));
    }
}
