// Canvas scaling with the window and rect layout: anchors, pivot, stretch margins, the Transform's scale and
// rotation, and direct moves of the Transform taken over by the layout.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// Checks where rects end up, from the canvas scale down to single widgets. Each test builds a
/// UIScene, places rects with UIBuild, and steps the scene so the layout runs before it reads
/// canvasRect or ScreenRect. Two spaces are in play: canvasRect is in canvas units with y up from
/// the bottom-left corner, ScreenRect is in window pixels with y down from the top. The scale
/// factor links them, and at 1280 x 720 it is 1.
/// </summary>
public class CanvasScalingTests
{
    /// <summary>
    /// The scale compares the window with 1280 x 720. At 1280 x 1440 the width ratio is 1 and the
    /// height ratio 2; match 0 takes the first, match 1 the second, and 0.5 gives the square root
    /// of 2, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(2560, 1440, 1f, 2f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 1440, 0f, 1f)]        // twice as tall: width decides
    [InlineData(1280, 1440, 1f, 2f)]        // height decides
    [InlineData(1280, 1440, 0.5f, 1.41421f)] // the blend is on a log scale
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(960, 720, 0f, 0.75f)]       // a 4:3 window
    [InlineData(960, 720, 1f, 1f)]
    [InlineData(2160, 1080, 1f, 1.5f)]      // 2:1
    public void Scale_and_size_follow_the_window_and_a_corner_widget_stays_in_its_corner(int w, int h, float match, float scale)
    {
        using var ui = new UIScene(w, h, match);
        Approx.Equal(scale, ui.canvas.scaleFactor, 1e-4f, "scale");
        Approx.Equal(new Vector2(w / scale, h / scale), ui.canvas.size, 0.01f, "canvas size");

        // 100 x 50 in the top-right corner, 10 units in from both edges.
        var rt = UIBuild.Rect("Corner", ui.Root, new Vector2(-10f, -10f), new Vector2(100f, 50f), anchor: new Vector2(1f, 1f), pivot: new Vector2(1f, 1f));
        ui.Step();
        var sr = rt.ScreenRect();
        // The left edge is the margin of 10 plus the width of 100 in from the right, times the
        // scale. At 2560 x 1440 and scale 2 that is x 2560 - 220 = 2340 and y 20.
        Approx.Equal(new Rect(w - 110f * scale, 10f * scale, 100f * scale, 50f * scale), sr, 0.05f, "corner widget in window pixels");

        // The point is off centre on both axes, so a missed flip of y or a wrong offset would show
        // up.
        var p = new Vector2(w * 0.3f, h * 0.8f);
        Approx.Equal(p, ui.canvas.CanvasToScreen(ui.canvas.ScreenToCanvas(p)), 1e-3f, "round trip");
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_window()
    {
        using var ui = new UIScene(1920, 1080);
        ui.canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        ui.canvas.constantScaleFactor = 2f;
        // The scale is read with no step in between, so a changed mode has to take effect at once.
        // The size is the window divided by it: 1920 / 2 = 960.
        Assert.Equal(2f, ui.canvas.scaleFactor);
        Approx.Equal(new Vector2(960f, 540f), ui.canvas.size);
    }

    [Fact]
    public void Resizing_the_window_keeps_stretch_margins_and_corner_anchors()
    {
        using var ui = new UIScene(1280, 720, match: 1f);
        var band = UIBuild.Fill("Band", ui.Root, inset: 20f);
        var corner = UIBuild.Rect("Corner", ui.Root, new Vector2(-10f, -10f), new Vector2(100f, 50f), anchor: Vector2.One, pivot: Vector2.One);
        ui.Step();
        Approx.Equal(new Rect(20f, 20f, 1240f, 680f), band.canvasRect);

        ui.host.backend.Width = 1920; // a wider window; matching height keeps the scale at 1
        ui.Step(2);
        Approx.Equal(1f, ui.canvas.scaleFactor);
        // Stretched rects keep their margins and take up the extra width: 1920 - 2 x 20 = 1880.
        Approx.Equal(new Rect(20f, 20f, 1880f, 680f), band.canvasRect, 0.01f, "band");
        // The corner widget keeps its size and moves with the edge: x is 1920 - 10 - 100 = 1810, y
        // is 720 - 10 - 50 = 660.
        Approx.Equal(new Rect(1810f, 660f, 100f, 50f), corner.canvasRect, 0.01f, "corner");
        Assert.Equal(new Vector2(-10f, -10f), corner.anchoredPosition);
    }
}

