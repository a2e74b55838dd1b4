/*
 * Checks that recycling a pooled copy ends the tweens on both its root and its child. The 1-second
 * move and scale are cut short after 10 frames, then the same copy is spawned again and run for 60
 * more, so a surviving tween would show as a changed position or scale.
 */
using System.Numerics;

namespace Stickstorm.Platform.Tests.Pooling;

public class ObjectPoolRecycleTweenTests
{
    [Fact]
    public void RecyclingStopsTheCopysTweensSoItComesBackStill()
    {
        using var host = new HeadlessHost();
        var template = host.world.BuildTemplate(() =>
        {
            var go = new GameObject("shot");
            new GameObject("glow").transform.SetParent(go.transform, false);
            return go;
        });
        var pool = ObjectPool.Of(host.world);
        var copy = pool.Spawn(template, Vector3.Zero);
        copy.transform.TweenMove(new Vector3(10, 0, 0), 1f);
        copy.transform.GetChild(0).TweenScale(3f, 1f);
        host.StepFrames(10);
        pool.Despawn(copy);
        var again = pool.Spawn(template, Vector3.Zero);
        Assert.Same(copy, again);
        host.StepFrames(60);
        Assert.Equal(Vector3.Zero, again.transform.position);
        Assert.Equal(Vector3.One, again.transform.GetChild(0).localScale);
    }
}
