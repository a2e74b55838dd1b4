// Finding objects by tag: only active objects, in scene order (kept objects after the scene's), and the list
// form fills the caller's list without making garbage, so the game may look every frame.
namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Both tests search the scene that Arena builds, after one step. The first compares the array,
/// list and first-match lookups with the same expected order; the second measures the allocations
/// of repeated lookups in a larger scene.
/// </summary>
public class FindByTagTests
{
    /// <summary>
    /// Five objects beside the kept one carry or hide the tag in different ways, but only a, b and
    /// kept should be found. ShotOff is inactive itself, while ShotUnderHidden is active but sits
    /// below an inactive parent.
    /// </summary>
    static (GameObject a, GameObject b, GameObject kept) Arena()
    {
        var root = new GameObject("Root");
        var a = new GameObject("ShotA") { tag = "Shot" };
        a.transform.SetParent(root.transform, false);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        var underHidden = new GameObject("ShotUnderHidden") { tag = "Shot" };
        underHidden.transform.SetParent(hidden.transform, false);
        hidden.SetActive(false);
        var off = new GameObject("ShotOff") { tag = "Shot" };
        off.SetActive(false);
        var b = new GameObject("ShotB") { tag = "Shot" };
        new GameObject("Other") { tag = "Enemy" };
        var kept = new GameObject("ShotKept") { tag = "Shot" };
        EngineObject.DontDestroyOnLoad(kept);
        return (a, b, kept);
    }

    [Fact]
    public void Both_forms_find_the_active_tagged_objects_in_scene_order()
    {
        using var w = new WorldScope();
        var (a, b, kept) = Arena();
        w.Step();
        var expected = new[] { a, b, kept };
        Assert.Equal(expected, GameObject.FindGameObjectsWithTag("Shot"));
        // The returned number is the count of matches, equal to the list's new length, so stale
        // entries would show in the comparison.
        var list = new List<GameObject> { a, a, a };   // left-overs from the caller's last look are cleared
        Assert.Equal(3, GameObject.FindGameObjectsWithTag("Shot", list));
        Assert.Equal(expected, list);
        Assert.Same(a, GameObject.FindWithTag("Shot"));
        Assert.Equal(0, GameObject.FindGameObjectsWithTag("Nothing", list));
        Assert.Empty(list);
        Assert.Null(GameObject.FindWithTag("Nothing"));
    }

    [Fact]
    public void Looking_by_tag_into_a_list_and_for_the_first_makes_no_garbage()
    {
        using var w = new WorldScope();
        Arena();
        // Adds 400 untagged objects, each filler under a box of its own, so the lookups have many
        // non-matches to pass.
        for (int i = 0; i < 200; i++) new GameObject("Filler" + i).transform.SetParent(new GameObject("Box" + i).transform, false);
        w.Step();
        var list = new List<GameObject>();
        // One lookup of each form runs before measuring, so the list's growth and any first-use
        // setup are not counted.
        GameObject.FindGameObjectsWithTag("Shot", list);
        GameObject.FindWithTag("Enemy");

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 100; i++)
        {
            found += GameObject.FindGameObjectsWithTag("Shot", list);
            if (GameObject.FindWithTag("Enemy") is not null) found++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each of the 100 rounds adds three shots and one enemy, giving 400. This shows the
        // measured lookups really found their objects.
        Assert.Equal(400, found);
        Assert.Equal(0, allocated);
    }
}
