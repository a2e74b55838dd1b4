// Transforms: world position, rotation and scale through a parent chain, reparenting with or without keeping
// the world placement, the y = 180 mirror, and the guards against cycles and degenerate parents.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// The tests build small trees with Node and compare vectors with Near. Angles are compared to P
/// decimal places instead.
/// </summary>
public class TransformTests
{
    const int P = 4; // decimal places

    /// <summary>
    /// Checks each component on its own rather than the distance. A NaN component fails, because
    /// every comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol && MathF.Abs(expected.Z - actual.Z) < tol,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Builds a node whose position, angles and scale are all local to the parent. A null parent
    /// makes a root, where local and world values agree, and a null scale means one.
    /// </summary>
    static Transform Node(string name, Transform parent, Vector3 pos, float rotZ = 0, Vector3? scale = null, float rotY = 0)
    {
        var t = new GameObject(name).transform;
        // The parent is attached without keeping the world placement, and the local values are
        // written afterwards, so they hold exactly as given wherever the parent stands.
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = pos;
        t.localEulerAngles = new Vector3(0, rotY, rotZ);
        t.localScale = scale ?? Vector3.One;
        return t;
    }

    // parent (pos, rotZ, scale), child local pos -> child world pos
    public static IEnumerable<object[]> Chains => new[]
    {
        new object[] { new Vector3(2, 0, 0), 0f, 1f, new Vector3(1, 0, 0), new Vector3(3, 0, 0) },
        new object[] { new Vector3(2, 0, 0), 90f, 1f, new Vector3(1, 0, 0), new Vector3(2, 1, 0) },
        new object[] { new Vector3(2, 0, 0), 90f, 2f, new Vector3(1, 0, 0), new Vector3(2, 2, 0) },
        new object[] { new Vector3(0, 0, 5), 180f, 3f, new Vector3(1, 1, 1), new Vector3(-3, -3, 6) },
        new object[] { new Vector3(-1, -1, 0), -90f, 0.5f, new Vector3(0, 4, 0), new Vector3(1, -1, 0) },
    };

