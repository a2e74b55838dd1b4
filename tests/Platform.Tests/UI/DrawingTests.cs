// What images and texts put on the screen: fills clamp and crop, the override sprite wins, aspect is kept,
// texts align, shrink to fit and wrap; groups fade everything under them.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// Renders small UI scenes into a recording backend and checks the draw calls that come out. Each
/// test builds its own UIScene, sets properties on an image or text, calls World.Render with a
/// Graphics around a RecordingBackend, and then reads the recorder's lists of calls, scissors,
/// rings and texts. The recorder keeps adding to those lists, so a test that renders twice with one
/// recorder clears it in between. Expected positions are window pixels with y down, in a 1280 x 720
/// window where one canvas unit is one pixel.
/// </summary>
public class ImageFillTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_0_1(float set, float expected)
    {
        using var ui = new UIScene();
        var img = ui.Panel("Bar", Vector2.Zero, new Vector2(200f, 40f));
        // The setter has to turn even NaN into a number: it reads back as 0, while positive
        // infinity counts as too large and reads back as 1.
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void Stepping_a_bar_past_either_end_stays_at_the_end()
    {
        using var ui = new UIScene();
        var img = ui.Panel("Mana", Vector2.Zero, new Vector2(200f, 40f));
        img.fillAmount = 0.99f;
        // The first step would give 1.005, so the clamp has to act on each assignment. If the
        // excess were stored, five steps would reach 1.065 and the way down would start too high.
        for (int i = 0; i < 5; i++) img.fillAmount += 0.015f; // the mana tick of the battle
        Assert.Equal(1f, img.fillAmount);
        // From 1 the bar needs 67 steps of 0.015 to reach the bottom; the other 33 push against
        // the lower end.
        for (int i = 0; i < 100; i++) img.fillAmount -= 0.015f;
        Assert.Equal(0f, img.fillAmount);
    }

    // The bar: 200 x 40 at the canvas centre, so (540, 340) to (740, 380) in window pixels.
    public static IEnumerable<object[]> Crops()
    {
        // A quarter of the 200 width is 50. From the left that is x 540 to 590, from the right x
        // 690 to 740.
        yield return new object[] { FillMethod.Horizontal, FillOrigin.Left, new Rect(540f, 340f, 50f, 40f) };
        yield return new object[] { FillMethod.Horizontal, FillOrigin.Right, new Rect(690f, 340f, 50f, 40f) };
        // A quarter of the 40 height is 10. Window y grows downwards, so the bottom strip has the
        // larger y, 370 to 380.
        yield return new object[] { FillMethod.Vertical, FillOrigin.Bottom, new Rect(540f, 370f, 200f, 10f) };
        yield return new object[] { FillMethod.Vertical, FillOrigin.Top, new Rect(540f, 340f, 200f, 10f) };
    }

    [Theory]
    [MemberData(nameof(Crops))]
    public void A_partial_fill_crops_the_sprite_from_its_origin(FillMethod method, int origin, Rect expected)
    {
        using var ui = new UIScene();
        var img = ui.Panel("Bar", Vector2.Zero, new Vector2(200f, 40f));
        img.sprite = UISprites.Bar;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        // The crop is seen as a scissor around the sprite's own rects, not as smaller rects, so
        // only calls made under a scissor are compared.
        var drawn = rec.calls.Where(c => c.kind == "rect" && c.scissor.HasValue).ToList();
        Assert.NotEmpty(drawn);
        foreach (var d in drawn) Approx.Equal(expected, d.scissor.Value, 0.01f, "scissor");
        // The last scissor set must be null, or whatever is drawn after the UI would be cut to the
        // bar.
        Assert.Null(rec.scissors[^1]); // nothing stays clipped after the UI

        img.fillAmount = 0f;
        rec.Clear();
        ui.World.Render(new Graphics(rec));
        // An empty bar must not draw its full-width rect. The range around 200 allows for rounding
        // in the width.
        Assert.DoesNotContain(rec.calls, c => c.kind == "rect" && c.rect.width >= 199f && c.rect.width <= 201f);
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_from_its_origin_inside_the_rect()
    {
        using var ui = new UIScene();
        var img = ui.Panel("Cooldown", Vector2.Zero, new Vector2(100f, 100f));
        // Without a sprite the sweep reaches the backend as one ring call, whose angles can be
        // read directly.
        img.sprite = null;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.RadialTop;
        img.fillAmount = 0.25f;
        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        var ring = Assert.Single(rec.rings);
        // Window space has y down: from straight up (-90) a quarter turn clockwise ends pointing right (0).
        Approx.Equal(-90f, ring.start, 0.01f);
        // The sweep is 0.25 x 360 = 90 degrees, so it runs from -90 to 0.
        Approx.Equal(0f, ring.end, 0.01f);
        var call = rec.calls.Single(c => c.kind == "ring");
        // The ring is cut to the image's square, 100 x 100 around (640, 360), so its corners start
        // at (590, 310).
        Approx.Equal(new Rect(590f, 310f, 100f, 100f), call.scissor.Value, 0.01f, "clipped to the rect");
    }

    [Fact]
    public void The_override_sprite_is_drawn_instead_and_preserve_aspect_fits_it()
    {
        using var ui = new UIScene();
        var drawnA = new List<Rect>();
        var drawnB = new List<Rect>();
        var a = new ShapeSprite("test/a", (g, r, c) => drawnA.Add(r));
        // Sprite b records its rect through ScreenRect because its place is compared in window
        // pixels; for a only the number of draws matters. The size 100 x 50 gives b the 2:1 shape
        // that preserveAspect has to keep.
        var b = new ShapeSprite("test/b", (g, r, c) => drawnB.Add(g.ScreenRect(r)), new Vector2(100f, 50f));
        var img = ui.Panel("Bg", Vector2.Zero, new Vector2(200f, 200f));
        img.sprite = a;
        ui.World.Render(new Graphics(new RecordingBackend()));
        Assert.Single(drawnA);

        img.overrideSprite = b;
        img.preserveAspect = true;
        ui.World.Render(new Graphics(new RecordingBackend()));
        Assert.Single(drawnA);
        var r = Assert.Single(drawnB);
        // The full width of 200 allows a height of 100, and centring on y 360 puts the top at 310.
        Approx.Equal(new Rect(540f, 310f, 200f, 100f), r, 0.01f, "2:1 sprite in a square keeps its shape, centred");

        img.overrideSprite = null;
        ui.World.Render(new Graphics(new RecordingBackend()));
        // Two draws in all: the first render and this one. The render with the override added
        // none, and clearing the override brings the untouched sprite back.
        Assert.Equal(2, drawnA.Count);
    }

    [Fact]
    public void Sprites_are_found_by_name_in_the_library_and_through_resources()
    {
        // Register returns the instance that both lookups must hand out, so the checks compare
        // references. An unknown name gives null and does not throw.
        var s = SpriteLibrary.Register("test/icon-gem", (g, r, c) => g.Circle(r.center, r.width * 0.5f, c));
        Assert.Same(s, SpriteLibrary.Get("test/icon-gem"));
        Assert.Same(s, Resources.Load<Sprite>("test/icon-gem"));
        Assert.Null(SpriteLibrary.Get("test/no-such-sprite"));
        Assert.NotNull(SpriteLibrary.Get("ui/panel"));
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it()
    {
        using var ui = new UIScene();
        var form = ui.Panel("Form", Vector2.Zero, new Vector2(300f, 300f));
        form.color = new Color(1f, 0f, 0f, 1f);
        form.sprite = null;
        var inner = ui.Panel("Inner", Vector2.Zero, new Vector2(100f, 100f), form.transform);
        inner.sprite = null;
        inner.color = new Color(0f, 1f, 0f, 0.5f);
        // The group sits on the form itself, so it fades the form's own picture as well as its
        // children.
        var group = form.gameObject.AddComponent<CanvasGroup>();
        IFadeable f = group;
        f.Alpha = 0.4f;
        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        var outer = rec.calls.Single(c => c.kind == "rect" && c.rect.width == 300f);
        var child = rec.calls.Single(c => c.kind == "rect" && c.rect.width == 100f);
        // Group alpha multiplies each colour's alpha: 1 x 0.4 = 0.4 for the form and 0.5 x 0.4 =
        // 0.2 for the inner panel.
        Approx.Equal(0.4f, outer.color.a, 1e-4f);
        Approx.Equal(0.2f, child.color.a, 1e-4f);

        group.alpha = 0f;
        rec.Clear();
        ui.World.Render(new Graphics(rec));
        // At alpha 0 the rects are left out altogether, not sent with a transparent colour.
        Assert.Empty(rec.calls.Where(c => c.kind == "rect"));
    }
}

/// <summary>
/// Checks text through the same recorder, whose measure makes a letter 0.55 of the font size wide.
/// The expected widths and line breaks below all follow from that number.
/// </summary>
public class TextTests
{
    // A 400 x 100 rect at the centre: (440, 310) to (840, 410). "HELLO" at size 20 measures 55 x 20.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 440f, 310f)]
    [InlineData(TextAnchor.UpperCenter, 612.5f, 310f)]
    [InlineData(TextAnchor.UpperRight, 785f, 310f)]
    [InlineData(TextAnchor.MiddleLeft, 440f, 350f)]
    [InlineData(TextAnchor.MiddleCenter, 612.5f, 350f)]
    [InlineData(TextAnchor.MiddleRight, 785f, 350f)]
    [InlineData(TextAnchor.LowerLeft, 440f, 390f)]
    [InlineData(TextAnchor.LowerCenter, 612.5f, 390f)]
    [InlineData(TextAnchor.LowerRight, 785f, 390f)]
    public void Alignment_places_the_text_in_its_rect(TextAnchor anchor, float x, float y)
    {
        using var ui = new UIScene();
        UIBuild.Text("T", ui.Root, "HELLO", 20f, Vector2.Zero, new Vector2(400f, 100f), alignment: anchor);
        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        var t = Assert.Single(rec.texts);
        // The recorded point is the text's top-left corner. Centred, x is 440 + (400 - 55) / 2 =
        // 612.5; right-aligned, it is 840 - 55 = 785; at the bottom, y is 410 - 20 = 390.
        Approx.Equal(new Vector2(x, y), t.at, 0.01f, anchor.ToString());
        Approx.Equal(20f, t.size);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_caption_until_it_fits_and_wrap_breaks_lines_at_spaces()
    {
        using var ui = new UIScene();
        // The longest word has 14 letters, 308 units at size 40, so wrapping alone cannot fit it
        // into 200. The size has to drop below about 26.
        var t = UIBuild.Text("Caption", ui.Root, "TRANSFORMATION LEVEL TWENTY", 40f, Vector2.Zero, new Vector2(200f, 50f), font: 1);
        t.bestFit = true;
        t.minFontSize = 8f;
        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        // UsedFontSize and Lines are read after a render, which works them out; the size must also
        // stay at or above minFontSize.
        Assert.True(t.UsedFontSize < 40f && t.UsedFontSize >= 8f, $"used {t.UsedFontSize}");
        float lineH = t.UsedFontSize * t.lineSpacing;
        Assert.True(t.Lines.Count * lineH <= 50.01f, $"{t.Lines.Count} lines of {lineH}");
        foreach (var line in t.Lines) Assert.True(line.Length * t.UsedFontSize * 0.55f <= 200.01f, $"'{line}' too wide");

        t.bestFit = false;
        t.text = "one two three four five six";
        t.fontSize = 20f; // 11 units a letter: about 18 letters to a 200 wide line
        rec.Clear();
        ui.World.Render(new Graphics(rec));
        // "one two three four" is 18 letters, 198 units, and just fits; adding " five" would make
        // 253.
        Assert.Equal(new[] { "one two three four", "five six" }, t.Lines);
        Assert.Equal(2, rec.texts.Count);
        Assert.True(rec.texts[1].at.Y > rec.texts[0].at.Y, "the second line is below the first");

        // On one line this would be 17 letters, 187 units, and would fit, so only the newline can
        // cause the break.
        t.text = "line one\nline two";
        rec.Clear();
        ui.World.Render(new Graphics(rec));
        Assert.Equal(new[] { "line one", "line two" }, t.Lines);
    }

    [Fact]
    public void Outline_and_shadow_draw_behind_the_text()
    {
        using var ui = new UIScene();
        var t = UIBuild.Text("Gold", ui.Root, "1,250", 30f, Vector2.Zero, new Vector2(300f, 60f), color: Color.yellow);
        t.outline = true;
        t.shadow = true;
        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        var calls = rec.calls.Where(c => c.kind == "text").ToList();
        // The caption is a single line, so each pass makes exactly one call, and call order is
        // drawing order: the text comes last, on top of the nine behind it.
        Assert.Equal(10, calls.Count); // shadow, eight outline copies, the text
        Assert.Equal(Color.yellow, calls[^1].color);
        Assert.All(calls.Take(9), c => Assert.NotEqual(Color.yellow, c.color));
        // The eight copies sit the outline's width away from the text, one every 45 degrees.
        var at = rec.texts[^1].at;
        // The first text is the shadow, so it is skipped; the next eight are the outline copies,
        // measured from the text drawn last.
        var offsets = rec.texts.Skip(1).Take(8).Select(x => x.at - at).ToList();
        Assert.All(offsets, d => Approx.Equal(t.outlineWidth, d.Length(), 1e-3f, "outline offset"));
        // Angles are rounded to whole degrees so that float noise cannot make two equal directions
        // count as different.
        Assert.Equal(8, offsets.Select(d => MathF.Round(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI)).Distinct().Count());
    }

    [Fact]
    public void A_backend_that_draws_outlines_itself_gets_each_line_once_with_its_outline_colour_and_width()
    {
        using var ui = new UIScene();
        var t = UIBuild.Text("Gold", ui.Root, "1,250\nx2", 30f, Vector2.Zero, new Vector2(300f, 90f), color: Color.yellow);
        t.outline = true;
        t.outlineWidth = 3f;
        t.outlineColor = new Color(0f, 0f, 0f, 0.5f);
        var group = t.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var rec = new RecordingBackend { outlinesInOnePass = true };
        ui.World.Render(new Graphics(rec));
        // With outlinesInOnePass set, nothing may go through the plain text call, or the text
        // would be drawn twice.
        Assert.Empty(rec.texts);
        Assert.Equal(new[] { "1,250", "x2" }, rec.outlined.Select(o => o.text));
        Assert.All(rec.outlined, o =>
        {
            Approx.Equal(0.5f, o.fill.a, 1e-3f, "the text fades with its group");
            // The outline colour's own alpha of 0.5 times the group's 0.5 gives 0.25.
            Approx.Equal(0.25f, o.outline.a, 1e-3f, "so does its outline");
            Approx.Equal(3f, o.width, 1e-3f, "outline width in pixels");
        });
    }
}
