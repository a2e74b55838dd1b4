// List views: dragging and the wheel stay inside the ends, inertia glides and stops, elastic springs back;
// the pager comes to rest exactly on the nearest page after a release, or one page on after a flick.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// Content y is 0 with the top of the list in view and grows to Travel at the bottom. Window y runs
/// the other way, so a finger moving up the screen, towards smaller y, raises the content's y.
/// </summary>
public class ScrollRectTests
{
    // Ten 80-unit cells with 8 between them: the content is 872 tall in a 300 tall viewport, so it can move 572.
    const float Travel = 572f;

    /// <summary>
    /// Builds the list the tests share. Two frames are stepped before it is handed over, so that
    /// the content has been laid out around its cells before a test measures or drags it.
    /// </summary>
    static ScrollRect List(UIScene ui, out RectTransform content, MovementType movement = MovementType.Clamped)
    {
        var sr = UIBuild.ScrollView("List", ui.Root, Vector2.Zero, new Vector2(300f, 300f), vertical: true, out content);
        sr.movementType = movement;
        for (int i = 0; i < 10; i++) UIBuild.Image("Cell" + i, content.transform, UISprites.Panel, Color.white, Vector2.Zero, new Vector2(300f, 80f));
        ui.Step(2);
        return sr;
    }

    [Fact]
    public void Dragging_and_the_wheel_never_take_the_content_past_its_ends()
    {
        using var ui = new UIScene();
        var sr = List(ui, out var content);
        Approx.Equal(872f, content.rect.height, 0.01f, "content fits its cells");
        var c = ui.Center(sr);

        // The finger is kept down so that the limit is checked while dragging, apart from what
        // happens after the release.
        ui.Drag(c, c + new Vector2(0f, 150f), release: false); // finger down the screen: past the top end
        Approx.Equal(0f, content.anchoredPosition.Y, 0.01f, "held past the top");
        ui.Up(c + new Vector2(0f, 150f));
        ui.Step(30);
        Approx.Equal(0f, content.anchoredPosition.Y, 0.01f, "after release");

        ui.Down(c);
        float highest = 0f;
        // The pull adds up to 1000 units, well over the 572 available, and soon leaves the
        // viewport and the window. Keeping the highest value catches a single frame of overshoot
        // that a check at the end would miss.
        for (int i = 1; i <= 10; i++)
        {
            ui.Move(c - new Vector2(0f, 100f * i)); // a long pull up the screen
            highest = MathF.Max(highest, content.anchoredPosition.Y);
        }
        Approx.Equal(Travel, highest, 0.01f, "held past the bottom");
        ui.Up(c - new Vector2(0f, 1000f));
        ui.Step(120);
        Approx.Equal(Travel, content.anchoredPosition.Y, 0.01f, "glided into the end and stopped there");
        // The velocity has to be exactly zero at the end; left-over speed would keep pushing
        // against the limit.
        Assert.Equal(Vector2.Zero, sr.velocity);

        sr.verticalNormalizedPosition = 1f;
        ui.Move(new Vector2(5f, 5f));
        ui.Input.SetWheel(-1f); // over nothing: nothing moves
        ui.Step();
        Approx.Equal(0f, content.anchoredPosition.Y, 0.01f, "wheel elsewhere");
        ui.Move(c);
        ui.Input.SetWheel(-1f); // one notch towards the player: down the list
        ui.Step();
        Approx.Equal(sr.scrollSensitivity, content.anchoredPosition.Y, 0.01f, "one notch");
        // The wheel is set again before every step. With the notch above this makes 31, which
        // covers the 572 units if one notch moves at least about 18.5.
        for (int i = 0; i < 30; i++) { ui.Input.SetWheel(-1f); ui.Step(); }
        Approx.Equal(Travel, content.anchoredPosition.Y, 0.01f, "many notches");
        for (int i = 0; i < 30; i++) { ui.Input.SetWheel(3f); ui.Step(); }
        Approx.Equal(0f, content.anchoredPosition.Y, 0.01f, "back up");
    }

