// A drawing backend that writes down every call with its parameters into a reused struct array, optionally
// passing each one on to another backend (so a real window frame can be recorded as it is drawn). The window
// bench replays what the engine sent through bare raylib calls; nothing here allocates once the array has grown.
using System.Numerics;
using Stickstorm.Platform;

namespace Stickstorm.Bench;

public enum DrawKind : byte { Blend, Line, Circle, Gradient, Ring, Triangle, Quad, Rect, RectLines, Text, TextOutlined, Scissor, Fill }

/// <summary>One backend call. Points go in a, b, c (a quad's fourth in d; a rect's corner and size in a and b); sizes in f0..f3 (line
/// width or radius in f0; a ring's inner, outer, start and end in f0..f3; a rect's corner radius in f0 and outline
/// width in f1); the colours in color and color2 (a gradient's rim).</summary>
public struct DrawCall
{
    public DrawKind kind;
    public BlendMode blend;
    /// <summary>The part of the frame that drew it (see FrameLayers), as the recorder's Layer was set.</summary>
    public byte layer;
    /// <summary>Text font; for Scissor, 1 when a rectangle was given and 0 when scissoring was switched off.</summary>
    public int font;
    public Vector2 a, b, c, d;
    public float f0, f1, f2, f3;
    public Color color, color2;
    public string text;
}

public sealed class RecordingDrawBackend(IDrawBackend inner = null, int width = 1280, int height = 720) : IDrawBackend
{
    DrawCall[] calls = new DrawCall[1024];
    int count;

    /// <summary>Calls passed on here as they are recorded; null only records.</summary>
    public IDrawBackend Inner = inner;

    /// <summary>Stamped on every call recorded from now on.</summary>
    public byte Layer;

    public int Count => count;
    public ReadOnlySpan<DrawCall> Calls => new(calls, 0, count);
    public void Clear() => count = 0;

    public int Width => Inner?.Width ?? width;
    public int Height => Inner?.Height ?? height;

    ref DrawCall Next(DrawKind kind)
    {
        if (count == calls.Length) Array.Resize(ref calls, calls.Length * 2);
        ref var c = ref calls[count++];
        c = default;
        c.kind = kind;
        c.layer = Layer;
        return ref c;
    }

    public void SetBlend(BlendMode mode)
    {
        Next(DrawKind.Blend).blend = mode;
        Inner?.SetBlend(mode);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color col)
    {
        ref var c = ref Next(DrawKind.Line);
        c.a = a; c.b = b; c.f0 = thickness; c.color = col;
        Inner?.Line(a, b, thickness, col);
    }

    public void Circle(Vector2 center, float radius, Color col)
    {
        ref var c = ref Next(DrawKind.Circle);
        c.a = center; c.f0 = radius; c.color = col;
        Inner?.Circle(center, radius, col);
    }

    public void CircleGradient(Vector2 center, float radius, Color innerColor, Color outerColor)
    {
        ref var c = ref Next(DrawKind.Gradient);
        c.a = center; c.f0 = radius; c.color = innerColor; c.color2 = outerColor;
        Inner?.CircleGradient(center, radius, innerColor, outerColor);
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color col)
    {
        ref var c = ref Next(DrawKind.Ring);
        c.a = center; c.f0 = innerRadius; c.f1 = outerRadius; c.f2 = startDeg; c.f3 = endDeg; c.color = col;
        Inner?.Ring(center, innerRadius, outerRadius, startDeg, endDeg, col);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 cc, Color col)
    {
        ref var c = ref Next(DrawKind.Triangle);
        c.a = a; c.b = b; c.c = cc; c.color = col;
        Inner?.Triangle(a, b, cc, col);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 cc, Vector2 d, Color col)
    {
        ref var c = ref Next(DrawKind.Quad);
        c.a = a; c.b = b; c.c = cc; c.d = d; c.color = col;
        Inner?.Quad(a, b, cc, d, col);
    }

    public void RectRounded(Rect r, float radius, Color col)
    {
        ref var c = ref Next(DrawKind.Rect);
        c.a = r.min; c.b = r.size; c.f0 = radius; c.color = col;
        Inner?.RectRounded(r, radius, col);
    }

    public void Fill(Rect r, Color col)
    {
        ref var c = ref Next(DrawKind.Fill);
        c.a = r.min; c.b = r.size; c.color = col;
        Inner?.Fill(r, col);
    }

    public void RectRoundedLines(Rect r, float radius, float thickness, Color col)
    {
        ref var c = ref Next(DrawKind.RectLines);
        c.a = r.min; c.b = r.size; c.f0 = radius; c.f1 = thickness; c.color = col;
        Inner?.RectRoundedLines(r, radius, thickness, col);
    }

    public void Text(string text, Vector2 topLeft, float size, Color col, int font)
    {
        ref var c = ref Next(DrawKind.Text);
        c.a = topLeft; c.f0 = size; c.color = col; c.font = font; c.text = text;
        Inner?.Text(text, topLeft, size, col, font);
    }

    /// <summary>The fill colour in color, the outline's in color2, its width in f1.</summary>
    public void TextOutlined(string text, Vector2 topLeft, float size, Color fill, Color outline, float width, int font)
    {
        ref var c = ref Next(DrawKind.TextOutlined);
        c.a = topLeft; c.f0 = size; c.color = fill; c.color2 = outline; c.f1 = width; c.font = font; c.text = text;
        Inner?.TextOutlined(text, topLeft, size, fill, outline, width, font);
    }

    // Measuring draws nothing, so it is not recorded; with no inner backend, rough metrics as NullDrawBackend's.
    public Vector2 MeasureText(string text, float size, int font)
        => Inner?.MeasureText(text, size, font) ?? new Vector2(text.Length * size * 0.55f, size);

    public void Scissor(Rect? r)
    {
        ref var c = ref Next(DrawKind.Scissor);
        if (r is Rect s) { c.a = s.min; c.b = s.size; c.font = 1; }
        Inner?.Scissor(r);
    }
}

/// <summary>The parts of a battle frame, by what drew them: each world renderer's type names its part, and the
/// render passes (the canvases) are the HUD. As a probe it stamps the recorder's Layer as each one starts drawing.</summary>
public sealed class FrameLayers(RecordingDrawBackend recorder) : ICallbackProbe
{
    public const byte Backdrop = 0, Floor = 1, Fighters = 2, Effects = 3, Hud = 4, Count = 5;
    public static readonly string[] Names = { "backdrop (sky, hills, clouds, scenery)", "floor and shadows", "fighters (skeletons, pets)", "effects (skills, glows, particles, bars over heads)", "HUD (canvases)" };

    static readonly Dictionary<Type, byte> known = new();

    public static byte Of(object who, CallbackKind kind)
    {
        if (kind == CallbackKind.RenderPass) return Hud;
        var t = who.GetType();
        if (known.TryGetValue(t, out byte b)) return b;
        b = t.Name switch
        {
            "SkyLayer" or "HillsLayer" or "CloudPuff" or "SceneryRock" => Backdrop,
            "FloorLayer" or "FootShadow" => Floor,
            "SkeletonAnimation" or "PetWing" or "DragonHead" => Fighters,
            _ => Effects,
        };
        known[t] = b;
        return b;
    }

    public void Enter(object who, CallbackKind kind)
    {
        if (kind is CallbackKind.Renderer or CallbackKind.RenderPass) recorder.Layer = Of(who, kind);
    }

    public void Leave(object who, CallbackKind kind) { }
}
