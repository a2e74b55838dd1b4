/*
 * Plays a skeleton inside a UI canvas and checks its events, its upright drawing and its fade. The
 * graphic is configured while the lifecycle is suspended, stepped past the end of a clip that
 * doesn't loop, and then rendered into a RecordingBackend.
 */
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

public class SkeletonGraphicTests
{
    [Fact]
    public void A_figure_on_a_canvas_animates_and_draws_upright_above_its_pivot_and_fades_with_its_colour()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        SkeletonGraphic fig;
        using (host.world.SuspendLifecycle())
        {
            var canvas = UIBuild.Canvas("Shop");
            // The pivot is at the bottom centre of the rect, which is where the figure stands.
            var rt = UIBuild.Rect("Figure", canvas.transform, Vector2.Zero, new Vector2(300, 300), pivot: new Vector2(0.5f, 0f));
            fig = rt.gameObject.AddComponent<SkeletonGraphic>();
            fig.skeletonData = Rigs.Timing();
            fig.startingAnimation = "shot";
            fig.startingLoop = false;
        }
        var heard = new List<string>();
        fig.AnimationState.Event += (_, e) => heard.Add(e.Name);
        host.StepFrames(12);
        Assert.Equal(new[] { "hit", "done" }, heard);
        Assert.False(fig.raycastTarget);

        var rec = new RecordingBackend();
        host.world.Render(new Graphics(rec));
        // The two-bone rig's upper limb ends swung up to 90 degrees: drawn from the pivot straight up the screen.
        var limb = rec.Of(RecordingBackend.Kind.Line).First();
        Assert.True(Math.Abs(limb.a.X - limb.b.X) < 0.5f, $"{limb.a} → {limb.b}");
        // Screen y grows downwards, so an upright limb ends at a smaller y than it starts.
        Assert.True(limb.b.Y < limb.a.Y - 10f, $"{limb.a} → {limb.b}");

        rec.Calls.Clear();
        // Only the colour changes and no frame is stepped, so the missing lines are due to the
        // alpha alone.
        fig.color = Color.white.WithAlpha(0f);
        host.world.Render(new Graphics(rec));
        Assert.Empty(rec.Of(RecordingBackend.Kind.Line));
    }
}
