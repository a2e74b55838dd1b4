// Input fields, switches, the carousel and the slide-in animator.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// Drives the widgets the way a player would: taps, typed text and key presses go in through a
/// UIScene, the scene is stepped, and the assertions read the widget's state and the lists or
/// counters its callbacks filled. Each test works in a UIScene of its own, so nothing carries over
/// from one test to the next. Widgets are built, given their listeners and settings, and stepped
/// before they are tapped or moved. Moves that take time are waited for with StepUntil, whose time
/// bound turns a move that never ends into a failure. The key tag tests go one stage further: they
/// render the scene into a recording backend and measure the text that was drawn.
/// </summary>
public class InputFieldTests
{
    /// <summary>
    /// Steps the scene once so the caller can tap the field straight away. A limit of 0 does not
    /// hold the length back: the backspace test types 40 characters into such a field.
    /// </summary>
    static InputField Field(UIScene ui, int limit = 0, ContentType type = ContentType.Standard, string name = "Field", float y = 0f)
    {
        var f = UIBuild.InputField(name, ui.Root, "Enter a number", new Vector2(0f, y), new Vector2(300f, 60f), limit, type);
        ui.Step();
        return f;
    }

    [Fact]
    public void A_click_focuses_typing_goes_in_backspace_removes_and_enter_submits()
    {
        using var ui = new UIScene();
        var f = Field(ui);
        var submitted = new List<string>();
        var ended = new List<string>();
        var changed = new List<string>();
        f.onSubmit.AddListener(submitted.Add);
        f.onEndEdit.AddListener(ended.Add);
        f.onValueChanged.AddListener(changed.Add);
        Assert.True(f.placeholder.enabled);

        ui.Type("ignored"); // not focused yet
        Assert.Equal("", f.text);

        ui.Tap(f);
        Assert.True(f.isFocused);
        ui.Type("abc");
        Assert.Equal("abc", f.text);
        Assert.Equal("abc", f.textComponent.text);
        Assert.False(f.placeholder.enabled);
        ui.host.Key(KeyCode.Backspace);
        Assert.Equal("ab", f.text);
        ui.host.Key(KeyCode.LeftArrow);
        ui.Type("X"); // in at the caret, before the last letter
        Assert.Equal("aXb", f.text);
        // The caret stands after the X just typed, so Delete takes the b on its right; Backspace
        // would have taken the X.
        ui.host.Key(KeyCode.Delete);
        Assert.Equal("aX", f.text);
        // The middle one is the backspace character. Arriving as text it must not delete the X
        // either; only the key does that.
        ui.Type("\t\u0008\n"); // control characters are not text
        Assert.Equal("aX", f.text);

        // Return reports the text to both events and drops the focus, which is why the "more"
        // typed next goes nowhere.
        ui.host.Key(KeyCode.Return);
        Assert.Equal(new[] { "aX" }, submitted);
        Assert.Equal(new[] { "aX" }, ended);
        Assert.False(f.isFocused);
        ui.Type("more");
        Assert.Equal("aX", f.text);
        // One report per change, not per character: "abc" came in as one piece. The control
        // characters, Return and the text typed without focus add nothing.
        Assert.Equal(new[] { "abc", "ab", "aXb", "aX" }, changed);
    }

    [Fact]
    public void The_limit_and_the_content_type_hold_back_what_does_not_belong()
    {
        using var ui = new UIScene();
        var limited = Field(ui, limit: 5);
        ui.Tap(limited);
        ui.Type("abcdefgh");
        Assert.Equal("abcde", limited.text);
        // Assigning cuts the text to its first five characters rather than refusing it.
        limited.text = "0123456789"; // code is held to the limit too
        Assert.Equal("01234", limited.text);

        var number = Field(ui, type: ContentType.IntegerNumber, name: "Coins", y: -150f);
        ui.Tap(number);
        Assert.False(limited.isFocused); // the other field let go
        // The leading minus stays, the a and the point are dropped, and the last minus is dropped
        // because it is not at the start: -1234.
        ui.Type("-12a3.4-");
        Assert.Equal("-1234", number.text);

        var dec = Field(ui, type: ContentType.DecimalNumber, name: "Rate", y: 150f);
        ui.Tap(dec);
        // The first point stays, the second and the x are dropped, and the 2 still goes in: 1.52.
        ui.Type("1.5.2x");
        Assert.Equal("1.52", dec.text);
    }

