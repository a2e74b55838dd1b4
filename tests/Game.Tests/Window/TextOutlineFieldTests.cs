// Outlined text is drawn from distances kept in the font atlas: an outline is exactly as wide as the distances
// say, so a wrong transform (a missed neighbour, a swapped axis, the far value leaking in) or a misplaced
// magnification shows as a ragged, shifted or missing outline. Check the transform against a brute-force search
// on small atlases, the atlas's own (half-size, magnified) distances against the same search within a texel, and
// the rim and empty cases by hand.
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Game.Tests.Window;

public sealed class TextOutlineFieldTests
{
    /// <summary>One step of the 8-bit encoding, in texels.</summary>
    const float Step = GlyphFont.DistanceRange / 255f;

    static float Decode(byte v) => v / 255f * GlyphFont.DistanceRange - GlyphFont.DistanceOffset;

    static byte[] Field(byte[] alpha, int w, int h)
    {
        var field = new byte[w * h];
        GlyphFont.DistanceField(alpha, w, h, field);
        return field;
    }

    /// <summary>Distance from each texel's centre to the nearest ink texel's centre, by trying every one.</summary>
    static float BruteForce(byte[] alpha, int w, int h, int x, int y)
    {
        float best = float.PositiveInfinity;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                if (alpha[j * w + i] >= 128) best = MathF.Min(best, MathF.Sqrt((i - x) * (i - x) + (j - y) * (j - y)));
        return best;
    }

    [Theory]
    [InlineData(1, 40, 30, 6)]
    [InlineData(2, 64, 17, 3)]
    [InlineData(3, 23, 51, 12)]
    [InlineData(4, 1, 40, 2)]
    [InlineData(5, 40, 1, 2)]
    public void Outside_the_ink_the_field_is_the_distance_to_the_nearest_ink_less_half_a_texel(int seed, int w, int h, int blobs)
    {
        var rng = new Random(seed);
        var alpha = new byte[w * h];
        for (int b = 0; b < blobs; b++)
        {
            int cx = rng.Next(w), cy = rng.Next(h), r = rng.Next(0, 3);
            for (int y = Math.Max(0, cy - r); y <= Math.Min(h - 1, cy + r); y++)
                for (int x = Math.Max(0, cx - r); x <= Math.Min(w - 1, cx + r); x++) alpha[y * w + x] = 255;
        }
        var field = Field(alpha, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float got = Decode(field[y * w + x]);
                if (alpha[y * w + x] == 255) { Assert.True(MathF.Abs(got + 0.5f) <= Step, $"ink at ({x},{y}) reads {got}"); continue; }
                float want = MathF.Min(BruteForce(alpha, w, h, x, y) - 0.5f, GlyphFont.DistanceRange - GlyphFont.DistanceOffset);
                Assert.True(MathF.Abs(got - want) <= Step * 0.5f + 1e-4f, $"({x},{y}) reads {got}, the nearest ink is {want + 0.5f} away");
            }
    }

    static byte[] Blobs(int seed, int w, int h, int blobs, int maxRadius)
    {
        var rng = new Random(seed);
        var alpha = new byte[w * h];
        for (int b = 0; b < blobs; b++)
        {
            int cx = rng.Next(w), cy = rng.Next(h), r = rng.Next(3, maxRadius + 1);
            for (int y = Math.Max(0, cy - r); y <= Math.Min(h - 1, cy + r); y++)
                for (int x = Math.Max(0, cx - r); x <= Math.Min(w - 1, cx + r); x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) alpha[y * w + x] = 255;
        }
        return alpha;
    }

    [Theory]
    [InlineData(11, 96, 64)]
    [InlineData(12, 64, 96)]
    [InlineData(13, 81, 47)]
    public void The_atlas_grey_channel_holds_the_distance_to_strokes_within_a_texel_and_a_quarter(int seed, int w, int h)
    {
        // Round blobs of radius 3 to 6 texels: a 64 px glyph's strokes and dots are at least that thick.
        var alpha = Blobs(seed, w, h, 5, 6);
        var atlas = new byte[w * h * 2];
        for (int i = 0; i < alpha.Length; i++) { atlas[2 * i] = 255; atlas[2 * i + 1] = alpha[i]; }
        GlyphFont.AtlasField(atlas, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Assert.Equal(alpha[y * w + x], atlas[2 * (y * w + x) + 1]);
                float got = Decode(atlas[2 * (y * w + x)]);
                if (alpha[y * w + x] == 255) { Assert.True(MathF.Abs(got + 0.5f) <= Step, $"ink at ({x},{y}) reads {got}"); continue; }
                float want = BruteForce(alpha, w, h, x, y) - 0.5f;
                // The atlas's outermost texels are never read (every glyph's quad stays inside its own gap).
                if (want > 40f || x == 0 || y == 0 || x == w - 1 || y == h - 1) continue;
                Assert.True(MathF.Abs(got - want) <= 1.25f, $"({x},{y}) reads {got}, the ink's edge is {want} away");
            }
    }

    [Fact]
    public void An_empty_atlas_reads_as_far_from_everything()
    {
        var field = Field(new byte[12 * 9], 12, 9);
        Assert.All(field, v => Assert.Equal(255, v));
    }

    [Theory]
    // alpha of the texel beside a solid ink texel -> its distance to the edge, in texels
    [InlineData(0, 0.5f)]      // blank: half a texel past the ink's edge
    [InlineData(64, 0.25f)]    // a quarter covered: the rim places the edge nearer than the neighbour does
    [InlineData(127, 0.0f)]    // just under half: on the edge
    [InlineData(191, -0.25f)]  // three quarters: inside
    public void On_the_antialiased_rim_the_coverage_places_the_edge(byte rim, float want)
    {
        var alpha = new byte[3];
        alpha[0] = 255;
        alpha[1] = rim;
        var field = Field(alpha, 3, 1);
        Assert.InRange(Decode(field[1]), want - Step, want + Step);
    }
}
