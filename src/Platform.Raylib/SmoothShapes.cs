// Anti-aliased shapes without multisampling. 4x MSAA makes a software rasteriser fill, blend and resolve four
// samples for every pixel of the frame, though only the edges of shapes need them. Instead every shape here is
// drawn as a few quads one pixel larger than the shape, whose texture coordinates carry the shape's own
// coordinates, and one small fragment shader turns the distance to the nearest edge into coverage:
//   u below 1.5     an ordinary texel (pictures, raylib's shapes texel): texture * colour
//   2 + u, v        a glyph of a font whose atlas holds distances in its grey channel: the colour, the glyph's alpha
//   10 + 2s + u, v  a glyph's outline s quarter pixels wide, from the font's distance atlas (GlyphText)
//   100 + x, y      a disc, edge where |(x, y)| = 1
//   200 + x, y      a box, edges where |x| = 1 and |y| = 1 (a coordinate held at 0 has no edge)
//   300 + b1, b2    a triangle in barycentric coordinates, edges where b0, b1 or b2 = 0 (b0 = 1 - b1 - b2)
//   400 + x, y      a glow: alpha falling from 1 at the centre to 0 at |(x, y)| = 1
//   500 + x, 100j + y   a ring: the disc's edge plus an inner edge at |(x, y)| = j / 128
// and any of these as -1 - u: the quad is added to the picture instead of laid over it. The shader writes
// premultiplied colour under one blend, (1, 1 - source alpha), which is the alpha blend for ordinary quads and
// the additive one for those with alpha 0: glows and energy no longer switch the blend mode, and every switch
// ends a batch (under a software GL each batch is a draw with its own set-up).
// A disc is then one quad instead of a fan of dozens of triangles, and the edges come out smoother than MSAA's
// four steps. The coordinates are affine in the quad, so the shader gets pixels per unit from their derivatives.
// Quads go through rlgl's quad mode with raylib's shapes texture, so they batch with raylib's own shapes and text.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one.
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