    [Fact]
    public void A_click_elsewhere_ends_editing_and_while_typing_shortcuts_stay_quiet()
    {
        using var ui = new UIScene();
        var f = Field(ui);
        int shots = 0;
        var b = ui.Button("Shoot", new Vector2(0f, -200f), new Vector2(120f, 80f), () => shots++);
        b.shortcut = KeyCode.Q;
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        ui.Step();

        ui.Tap(f);
        // The same letter is sent as text and as a key. The text must reach the field, while the
        // key, which is the button's shortcut, must not fire it.
        ui.host.world.input.TypeText("q");
        ui.host.Key(KeyCode.Q);
        Assert.Equal("q", f.text);
        Assert.Equal(0, shots);

        // A point in the corner, clear of both the field and the button, so only the loss of focus
        // is tested.
        ui.Tap(new Vector2(5f, 5f));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "q" }, ended);
        // The key that was held back during typing works again once the field has let go.
        ui.host.Key(KeyCode.Q);
        Assert.Equal(1, shots);

        f.interactable = false;
        ui.Tap(f);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_pause()
    {
        using var ui = new UIScene();
        var f = Field(ui);
        ui.Tap(f);
        // Long enough that the repeats cannot empty the field, which would hide how many there
        // were.
        ui.Type(new string('x', 40));
        ui.host.world.input.SetKey(KeyCode.Backspace, true);
        ui.host.StepSeconds(0.3f);
        Assert.Equal(39, f.text.Length); // one for the press, nothing yet from holding
        ui.host.StepSeconds(0.7f);
        ui.host.world.input.SetKey(KeyCode.Backspace, false);
        ui.Step();
        // Held for one second in all, the key must have removed 8 to 20 characters, the first
        // press included. The range leaves room for the exact pause and repeat rate.
        Assert.InRange(f.text.Length, 20, 32);
    }
}

public class ToggleTests
{
    [Fact]
    public void A_click_flips_it_and_reports_the_new_value()
    {
        using var ui = new UIScene();
        var seen = new List<bool>();
        var t = UIBuild.Toggle("Sound", ui.Root, true, Vector2.Zero, new Vector2(120f, 60f), seen.Add);
        ui.Step();
        ui.Tap(t);
        Assert.False(t.isOn);
        ui.Tap(t);
        Assert.True(t.isOn);
        Assert.Equal(new[] { false, true }, seen);

        // The silent setter changes the value but adds nothing to the list, so the count below is
        // still the 2 from the taps.
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.isOn);
        t.isOn = false; // no change, no report
        Assert.Equal(2, seen.Count);

        t.interactable = false;
        ui.Tap(t);
        Assert.False(t.isOn);
        // PressButton reaches the toggle by name and tells whether the press was taken, so a
        // disabled toggle must refuse it just as it ignores the tap.
        Assert.False(ui.host.PressButton("Sound"));
        t.interactable = true;
        Assert.True(ui.host.PressButton("Sound"));
        Assert.True(t.isOn);
        Assert.Equal(new[] { false, true, true }, seen);
    }

    [Fact]
    public void A_check_graphic_is_shown_only_while_on()
    {
        using var ui = new UIScene();
        var t = UIBuild.Toggle("Music", ui.Root, false, Vector2.Zero, new Vector2(60f, 60f));
        var check = UIBuild.Image("Check", t.transform, UISprites.Circle, Color.green, Vector2.Zero, new Vector2(40f, 40f));
        // The check lies over the toggle, so it is kept out of raycasts and cannot be hit in the
        // toggle's place.
        check.raycastTarget = false;
        t.graphic = check;
        ui.Step();
        Assert.False(check.enabled);
        ui.Tap(t);
        Assert.True(check.enabled);
        ui.Tap(t);
        Assert.False(check.enabled);
    }
}

public class CarouselTests
{
    static Carousel Ring(UIScene ui, int n, List<int> selected)
    {
        var holder = UIBuild.Rect("Wheel", ui.Root, Vector2.Zero, new Vector2(600f, 300f));
        var c = holder.gameObject.AddComponent<Carousel>();
        for (int i = 0; i < n; i++)
        {
            var img = UIBuild.Image("Hero" + i, holder.transform, UISprites.Panel, Color.white, Vector2.Zero, new Vector2(160f, 240f));
            img.gameObject.AddComponent<CanvasGroup>();
        }
        // Attached before the step because the ring reports its starting item, index 0, during it;
        // a later listener would miss that entry.
        c.onSelected.AddListener(selected.Add);
        ui.Step();
        return c;
    }