    /// <summary>
    /// The drag covers 90 units in three frames, 30 a frame, so the finger still has speed when it
    /// lifts. Drag also steps the release frame, so atRelease is read after that frame has run.
    /// </summary>
    [Fact]
    public void Inertia_glides_on_after_a_quick_release_and_comes_to_a_stop()
    {
        using var ui = new UIScene();
        var sr = List(ui, out var content);
        var c = ui.Center(sr);
        ui.Drag(c, c - new Vector2(0f, 90f), steps: 3);
        float atRelease = content.anchoredPosition.Y;
        Assert.True(atRelease > 80f, $"at release {atRelease}");
        ui.Step();
        Assert.True(content.anchoredPosition.Y > atRelease, "still moving after the finger left");
        Assert.True(ui.host.StepUntil(() => sr.velocity == Vector2.Zero, 5f), "stops in the end");
        float rest = content.anchoredPosition.Y;
        ui.Step(30);
        // Exact equality, because a list that has reported zero velocity must not creep on.
        Assert.Equal(rest, content.anchoredPosition.Y);
        Assert.InRange(rest, atRelease, Travel);

        // The same quick drag without inertia has to stay where the release left it, so here the
        // speed of the finger has no effect.
        sr.inertia = false;
        sr.verticalNormalizedPosition = 1f;
        ui.Drag(c, c - new Vector2(0f, 90f), steps: 3);
        float stopped = content.anchoredPosition.Y;
        ui.Step(10);
        Assert.Equal(stopped, content.anchoredPosition.Y);
    }

