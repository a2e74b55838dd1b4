using System.Numerics;

namespace Stickstorm.Platform.Tests.Physics;

public class QueryAndLayerTests
{
    const int FloorLayer = 8, EnemyLayer = 2;
    const int All = Physics2D.AllLayers;

    // The arena for taps: a wide floor, an enemy standing on it (made later, so it is in front), a shot on the
    // default layer, and a switched-off box that must never be found.
    static void BuildArena(PhysicsScene s)
    {
        s.Box("Floor", new(0, -1), new(20, 6), tag: "moveZone", layer: FloorLayer);
        s.Capsule("Enemy", new(4, 0), new(1, 3), tag: "Enemy", layer: EnemyLayer);
        s.Circle("Shot", new(-3, 0), 0.5f);
        s.Box("Hidden", new(0, 0), new(2, 2), layer: FloorLayer).enabled = false;
    }

    [Theory]
    [InlineData(4f, 0f, All, "Enemy")]                                   // the later-made enemy is in front of the floor
    [InlineData(4f, 0f, 1 << FloorLayer, "Floor")]
    [InlineData(4f, 0f, 1 << EnemyLayer, "Enemy")]
    [InlineData(4f, 0f, (1 << EnemyLayer) | (1 << FloorLayer), "Enemy")]
    [InlineData(4f, 1.5f, 1 << EnemyLayer, "Enemy")]                     // top of the cap: the outline counts
    [InlineData(4f, 1.6f, 1 << EnemyLayer, null)]
    [InlineData(-3f, 0f, All, "Shot")]
    [InlineData(-3f, 0f, 1 << FloorLayer, "Floor")]
    [InlineData(-3f, 0f, 1 << EnemyLayer, null)]
    [InlineData(0f, 0f, All, "Floor")]                                   // the switched-off box is not there
    [InlineData(0f, 2.5f, All, null)]                                    // above everything
    [InlineData(11f, 0f, 1 << FloorLayer, null)]                         // past the floor's end
    [InlineData(4f, 0f, 0, null)]                                        // empty mask
    public void OverlapPoint_picks_the_front_collider_on_the_masked_layers(float x, float y, int mask, string expected)
    {
        using var s = new PhysicsScene();
        BuildArena(s);
        s.Step();
        Assert.Equal(expected, Physics2D.OverlapPoint(new(x, y), mask)?.gameObject.name);
    }

    [Fact]
    public void The_all_and_circle_queries_list_newest_first_and_see_moves_made_since_the_last_step()
    {
        using var s = new PhysicsScene();
        BuildArena(s);
        s.Step();
        var found = new List<Collider2D> { null };

        Assert.Equal(2, Physics2D.OverlapPointAll(new(4, 0), found));
        Assert.Equal(new[] { "Enemy", "Floor" }, found.Select(c => c.gameObject.name));
        Assert.Equal(1, Physics2D.OverlapPointAll(new(4, 0), found, 1 << FloorLayer));

        Assert.Equal(3, Physics2D.OverlapCircleAll(new(0.5f, 0), 3.1f, found));
        Assert.Equal(new[] { "Shot", "Enemy", "Floor" }, found.Select(c => c.gameObject.name));
        Assert.Equal("Enemy", Physics2D.OverlapCircle(new(0.5f, 0), 3.1f, 1 << EnemyLayer).gameObject.name);
        Assert.Null(Physics2D.OverlapCircle(new(0.5f, 0), 2.9f, 1 << EnemyLayer));

        // Moved in this frame's Update, before any physics step: a tap lands where the enemy is drawn.
        GameObject.Find("Enemy").transform.position = new Vector3(-6, 0, 0);
        Assert.Equal("Floor", Physics2D.OverlapPoint(new(4, 0))?.gameObject.name);
        Assert.Equal("Enemy", Physics2D.OverlapPoint(new(-6, 0))?.gameObject.name);
    }

    [Fact]
    public void Queries_in_a_world_without_colliders_find_nothing()
    {
        using var s = new PhysicsScene();
        var found = new List<Collider2D>();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 5, found));
        Assert.Null(s.world.GetSystem<Physics2D>());
    }

    // Layers of the two objects, the layer pairs switched off, and whether they touch.
    [Theory]
    [InlineData(0, 0, new int[0], true)]
    [InlineData(8, 9, new[] { 8, 9 }, false)]
    [InlineData(9, 8, new[] { 8, 9 }, false)]          // both ways
    [InlineData(8, 8, new[] { 8, 8 }, false)]          // a layer can ignore itself
    [InlineData(8, 8, new[] { 8, 9 }, true)]
    [InlineData(8, 10, new[] { 8, 9 }, true)]
    [InlineData(31, 0, new[] { 0, 31 }, false)]
    [InlineData(3, 4, new[] { 3, 4, 3, 5 }, false)]
    [InlineData(3, 5, new[] { 3, 4, 3, 5 }, false)]
    [InlineData(4, 5, new[] { 3, 4, 3, 5 }, true)]
    public void The_layer_matrix_decides_which_layers_touch(int layerA, int layerB, int[] ignoredPairs, bool touch)
    {
        using var s = new PhysicsScene();
        for (int i = 0; i < ignoredPairs.Length; i += 2) Physics2D.IgnoreLayerCollision(ignoredPairs[i], ignoredPairs[i + 1]);
        s.Circle("A", Vector2.Zero, layer: layerA);
        s.Circle("B", new(0.5f, 0), layer: layerB);
        s.Step(2);
        Assert.Equal(touch ? 1 : 0, s.Count("A", "B"));
        Assert.Equal(touch ? 1 : 0, s.Count("B", "A"));
        Assert.Equal(!touch, Physics2D.GetIgnoreLayerCollision(layerA, layerB));
        Assert.Equal(!touch, Physics2D.GetIgnoreLayerCollision(layerB, layerA));
    }

    [Fact]
    public void Changing_a_layer_or_the_matrix_mid_overlap_starts_and_stops_contacts()
    {
        using var s = new PhysicsScene();
        Physics2D.IgnoreLayerCollision(8, 9);
        var a = s.Circle("A", Vector2.Zero, layer: 8);
        s.Circle("B", new(0.5f, 0), layer: 9);
        s.Step();
        Assert.Empty(s.hits);

        Physics2D.IgnoreLayerCollision(8, 9, false);
        s.Step(2);
        Assert.Equal(1, s.Count("A", "B"));

        a.gameObject.layer = 9;                      // same layer: still allowed, still the same contact
        s.Step();
        Assert.Equal(1, s.Count("A", "B"));

        Physics2D.IgnoreLayerCollision(9, 9);        // filtered out: the contact ends ...
        s.Step();
        a.gameObject.layer = 8;                      // ... and begins again once allowed
        s.Step();
        Assert.Equal(2, s.Count("A", "B"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Each_world_keeps_its_own_layer_matrix()
    {
        using (var first = new PhysicsScene()) Physics2D.IgnoreLayerCollision(1, 2);
        using var second = new PhysicsScene();
        second.Circle("A", Vector2.Zero, layer: 1);
        second.Circle("B", Vector2.Zero, layer: 2);
        second.Step();
        Assert.Equal(1, second.Count("A", "B"));
    }
}