    [Fact]
    public void Next_turns_to_the_following_item_which_ends_in_front_on_top_and_full_size()
    {
        using var ui = new UIScene();
        var selected = new List<int>();
        var c = Ring(ui, 5, selected);
        Assert.Equal(new[] { 0 }, selected);
        c.Next();
        Assert.True(c.IsMoving);
        ui.Step();
        Assert.Empty(selected.Skip(1)); // reported when it arrives, not when it starts
        Assert.True(ui.host.StepUntil(() => !c.IsMoving, 2f));
        Assert.Equal(new[] { 0, 1 }, selected);
        Assert.Equal(1, c.selectedIndex);

        var front = c.items[1];
        Approx.Equal(Vector2.Zero, front.anchoredPosition, 1e-3f);
        Assert.Equal(Vector3.One, front.transform.localScale);
        Assert.Equal(1f, front.GetComponent<CanvasGroup>().alpha);
        // Item 3 is two places from item 1, as far away as a ring of five allows.
        Assert.True(c.items[3].transform.localScale.X < 0.7f, "the far side is small");
        // The raycast returns what lies on top at the ring's centre, so this checks the order of
        // the items as well as their places.
        Assert.Same(front.gameObject, UISystem.Of(ui.World).Raycast(ui.canvas.CanvasToScreen(new Vector2(640f, 360f))));
    }

    [Fact]
    public void The_ring_turns_the_short_way_round()
    {
        using var ui = new UIScene();
        var c = Ring(ui, 5, new List<int>());
        c.Previous(); // 0 -> 4 is one step back, not four forward
        float lowest = 0f, highest = 0f;
        // The bound of 120 steps keeps a ring that never settles from hanging the test; the check
        // after the loop then fails.
        for (int i = 0; i < 120 && c.IsMoving; i++)
        {
            ui.Step();
            if (!c.IsMoving) break; // on arrival the position is written as the index, 4
            lowest = MathF.Min(lowest, c.Position);
            highest = MathF.Max(highest, c.Position);
        }
        Assert.False(c.IsMoving);
        Assert.Equal(4, c.selectedIndex);
        Assert.Equal(4f, c.Position);
        // One step back runs from 0 down to -1, with a little slack for rounding. Going the long
        // way would push the highest value up towards 4.
        Assert.True(lowest >= -1.001f && highest <= 0.001f, $"went through {lowest}..{highest}");
        // From 4 the short way to 1 is two steps forward over the seam, and the position must
        // again end as the plain index, 1 and not 6.
        c.Select(1);
        Assert.True(ui.host.StepUntil(() => !c.IsMoving, 2f));
        Assert.Equal(1, c.selectedIndex);
        Assert.Equal(1f, c.Position);
    }
}

public class MoveInOutTests
{
    [Theory]
    [InlineData(MoveEdge.Left)]
    [InlineData(MoveEdge.Right)]
    [InlineData(MoveEdge.Top)]
    [InlineData(MoveEdge.Bottom)]
    public void It_slides_fully_off_past_its_edge_and_back_exactly_to_rest(MoveEdge edge)
    {
        using var ui = new UIScene();
        // The rest position is off centre, so a panel that came back to zero instead would be
        // noticed.
        var panel = ui.Panel("Logo", new Vector2(100f, 50f), new Vector2(300f, 120f));
        var anim = panel.gameObject.AddComponent<MoveInOutAnimator>();
        anim.edge = edge;
        ui.Step();
        int outs = 0, ins = 0;
        anim.MoveOut(() => outs++);
        Assert.True(ui.host.StepUntil(() => !anim.IsMoving, 2f));
        Assert.Equal(1, outs);
        var r = panel.rectTransform.canvasRect;
        var size = ui.canvas.size;
        // Canvas coordinates start at 0 on the left and at the bottom. For Top, then, it is the
        // panel's lower edge, r.y, that must reach the canvas height; just touching the edge
        // counts as off.
        bool off = edge switch
        {
            MoveEdge.Left => r.xMax <= 0f,
            MoveEdge.Right => r.x >= size.X,
            MoveEdge.Top => r.y >= size.Y,
            _ => r.yMax <= 0f,
        };
        Assert.True(off, $"{edge}: {r} is still on a {size} canvas");
        Assert.False(anim.IsShown);

        anim.MoveIn(() => ins++);
        Assert.True(ui.host.StepUntil(() => !anim.IsMoving, 2f));
        Assert.Equal(1, ins);
        // Compared without tolerance: a small error left by each slide would add up over many of
        // them.
        Assert.Equal(new Vector2(100f, 50f), panel.rectTransform.anchoredPosition);
        Assert.Equal(1, outs);
    }

