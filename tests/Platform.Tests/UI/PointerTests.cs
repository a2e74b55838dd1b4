// The hit test and what the pointer does: which widget a touch lands on, clicks on release over the same
// button, what the game code sees of it (pointer over UI, press taken by UI), keyboard shortcuts.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// The tests here query UISystem.Raycast directly with a window position, so no press is involved.
/// Canvas y grows upwards while window y grows downwards, and panels are placed from the canvas
/// centre at (640, 360), so the points are written in canvas units and converted by CanvasToScreen.
/// </summary>
public class HitTestTests
{
    /// <summary>
    /// Back spans canvas x 440 to 840 and Front x 590 to 790, so x 730 lies on both and x 460 on
    /// Back alone. Changing one kind of order at a time then shows which rule picked the winner.
    /// </summary>
    [Fact]
    public void The_topmost_touch_target_wins_by_sibling_order_then_by_canvas_order()
    {
        using var ui = new UIScene();
        var back = ui.Panel("Back", Vector2.Zero, new Vector2(400f, 300f));
        var front = ui.Panel("Front", new Vector2(50f, 0f), new Vector2(200f, 200f));
        // The label is a child of Front and covers all of it, yet the first check still expects
        // Front, because the touch passes through text to the image behind it.
        var label = UIBuild.Text("Label", front.transform, "HELLO", 30f, Vector2.Zero, new Vector2(200f, 200f)); // not a target
        ui.Step();
        var sys = UISystem.Of(ui.World);
        var overlap = ui.canvas.CanvasToScreen(new Vector2(640f + 90f, 360f));
        var backOnly = ui.canvas.CanvasToScreen(new Vector2(640f - 180f, 360f));
        Assert.Same(front.gameObject, sys.Raycast(overlap));
        Assert.Same(back.gameObject, sys.Raycast(backOnly));
        Assert.Null(sys.Raycast(new Vector2(5f, 5f)));

        // No frame is stepped after this change, so the raycast has to read the present sibling
        // order and not one kept from the last frame.
        front.transform.SetAsFirstSibling(); // now drawn first, so the back panel covers it
        Assert.Same(back.gameObject, sys.Raycast(overlap));

        // Cover spans x 590 to 690, which holds the centre but not x 730. Far is larger than the
        // window but its canvas sorts below the scene's canvas at 0, so Back still wins at the
        // overlap.
        var top = UIBuild.Canvas("Popup", sortingOrder: 5);
        var cover = UIBuild.Image("Cover", top.transform, null, Color.clear, Vector2.Zero, new Vector2(100f, 100f));
        var under = UIBuild.Canvas("Under", sortingOrder: -5);
        UIBuild.Image("Far", under.transform, null, Color.white, Vector2.Zero, new Vector2(2000f, 2000f));
        var centre = ui.canvas.CanvasToScreen(new Vector2(640f, 360f));
        Assert.Same(cover.gameObject, sys.Raycast(centre)); // invisible but a target: it still catches the touch
        Assert.Same(back.gameObject, sys.Raycast(overlap));
    }

    /// <summary>
    /// Back, Form and Inner share one centre, so a touch let through at that single point falls to
    /// the next panel behind. The changes are checked without stepping frames in between.
    /// </summary>
    [Fact]
    public void Groups_that_do_not_block_inactive_objects_and_clipped_items_let_the_touch_through()
    {
        using var ui = new UIScene();
        var back = ui.Panel("Back", Vector2.Zero, new Vector2(600f, 400f));
        var form = ui.Panel("Form", Vector2.Zero, new Vector2(300f, 300f));
        var inner = ui.Panel("Inner", Vector2.Zero, new Vector2(100f, 100f), form.transform);
        var group = form.gameObject.AddComponent<CanvasGroup>();
        var sys = UISystem.Of(ui.World);
        var centre = ui.canvas.CanvasToScreen(new Vector2(640f, 360f));
        Assert.Same(inner.gameObject, sys.Raycast(centre));

        // Inner has no group of its own yet, so the group on its parent speaks for both, and the
        // touch passes Inner and Form down to Back.
        group.blocksRaycasts = false; // a form fading out
        Assert.Same(back.gameObject, sys.Raycast(centre));
        group.blocksRaycasts = true;
        group.alpha = 0f; // invisible is not the same as not catching
        Assert.Same(inner.gameObject, sys.Raycast(centre));

        var nested = inner.gameObject.AddComponent<CanvasGroup>();
        nested.ignoreParentGroups = true;
        group.blocksRaycasts = false;
        Assert.Same(inner.gameObject, sys.Raycast(centre)); // its own group ignores the one above

        // Blocking is switched on again below, so that being inactive is the one reason why first
        // Inner and then Form drops out.
        inner.gameObject.SetActive(false);
        group.blocksRaycasts = true;
        Assert.Same(form.gameObject, sys.Raycast(centre));
        form.gameObject.SetActive(false);
        Assert.Same(back.gameObject, sys.Raycast(centre));

        // A list item scrolled outside its clipped viewport cannot be touched where it would have been.
        var view = ui.Panel("View", new Vector2(0f, 300f), new Vector2(200f, 60f));
        view.gameObject.AddComponent<RectMask>();
        // View spans canvas y 630 to 690 and Item, 60 lower, y 570 to 630, so the item's centre at
        // 600 is outside the mask. Back ends at y 560, so the expected null cannot be hidden by a
        // hit on it.
        var item = ui.Panel("Item", new Vector2(0f, -60f), new Vector2(200f, 60f), view.transform);
        var itemCentre = item.rectTransform.ScreenCenter();
        Assert.Null(sys.Raycast(itemCentre));
        item.rectTransform.anchoredPosition = Vector2.Zero; // scrolled back into view
        Assert.Same(item.gameObject, sys.Raycast(item.rectTransform.ScreenCenter()));
    }