public static class SmoothShapes
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        // Pixels from p to the edge at |p| = 1 of one axis, half a pixel in = half covered.
        float edge(float p, vec2 g) { float w = length(g); return w > 0.0 ? clamp(0.5 + (1.0 - abs(p)) / w, 0.0, 1.0) : 1.0; }
        float shape(vec2 uv);
        void main()
        {
            // A software rasteriser runs every branch below for every pixel, so there is one texture read for all.
            vec2 uv = fragTexCoord;
            bool add = uv.x < -0.5;
            if (add) uv.x = -1.0 - uv.x;
            bool outline = uv.x > 9.5 && uv.x < 50.0, glyph = uv.x > 1.5 && uv.x < 9.5;
            float s = outline ? floor((uv.x - 9.5) / 2.0) : 0.0;
            vec2 t = outline ? vec2(uv.x - 10.0 - 2.0 * s, uv.y) : glyph ? vec2(uv.x - 2.0, uv.y) : uv;
            vec4 texel = texture(texture0, t);
            vec4 c;
            if (uv.x < 1.5) c = texel * colDiffuse * fragColor;
            else if (glyph) c = vec4(fragColor.rgb, fragColor.a * texel.a) * colDiffuse;
            else if (outline)
            {
                // The atlas's distances: texels to the glyph's ink, edged s quarter pixels further out. The eight moved
                // copies this stands for overlap about twice over most of the outline, hence the doubled alpha.
                vec2 tt = t * vec2(textureSize(texture0, 0));
                float unit = max(length(vec2(dFdx(tt.x), dFdy(tt.x))), 1e-6);
                float d = (texel.r * 64.0 - 2.0) / unit;
                float cover = clamp(0.5 + s * 0.25 - d, 0.0, 1.0);
                float a = 1.0 - (1.0 - fragColor.a) * (1.0 - fragColor.a);
                c = vec4(fragColor.rgb, a * cover) * colDiffuse;
            }
            else c = vec4(fragColor.rgb, fragColor.a * shape(uv)) * colDiffuse;
            finalColor = vec4(c.rgb * c.a, add ? 0.0 : c.a);
        }
        // Coverage of a shape's pixel, from its coordinates (the modes from 100 up).
        float shape(vec2 uv)
        {
            float mode = floor(uv.x / 100.0 + 0.5);
            vec2 p = vec2(uv.x - mode * 100.0, uv.y);
            float inner = 0.0;
            if (mode > 4.5) { float j = floor(p.y / 100.0 + 0.5); p.y -= j * 100.0; inner = j / 128.0; }
            vec2 gx = dFdx(p), gy = dFdy(p);
            float cover;
            if (mode < 1.5 || mode > 4.5)
            {
                // Discs and rings are never stretched: one scale for both axes.
                float d = length(p), unit = length(vec2(gx.x, gy.x));
                cover = clamp(0.5 + (1.0 - d) / unit, 0.0, 1.0);
                if (inner > 0.0) cover *= clamp(0.5 + (d - inner) / unit, 0.0, 1.0);
            }
            else if (mode < 2.5)
                cover = edge(p.x, vec2(gx.x, gy.x)) * edge(p.y, vec2(gx.y, gy.y));
            else if (mode > 3.5)
                cover = clamp(1.0 - length(p), 0.0, 1.0);
            else
            {
                vec3 b = vec3(1.0 - p.x - p.y, p.x, p.y);
                vec3 wx = vec3(-gx.x - gx.y, gx.x, gx.y), wy = vec3(-gy.x - gy.y, gy.x, gy.y);
                vec3 w = max(sqrt(wx * wx + wy * wy), vec3(1e-6));
                vec3 e = clamp(0.5 + b / w, 0.0, 1.0);
                cover = min(e.x, min(e.y, e.z));
            }
            return cover;
        }
        """;

    const float Disc = 100f, Box = 200f, Tri = 300f, GlowMode = 400f, RingMode = 500f;
    /// <summary>Texture u of a glyph outline's quads: this + 2 x (width in quarter pixels) + the atlas u.</summary>
    public const float OutlineBase = 10f;
    /// <summary>Texture u of a glyph's quad from an atlas with distances: this + the atlas u.</summary>
    public const float FontBase = 2f;
    /// <summary>Steps of a ring's inner radius as a share of its outer one.</summary>
    const int RingSteps = 128;

    static Shader shader;
    static bool tried;
    static uint texture;
    static float tu, tv;

    /// <summary>Loads the shader once the window exists; false (and plain shapes) when the driver refuses it.</summary>
    public static bool Load()
    {
        if (tried) return shader.Id != 0;
        tried = true;
        var s = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault()) { shader = default; return false; }
        shader = s;
        var tex = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        texture = tex.Id;
        // Any texel will do for the shape modes (the shader never samples there); raylib's white one keeps the batch.
        tu = (rect.X + rect.Width * 0.5f) / Math.Max(1, tex.Width);
        tv = (rect.Y + rect.Height * 0.5f) / Math.Max(1, tex.Height);
        return true;
    }

    public static bool Loaded => shader.Id != 0;

    /// <summary>Draws with the shader, and its premultiplied blend, until <see cref="End"/>; texture draws look the same under it.</summary>
    public static void Begin()
    {
        if (shader.Id == 0) return;
        Raylib.BeginShaderMode(shader);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
    }

    public static void End()
    {
        if (shader.Id == 0) return;
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    /// <summary>Quads drawn while this is set are added to the picture (additive blending) instead of laid over it;
    /// text (GlyphText) follows it too. It only works between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public static bool Additive;

    /// <summary>A texture u as the shader reads it: marked when the quad is to be added.</summary>
    public static float U(float u) => Additive ? -1f - u : u;

    public static void Unload()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
        tried = false;
    }

    /// <summary>One quad, wound the way raylib culls (counter-clockwise on screen, which is y-down).</summary>
    static void Quad(Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, RColor c)
    {
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross > 0f) { (p1, p3) = (p3, p1); (t1, t3) = (t3, t1); }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(U(t0.X), t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(U(t1.X), t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(U(t2.X), t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(U(t3.X), t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled disc.</summary>
    public static void DrawDisc(Vector2 center, float radius, RColor c)
    {
        if (!(radius > 0.05f)) return;
        float s = radius + 1f, k = s / radius;
        Quad(center + new Vector2(-s, -s), new Vector2(Disc - k, -k), center + new Vector2(-s, s), new Vector2(Disc - k, k),
             center + new Vector2(s, s), new Vector2(Disc + k, k), center + new Vector2(s, -s), new Vector2(Disc + k, -k), c);
    }

    /// <summary>A glow: the colour at the centre fading linearly to nothing at the radius (one quad, no texture).</summary>
    public static void DrawGlow(Vector2 center, float radius, RColor c)
    {
        if (!(radius > 0f)) return;
        Quad(center + new Vector2(-radius, -radius), new Vector2(GlowMode - 1f, -1f), center + new Vector2(-radius, radius), new Vector2(GlowMode - 1f, 1f),
             center + new Vector2(radius, radius), new Vector2(GlowMode + 1f, 1f), center + new Vector2(radius, -radius), new Vector2(GlowMode + 1f, -1f), c);
    }

    /// <summary>Segments of <see cref="DrawGradient"/>'s fan, as raylib's DrawCircleGradient.</summary>
    const int GradientSegments = 36;

    /// <summary>A disc whose colour runs from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim:
    /// raylib's fan of 36 triangles, as quads with a repeated corner so it stays in the batch.</summary>
    public static void DrawGradient(Vector2 center, float radius, RColor inner, RColor outer)
    {
        if (!(radius > 0f)) return;
        float u = U(tu);
        Rlgl.CheckRenderBatchLimit(4 * GradientSegments);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < GradientSegments; i++)
        {
            float a0 = i * (2f * MathF.PI / GradientSegments), a1 = (i + 1) * (2f * MathF.PI / GradientSegments);
            // Counter-clockwise on screen (y down): the rim point at the larger angle first.
            var r0 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            var r1 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
            Rlgl.TexCoord2f(u, tv); Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
            Rlgl.TexCoord2f(u, tv); Rlgl.Vertex2f(r0.X, r0.Y);
            Rlgl.TexCoord2f(u, tv); Rlgl.Vertex2f(r1.X, r1.Y);
            Rlgl.TexCoord2f(u, tv); Rlgl.Vertex2f(r1.X, r1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A straight stroke of the given width; square ends are smoothed unless the caller caps them with discs.</summary>
    public static void DrawStroke(Vector2 a, Vector2 b, float thickness, RColor c, bool smoothEnds)
    {
        var d = b - a;
        float len = d.Length();
        if (!(len > 0f) || !(thickness > 0f)) return;
        var dir = d / len;
        var n = new Vector2(-dir.Y, dir.X);
        float h = thickness * 0.5f, kv = (h + 1f) / h;
        var side = n * (h + 1f);
        float ku = 0f;
        if (smoothEnds && len > 1f)
        {
            float half = len * 0.5f;
            ku = (half + 1f) / half;
            a -= dir; b += dir;
        }
        Quad(a + side, new Vector2(Box - ku, kv), a - side, new Vector2(Box - ku, -kv),
             b - side, new Vector2(Box + ku, -kv), b + side, new Vector2(Box + ku, kv), c);
    }

    /// <summary>The box [x0, x1] x [y0, y1] with the chosen sides smoothed (the others are cut exactly where they lie).</summary>
    static void BoxPart(float x0, float y0, float x1, float y1, Rect whole, bool left, bool right, bool top, bool bottom, RColor c)
    {
        if (!(x1 > x0) || !(y1 > y0)) return;
        float cx = whole.x + whole.width * 0.5f, cy = whole.y + whole.height * 0.5f;
        float hx = whole.width * 0.5f, hy = whole.height * 0.5f;
        bool ux = left || right, uy = top || bottom;
        if (left) x0 -= 1f;
        if (right) x1 += 1f;
        if (top) y0 -= 1f;
        if (bottom) y1 += 1f;
        float U(float x) => ux ? (x - cx) / hx : 0f;
        float V(float y) => uy ? (y - cy) / hy : 0f;
        Quad(new Vector2(x0, y0), new Vector2(Box + U(x0), V(y0)), new Vector2(x0, y1), new Vector2(Box + U(x0), V(y1)),
             new Vector2(x1, y1), new Vector2(Box + U(x1), V(y1)), new Vector2(x1, y0), new Vector2(Box + U(x1), V(y0)), c);
    }

    /// <summary>An axis-aligned rectangle, corners rounded by <paramref name="radius"/> pixels (limited to half the shorter side).</summary>
    public static void DrawRect(Rect r, float radius, RColor c)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        float R = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (R <= 0.5f) { BoxPart(x0, y0, x1, y1, r, true, true, true, true, c); return; }
        // The band between the corners' rows (soft left and right), the strips above and below it between the
        // corners (soft top or bottom), and four quarter discs; the pieces meet exactly, so nothing is blended twice.
        BoxPart(x0, y0 + R, x1, y1 - R, r, true, true, false, false, c);
        BoxPart(x0 + R, y0, x1 - R, y0 + R, r, false, false, true, false, c);
        BoxPart(x0 + R, y1 - R, x1 - R, y1, r, false, false, false, true, c);
        Corner(new Vector2(x0 + R, y0 + R), R, 0f, -1f, -1f, c);
        Corner(new Vector2(x1 - R, y0 + R), R, 0f, 1f, -1f, c);
        Corner(new Vector2(x1 - R, y1 - R), R, 0f, 1f, 1f, c);
        Corner(new Vector2(x0 + R, y1 - R), R, 0f, -1f, 1f, c);
    }

    /// <summary>The outline of <see cref="DrawRect"/>'s shape, <paramref name="thickness"/> pixels wide and inside it.</summary>
    public static void DrawRectLines(Rect r, float radius, float thickness, RColor c)
    {
        if (!(r.width > 0f) || !(r.height > 0f) || !(thickness > 0f)) return;
        float t = MathF.Min(thickness, MathF.Min(r.width, r.height) * 0.5f);
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        float R = MathF.Max(t, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        if (radius <= 0.5f) R = t;
        // Each side is a strip soft across its width; the corners are quarter rings (square ones when unrounded).
        BoxPart(x0 + R, y0, x1 - R, y0 + t, new Rect(x0, y0, r.width, t), false, false, true, true, c);
        BoxPart(x0 + R, y1 - t, x1 - R, y1, new Rect(x0, y1 - t, r.width, t), false, false, true, true, c);
        BoxPart(x0, y0 + R, x0 + t, y1 - R, new Rect(x0, y0, t, r.height), true, true, false, false, c);
        BoxPart(x1 - t, y0 + R, x1, y1 - R, new Rect(x1 - t, y0, t, r.height), true, true, false, false, c);
        if (radius <= 0.5f)
        {
            BoxPart(x0, y0, x0 + t, y0 + t, r, true, false, true, false, c);
            BoxPart(x1 - t, y0, x1, y0 + t, r, false, true, true, false, c);
            BoxPart(x1 - t, y1 - t, x1, y1, r, false, true, false, true, c);
            BoxPart(x0, y1 - t, x0 + t, y1, r, true, false, false, true, c);
            return;
        }
        float inner = (R - t) / R;
        Corner(new Vector2(x0 + R, y0 + R), R, inner, -1f, -1f, c);
        Corner(new Vector2(x1 - R, y0 + R), R, inner, 1f, -1f, c);
        Corner(new Vector2(x1 - R, y1 - R), R, inner, 1f, 1f, c);
        Corner(new Vector2(x0 + R, y1 - R), R, inner, -1f, 1f, c);
    }

    /// <summary>The quarter of a disc (or ring) of radius R at centre towards (sx, sy), one pixel wider outwards.</summary>
    static void Corner(Vector2 center, float R, float inner, float sx, float sy, RColor c)
    {
        float s = R + 1f, k = s / R;
        float mode = inner > 0f ? RingMode : Disc, j = inner > 0f ? RingSlot(inner) : 0f;
        var p0 = center; var t0 = new Vector2(mode, j);
        var p1 = center + new Vector2(sx * s, 0f); var t1 = new Vector2(mode + sx * k, j);
        var p2 = center + new Vector2(sx * s, sy * s); var t2 = new Vector2(mode + sx * k, j + sy * k);
        var p3 = center + new Vector2(0f, sy * s); var t3 = new Vector2(mode, j + sy * k);
        Quad(p0, t0, p1, t1, p2, t2, p3, t3, c);
    }

    static float RingSlot(float innerShare) => 100f * MathF.Round(Math.Clamp(innerShare, 0f, 1f) * RingSteps);

    /// <summary>A ring (or an arc of one: degrees clockwise on screen from +x, as raylib's DrawRing).</summary>
    public static void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, RColor c)
    {
        if (!(outerRadius > 0.05f)) return;
        if (endDeg < startDeg) (startDeg, endDeg) = (endDeg, startDeg);
        float sweep = MathF.Min(endDeg - startDeg, 360f);
        if (!(sweep > 0f)) return;
        float share = Math.Clamp(innerRadius / outerRadius, 0f, 1f);
        float mode = share > 0f ? RingMode : Disc, j = share > 0f ? RingSlot(share) : 0f;
        // Pieces of at most 30 degrees: their outer corners reach 1/cos(15) past the rim, a few per cent of fill.
        int pieces = Math.Max(1, (int)MathF.Ceiling(sweep / 30f));
        float step = sweep / pieces * (MathF.PI / 180f);
        float outer = (outerRadius + 1f) / MathF.Cos(step * 0.5f);
        float inside = MathF.Max(0f, innerRadius - 1f);
        float a0 = startDeg * (MathF.PI / 180f);
        for (int i = 0; i < pieces; i++)
        {
            float a = a0 + i * step, b = a + step;
            var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
            Vector2 T(Vector2 p) => new(mode + p.X / outerRadius, j + p.Y / outerRadius);
            Vector2 ia = da * inside, ib = db * inside, oa = da * outer, ob = db * outer;
            Quad(center + ia, T(ia), center + oa, T(oa), center + ob, T(ob), center + ib, T(ib), c);
        }
    }

    /// <summary>A filled triangle, every edge smoothed: the corners move out from the incentre so each edge lies one
    /// pixel further out, and the barycentric coordinates follow them.</summary>
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        float la = Vector2.Distance(b, c), lb = Vector2.Distance(c, a), lc = Vector2.Distance(a, b);
        float perimeter = la + lb + lc;
        float area2 = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        if (!(perimeter > 0f) || !(area2 > 1e-4f)) return;
        float inradius = area2 / perimeter;
        // Slivers would grow long spikes; their fringe is cut a little instead.
        float k = (inradius + MathF.Min(1f, inradius * 2f)) / inradius;
        var incentre = (a * la + b * lb + c * lc) / perimeter;
        var bi = new Vector3(la, lb, lc) / perimeter;
        Vector2 P(Vector2 v) => incentre + (v - incentre) * k;
        Vector2 B(Vector3 corner) { var w = bi + (corner - bi) * k; return new Vector2(Tri + w.Y, w.Z); }
        // A degenerate fourth corner turns the quad into the triangle.
        var pa = P(a); var pb = P(b); var pc = P(c);
        var ta = B(Vector3.UnitX); var tb = B(Vector3.UnitY); var tc = B(Vector3.UnitZ);
        Quad(pa, ta, pb, tb, pc, tc, pc, tc, col);
    }

    /// <summary>A parallelogram (a, b, c, d in order round it, d = a + c - b) with every side smoothed.</summary>
    public static void DrawParallelogram(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        // Box coordinates run -1..1 from side to side; each side moves out by one pixel along its normal.
        var e1 = b - a; var e2 = d - a;
        float area = MathF.Abs(e1.X * e2.Y - e1.Y * e2.X);
        if (!(area > 1e-4f)) return;
        float h1 = area / e1.Length(), h2 = area / e2.Length(); // distance between the sides along e2 and e1
        float g1 = 2f / h2, g2 = 2f / h1; // units of the coordinate along e1 (and e2) per pixel across its sides
        float k1 = 1f + g1, k2 = 1f + g2;
        var mid = (a + c) * 0.5f;
        Vector2 P(float u, float v) => mid + e1 * (u * 0.5f) + e2 * (v * 0.5f);
        Quad(P(-k1, -k2), new Vector2(Box - k1, -k2), P(k1, -k2), new Vector2(Box + k1, -k2),
             P(k1, k2), new Vector2(Box + k1, k2), P(-k1, k2), new Vector2(Box - k1, k2), col);
    }
}
