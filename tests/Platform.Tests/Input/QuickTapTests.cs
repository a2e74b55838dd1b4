// A finger whose press and release reach the engine inside one frame (a touchpad tap, a quick click) is still
// a tap: the frame shows the press with the finger down, the next one the release, so a button clicks once,
// game code sees the press, and a physics step sees the finger down even when the press frame had none.
using System.Numerics;
using Stickstorm.Platform.Tests.UI;

namespace Stickstorm.Platform.Tests.InputTests;

public class QuickTapTests
{
    /// <summary>Notes what game code sees of the pointer, each frame and each physics step.</summary>
    internal sealed class PointerProbe : Behaviour
    {
        public readonly List<(bool down, bool held, bool up)> frames = new();
        public int fixedHeld;

        protected internal override void Update() =>
            frames.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));

        protected internal override void FixedUpdate()
        {
            if (Input.GetMouseButton(0)) fixedHeld++;
        }
    }

    static (UIScene ui, Button button, PointerProbe probe, Func<int> clicks) Scene(float frameTime = 1f / 60f)
    {
        var ui = new UIScene();
        ui.host.frameTime = frameTime;
        int n = 0;
        var button = ui.Button("Go", Vector2.Zero, new Vector2(200f, 80f), () => n++);
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();
        ui.Step();
        return (ui, button, probe, () => n);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Taps_inside_one_frame_each_show_as_a_press_and_a_release_and_click_once(int taps)
    {
        var (ui, button, probe, clicks) = Scene();
        using var _ = ui;
        var at = ui.Center(button);
        for (int i = 0; i < taps; i++) { ui.Input.SetPointer(at, true); ui.Input.SetPointer(at, false); }
        probe.frames.Clear();
        ui.Step(2 * taps + 2);
        Assert.Equal(taps, clicks());
        var expected = new List<(bool, bool, bool)>();
        for (int i = 0; i < taps; i++) { expected.Add((true, true, false)); expected.Add((false, false, true)); }
        expected.Add((false, false, false));
        expected.Add((false, false, false));
        Assert.Equal(expected, probe.frames);
    }

    [Fact]
    public void A_lift_and_a_new_press_inside_one_frame_end_the_first_press_before_the_second_begins()
    {
        var (ui, button, probe, clicks) = Scene();
        using var _ = ui;
        var at = ui.Center(button);
        ui.Down(at);
        ui.Step();
        ui.Input.SetPointer(at, false);
        ui.Input.SetPointer(at, true);
        probe.frames.Clear();
        ui.Step(2);
        // The first press clicks on its release; the second is down and has not clicked yet.
        Assert.Equal(1, clicks());
        Assert.Equal(new[] { (false, false, true), (true, true, false) }, probe.frames);
        ui.Up(at);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void A_physics_step_sees_a_quick_tap_even_when_its_frame_has_none()
    {
        // Four frames to a physics step: most frames run none.
        var (ui, _, probe, _) = Scene(frameTime: 0.005f);
        using var __ = ui;
        for (int start = 0; start < 4; start++)
        {
            probe.fixedHeld = 0;
            ui.Input.SetPointer(new Vector2(20f, 20f), true);
            ui.Input.SetPointer(new Vector2(20f, 20f), false);
            ui.Step(8);
            Assert.True(probe.fixedHeld >= 1, $"tap {start}: no physics step saw the finger down");
            Assert.False(Input.GetMouseButton(0));
            ui.Step(start + 1);   // the next tap lands on another frame of the step's cycle
        }
    }

    [Fact]
    public void With_time_stopped_a_quick_tap_still_clicks_on_the_next_frame()
    {
        var (ui, button, probe, clicks) = Scene();
        using var _ = ui;
        ui.World.time.timeScale = 0f;
        var at = ui.Center(button);
        ui.Input.SetPointer(at, true);
        ui.Input.SetPointer(at, false);
        ui.Step(2);
        Assert.Equal(1, clicks());
    }
}