public class RectLayoutTests
{
    /// <summary>
    /// The size is the anchors' span of the parent plus sizeDelta. The pivot lands at its share of
    /// the way between the anchors plus anchoredPosition, and the lower-left corner lies pivot x
    /// size below and left of it.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in canvas units.
        // The parent is 400 x 200 at the centre of a 1280 x 720 canvas: (440, 260) to (840, 460).
        yield return Case("centre point", (0.5f, 0.5f), (0.5f, 0.5f), (0.5f, 0.5f), (10, 20), (100, 50), (600, 355, 100, 50));
        yield return Case("bottom-left corner", (0, 0), (0, 0), (0, 0), (5, 5), (100, 50), (445, 265, 100, 50));
        yield return Case("top-right corner", (1, 1), (1, 1), (1, 1), (-10, -10), (100, 50), (730, 400, 100, 50));
        // With stretched anchors sizeDelta is added to the parent's size: 400 - 20 = 380 wide,
        // which leaves 10 on each side.
        yield return Case("full stretch with margins", (0, 0), (1, 1), (0.5f, 0.5f), (0, 0), (-20, -10), (450, 265, 380, 190));
        yield return Case("full stretch moved", (0, 0), (1, 1), (0.5f, 0.5f), (10, 0), (0, 0), (450, 260, 400, 200));
        yield return Case("horizontal stretch", (0, 0.5f), (1, 0.5f), (0.5f, 0.5f), (0, -30), (-40, 30), (460, 315, 360, 30));
        yield return Case("top band", (0, 1), (1, 1), (0.5f, 1), (0, 0), (0, 40), (440, 420, 400, 40));
        // The anchors span (540, 310) to (740, 410). The top-left pivot goes to (540, 410) + (10,
        // -10) = (550, 400), and 100 down from there is y 300.
        yield return Case("middle half, top-left pivot", (0.25f, 0.25f), (0.75f, 0.75f), (0, 1), (10, -10), (0, 0), (550, 300, 200, 100));
        // The width would be 400 - 500 = -100. It stops at 0, and the rect stays at its pivot, x
        // 640.
        yield return Case("margins larger than the parent", (0, 0), (1, 1), (0.5f, 0.5f), (0, 0), (-500, -10), (640, 265, 0, 190));
    }

    /// <summary>
    /// The order of the returned values must match the parameters of the theory that takes them.
    /// </summary>
    static object[] Case(string name, (float, float) aMin, (float, float) aMax, (float, float) pivot, (float, float) pos, (float, float) size, (float, float, float, float) expected)
        => new object[] { name, V(aMin), V(aMax), V(pivot), V(pos), V(size), new Rect(expected.Item1, expected.Item2, expected.Item3, expected.Item4) };

    static Vector2 V((float x, float y) t) => new(t.x, t.y);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rect_inside_its_parent(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var ui = new UIScene();
        var parent = UIBuild.Rect("Parent", ui.Root, Vector2.Zero, new Vector2(400f, 200f));
        var child = UIBuild.Rect("Child", parent.transform, Vector2.Zero, Vector2.One);
        // Set replaces the position and size given when the child was built, so only the row's
        // values count.
        child.Set(aMin, aMax, pivot, pos, size);
        ui.Step();

        Approx.Equal(expected, child.canvasRect, 0.01f, name);
        // The own rect has the pivot at its origin.
        var r = child.rect;
        // For the middle half with its top-left pivot this gives (0, -100, 200, 100): the whole
        // rect lies below its origin.
        Approx.Equal(new Rect(-pivot.X * expected.width, -pivot.Y * expected.height, expected.width, expected.height), r, 0.01f, name + " own rect");
        // transform.position reads the pivot's place in canvas units.
        var p = child.transform.position;
        Approx.Equal(new Vector2(expected.x + pivot.X * expected.width, expected.y + pivot.Y * expected.height), new Vector2(p.X, p.Y), 0.01f, name + " pivot");
    }

    [Fact]
    public void The_transforms_scale_and_rotation_turn_the_rect_about_its_pivot()
    {
        using var ui = new UIScene();
        var rt = UIBuild.Rect("Box", ui.Root, Vector2.Zero, new Vector2(100f, 40f), pivot: new Vector2(0f, 0f));
        rt.transform.localScale = new Vector3(2f, 2f, 1f);
        ui.Step();
        // The pivot, the lower-left corner, sits at the canvas centre (640, 360) and stays there
        // while the size doubles.
        Approx.Equal(new Rect(640f, 360f, 200f, 80f), rt.canvasRect, 0.01f, "scaled about the bottom-left pivot");

        rt.transform.localScale = Vector3.One;
        rt.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        ui.Step();
        // A positive turn is counterclockwise with y up: the 100 long side now points up and the
        // 40 side points left, from 640 to 600.
        Approx.Equal(new Rect(600f, 360f, 40f, 100f), rt.canvasRect, 0.01f, "quarter turn");
    }

    [Fact]
    public void A_direct_move_of_the_transform_becomes_the_anchored_position_and_sticks()
    {
        using var ui = new UIScene();
        var parent = UIBuild.Rect("Parent", ui.Root, new Vector2(100f, 0f), new Vector2(400f, 200f));
        var rt = UIBuild.Rect("Marker", parent.transform, new Vector2(10f, 10f), new Vector2(20f, 20f));
        ui.Step();
        var before = rt.transform.position;
        rt.transform.position = before + new Vector3(0f, 40f, 0f); // "40 units above"
        // The move shows in anchoredPosition before any step; the steps that follow must not put
        // the widget back.
        Assert.Equal(new Vector2(10f, 50f), rt.anchoredPosition);
        ui.Step(3);
        Approx.Equal(before.Y + 40f, rt.transform.position.Y, 1e-3f);

        // Moving the parent carries the child along; its anchored position is untouched.
        parent.anchoredPosition += new Vector2(-30f, 0f);
        ui.Step();
        Approx.Equal(before.X - 30f, rt.transform.position.X, 1e-3f);
        Assert.Equal(new Vector2(10f, 50f), rt.anchoredPosition);

        // Through the tween interface the same property is driven.
        IAnchored a = rt;
        a.AnchoredPosition = new Vector2(1f, 2f);
        Assert.Equal(new Vector2(1f, 2f), rt.anchoredPosition);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_keeps_the_widget_where_it_is()
    {
        using var ui = new UIScene();
        var a = UIBuild.Rect("A", ui.Root, new Vector2(-300f, 0f), new Vector2(200f, 200f));
        var b = UIBuild.Rect("B", ui.Root, new Vector2(300f, 100f), new Vector2(200f, 200f));
        var item = UIBuild.Rect("Item", a.transform, new Vector2(20f, 0f), new Vector2(50f, 50f));
        ui.Step();
        var before = item.canvasRect;
        // The item's centre is at (360, 360) and B's is at (940, 460), so to stay in place it must
        // end up (-580, -100) from its new parent's centre.
        item.transform.SetParent(b.transform, true);
        ui.Step(2);
        Approx.Equal(before, item.canvasRect, 1e-3f);
    }
}