    /// <summary>
    /// The expected y is (1 - normalised) * 572: 0.25 gives 429, for example. No frame is stepped
    /// between setting and reading, so the setter has to move the content at once.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, Travel)]
    [InlineData(0.5f, Travel / 2f)]
    [InlineData(0.25f, Travel * 0.75f)]
    public void The_normalised_position_maps_top_to_1_and_bottom_to_0(float normalised, float y)
    {
        using var ui = new UIScene();
        var sr = List(ui, out var content);
        sr.verticalNormalizedPosition = normalised;
        Approx.Equal(y, content.anchoredPosition.Y, 0.01f);
        Approx.Equal(normalised, sr.verticalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void Elastic_content_stretches_past_an_end_less_than_the_finger_and_springs_back()
    {
        using var ui = new UIScene();
        var sr = List(ui, out var content, MovementType.Elastic);
        var c = ui.Center(sr);
        ui.Drag(c, c + new Vector2(0f, 200f), release: false);
        float y = content.anchoredPosition.Y;
        // The content is pulled past the top, hence the negative y. It must give way by more than
        // 10 units but by less than the 200 the finger moved.
        Assert.True(y < -10f && y > -200f, $"stretched to {y}");
        ui.Up(c + new Vector2(0f, 200f));
        // The spring has to arrive at exactly 0; a motion that only keeps getting closer would run
        // into the limit of StepUntil.
        Assert.True(ui.host.StepUntil(() => content.anchoredPosition.Y == 0f, 3f), $"springs back, at {content.anchoredPosition.Y}");
    }

    [Fact]
    public void Scroll_to_brings_an_item_to_the_top_as_far_as_the_end_allows()
    {
        using var ui = new UIScene();
        var sr = List(ui, out var content);
        var cell3 = ui.host.Find("Cell3").GetComponent<RectTransform>();
        sr.ScrollTo(cell3);
        // Cells repeat every 88 units, 80 of height and 8 of gap, so Cell3 starts at 264. Without
        // a duration the jump is complete when ScrollTo returns.
        Approx.Equal(3 * 88f, content.anchoredPosition.Y, 0.01f);
        // Cell9 starts at 792, beyond the 572 the content can move, so the animated scroll ends at
        // the limit with the cell short of the top.
        sr.ScrollTo(ui.host.Find("Cell9").GetComponent<RectTransform>(), duration: 0.2f);
        Assert.True(ui.host.StepUntil(() => !sr.IsAnimating, 1f));
        Approx.Equal(Travel, content.anchoredPosition.Y, 0.01f);
    }
}

public class ScrollSnapTests
{
    // Five 400-wide pages side by side in a 400-wide viewport: page i rests at content x = -400 i.
    static ScrollSnap Pager(UIScene ui, out RectTransform content, List<int> changes = null)
    {
        var sr = UIBuild.ScrollView("Pages", ui.Root, Vector2.Zero, new Vector2(400f, 300f), vertical: false, out content, spacing: 0f);
        for (int i = 0; i < 5; i++) UIBuild.Image("Page" + i, content.transform, UISprites.Panel, Color.white, Vector2.Zero, new Vector2(400f, 300f));
        // The listener is attached before the first frame is stepped, so the report of the opening
        // page 0 is in the list as well. Spacing is 0 to keep the page distance at exactly 400.
        var snap = sr.gameObject.AddComponent<ScrollSnap>();
        if (changes is not null) snap.onPageChanged.AddListener(changes.Add);
        ui.Step(2);
        return snap;
    }

    /// <summary>
    /// Moves in 40 small steps and then waits, so that the release is judged by position alone and
    /// not taken for a flick.
    /// </summary>
    static void SlowDrag(UIScene ui, Vector2 from, Vector2 to)
    {
        ui.Drag(from, to, steps: 40, release: false);
        ui.Step(10); // rest the finger so the release has no speed
        ui.Up(to);
    }

    /// <summary>
    /// The nearest page is -x / 400, rounded and kept within 0 to 4. From page 1 a drag of -610
    /// leads to x = -1010, or 2.5 pages and a little, which gives 3; from page 2 a drag of 230
    /// leads to x = -570, or 1.4, which gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, -160f, 0)]  // 40 % of a page: back to where it was
    [InlineData(0, -240f, 1)]  // 60 %: on to the next
    [InlineData(2, 170f, 2)]
    [InlineData(2, 230f, 1)]
    [InlineData(0, 300f, 0)]   // before the first page there is nothing
    [InlineData(4, -300f, 4)]  // nor after the last
    [InlineData(1, -610f, 3)]  // a page and a half: the nearest is two on
    public void After_a_slow_drag_it_settles_exactly_on_the_nearest_page(int start, float dx, int expected)
    {
        using var ui = new UIScene();
        var snap = Pager(ui, out var content);
        snap.SetStartingPage(start);
        ui.Step();
        var c = ui.Center(snap);
        SlowDrag(ui, c, c + new Vector2(dx, 0f));
        Assert.True(ui.host.StepUntil(() => !snap.IsSettling, 3f), "settles");
        Assert.Equal(expected, snap.CurrentPage);
        Approx.Equal(-400f * expected, content.anchoredPosition.X, 1e-3f);
        // Thirty more frames make sure that the page stays at rest once settling has been reported
        // as finished.
        ui.Step(30);
        Approx.Equal(-400f * expected, content.anchoredPosition.X, 1e-3f);
    }

    /// <summary>
    /// 100 units are a quarter of a page, so by distance alone the pager would fall back. Covering
    /// them in three frames is what carries it on, and the second flick checks the opposite
    /// direction.
    /// </summary>
    [Fact]
    public void A_quick_flick_goes_one_page_on_even_when_short()
    {
        using var ui = new UIScene();
        var snap = Pager(ui, out var content);
        var c = ui.Center(snap);
        ui.Drag(c, c - new Vector2(100f, 0f), steps: 3);
        Assert.True(ui.host.StepUntil(() => !snap.IsSettling, 3f));
        Assert.Equal(1, snap.CurrentPage);
        ui.Drag(c, c + new Vector2(100f, 0f), steps: 3);
        Assert.True(ui.host.StepUntil(() => !snap.IsSettling, 3f));
        Assert.Equal(0, snap.CurrentPage);
        Approx.Equal(0f, content.anchoredPosition.X, 1e-3f);
    }

    [Fact]
    public void Pages_can_be_chosen_by_code_the_wheel_pages_and_changes_are_reported_once_each()
    {
        using var ui = new UIScene();
        var changes = new List<int>();
        var snap = Pager(ui, out var content, changes);
        Assert.Equal(new[] { 0 }, changes);
        Assert.Equal(5, snap.PageCount);

        snap.SetStartingPage(3); // the story map opens on the page of the current level
        Assert.Equal(3, snap.CurrentPage);
        Approx.Equal(-1200f, content.anchoredPosition.X, 1e-3f);

        snap.NextPage();
        snap.NextPage(); // asked twice while moving: still clamps at the last page
        Assert.True(ui.host.StepUntil(() => !snap.IsSettling, 3f));
        Assert.Equal(4, snap.CurrentPage);
        Approx.Equal(-1600f, content.anchoredPosition.X, 1e-3f);

        // The wheel acts on what lies under the pointer, so the pointer is placed on the pager
        // first, with no button held.
        ui.Input.SetPointer(ui.Center(snap), false);
        ui.Input.SetWheel(1f);
        // The pager is at rest until it has processed the wheel, so a frame has to run before
        // waiting for it to settle; the wait could otherwise end at once.
        ui.Step();
        Assert.True(ui.host.StepUntil(() => !snap.IsSettling, 3f));
        Assert.Equal(3, snap.CurrentPage);

        snap.GoToPage(-7);
        Assert.True(ui.host.StepUntil(() => !snap.IsSettling, 3f));
        Assert.Equal(0, snap.CurrentPage);
        // One entry per change of page: the opening 0, the jump to 3, 4 for both NextPage calls
        // together, 3 from the wheel and 0 from the clamped -7. Pages 2 and 1, passed on the way,
        // are not reported.
        Assert.Equal(new[] { 0, 3, 4, 3, 0 }, changes);

        // With dragging switched off the pages still move by code, and a drag does nothing.
        snap.scrollRect.horizontal = false;
        snap.GoToPage(2, animate: false);
        var c = ui.Center(snap);
        // 300 units are three quarters of a page, enough to turn it if dragging were still on.
        SlowDrag(ui, c, c - new Vector2(300f, 0f));
        ui.Step(30);
        Assert.Equal(2, snap.CurrentPage);
        Approx.Equal(-800f, content.anchoredPosition.X, 1e-3f);
    }
}