    [Fact]
    public void A_screen_that_starts_hidden_slides_in_while_the_game_is_paused_and_can_switch_itself_off()
    {
        using var ui = new UIScene();
        var panel = ui.Panel("Popup", Vector2.Zero, new Vector2(300f, 200f));
        var anim = panel.gameObject.AddComponent<MoveInOutAnimator>();
        // Set before the first step, which is when the panel is put in its hidden place.
        anim.startHidden = true;
        anim.deactivateWhenHidden = true;
        anim.edge = MoveEdge.Bottom;
        ui.Step();
        Assert.NotEqual(Vector2.Zero, panel.rectTransform.anchoredPosition);

        ui.World.time.timeScale = 0f; // the battle is paused: menus still move
        anim.MoveIn();
        // An animation that ran on scaled time would stand still here and use up the two seconds.
        Assert.True(ui.host.StepUntil(() => !anim.IsMoving, 2f));
        Assert.Equal(Vector2.Zero, panel.rectTransform.anchoredPosition);

        anim.MoveOut();
        // Waits for the object to go inactive, not for IsMoving, because switching off is what
        // ends this slide.
        Assert.True(ui.host.StepUntil(() => !panel.gameObject.activeSelf, 2f));
        anim.MoveIn(); // brings the object back
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(ui.host.StepUntil(() => !anim.IsMoving, 2f));
        Assert.Equal(Vector2.Zero, panel.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Disable_for_seconds_locks_a_button_and_frees_it_again()
    {
        using var ui = new UIScene();
        int clicks = 0;
        var b = ui.Button("Home", Vector2.Zero, new Vector2(100f, 60f), () => clicks++);
        ui.Step();
        MoveInOutAnimator.DisableButtonForSeconds(b, 1f);
        ui.Tap(b);
        Assert.Equal(0, clicks);
        // A little longer than the one second lock, so the second tap falls clearly after it.
        ui.host.StepSeconds(1.1f);
        ui.Tap(b);
        Assert.Equal(1, clicks);
    }
}

public class KeyTagTests
{
    /// <summary>The pixel size the key's letter is drawn at on a button of the given size in the given window.</summary>
    static float KeyTextPixels(int width, int height, Vector2 size)
    {
        using var ui = new UIScene(width, height);
        var b = ui.Button("Shop", Vector2.Zero, size);
        b.shortcut = KeyCode.Q;
        ui.Step();
        var rec = new RecordingBackend(width, height);
        ui.World.Render(new Graphics(rec));
        // Single throws unless exactly one text drawn is "Q", so a missing or doubled tag fails
        // here too.
        return rec.texts.Single(t => t.text == "Q").size;
    }

    [Theory]
    // window, button size in canvas units
    [InlineData(1280, 720, 100f, 44f)]
    [InlineData(1280, 720, 300f, 100f)]
    [InlineData(1024, 768, 120f, 50f)]
    [InlineData(800, 600, 100f, 44f)]
    [InlineData(800, 600, 220f, 76f)]
    [InlineData(640, 360, 150f, 58f)]
    public void The_key_stays_readable_on_small_buttons_and_small_windows(int width, int height, float w, float h)
    {
        // Button sizes are in canvas units but the result is in window pixels, so the same 100x44
        // button is tried in two windows.
        float px = KeyTextPixels(width, height, new Vector2(w, h));
        Assert.True(px >= 12.5f, $"the key is drawn {px:0.0} px tall on a {w}x{h} button in a {width}x{height} window");
    }

    [Fact]
    public void A_big_button_in_a_big_window_keeps_its_tag_small()
    {
        // The tag scales with the button up to a cap: it marks the key, it is not a second caption.
        float px = KeyTextPixels(1280, 720, new Vector2(400f, 160f));
        // The upper bound comes to 17.68 pixels plus a hair for rounding; the lower one is the
        // same floor the small buttons must meet.
        Assert.InRange(px, 12.5f, 26f * 0.68f + 0.01f);
    }
}
