// Every enemy of a level (every wave's, the boss's too), put on every stand point, must be seen whole at every screen shape the fitting
// table knows (and a wider one): its head and health bar below the HUD's top row, its back inside the right
// edge of the view, and while it waits to walk in it is out of sight. The stand points are shared by all shapes, so the narrowest and the widest set the limits.
using Stickstorm.Game.Tests.Window;

namespace Stickstorm.Game.Tests.Skills;

public sealed class StandPointFittingTests
{
    [Theory]
    [InlineData(1280, 720, 1, 5)]    // 16:9
    [InlineData(1280, 720, 1, 30)]   // 16:9
    [InlineData(1280, 720, 1, 31)]   // 16:9, a boss level: the Overlord, the tallest
    [InlineData(1280, 720, 1, 60)]   // 16:9, the last boss level: three bosses
    [InlineData(1024, 768, 2, 43)]   // 4:3, chapter 2's last boss level
    [InlineData(1024, 768, 2, 12)]   // 4:3
    [InlineData(1440, 900, 1, 30)]   // 16:10
    [InlineData(1200, 800, 2, 12)]   // 3:2
    [InlineData(2160, 1080, 1, 5)]   // 2:1
    [InlineData(2520, 1080, 1, 30)]  // 21:9
    public void An_enemy_on_any_stand_point_stands_below_the_top_HUD_and_inside_the_view(int w, int h, int hero, int level)
    {
        using var b = new LaunchedBattle(w, h, hero: hero, level: level);
        // Every enemy of the level is made with the arena; the later waves wait disabled where they were made.
        b.Step(2);
        var enemies = EngineObject.FindObjectsOfType<EnemyView>(true).Where(e => e.skeleton && e.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.True(e.energyBar, $"{e.name} carries no health bar"));
        var waitingAt = enemies.ToDictionary(e => e, e => e.transform.position.X);
        b.StepToFight();
        var layout = BattleLayout.Read(w, h);
        var cam = Camera.main;

        // What each enemy reaches beyond its own position (figure and bar), the widest over a second of idling.
        var reach = enemies.ToDictionary(e => e, _ => (up: float.MinValue, right: float.MinValue, left: float.MaxValue));
        for (int f = 0; f < 60; f += 6)
        {
            foreach (var e in enemies)
            {
                var at = e.transform.position;
                var sk = e.skeleton;
                var box = sk.Skeleton.Bounds;
                var c1 = sk.transform.TransformPoint(new Vector3(box.x, box.y, 0f));
                var c2 = sk.transform.TransformPoint(new Vector3(box.xMax, box.yMax, 0f));
                var bar = e.energyBar;
                var bp = bar.transform.position;
                float up = MathF.Max(MathF.Max(c1.Y, c2.Y), bp.Y + bar.size.Y * 0.5f) - at.Y;
                float right = MathF.Max(MathF.Max(c1.X, c2.X), bp.X + bar.size.X * 0.5f) - at.X;
                float left = MathF.Min(MathF.Min(c1.X, c2.X), bp.X - bar.size.X * 0.5f) - at.X;
                var r = reach[e];
                reach[e] = (MathF.Max(r.up, up), MathF.Max(r.right, right), MathF.Min(r.left, left));
            }
            b.Step(6);
        }

        var points = GameView.instance.lstPosEnemy;
        Assert.Equal(StandPoints.Count, points.Length);
        var faults = new List<string>();
        foreach (var (e, r) in reach)
        {
            // A later wave waits at the walk-in point unseen: out of sight, front fist included, or not drawn at all
            // (an aura or a thick limb reaches further than the figure's bones).
            bool drawn = e.gameObject.GetComponentsInChildren<Renderer>(true).Any(x => x.visible && x.enabled && x.gameObject.activeInHierarchy);
            var waiting = cam.WorldToScreenPoint(new Vector3(waitingAt[e] + r.left, 0f, 0f));
            if (e.Wave > 1 && drawn && waiting.X < w + 40)
                faults.Add($"{e.name} waiting to walk in is drawn from x={waiting.X:0} px, at the view's edge at {w}");
            for (int i = 0; i < points.Length; i++)
            {
                var at = GameView.instance.StandPointFor(e, i);
                var topRight = cam.WorldToScreenPoint(new Vector3(at.X + r.right, at.Y + r.up, 0f));
                if (topRight.Y <= layout.TopHudBottom)
                    faults.Add($"{e.name} on point {i} reaches up to y={topRight.Y:0} px, under the top HUD (its bottom at {layout.TopHudBottom:0})");
                if (topRight.X > w)
                    faults.Add($"{e.name} on point {i} reaches right to x={topRight.X:0} px, past the view's edge at {w}");
            }
        }
        Assert.True(faults.Count == 0, $"at {w}x{h} (screen class {SetAspectRatio.current.indexScreen}):\n" + string.Join("\n", faults));
    }
}