    /// <summary>
    /// The bar reaches 10 units above its centre, so a point 60 above misses it. Turned by 90
    /// degrees, its half length of 100 reaches that point.
    /// </summary>
    [Fact]
    public void Hits_follow_the_transforms_scale_and_rotation()
    {
        using var ui = new UIScene();
        var bar = ui.Panel("Bar", Vector2.Zero, new Vector2(200f, 20f));
        var sys = UISystem.Of(ui.World);
        var above = ui.canvas.CanvasToScreen(new Vector2(640f, 360f + 60f));
        Assert.Null(sys.Raycast(above));
        bar.transform.localEulerAngles = new Vector3(0f, 0f, 90f); // now it stands upright
        Assert.Same(bar.gameObject, sys.Raycast(above));
        bar.transform.localEulerAngles = Vector3.Zero;
        // With a y scale of 0 the bar has no area and its transform no inverse, so even the exact
        // centre has to miss.
        bar.transform.localScale = new Vector3(1f, 0f, 1f); // squashed flat (a slide-in that has not begun)
        Assert.Null(sys.Raycast(ui.canvas.CanvasToScreen(new Vector2(640f, 360f))));
    }
}

/// <summary>
/// Down, Move and Up in UIScene run one frame apiece, so an assertion after them sees the result of
/// that frame. Click counters are not reset within a test, which makes the expected numbers running
/// totals.
/// </summary>
public class ButtonClickTests
{
    /// <summary>
    /// Five gestures run against one counter, with totals of 1, 1, 1, 1 and 2: only the first and
    /// the last both begin and end on the button.
    /// </summary>
    [Fact]
    public void A_click_fires_on_release_over_the_same_button_only()
    {
        using var ui = new UIScene();
        int clicks = 0;
        var b = ui.Button("Play", Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        var other = ui.Button("Other", new Vector2(0f, -200f), new Vector2(200f, 80f));
        ui.Step();
        var at = ui.Center(b);

        ui.Down(at);
        Assert.Equal(0, clicks); // nothing on the way down
        Assert.Equal(SelectionState.Pressed, b.currentState);
        ui.Up(at);
        Assert.Equal(1, clicks);

        ui.Down(at);
        // Leaving the button drops its Pressed state but does not end the press. The last gesture
        // depends on that when it slides back and still clicks.
        ui.Move(new Vector2(5f, 5f)); // slide off to empty space
        Assert.NotEqual(SelectionState.Pressed, b.currentState);
        ui.Up(new Vector2(5f, 5f));
        Assert.Equal(1, clicks);

        ui.Down(at);
        ui.Up(ui.Center(other)); // released over another button: neither fires
        Assert.Equal(1, clicks);

        ui.Down(new Vector2(5f, 5f));
        ui.Up(at); // press began elsewhere
        Assert.Equal(1, clicks);

        ui.Down(at);
        ui.Move(new Vector2(5f, 5f));
        ui.Up(at); // back over it before lifting: still a click, as with a finger
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Three refusals are tried in turn: the button's own flag, a canvas group that is not
    /// interactable, and a group that does not block raycasts. The first two are undone before the
    /// next is tried, so one cause acts at a time.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_and_looks_grey()
    {
        using var ui = new UIScene();
        int clicks = 0;
        var b = ui.Button("Buy", Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        var panel = b.targetGraphic;
        // Red and green start 0.4 apart, so merely darkening the colour would not pass the grey
        // check: at half brightness they would still differ by 0.2, against a limit of 0.02.
        panel.color = new Color(0.2f, 0.6f, 1f, 1f);
        ui.Step();
        // Taken before the pointer has been on the button, as the reference for the exact
        // comparison further down.
        var normal = panel.DrawColor;

        b.interactable = false;
        ui.Tap(b);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.currentState);
        ui.Step(10); // the state colour blends over a few frames
        var grey = panel.DrawColor;
        Assert.True(MathF.Abs(grey.r - grey.g) < 0.02f && MathF.Abs(grey.g - grey.b) < 0.02f, $"disabled colour {grey} is not grey");
        Assert.False(b.CanPress);
        // PressButton tells by its result whether the named button took the press, and it has to
        // respect the same conditions as a touch.
        Assert.False(ui.host.PressButton("Buy"));

        b.interactable = true;
        // The group sits on the canvas object, so it governs the button from above although the
        // button's own flag is true again.
        var group = ui.canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false; // a whole screen locked
        ui.Tap(b);
        Assert.Equal(0, clicks);
        Assert.False(b.CanPress);
        group.interactable = true;
        ui.Step(10);
        Assert.Equal(SelectionState.Highlighted, b.currentState); // the pointer rests on it
        ui.Move(new Vector2(5f, 5f));
        ui.Step(10);
        // This is exact equality, so the blend has to land on the normal colour and not just come
        // close to it.
        Assert.Equal(normal, panel.DrawColor); // back exactly to the normal look

        ui.Tap(b);
        Assert.Equal(1, clicks);
        Assert.True(ui.host.PressButton("Buy"));
        Assert.Equal(2, clicks);

        group.blocksRaycasts = false; // a form that is closing: no touches, no presses by name either
        Assert.False(ui.host.PressButton("Buy"));
    }

    /// <summary>
    /// InputWatcher adds an entry in its own Update and the pointer helpers step one frame each, so
    /// seen[^1] describes the frame of the helper just called. The UI therefore has to handle the
    /// pointer before game behaviours update, or the game would read an outdated answer.
    /// </summary>
    [Fact]
    public void The_game_sees_the_pointer_over_the_ui_and_the_press_taken_in_the_same_frame_as_the_click()
    {
        using var ui = new UIScene();
        bool clicked = false;
        var b = ui.Button("Skill", Vector2.Zero, new Vector2(200f, 80f), () => clicked = true);
        UIBuild.Text("Hint", ui.Root, "tap anywhere", 30f, new Vector2(0f, 200f), new Vector2(400f, 60f));
        var watcher = new GameObject("Game").AddComponent<InputWatcher>();
        // The probe runs inside Update, which is how the test can tell a click made earlier in the
        // same frame from one made after it.
        watcher.probe = () => clicked;
        ui.Step();
        var at = ui.Center(b);
        // Canvas y 560 is the middle of the hint, which spans 530 to 590. The button ends at 400,
        // so the label is all there is at this point.
        var hint = ui.canvas.CanvasToScreen(new Vector2(640f, 560f));

        ui.Move(new Vector2(5f, 5f));
        var s = watcher.seen[^1];
        Assert.False(s.over);

        ui.Down(at);
        s = watcher.seen[^1];
        Assert.True(s.down && s.over && s.consumed);
        ui.Move(at);
        s = watcher.seen[^1];
        Assert.True(s.over);
        Assert.False(s.consumed); // only the frame of the press
        ui.Up(at);
        Assert.True(watcher.probed[^1]); // the click happened before the game's Update of that frame

        ui.Down(hint); // a plain label is not a target: the world gets that touch
        s = watcher.seen[^1];
        Assert.True(s.down);
        Assert.False(s.over);
        Assert.False(s.consumed);
        ui.Up(hint);

        ui.Down(new Vector2(5f, 5f));
        s = watcher.seen[^1];
        Assert.True(s.down && !s.over && !s.consumed);
    }

    /// <summary>
    /// All ten cells add to the same counter, so a click on whichever cell ends up under the finger
    /// would be noticed too.
    /// </summary>
    [Fact]
    public void Dragging_a_list_that_was_pressed_on_a_button_scrolls_instead_of_clicking()
    {
        using var ui = new UIScene();
        var sr = UIBuild.ScrollView("List", ui.Root, Vector2.Zero, new Vector2(300f, 300f), vertical: true, out var content);
        int clicks = 0;
        for (int i = 0; i < 10; i++)
            UIBuild.Button("Cell" + i, content.transform, "Cell " + i, Vector2.Zero, new Vector2(300f, 80f), () => clicks++);
        ui.Step(2);
        var cell = ui.host.Find("Cell1").GetComponent<Button>();
        var at = ui.Center(cell);
        float y0 = content.anchoredPosition.Y;
        // Window y grows downwards, so the subtraction moves the finger up and the content's y
        // rises. More than 100 of the 120 units travelled must arrive in the content.
        ui.Drag(at, at - new Vector2(0f, 120f)); // finger moves up the screen
        Assert.Equal(0, clicks);
        Assert.True(content.anchoredPosition.Y > y0 + 100f, $"content at {content.anchoredPosition.Y}");

        // The glide gets time to run down first. Going back to the top then puts Cell1, 88 to 168
        // below the start of the content, inside the 300 tall viewport where it can be tapped.
        ui.Step(60);
        sr.verticalNormalizedPosition = 1f; // back to the top
        ui.Step();
        ui.Tap(cell); // a tap that does not move still clicks
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The listener is a delegate bound to the template's own CellProbe. Instantiate has to rebind
    /// it to the matching component of the copy; with the old target kept, taps would count on the
    /// template, whose total is checked to stay 0.
    /// </summary>
    [Fact]
    public void A_copied_button_calls_the_copy_of_the_component_it_was_wired_to()
    {
        using var ui = new UIScene();
        var template = ui.World.BuildTemplate(() =>
        {
            var rt = UIBuild.Rect("Cell", null, Vector2.Zero, new Vector2(200f, 60f));
            var cell = rt.gameObject.AddComponent<CellProbe>();
            var b = UIBuild.Button("Btn", rt.transform, "Go", Vector2.Zero, new Vector2(200f, 60f));
            b.onClick.AddListener(cell.Pressed);
            // This reference has to be carried over to the copy as well, because the taps below
            // aim at a.button and c.button.
            cell.button = b;
            return rt.gameObject;
        });
        var a = EngineObject.Instantiate(template, ui.Root).GetComponent<CellProbe>();
        var c = EngineObject.Instantiate(template, ui.Root).GetComponent<CellProbe>();
        // Both copies start in the same place. The buttons are 60 high, so moving one down by 200
        // keeps a tap from landing on the other.
        c.GetComponent<RectTransform>().anchoredPosition = new Vector2(0f, -200f);
        ui.Step();

        ui.Tap(c.button);
        // Comparing both counters as a pair also catches a tap that counts on the wrong copy in
        // addition to the right one.
        Assert.Equal((0, 1), (a.presses, c.presses));
        ui.Tap(a.button);
        Assert.Equal((1, 1), (a.presses, c.presses));
        Assert.Equal(0, template.GetComponent<CellProbe>().presses);

        // A listener added to one copy stays on that copy.
        int extra = 0;
        a.button.onClick.AddListener(() => extra++);
        ui.Tap(c.button);
        Assert.Equal(0, extra);
        // The one listener is the one wired while building the template; a second would mean that
        // the copies share its list.
        Assert.Equal(1, template.GetComponentInChildren<Button>(true).onClick.ListenerCount);
    }

    /// <summary>
    /// Pressed and presses belong to the instance, so the count reveals which object the delegate
    /// was bound to.
    /// </summary>
    internal sealed class CellProbe : Behaviour
    {
        public Button button;
        public int presses;
        public void Pressed() => presses++;
    }

    [Fact]
    public void A_held_button_is_drawn_smaller_pops_on_release_and_settles_at_its_size()
    {
        using var ui = new UIScene();
        var b = ui.Button("Pop", Vector2.Zero, new Vector2(200f, 100f));
        ui.Step();
        var at = ui.Center(b);
        // Renders the world into a fresh recorder and returns the width of the widest filled
        // rectangle. The scene holds just this button, so the figure follows its drawn size. Max
        // throws if no rectangle was drawn.
        float Drawn()
        {
            var rec = new RecordingBackend();
            ui.World.Render(new Graphics(rec));
            return rec.calls.Where(c => c.kind == "rect").Max(c => c.rect.width);
        }
        float rest = Drawn();
        ui.Down(at);
        ui.Step(5);
        // At a scale of 0.95 a 200 wide button is drawn 190 wide, so the next check's drop of more
        // than 5 leaves some slack.
        Assert.True(b.VisualScale < 0.95f, $"held at {b.VisualScale}");
        Assert.True(Drawn() < rest - 5f, "drawn smaller while held");
        Assert.Same(b.gameObject, UISystem.Of(ui.World).Raycast(at)); // the touch area does not shrink with it
        ui.Up(at);
        float peak = 0f;
        // The pop can peak on any of these frames, so the largest value is kept. After the
        // twentieth the scale must be exactly 1, which an easing that only creeps towards it would
        // not reach.
        for (int i = 0; i < 20; i++) { ui.Step(); peak = MathF.Max(peak, b.VisualScale); }
        Assert.True(peak > 1.01f, $"pop peaked at {peak}");
        Assert.Equal(1f, b.VisualScale);
        Assert.Equal(rest, Drawn());
    }

    /// <summary>
    /// The throwing listener is added first, so the one behind it runs only if the exception is
    /// contained. The second tap shows that the button still works afterwards, for a total of 2.
    /// </summary>
    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        using var ui = new UIScene();
        int after = 0;
        var b = ui.Button("B", Vector2.Zero, new Vector2(100f, 50f));
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => after++);
        ui.Step();
        ui.Tap(b);
        ui.Tap(b);
        Assert.Equal(2, after);
    }
}

public class ShortcutTests
{
    /// <summary>
    /// Each refusal is undone before the next is set up, so a press that fails has a single cause:
    /// not interactable, inactive, or in a group that does not block raycasts.
    /// </summary>
    [Fact]
    public void A_shortcut_key_presses_a_shown_interactable_button_once()
    {
        using var ui = new UIScene();
        int clicks = 0;
        var b = ui.Button("Beam", Vector2.Zero, new Vector2(120f, 120f), () => clicks++);
        b.shortcut = KeyCode.Q;
        ui.Step();

        ui.host.Key(KeyCode.Q);
        Assert.Equal(1, clicks);
        // SetKey leaves the key down across frames, so ten steps may add just one click, taking
        // the total from 1 to 2. Letting go adds none.
        ui.host.world.input.SetKey(KeyCode.Q, true); // held down: one press, not one per frame
        ui.Step(10);
        ui.host.world.input.SetKey(KeyCode.Q, false);
        ui.Step();
        Assert.Equal(2, clicks);

        b.interactable = false;
        ui.host.Key(KeyCode.Q);
        Assert.Equal(2, clicks);
        b.interactable = true;

        b.gameObject.SetActive(false);
        ui.host.Key(KeyCode.Q);
        Assert.Equal(2, clicks);
        b.gameObject.SetActive(true);

        var group = ui.canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        ui.host.Key(KeyCode.Q);
        Assert.Equal(2, clicks);
        group.blocksRaycasts = true;

        // An unbound key changes nothing, and the last Q brings the total to 3, which shows that
        // the refusals left the button usable.
        ui.host.Key(KeyCode.W);
        Assert.Equal(2, clicks);
        ui.host.Key(KeyCode.Q);
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// Both buttons lie on the same spot and share a key. The popup canvas sorts at 10 against 0
    /// for the scene's canvas, so its button takes the key and the other must not fire as well.
    /// </summary>
    [Fact]
    public void With_two_buttons_on_one_key_the_topmost_takes_it_and_the_tag_shows_the_key()
    {
        using var ui = new UIScene();
        int under = 0, over = 0;
        var a = ui.Button("Under", Vector2.Zero, new Vector2(120f, 120f), () => under++);
        var popup = UIBuild.Canvas("Popup", sortingOrder: 10);
        var b = UIBuild.Button("Over", popup.transform, "OK", Vector2.Zero, new Vector2(120f, 120f), () => over++);
        a.shortcut = b.shortcut = KeyCode.Return;
        ui.Step();
        ui.host.Key(KeyCode.Return);
        Assert.Equal((0, 1), (under, over));

        var rec = new RecordingBackend();
        ui.World.Render(new Graphics(rec));
        // The button labels are "Under" and "OK", so "Enter" can only come from the shortcut tag
        // of KeyCode.Return.
        Assert.Contains(rec.texts, t => t.text == "Enter");
        a.showShortcut = false;
        b.showShortcut = false;
        // The recorder keeps adding across renders, so without this the "Enter" of the first
        // render would still be found.
        rec.Clear();
        ui.World.Render(new Graphics(rec));
        Assert.DoesNotContain(rec.texts, t => t.text == "Enter");
    }
}
