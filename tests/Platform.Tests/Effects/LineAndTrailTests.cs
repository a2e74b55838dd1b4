/*
 * Draws line and trail renderers into a recording backend and checks the segments that come out:
 * where they land, how wide they are and what colour they have. DrawOf does the drawing for both
 * kinds, through a fixed view of 10 pixels per unit. The trail tests first move an object over
 * host frames, because a trail gathers its points as time passes, whereas a line is given its
 * points directly.
 */
using System.Numerics;
using Stickstorm.Platform.Tests.Skeletons;

namespace Stickstorm.Platform.Tests.Effects;

public class LineAndTrailTests
{
    /// <summary>
    /// Ten pixels per unit with y turned over, then shifted: world (4, -2) lands at (540, 320).
    /// </summary>
    static readonly Matrix3x2 View = Matrix3x2.CreateScale(10f, -10f) * Matrix3x2.CreateTranslation(500f, 300f);

    /// <summary>
    /// The object's own matrix is applied before the view, so a renderer whose points are already
    /// in world space has to cancel it to land in the right place.
    /// </summary>
    static List<RecordingBackend.Call> DrawOf(Renderer r)
    {
        var rec = new RecordingBackend();
        var g = new Graphics(rec);
        g.SetMatrix(r.transform.localToWorldMatrix * View, true);
        r.Draw(g);
        return rec.Calls;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Line_points_land_in_world_or_local_space(bool world)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Line");
        go.transform.position = new Vector3(4f, -2f, 0f);
        go.transform.localEulerAngles = new Vector3(0, 0, 90f);
        var line = go.AddComponent<LineRenderer>();
        // In local space the 90 degree turn takes (5, 0) to (0, 5), and the object's place (4, -2)
        // brings it to (4, 3). In world space neither counts.
        line.useWorldSpace = world;
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(0f, 0f, 0f));
        line.SetPosition(1, new Vector3(5f, 0f, 0f));
        var seg = DrawOf(line).Single(c => c.kind == RecordingBackend.Kind.Line);
        // World points are drawn where they are; local ones turn and move with the object (+x becomes +y).
        var end = world ? new Vector2(5f, 0f) : new Vector2(4f, 3f);
        var start = world ? Vector2.Zero : new Vector2(4f, -2f);
        Assert.True(Vector2.Distance(Vector2.Transform(start, View), seg.a) < 0.01f, $"{seg.a}");
        Assert.True(Vector2.Distance(Vector2.Transform(end, View), seg.b) < 0.01f, $"{seg.b}");
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_along_the_length()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        // Set before the points, because SetPosition ignores an index outside the count.
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));     // first segment: a quarter of the length
        line.SetPosition(2, new Vector3(4, 0, 0));
        line.startWidth = 0.4f; line.endWidth = 0f;
        line.startColor = Color.white; line.endColor = new Color(1f, 0f, 0f, 0f);
        line.SetPosition(7, Vector3.One);               // out of range: ignored
        var segs = DrawOf(line).Where(c => c.kind == RecordingBackend.Kind.Line).ToList();
        Assert.Equal(2, segs.Count);
        // Mid-points at 1/8 and 5/8 of the length; widths are in pixels (10 per unit).
        Assert.Equal(0.4f * (1 - 0.125f) * 10f, segs[0].size, 3);
        Assert.Equal(0.4f * (1 - 0.625f) * 10f, segs[1].size, 3);
        Assert.Equal(1f - 0.625f, segs[1].color.g, 3);
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(2));
    }

    [Fact]
    public void Trail_records_movement_and_forgets_points_older_than_its_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("Ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.minVertexDistance = 0.1f;
        // Each frame moves the ball a whole unit, well over the minimum vertex distance, so every
        // frame leaves a point.
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            host.Step();
        }
        // Points live 0.3 s: the last seven frames' positions (ages 0 to 0.3).
        Assert.Equal(7, trail.positionCount);
        // Index 0 is the newest point and the last index the oldest.
        Assert.Equal(new Vector2(9, 0), trail.GetPosition(0));
        Assert.Equal(new Vector2(3, 0), trail.GetPosition(6));

        // Standing still records nothing new: the old points run out and only the resting point stays.
        host.StepFrames(8);
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector2(9, 0), trail.GetPosition(0));
        // While emitting, the trail keeps a point at the object even at rest; once that is off,
        // the last point ages out as well.
        trail.emitting = false;
        host.StepFrames(8);
        Assert.Equal(0, trail.positionCount);
        Assert.Empty(DrawOf(trail));
    }

    [Fact]
    public void Trail_narrows_and_fades_towards_its_tail()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("Dash");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f; trail.startWidth = 0.5f; trail.endWidth = 0f;
        // Six frames take 0.3 s, less than the trail's 0.5 s, so no point has expired when it is
        // drawn.
        for (int i = 0; i < 6; i++) { go.transform.position = new Vector3(i * 0.5f, 0, 0); host.Step(); }
        var segs = DrawOf(trail).Where(c => c.kind == RecordingBackend.Kind.Line).ToList();
        Assert.True(segs.Count >= 4);
        // Segments are drawn from the newest to the oldest, so a higher index lies nearer the
        // tail.
        for (int i = 1; i < segs.Count; i++)
        {
            Assert.True(segs[i].size < segs[i - 1].size, "each older segment is thinner");
            Assert.True(segs[i].color.a < segs[i - 1].color.a, "and fainter");
        }
    }
}
