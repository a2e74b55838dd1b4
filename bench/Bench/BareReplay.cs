// The bare side of the window bench: frames the engine drew, as recorded by RecordingDrawBackend, turned once
// (outside any timing) into the raylib calls that draw those shapes, and replayed with nothing in between: no
// World, no Graphics, no backend, colours already in raylib's form. The translation makes the same raylib calls
// the engine's raylib backend makes for each shape (strokes as rotated rectangles, discs with raylib's outline
// fanned from a rim point, a stroke's caps and an opaque disc already covered drawn once, the glow texture for
// fading glows; with smooth edges the same SmoothShapes quads under the same shader; text with the same fonts,
// pre-encoded), so both draw the same pixels and the difference in frame time is what the engine costs. The
// translation is its own, not the backend's, so a slower backend shows in the ratio instead of slowing both;
// only the shape library (SmoothShapes, the glow picture) is shared, as a plain raylib program would use one.
using System.Numerics;
using Raylib_cs;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;
using PColor = Stickstorm.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Stickstorm.Bench;

/// <summary>
/// Recorded draw calls become flat lists of small ops, one array per frame, that can be replayed
/// with almost no work besides the raylib calls. AddFrame measures the fill of a frame and
/// translates it, handing over to AddSmoothFrame when Smooth is set; Draw then walks the finished
/// array through one switch. While translating, the fields layer, additive, shading and the two
/// remembered discs mirror the state the replay will be in at that op, so ops depend on the order
/// they were added in. The window must be open from construction until Dispose.
/// </summary>
public sealed class BareReplay : IDisposable
{
    /// <summary>
    /// Two sorts of op share this list: shapes, and state changes (blend, scissor, shader, additive
    /// mark). The state ones are named again in CallsIn and in Draw, so a new state op has to be
    /// added to both, and needs its own case in Draw's switch, which has no default.
    /// </summary>
    enum Op : byte { Additive, AlphaBlend, Stroke, Disc, LineEx, SectorDisc, GlowQuad, GradientFan, Ring, Triangle, Rect, RectRounded, RectLines, RectRoundedLines, ScissorOn, ScissorOff,
        SmoothStroke, SmoothDisc, SmoothRing, SmoothTriangle, SmoothQuad, SmoothRect, SmoothRectLines, Text, TextOutline, ShaderSmooth, ShaderPlain,
        SmoothAdd, SmoothOver, SmoothGlow, SmoothGradient }

    /// <summary>
    /// The fields mean different things per op. In most, a is a position and b an end point or a
    /// size, but a ring keeps its start and end angles in b, its radii in f0 and f1 and its segment
    /// count in i0. The case in Draw must read them as the Add call wrote them.
    /// </summary>
    struct RlOp
    {
        public Op op;
        public byte layer;
        public RColor c0, c1;
        public Vector2 a, b, c, d;
        public float f0, f1, f2;
        public int i0;
    }

    /// <summary>
    /// One entry per AddFrame call, at the same index as its entry in fills.
    /// </summary>
    readonly List<RlOp[]> frames = new();
    // Pixels each layer of each frame asks the rasteriser to fill (shapes' areas on screen; text not counted).
    readonly List<double[]> fills = new();
    // The texts of the recorded frames (an op's i0 indexes them, times two, plus the font).
    readonly List<string> texts = new();
    /// <summary>
    /// Index 0 is the body font and 1 the display font; a text op keeps that index in the lowest
    /// bit of i0. The caller keeps ownership, as Dispose leaves them alone.
    /// </summary>
    readonly GlyphFont[] fonts;
    /// <summary>
    /// Scratch list reused by all frames: cleared at the start of a translation and copied out by
    /// ToArray at its end.
    /// </summary>
    readonly List<RlOp> building = new();
    byte layer;
    Texture2D glow;
    /// <summary>
    /// Blend state at the current op. Each translation starts from false and appends a closing op
    /// if it ends on true, so frames can be replayed in any order.
    /// </summary>
    bool additive;
    // The translation's own view of the state the replay will be in, for the once-only discs.
    Vector2 disc0, disc1;
    /// <summary>
    /// Slot 0 is the latest opaque disc and slot 1 the one before it. A radius of -1 marks an empty
    /// slot, which no disc with a positive radius can match.
    /// </summary>
    float rad0 = -1f, rad1 = -1f;
    /// <summary>
    /// Both slots share this one colour, because a disc in another colour empties them first.
    /// </summary>
    RColor discColor;

    /// <summary>Text calls replayed.</summary>
    public long TextCalls { get; private set; }
    /// <summary>Shapes smoothed by the edge shader, as the backend draws them when the window has no MSAA.</summary>
    public bool Smooth { get; init; }
    public int FrameCount => frames.Count;
    /// <summary>Draws with raylib's stock shapes instead (DrawLineEx, DrawCircleSector for every disc and cap,
    /// DrawCircleGradient for every glow): the reference the optimised shapes must look like.</summary>
    public bool Plain { get; init; }
    public RColor Clear { get; set; }

    public BareReplay(GlyphFont body, GlyphFont display)
    {
        fonts = new[] { body, display };
        // The same glow picture the engine's backend makes, as a raylib program would load its own sprite.
        int size = RaylibDrawBackend.GlowTextureSize;
        // The blank image just gives the texture its size and 32-bit RGBA format, which must match
        // the RColor array that UpdateTexture copies in below.
        var image = Raylib.GenImageColor(size, size, new RColor(255, 255, 255, 0));
        glow = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var pixels = new RColor[size * size];
        RaylibDrawBackend.FillGlow(pixels, size);
        Raylib.UpdateTexture(glow, pixels);
        Raylib.SetTextureFilter(glow, TextureFilter.Bilinear);
        // Clamping keeps bilinear sampling at the border from blending in texels of the opposite
        // edge.
        Raylib.SetTextureWrap(glow, TextureWrap.Clamp);
        shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        // The middle of raylib's shapes rectangle in texture coordinates. DrawDisc sets this one
        // point for all its vertices, so a disc samples a single flat spot. Both are read once
        // here, so a shapes texture set after construction is not picked up.
        shapesU = (rect.X + rect.Width * 0.5f) / Math.Max(1, shapes.Width);
        shapesV = (rect.Y + rect.Height * 0.5f) / Math.Max(1, shapes.Height);
    }