    /// <summary>
    /// A local point is scaled first, then rotated, then moved. In the third row (1, 0, 0) doubles
    /// to (2, 0, 0), turns by 90 degrees to (0, 2, 0) and moves by (2, 0, 0) to (2, 2, 0).
    /// </summary>
    [Theory, MemberData(nameof(Chains))]
    public void World_placement_composes_down_the_chain(Vector3 parentPos, float parentRot, float parentScale, Vector3 local, Vector3 expected)
    {
        using var w = new WorldScope();
        // Depth is not scaled, so in the fourth row z is 5 + 1 = 6 although the parent's scale is
        // 3.
        var parent = Node("parent", null, parentPos, parentRot, new Vector3(parentScale, parentScale, 1));
        var child = Node("child", parent, local, 30f, new Vector3(2, 3, 1));
        // With no offset of its own the grandchild sits exactly on the child, so the same expected
        // point serves for both and only its 15 degrees add something.
        var grand = Node("grand", child, Vector3.Zero, 15f);
        Near(expected, child.position);
        Near(expected, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(expected));
        // The expected angle is the plain sum: 210 for the parent at 180 and -60 for the one at
        // -90. A reading wrapped into 0 to 360, or into -180 to 180, would fail one of these rows.
        Assert.Equal(parentRot + 30f, child.eulerAngles.Z, P);
        Assert.Equal(parentRot + 45f, grand.eulerAngles.Z, P);
        Near(new Vector3(2 * parentScale, 3 * parentScale, 1), child.lossyScale);
        Near(expected, grand.position);

        // Moving the root moves every descendant (no stale cached matrix).
        parent.position += new Vector3(10, 0, 0);
        Near(expected + new Vector3(10, 0, 0), grand.position);
        // Setting a world position under a rotated, scaled parent lands exactly there.
        child.position = new Vector3(7, -2, 1);
        Near(new Vector3(7, -2, 1), child.position);
        child.eulerAngles = new Vector3(0, 0, 12f);
        Assert.Equal(12f, child.eulerAngles.Z, P);
        // The grandchild keeps its local 15 degrees, so it follows the child to 12 + 15 = 27.
        Assert.Equal(27f, grand.eulerAngles.Z, P);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_or_the_local_values(bool worldPositionStays)
    {
        using var w = new WorldScope();
        var parent = Node("parent", null, new Vector3(5, 5, 0), 90f, new Vector3(2, 2, 1));
        var t = Node("t", null, new Vector3(1, 2, 0), 10f, new Vector3(4, 4, 1));
        t.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 0), t.position);
            Assert.Equal(10f, t.eulerAngles.Z, P);
            Near(new Vector3(4, 4, 1), t.lossyScale);
            // The parent doubles everything, so a world scale of 4 is kept by storing a local
            // scale of 2.
            Near(new Vector3(2, 2, 1), t.localScale);
        }
        else
        {
            Near(new Vector3(1, 2, 0), t.localPosition);
            // The local (1, 2) doubles to (2, 4), turns by 90 degrees to (-4, 2) and moves by (5,
            // 5) to (1, 7).
            Near(new Vector3(5 - 4, 5 + 2, 0), t.position);
            Assert.Equal(100f, t.eulerAngles.Z, P);
            Near(new Vector3(8, 8, 1), t.lossyScale);
        }
        Assert.Same(parent, t.parent);
        Assert.Equal(1, parent.childCount);
        Assert.Equal(0, t.GetSiblingIndex());
        // The scene's root list holds only objects without a parent, so attaching must take the
        // object out and detaching must put it back.
        Assert.DoesNotContain(t.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());

        t.SetParent(null, true);
        Assert.Contains(t.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal(0, parent.childCount);
        // Checked for one case only: when the local values were kept, the object had already moved
        // to (1, 7) and detaching leaves it there.
        if (worldPositionStays) Near(new Vector3(1, 2, 0), t.position);
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_the_subtree()
    {
        using var w = new WorldScope();
        var hero = Node("hero", null, new Vector3(3, 0, 0));
        var hand = Node("hand", hero, new Vector3(1, 2, 0));
        hero.localEulerAngles = new Vector3(0, 180, 0);
        // The half turn negates the x offset: the hand at (1, 2) goes to (-1, 2), and the hero's x
        // of 3 brings it to (2, 2).
        Near(new Vector3(2, 2, 0), hand.position);
        Near(new Vector3(-1, 0, 0), hero.right);
        Near(new Vector3(0, 1, 0), hero.up);
        // Turning back restores it exactly, and a child's own spin still adds up.
        hero.localEulerAngles = Vector3.Zero;
        Near(new Vector3(4, 2, 0), hand.position);
        // Mirror, then place a child at a world point: the local offset comes out mirrored.
        hero.localEulerAngles = new Vector3(0, 180, 0);
        hand.position = new Vector3(5, 1, 0);
        // The world offset from the hero is 5 - 3 = 2 in x, which the half turn stores as -2.
        Near(new Vector3(-2, 1, 0), hand.localPosition);
    }

    [Fact]
    public void Reparenting_into_itself_or_a_descendant_throws_and_changes_nothing()
    {
        using var w = new WorldScope();
        var a = Node("a", null, Vector3.Zero);
        var b = Node("b", a, new Vector3(1, 0, 0));
        var c = Node("c", b, new Vector3(1, 0, 0));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // Assigning the property must meet the same guard as calling SetParent.
        Assert.Throws<InvalidOperationException>(() => b.parent = c);
        // The links are read back after the throws, since a guard that ran only after some of them
        // had changed would leave a broken tree.
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Same(b, c.parent);
        Assert.Same(a, c.root);
        Near(new Vector3(2, 0, 0), c.position);
    }

    [Fact]
    public void A_parent_scaled_to_zero_never_poisons_its_children_with_NaN()
    {
        using var w = new WorldScope();
        var popup = Node("popup", null, new Vector3(1, 1, 0), 0, Vector3.Zero); // popups grow from nothing
        var label = Node("label", popup, new Vector3(2, 0, 0));
        // Storing a world position means undoing the parent's scale, here a division by zero.
        // Reparenting with the placement kept and the inverse transform below meet the same
        // problem.
        label.position = new Vector3(4, 4, 0);
        var loose = Node("loose", null, new Vector3(3, 3, 0));
        loose.SetParent(popup, true);
        var inv = popup.InverseTransformPoint(new Vector3(2, 2, 0));
        // The popup is opened before anything is read, so a bad value stored while the scale was
        // zero would show up now. The test asks only for finite numbers, not for particular ones.
        popup.localScale = Vector3.One;
        foreach (var v in new[] { label.localPosition, label.position, loose.localPosition, loose.position, loose.localScale, inv })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");
    }

    [Fact]
    public void Find_and_sibling_order_follow_the_children_list()
    {
        using var w = new WorldScope();
        var root = Node("root", null, Vector3.Zero);
        var a = Node("a", root, Vector3.Zero);
        var b = Node("b", root, Vector3.Zero);
        var deep = Node("deep", b, Vector3.Zero);
        // The path is walked one child name at a time, starting below the node it is called on.
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        // A negative index is taken as 0, so the order becomes a, b again.
        a.SetSiblingIndex(-5);
        Assert.Same(a, root.GetChild(0));
        // The immediate form is used because the next lines read the tree without a step in
        // between.
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Null(root.Find("b/deep"));
        Assert.Equal(1, root.childCount);
    }
}
