// The sky's and the floor's bands are the only things behind the whole arena, filled with hard edges and each
// painted once: a band left short or a gap between two shows the window's clear colour as a line through the
// scenery. Draw a battle's frame at several window shapes (and at the boss finish's zoom) and check the bands
// alone cover the window from edge to edge.
using System.Numerics;

namespace Stickstorm.Game.Tests.Window;

public sealed class BackdropFillTests
{
    /// <summary>Keeps the hard-edged fills of a frame, in window pixels; draws nothing else.</summary>
    sealed class FillRecorder(int width, int height) : IDrawBackend
    {
        public readonly List<Rect> Fills = new();
        public int Width => width;
        public int Height => height;
        public void Fill(Rect r, Color c) { if (c.a >= 1f) Fills.Add(r); }
        public void SetBlend(BlendMode mode) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Circle(Vector2 center, float radius, Color c) { }
        public void CircleGradient(Vector2 center, float radius, Color inner, Color outer) { }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) { }
        public void RectRounded(Rect r, float radius, Color c) { }
        public void RectRoundedLines(Rect r, float radius, float thickness, Color c) { }
        public void Text(string text, Vector2 topLeft, float size, Color c, int font) { }
        public Vector2 MeasureText(string text, float size, int font) => new(text.Length * size * 0.55f, size);
        public void Scissor(Rect? r) { }
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(2560, 1080, 0f)]
    [InlineData(800, 600, 0f)]
    [InlineData(1280, 720, 4f)]  // the close-up on a boss's end
    [InlineData(1024, 768, 4f)]
    public void The_sky_and_floor_bands_cover_the_window_without_a_gap(int width, int height, float zoom)
    {
        using var b = new LaunchedBattle(width, height);
        b.StepToFight();
        if (zoom > 0f) Camera.main.orthographicSize = zoom;
        var rec = new FillRecorder(width, height);
        b.world.Render(new Graphics(rec));

        Assert.NotEmpty(rec.Fills);
        foreach (var r in rec.Fills)
            Assert.True(r.x <= 0f && r.xMax >= width, $"a band {r} does not reach both sides of the {width}x{height} window");
        float covered = 0f;
        foreach (var r in rec.Fills.OrderBy(r => r.y))
        {
            Assert.True(r.y <= covered, $"rows {covered:0.##} to {r.y:0.##} of the {width}x{height} window are in no band");
            covered = MathF.Max(covered, r.yMax);
        }
        Assert.True(covered >= height, $"the bands stop at row {covered:0.##} of {height}");
    }
}