    /// <summary>
    /// Counts all ops, state changes included, unlike the overload that takes a layer.
    /// </summary>
    public int CallsIn(int frame) => frames[frame].Length;

    /// <summary>A layer bit for <see cref="Draw"/>: of the layers chosen, only their text.</summary>
    public const int TextOnly = 1 << 30;

    /// <summary>
    /// An outlined text counts as 2 here when its outline is one pass, and as 9 when it is made of
    /// eight copies plus the fill.
    /// </summary>
    public int TextCallsIn(int frame) => frames[frame].Count(o => o.op is Op.Text or Op.TextOutline);

    /// <summary>Raylib-level shapes of the layer in the frame (state changes not counted).</summary>
    public int CallsIn(int frame, int layer)
    {
        int n = 0;
        foreach (var o in frames[frame])
            if (o.layer == layer && o.op is not (Op.Additive or Op.AlphaBlend or Op.ScissorOn or Op.ScissorOff or Op.ShaderSmooth or Op.ShaderPlain or Op.SmoothAdd or Op.SmoothOver)) n++;
        return n;
    }

    static RColor C(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Stamps the current layer on the op, so the translators set layer before they add anything.
    /// There is no parameter for the field d; the parallelogram case fills its op by hand for that
    /// reason.
    /// </summary>
    void Add(Op op, RColor c0, Vector2 a = default, Vector2 b = default, Vector2 c = default, float f0 = 0, float f1 = 0, float f2 = 0, int i0 = 0, RColor c1 = default)
        => building.Add(new RlOp { op = op, layer = layer, c0 = c0, c1 = c1, a = a, b = b, c = c, f0 = f0, f1 = f1, f2 = f2, i0 = i0 });

    /// <summary>
    /// Must run whenever something else may have painted over the remembered discs, or a later
    /// equal disc would be dropped although it is no longer on top. The colour can stay, since
    /// empty slots match nothing.
    /// </summary>
    void Forget() { rad0 = -1f; rad1 = -1f; }

    /// <summary>
    /// Adds a disc unless an opaque one of the same colour already hides it. Both translators use
    /// it for circles and for the round ends of thick lines.
    /// </summary>
    void Disc(Vector2 at, float r, RColor c)
    {
        if (Plain) { Add(Op.SectorDisc, c, at, f0: r); return; }
        if (Smooth)
        {
            // Translucent and additive discs change the pixels each time they are drawn, so they
            // are never dropped, and they also spoil what was remembered.
            if (c.A != 255 || additive) { Forget(); Add(Op.SmoothDisc, c, at, f0: r); return; }
            bool sameColour = c.R == discColor.R && c.G == discColor.G && c.B == discColor.B && c.A == discColor.A;
            // After an opaque disc of radius 10, another at the same centre is dropped at radius
            // 10 exactly or at 9 and below. One of 9.5 is still drawn, as it lies within a pixel
            // of the soft edge.
            if (!sameColour) { Forget(); discColor = c; }
            else if ((at == disc0 && (r == rad0 || r <= rad0 - 1f)) || (at == disc1 && (r == rad1 || r <= rad1 - 1f))) return;
            Add(Op.SmoothDisc, c, at, f0: r);
            disc1 = disc0; rad1 = rad0;
            disc0 = at; rad0 = r;
            return;
        }
        int n = Segments(r);
        // Rim tables are built here, during translation, so DrawDisc can index them without a
        // check and the replay never pays for the trigonometry.
        if (n <= MaxSegments && rimCos[n] is null) Rim(n);
        if (c.A != 255 || additive) { Forget(); Add(Op.Disc, c, at, f0: r, i0: n); return; }
        bool same = c.R == discColor.R && c.G == discColor.G && c.B == discColor.B && c.A == discColor.A;
        if (!same) { Forget(); discColor = c; }
        else if (Covered(at, r, disc0, rad0) || Covered(at, r, disc1, rad1)) return;
        Add(Op.Disc, c, at, f0: r, i0: n);
        // Two slots suit the two ends of a line. After an opaque line A-B the slots hold B and A;
        // a line B-C in the same colour then drops its cap at B and adds just the one at C.
        disc1 = disc0; rad1 = rad0;
        disc0 = at; rad0 = r;
    }

    /// <summary>
    /// Discs are really polygons, so a smaller one is hidden only if it has the same corners scaled
    /// down, or fits inside the larger one's flat sides. For s = 10 there are 10 segments and
    /// cos(18°) is 0.951, so any r up to about 9.5 is covered whatever its own segment count.
    /// </summary>
    static bool Covered(Vector2 p, float r, Vector2 q, float s)
    {
        if (p != q || s <= 0f || r > s) return false;
        if (r == s) return true;
        int ns = Segments(s);
        return r <= s * 0.999f && (Segments(r) == ns || r <= s * MathF.Cos(MathF.PI / ns) * 0.999f);
    }

    // Discs: raylib's DrawCircleSector outline (its segment count and rim angles), fanned from a rim point.
    const int MaxSegments = 180;
    /// <summary>
    /// Unit-circle points indexed by segment count, null until Rim builds them, and shared by all
    /// instances.
    /// </summary>
    static readonly float[][] rimCos = new float[MaxSegments + 1][], rimSin = new float[MaxSegments + 1][];
    Texture2D shapes;
    float shapesU, shapesV;

    /// <summary>
    /// Radius 10 gives Acos(0.805) = 0.635, and 2π / 0.635 = 9.9 rounds up to 10 segments. Below a
    /// radius of 0.25 the argument of Acos passes 1 and yields NaN, which falls through to 4. Radii
    /// up to roughly 3,280 stay within MaxSegments.
    /// </summary>
    static int Segments(float radius)
    {
        if (radius <= 0f) radius = 0.1f;
        float n = 360f * MathF.Ceiling(2f * MathF.PI / MathF.Acos(2f * MathF.Pow(1f - 0.5f / radius, 2f) - 1f)) / 360f;
        return float.IsFinite(n) && n >= 1f && n < int.MaxValue ? (int)n : 4;
    }

    static void Rim(int n)
    {
        var c = new float[n]; var s = new float[n];
        // The angle is summed two steps at a time, not computed as i * step, so that rounding
        // follows raylib's own loop and the points land where DrawCircleSector puts them.
        float step = 360f / n, angle = 0f;
        const float D2R = MathF.PI / 180f;
        for (int i = 0; i < n; i += 2)
        {
            c[i] = MathF.Cos(D2R * angle); s[i] = MathF.Sin(D2R * angle);
            // With an odd count the last pass has one point left: for n = 5, i = 4 writes c[4]
            // alone.
            if (i + 1 < n) { c[i + 1] = MathF.Cos(D2R * (angle + step)); s[i + 1] = MathF.Sin(D2R * (angle + step)); }
            angle += step * 2f;
        }
        rimCos[n] = c; rimSin[n] = s;
    }

    /// <summary>
    /// Fans the polygon from rim point 0 instead of the centre, which takes n - 2 triangles instead
    /// of n, packed two to a quad. For n = 10 that is four quads: 0-1-2-3, 0-3-4-5, 0-5-6-7 and
    /// 0-7-8-9.
    /// </summary>
    void DrawDisc(Vector2 o, float r, RColor col, int n)
    {
        // No rim table exists above MaxSegments, so such huge discs go to raylib's own call.
        if (n > MaxSegments) { Raylib.DrawCircleSector(o, r, 0f, 360f, 0, col); return; }
        var c = rimCos[n]; var s = rimSin[n];
        float x0 = o.X + c[0] * r, y0 = o.Y + s[0] * r;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(shapesU, shapesV);
        int k = 1;
        for (; k + 2 <= n - 1; k += 2)
        {
            Rlgl.Vertex2f(x0, y0);
            // Rim points go in falling order because angles grow clockwise on a screen whose y
            // points down, and raylib culls faces that are not counter-clockwise.
            Rlgl.Vertex2f(o.X + c[k + 2] * r, o.Y + s[k + 2] * r);
            Rlgl.Vertex2f(o.X + c[k + 1] * r, o.Y + s[k + 1] * r);
            Rlgl.Vertex2f(o.X + c[k] * r, o.Y + s[k] * r);
        }
        // An odd n leaves one triangle over. For n = 9 the loop ends at k = 7, and points 0, 7 and
        // 8 go out as a quad with the last vertex repeated.
        if (k + 1 <= n - 1)
        {
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Vertex2f(o.X + c[k + 1] * r, o.Y + s[k + 1] * r);
            Rlgl.Vertex2f(o.X + c[k] * r, o.Y + s[k] * r);
            Rlgl.Vertex2f(o.X + c[k] * r, o.Y + s[k] * r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Screens' worth of pixels the shapes of the layer filled in the frame, on average over the frames.</summary>
    public double FillIn(int layer) => fills.Count == 0 ? 0 : fills.Average(f => f[layer]) / (Width * (double)Height);

    /// <summary>
    /// The fixed window that fill figures are clipped to and divided by. Culling does not use it;
    /// it asks raylib for the real size.
    /// </summary>
    const int Width = 1280, Height = 720;

    /// <summary>The on-screen area of a shape's quads, roughly: its bounding box clipped to the window, scaled by how
    /// much of the box the shape itself covers (a disc about 0.8, a triangle a half).</summary>
    public static double AreaOf(in DrawCall k)
    {
        Vector2 lo, hi;
        double share = 1;
        switch (k.kind)
        {
            case DrawKind.Line:
            {
                var d = k.b - k.a;
                // A line from (0,0) to (100,100) that is 2 wide has a padded box of 104 x 104 =
                // 10,816 pixels, while the stroke fills about 143.4 x 4 = 574, a share of 0.053.
                double len = d.Length(), box = (MathF.Abs(d.X) + k.f0 + 2f) * (double)(MathF.Abs(d.Y) + k.f0 + 2f);
                lo = Vector2.Min(k.a, k.b) - new Vector2(k.f0 * 0.5f + 1f); hi = Vector2.Max(k.a, k.b) + new Vector2(k.f0 * 0.5f + 1f);
                share = box > 0 ? Math.Min(1, (len + 2) * (k.f0 + 2) / box) : 0;
                break;
            }
            // Discs and gradients leave share at 1, so the whole square counts: radius 10 grows to
            // 11 and gives 22 x 22 = 484 pixels.
            case DrawKind.Circle: lo = k.a - new Vector2(k.f0 + 1f); hi = k.a + new Vector2(k.f0 + 1f); break;
            case DrawKind.Gradient: lo = k.a - new Vector2(k.f0); hi = k.a + new Vector2(k.f0); break;
            case DrawKind.Ring:
            {
                lo = k.a - new Vector2(k.f1 + 1f); hi = k.a + new Vector2(k.f1 + 1f);
                float sweep = Math.Clamp(MathF.Abs(k.f3 - k.f2), 0f, 360f) / 360f;
                float o = k.f1 + 1f, i = MathF.Max(0f, k.f0 - 1f);
                // Ring area over the area of its box, with a pixel added on both sides of the
                // band. A full ring from 18 to 19 is counted from 17 to 20, giving π(400 - 289) /
                // 1600 = 0.22.
                share = sweep * MathF.PI * (o * o - i * i) / (4f * o * o);
                break;
            }
            case DrawKind.Triangle: lo = Vector2.Min(k.a, Vector2.Min(k.b, k.c)); hi = Vector2.Max(k.a, Vector2.Max(k.b, k.c)); share = 0.5; break;
            case DrawKind.Quad: lo = Vector2.Min(Vector2.Min(k.a, k.b), Vector2.Min(k.c, k.d)); hi = Vector2.Max(Vector2.Max(k.a, k.b), Vector2.Max(k.c, k.d)); share = 0.5; break;
            case DrawKind.Rect: lo = k.a - Vector2.One; hi = k.a + k.b + Vector2.One; break;
            case DrawKind.Fill: lo = k.a; hi = k.a + k.b; break;
            case DrawKind.RectLines:
            {
                lo = k.a; hi = k.a + k.b;
                double box = k.b.X * (double)k.b.Y;
                // Perimeter times padded thickness, over the area. A 100 x 50 outline 2 thick
                // gives 2 x 150 x 4 / 5000 = 0.24.
                share = box > 0 ? Math.Min(1, 2 * (k.b.X + k.b.Y) * (k.f1 + 2) / box) : 0;
                break;
            }
            // Text, blend and scissor calls add no fill.
            default: return 0;
        }
        // The share is applied after clipping, so a shape that is partly off screen is taken to be
        // spread evenly over its box.
        double w = Math.Min(hi.X, Width) - Math.Max(lo.X, 0f), h = Math.Min(hi.Y, Height) - Math.Max(lo.Y, 0f);
        return w > 0 && h > 0 ? w * h * share : 0;
    }

    /// <summary>
    /// Tests against the window's size at the time of translation, so frames should be added with
    /// the window already at the size they will be replayed in.
    /// </summary>
    static bool Off(float x0, float y0, float x1, float y1) => RaylibDrawBackend.Offscreen(x0, y0, x1, y1, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    static bool Off(Vector2 c, float reach) => Off(c.X - reach, c.Y - reach, c.X + reach, c.Y + reach);

    /// <summary>Shapes the backend leaves out as wholly off screen, with the same reach it allows each.</summary>
    static bool Culled(in DrawCall k)
    {
        switch (k.kind)
        {
            case DrawKind.Line:
            {
                float reach = k.f0 * 0.5f + 1f;
                return Off(MathF.Min(k.a.X, k.b.X) - reach, MathF.Min(k.a.Y, k.b.Y) - reach, MathF.Max(k.a.X, k.b.X) + reach, MathF.Max(k.a.Y, k.b.Y) + reach);
            }
            case DrawKind.Circle: return k.f0 > 0f && Off(k.a, k.f0 + 1f);
            case DrawKind.Gradient: return k.f0 > 0f && Off(k.a, k.f0);
            case DrawKind.Ring: return k.f1 > 0f && Off(k.a, k.f1 + 1f);
            case DrawKind.Triangle:
                return Off(MathF.Min(k.a.X, MathF.Min(k.b.X, k.c.X)) - 1f, MathF.Min(k.a.Y, MathF.Min(k.b.Y, k.c.Y)) - 1f,
                           MathF.Max(k.a.X, MathF.Max(k.b.X, k.c.X)) + 1f, MathF.Max(k.a.Y, MathF.Max(k.b.Y, k.c.Y)) + 1f);
            case DrawKind.Quad:
                return Off(MathF.Min(MathF.Min(k.a.X, k.b.X), MathF.Min(k.c.X, k.d.X)) - 1f, MathF.Min(MathF.Min(k.a.Y, k.b.Y), MathF.Min(k.c.Y, k.d.Y)) - 1f,
                           MathF.Max(MathF.Max(k.a.X, k.b.X), MathF.Max(k.c.X, k.d.X)) + 1f, MathF.Max(MathF.Max(k.a.Y, k.b.Y), MathF.Max(k.c.Y, k.d.Y)) + 1f);
            case DrawKind.Rect or DrawKind.RectLines or DrawKind.Fill:
                return k.b.X > 0f && k.b.Y > 0f && Off(k.a.X - 1f, k.a.Y - 1f, k.a.X + k.b.X + 1f, k.a.Y + k.b.Y + 1f);
            // Blend and scissor calls have to reach the translators, as later shapes depend on
            // them, and text is not tested for being off screen here. Shapes without a size are
            // also passed on, and the translators leave them out themselves.
            default: return false;
        }
    }

    /// <summary>A culled shape's effect on the once-only discs, as in the backend: a line forgets them only in
    /// another colour, a disc not at all, anything else always.</summary>
    bool SkipCulled(in DrawCall k, RColor col)
    {
        if (!Culled(k)) return false;
        if (k.kind == DrawKind.Line) { if (!(col.R == discColor.R && col.G == discColor.G && col.B == discColor.B && col.A == discColor.A)) Forget(); }
        else if (k.kind != DrawKind.Circle) Forget();
        return true;
    }

    /// <summary>Turns one recorded frame into raylib calls and keeps it.</summary>
    public void AddFrame(ReadOnlySpan<DrawCall> calls)
    {
        // Eight buckets: layers 7 and above share the last one, and FillIn accepts just 0 to 7.
        // This is summed before the Smooth branch so that both translations have an entry.
        var fill = new double[8];
        foreach (ref readonly var k in calls) fill[Math.Min(k.layer, (byte)7)] += AreaOf(k);
        fills.Add(fill);
        if (Smooth) { AddSmoothFrame(calls); return; }
        building.Clear();
        additive = false;
        Forget();
        foreach (ref readonly var k in calls)
        {
            layer = k.layer;
            var col = C(k.color);
            if (SkipCulled(k, col)) continue;
            switch (k.kind)
            {
                case DrawKind.Blend:
                    Forget();
                    bool want = k.blend == Stickstorm.Platform.BlendMode.Additive;
                    // A blend call that repeats the current mode adds no op, which saves the
                    // replay a needless batch flush.
                    if (want != additive) { Add(want ? Op.Additive : Op.AlphaBlend, default); additive = want; }
                    break;
                case DrawKind.Line:
                {
                    // A stroke in the discs' own opaque colour cannot change how they look, so
                    // they stay remembered. This is what lets the joints of a polyline be drawn
                    // once.
                    if (!(col.R == discColor.R && col.G == discColor.G && col.B == discColor.B && col.A == discColor.A)) Forget();
                    var d = k.b - k.a;
                    float len = d.Length();
                    if (Plain) Add(Op.LineEx, col, k.a, k.b, f0: k.f0);
                    else if (len > 0f && k.f0 > 0f)
                        Add(Op.Stroke, col, k.a, new Vector2(len, k.f0), f0: MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
                    // Strokes under 3 wide get no caps. An opaque line of zero length and width 6
                    // adds no stroke, and its two equal caps of radius 3 collapse into one dot
                    // unless Plain is set.
                    if (k.f0 >= 3f) { Disc(k.a, k.f0 * 0.5f, col); Disc(k.b, k.f0 * 0.5f, col); }
                    break;
                }
                case DrawKind.Circle:
                    if (k.f0 > 0f) Disc(k.a, k.f0, col);
                    break;
                case DrawKind.Gradient:
                {
                    Forget();
                    if (k.f0 <= 0f) break;
                    var co = C(k.color2);
                    // A glow that fades to full transparency in its own colour can be the tinted
                    // glow texture. Anything else needs the real gradient, with its centre rounded
                    // to whole pixels because DrawCircleGradient takes integers.
                    if (!Plain && co.A == 0 && co.R == col.R && co.G == col.G && co.B == col.B)
                    {
                        if (col.A != 0) Add(Op.GlowQuad, col, k.a - new Vector2(k.f0), new Vector2(2f * k.f0));
                    }
                    else Add(Op.GradientFan, col, new Vector2(MathF.Round(k.a.X), MathF.Round(k.a.Y)), f0: k.f0, c1: co);
                    break;
                }
                case DrawKind.Ring:
                {
                    Forget();
                    if (k.f1 <= 0f) break;
                    // The count follows the arc's length: outer radius 100 over 360 degrees gives
                    // 60 segments, radius 20 over 90 degrees gives 3.
                    int segments = Math.Clamp((int)(k.f1 * MathF.Abs(k.f3 - k.f2) / 360f * 0.6f), 0, 180);
                    Add(Op.Ring, col, k.a, new Vector2(k.f2, k.f3), f0: MathF.Max(0f, k.f0), f1: k.f1, i0: segments);
                    break;
                }
                case DrawKind.Triangle:
                {
                    Forget();
                    Vector2 a = k.a, b = k.b, c = k.c;
                    // raylib skips clockwise triangles. For (0,0), (10,0), (0,10) the cross
                    // product is 100, which is clockwise with y down, so b and c swap.
                    if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f) (b, c) = (c, b);
                    Add(Op.Triangle, col, a, b, c);
                    break;
                }
                case DrawKind.Fill:
                    Forget();
                    if (k.b.X > 0f && k.b.Y > 0f) Add(Op.Rect, col, k.a, k.b);
                    break;
                case DrawKind.Rect:
                    Forget();
                    if (k.b.X <= 0f || k.b.Y <= 0f) break;
                    if (k.f0 <= 0.5f) Add(Op.Rect, col, k.a, k.b);
                    else Add(Op.RectRounded, col, k.a, k.b, f0: Roundness(k.b.X, k.b.Y, k.f0), i0: CornerSegments(k.f0));
                    break;
                case DrawKind.RectLines:
                {
                    Forget();
                    float w = k.b.X, h = k.b.Y, radius = k.f0, thick = k.f1;
                    if (w <= 0f || h <= 0f) break;
                    if (radius <= 0.5f) { Add(Op.RectLines, col, k.a, k.b, f0: thick); break; }
                    // raylib grows this border outwards from the rectangle it is given, so the
                    // rectangle is shrunk by the thickness first. A 100 x 40 box with thickness 2
                    // and radius 8 becomes 96 x 36 with inner radius 6, a roundness of 6 / 18 =
                    // 0.33.
                    float t = MathF.Min(thick, MathF.Min(w, h) * 0.5f);
                    var at = k.a + new Vector2(t);
                    var size = new Vector2(w - 2f * t, h - 2f * t);
                    float innerRadius = MathF.Max(0f, radius - t);
                    if (innerRadius <= 0.5f || size.X <= 0f || size.Y <= 0f) Add(Op.RectRoundedLines, col, at, size, f0: 0.01f, f1: t, i0: 1);
                    else Add(Op.RectRoundedLines, col, at, size, f0: Roundness(size.X, size.Y, innerRadius), f1: t, i0: CornerSegments(radius));
                    break;
                }
                case DrawKind.Scissor:
                {
                    Forget();
                    // An earlier scissor is always ended before a new one begins, and a font value
                    // of 0 means to stop there. Draw ignores the op if none is active.
                    Add(Op.ScissorOff, default);
                    if (k.font == 0) break;
                    // Rounds outwards so that no partly covered pixel is cut: x = 10.4 with width
                    // 20.2 becomes 10 to 31, a width of 21.
                    int x0 = (int)MathF.Floor(k.a.X), y0 = (int)MathF.Floor(k.a.Y);
                    int x1 = (int)MathF.Ceiling(k.a.X + k.b.X), y1 = (int)MathF.Ceiling(k.a.Y + k.b.Y);
                    Add(Op.ScissorOn, default, new Vector2(x0, y0), new Vector2(Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
                    break;
                }
                case DrawKind.Quad:
                    Forget();
                    // Split along the diagonal a-c, with each half wound on its own because their
                    // directions can differ.
                    Add(Op.Triangle, col, k.a, Wind(k.a, k.b, k.c), Wind2(k.a, k.b, k.c));
                    Add(Op.Triangle, col, k.a, Wind(k.a, k.c, k.d), Wind2(k.a, k.c, k.d));
                    break;
                case DrawKind.Text:
                    Forget();
                    AddText(k, col);
                    break;
                case DrawKind.TextOutlined:
                    Forget();
                    AddOutlined(k, col);
                    break;
            }
        }
        if (additive) Add(Op.AlphaBlend, default);
        frames.Add(building.ToArray());
    }

    /// <summary>
    /// Wind and Wind2 return the second and third corner in counter-clockwise order. They work as a
    /// pair and must be given the same three points.
    /// </summary>
    static Vector2 Wind(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f ? c : b;
    static Vector2 Wind2(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f ? b : c;

    /// <summary>An outlined text as the backend draws it: one outline pass under the edge shader when the font allows
    /// it and the width fits, else the eight moved copies; then the text.</summary>
    void AddOutlined(in DrawCall k, RColor fill)
    {
        if (string.IsNullOrEmpty(k.text) || k.f0 <= 0f) return;
        // The cast turns negative numbers into large ones, so any font other than 0 or 1 falls
        // back to the body font.
        var f = fonts[(uint)k.font < 2u ? k.font : 0];
        var outline = C(k.color2);
        if (Smooth && f.Outlines && k.f1 > 0f && k.f1 <= GlyphFont.MaxOutline)
        {
            SmoothOn();
            AddText(k, outline, k.a, Op.TextOutline);
            // AddText takes no outline width, so the op it has just appended is replaced by a copy
            // that carries it.
            building[^1] = building[^1] with { f1 = k.f1 };
        }
        else
        {
            if (Smooth) { if (additive || f.NeedsEdgeShader) SmoothOn(); else Any(); }
            for (int i = 0; i < 8; i++) AddText(k, outline, k.a + Mathf.Direction(i * 45f) * k.f1, Op.Text);
        }
        // The fill goes last so that it lies on top of its outline.
        AddText(k, fill, k.a, Op.Text);
    }

    void AddText(in DrawCall k, RColor col, Vector2 at, Op op)
    {
        texts.Add(k.text);
        // Counted as each text op is recorded, so the eight copies of an outline count separately;
        // Draw does not change it.
        TextCalls++;
        // Packs text index and font into one number: text 5 in the display font is 11, which Draw
        // unpacks as 11 >> 1 = 5 and 11 & 1 = 1.
        Add(op, col, at, f0: k.f0, i0: (texts.Count - 1) * 2 + ((uint)k.font < 2u ? k.font : 0));
    }

    void AddText(in DrawCall k, RColor col)
    {
        if (string.IsNullOrEmpty(k.text) || k.f0 <= 0f) return;
        AddText(k, col, k.a, Op.Text);
    }

    // The shader the replay will be drawing with at this point of the frame: as the backend, the edge shader from
    // the first call on, raylib's plain one for large fills, textured quads under whichever is on.
    enum Shading : byte { None, Smooth, Plain }
    /// <summary>
    /// These helpers add a shader op just when the state changes. Any acts on the first call of a
    /// frame alone and otherwise accepts whichever shader is on.
    /// </summary>
    Shading shading;

    void Any() { if (shading == Shading.None) { Add(Op.ShaderSmooth, default); shading = Shading.Smooth; } }
    void SmoothOn() { if (shading != Shading.Smooth) { Add(Op.ShaderSmooth, default); shading = Shading.Smooth; } }
    void PlainOn() { if (shading != Shading.Plain) { Add(Op.ShaderPlain, default); shading = Shading.Plain; } }

    /// <summary>The frame as the backend draws it with smooth edges: SmoothShapes' quads for every shape.</summary>
    void AddSmoothFrame(ReadOnlySpan<DrawCall> calls)
    {
        building.Clear();
        additive = false;
        shading = Shading.None;
        Forget();
        foreach (ref readonly var k in calls)
        {
            layer = k.layer;
            var col = C(k.color);
            if (SkipCulled(k, col)) continue;
            // The shader op has to precede the shape it serves. Additive text needs the edge
            // shader too, since adding is merely a mark that this shader honours. Fills and
            // outlined texts choose for themselves further down.
            if (k.kind is DrawKind.Line or DrawKind.Circle or DrawKind.Ring or DrawKind.Triangle or DrawKind.Quad or DrawKind.Rect or DrawKind.RectLines or DrawKind.Gradient)
                SmoothOn();
            else if (k.kind is DrawKind.Text) { if (additive || fonts[(uint)k.font < 2u ? k.font : 0].NeedsEdgeShader) SmoothOn(); else Any(); }
            else if (k.kind is DrawKind.Blend) Any();
            switch (k.kind)
            {
                case DrawKind.Blend:
                    Forget();
                    // One premultiplied blend under the edge shader: an added quad is marked, not switched to.
                    bool want = k.blend == Stickstorm.Platform.BlendMode.Additive;
                    if (want != additive) { Add(want ? Op.SmoothAdd : Op.SmoothOver, default); additive = want; }
                    break;
                case DrawKind.Line:
                    if (!(col.R == discColor.R && col.G == discColor.G && col.B == discColor.B && col.A == discColor.A)) Forget();
                    // The flag in i0 is set for strokes under 3 wide, which get no cap discs;
                    // wider ones have their ends covered by the two Disc calls that follow.
                    Add(Op.SmoothStroke, col, k.a, k.b, f0: k.f0, i0: k.f0 < 3f ? 1 : 0);
                    if (k.f0 >= 3f) { Disc(k.a, k.f0 * 0.5f, col); Disc(k.b, k.f0 * 0.5f, col); }
                    break;
                case DrawKind.Circle:
                    if (k.f0 > 0f) Disc(k.a, k.f0, col);
                    break;
                case DrawKind.Gradient:
                {
                    Forget();
                    if (k.f0 <= 0f) break;
                    var co = C(k.color2);
                    if (co.A == 0 && co.R == col.R && co.G == col.G && co.B == col.B)
                    {
                        if (col.A != 0) Add(Op.SmoothGlow, col, k.a, f0: k.f0);
                    }
                    else Add(Op.SmoothGradient, col, new Vector2(MathF.Round(k.a.X), MathF.Round(k.a.Y)), f0: k.f0, c1: co);
                    break;
                }
                case DrawKind.Fill:
                    Forget();
                    if (k.b.X <= 0f || k.b.Y <= 0f) break;
                    // Opaque fills can use the plain shader; translucent or added ones must stay
                    // under the edge shader, where the blending is set up for them.
                    if (col.A < 255 || additive) { SmoothOn(); Add(Op.SmoothRect, col, k.a, k.b, f0: 0f); break; }
                    PlainOn();
                    Add(Op.Rect, col, k.a, k.b);
                    break;
                case DrawKind.Ring:
                    Forget();
                    if (k.f1 > 0f) Add(Op.SmoothRing, col, k.a, new Vector2(k.f2, k.f3), f0: MathF.Max(0f, k.f0), f1: k.f1);
                    break;
                case DrawKind.Triangle:
                    Forget();
                    Add(Op.SmoothTriangle, col, k.a, Wind(k.a, k.b, k.c), Wind2(k.a, k.b, k.c));
                    break;
                case DrawKind.Quad:
                {
                    Forget();
                    // Zero for a parallelogram, whose diagonals share a midpoint. The square
                    // (0,0), (10,0), (10,10), (0,10) gives 0 against a tolerance of 0.041; moving
                    // c to (11,10) gives 1, so it is drawn as two triangles.
                    var skew = k.a + k.c - k.b - k.d;
                    float size = MathF.Abs(k.c.X - k.a.X) + MathF.Abs(k.c.Y - k.a.Y) + MathF.Abs(k.d.X - k.b.X) + MathF.Abs(k.d.Y - k.b.Y);
                    if (MathF.Abs(skew.X) + MathF.Abs(skew.Y) <= 1e-3f * size + 1e-3f)
                    {
                        var q = new RlOp { op = Op.SmoothQuad, layer = layer, c0 = col, a = k.a, b = k.b, c = k.c, d = k.d };
                        building.Add(q);
                    }
                    else
                    {
                        Add(Op.Triangle, col, k.a, Wind(k.a, k.b, k.c), Wind2(k.a, k.b, k.c));
                        Add(Op.Triangle, col, k.a, Wind(k.a, k.c, k.d), Wind2(k.a, k.c, k.d));
                    }
                    break;
                }
                case DrawKind.Rect:
                    Forget();
                    if (k.b.X > 0f && k.b.Y > 0f) Add(Op.SmoothRect, col, k.a, k.b, f0: k.f0);
                    break;
                case DrawKind.RectLines:
                    Forget();
                    if (k.b.X > 0f && k.b.Y > 0f) Add(Op.SmoothRectLines, col, k.a, k.b, f0: k.f0, f1: k.f1);
                    break;
                case DrawKind.Scissor:
                {
                    Forget();
                    Add(Op.ScissorOff, default);
                    if (k.font == 0) break;
                    int x0 = (int)MathF.Floor(k.a.X), y0 = (int)MathF.Floor(k.a.Y);
                    int x1 = (int)MathF.Ceiling(k.a.X + k.b.X), y1 = (int)MathF.Ceiling(k.a.Y + k.b.Y);
                    Add(Op.ScissorOn, default, new Vector2(x0, y0), new Vector2(Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
                    break;
                }
                case DrawKind.Text:
                    Forget();
                    AddText(k, col);
                    break;
                case DrawKind.TextOutlined:
                    Forget();
                    AddOutlined(k, col);
                    break;
            }
        }
        // SmoothShapes.Additive is static and would outlive the frame, so the mark is cleared, and
        // then the shader is ended if it is still on.
        if (additive) Add(Op.SmoothOver, default);
        if (shading == Shading.Smooth) Add(Op.ShaderPlain, default);
        frames.Add(building.ToArray());
    }

    /// <summary>
    /// raylib wants roundness as a fraction of half the shorter side: radius 8 on a 100 x 40 box is
    /// 8 / 20 = 0.4, capped at 1.
    /// </summary>
    static float Roundness(float w, float h, float radius)
    {
        float half = MathF.Min(w, h) * 0.5f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    /// <summary>
    /// Radius 20 gives 10 segments per corner; anything under 10 gives 4, and 48 or more gives 24.
    /// </summary>
    static int CornerSegments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 24);

    /// <summary>Draws recorded frame <paramref name="index"/> in the current raylib frame (between Begin/EndDrawing);
    /// only the shapes of the layers in <paramref name="layers"/> (bit per layer), the blend and scissor always.</summary>
    public unsafe void Draw(int index, int layers = ~TextOnly)
    {
        var ops = frames[index];
        bool scissor = false;
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly var o = ref ops[i];
            // State ops run even when their layer is left out, because shapes of the chosen layers
            // may rely on a blend, scissor or shader set during another one.
            bool state = o.op is Op.Additive or Op.AlphaBlend or Op.ScissorOn or Op.ScissorOff or Op.ShaderSmooth or Op.ShaderPlain or Op.SmoothAdd or Op.SmoothOver;
            if ((layers & (1 << o.layer)) == 0 && !state) continue;
            // Passing (1 << 2) | TextOnly draws just the texts of layer 2. Bit 30 is taken by this
            // flag, so layer numbers have to stay below it.
            if ((layers & TextOnly) != 0 && !state && o.op is not (Op.Text or Op.TextOutline)) continue;
            switch (o.op)
            {
                case Op.Additive: Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive); break;
                case Op.AlphaBlend: Raylib.EndBlendMode(); break;
                // Here b holds length and width. The origin sits in the middle of the short edge,
                // so the rectangle turns about the line's start point.
                case Op.Stroke: Raylib.DrawRectanglePro(new Rectangle(o.a.X, o.a.Y, o.b.X, o.b.Y), new Vector2(0f, o.b.Y * 0.5f), o.f0, o.c0); break;
                case Op.Disc: DrawDisc(o.a, o.f0, o.c0, o.i0); break;
                case Op.LineEx: Raylib.DrawLineEx(o.a, o.b, o.f0, o.c0); break;
                case Op.SectorDisc: Raylib.DrawCircleSector(o.a, o.f0, 0f, 360f, 0, o.c0); break;
                case Op.GlowQuad:
                    Raylib.DrawTexturePro(glow, new Rectangle(0f, 0f, glow.Width, glow.Height), new Rectangle(o.a.X, o.a.Y, o.b.X, o.b.Y), Vector2.Zero, 0f, o.c0);
                    break;
                case Op.GradientFan: Raylib.DrawCircleGradient((int)o.a.X, (int)o.a.Y, o.f0, o.c0, o.c1); break;
                case Op.Ring: Raylib.DrawRing(o.a, o.f0, o.f1, o.b.X, o.b.Y, o.i0, o.c0); break;
                case Op.Triangle: Raylib.DrawTriangle(o.a, o.b, o.c, o.c0); break;
                case Op.Rect: Raylib.DrawRectangleRec(new Rectangle(o.a.X, o.a.Y, o.b.X, o.b.Y), o.c0); break;
                case Op.RectRounded: Raylib.DrawRectangleRounded(new Rectangle(o.a.X, o.a.Y, o.b.X, o.b.Y), o.f0, o.i0, o.c0); break;
                case Op.RectLines: Raylib.DrawRectangleLinesEx(new Rectangle(o.a.X, o.a.Y, o.b.X, o.b.Y), o.f0, o.c0); break;
                case Op.RectRoundedLines: Raylib.DrawRectangleRoundedLinesEx(new Rectangle(o.a.X, o.a.Y, o.b.X, o.b.Y), o.f0, o.i0, o.f1, o.c0); break;
                case Op.ScissorOff: if (scissor) { Raylib.EndScissorMode(); scissor = false; } break;
                case Op.ScissorOn: Raylib.BeginScissorMode((int)o.a.X, (int)o.a.Y, (int)o.b.X, (int)o.b.Y); scissor = true; break;
                case Op.SmoothStroke: SmoothShapes.DrawStroke(o.a, o.b, o.f0, o.c0, o.i0 != 0); break;
                case Op.SmoothDisc: SmoothShapes.DrawDisc(o.a, o.f0, o.c0); break;
                case Op.SmoothRing: SmoothShapes.DrawRing(o.a, o.f0, o.f1, o.b.X, o.b.Y, o.c0); break;
                case Op.SmoothTriangle: SmoothShapes.DrawTriangle(o.a, o.b, o.c, o.c0); break;
                case Op.SmoothQuad: SmoothShapes.DrawParallelogram(o.a, o.b, o.c, o.d, o.c0); break;
                case Op.SmoothRect: SmoothShapes.DrawRect(new Stickstorm.Platform.Rect(o.a.X, o.a.Y, o.b.X, o.b.Y), o.f0, o.c0); break;
                case Op.SmoothRectLines: SmoothShapes.DrawRectLines(new Stickstorm.Platform.Rect(o.a.X, o.a.Y, o.b.X, o.b.Y), o.f0, o.f1, o.c0); break;
                case Op.Text: fonts[o.i0 & 1].Draw(texts[o.i0 >> 1], o.a, o.f0, o.c0); break;
                case Op.TextOutline: fonts[o.i0 & 1].Draw(texts[o.i0 >> 1], o.a, o.f0, o.c0, o.f1); break;
                case Op.ShaderSmooth: SmoothShapes.Begin(); break;
                case Op.ShaderPlain: SmoothShapes.End(); break;
                case Op.SmoothAdd: SmoothShapes.Additive = true; break;
                case Op.SmoothOver: SmoothShapes.Additive = false; break;
                case Op.SmoothGlow: SmoothShapes.DrawGlow(o.a, o.f0, o.c0); break;
                case Op.SmoothGradient: SmoothShapes.DrawGradient(o.a, o.f0, o.c0, o.c1); break;
            }
        }
        // A scissor still open at the end of the frame would clip whatever the caller draws next.
        if (scissor) Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        // The glow texture is the one resource this class owns. Resetting it to default turns a
        // second Dispose into a no-op. Call this before the window closes, as unloading needs the
        // graphics context.
        if (glow.Id != 0) Raylib.UnloadTexture(glow);
        glow = default;
    }
}
