// A fighter's hit flash reuses its sequence objects: every hit flashes exactly as the first one did, and once
// warm a stream of hits allocates nothing.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Skills;

public class FlashReuseTests
{
    [Fact]
    public void Every_hit_flashes_as_the_first_one_and_a_warm_stream_of_hits_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Figure");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonData = HeroRigs.For(1);
        var rig = go.AddComponent<ChangeColorRig>();
        rig.colorAuto = new Color(9f, 3f, 3f, 1f);
        host.Step();

        // Records one hit as a label per frame, together with the bytes this thread allocated
        // meanwhile. The list is created before the count starts and has room for 40 entries, so
        // adding 30 constant strings allocates nothing and the figure belongs to the hit and the
        // frames alone.
        List<string> Hit(out long bytes)
        {
            var seen = new List<string>(40);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.SetHitColor();
            for (int f = 0; f < 30; f++)
            {
                host.Step();
                var c = anim.skeleton.Color;
                if (seen.Count < seen.Capacity) seen.Add(c.r > 1f ? "flash" : c.r == 1f ? "white" : "other");
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return seen;
        }

        var first = Hit(out _);
        Assert.Contains("flash", first);
        Assert.Equal("white", first[^1]);
        // The first two hits may allocate while things warm up, so their byte counts are dropped.
        // From the next hit on the count must be exactly zero.
        Hit(out _);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(first, Hit(out long bytes));
            Assert.Equal(0, bytes);
        }
    }
}
