/*
 * Checks the hero's two shields: the bubble that stops enemy skills by touch, and the ring that
 * grows outwards and then removes itself. Both are built from bare objects and colliders in a
 * SkillArena, and the results are read after stepped time. The bubble cases differ by the other
 * object's tag and by whether it hangs under a parent.
 */
namespace Stickstorm.Game.Tests.Skills;

public class ShieldTests
{
    [Theory]
    [InlineData(Tags.EnemySkillSingle, false, true, false)]
    [InlineData(Tags.EnemySkillMulti, false, true, false)]
    [InlineData(Tags.EnemySkillSpecial, false, true, false)]
    [InlineData(Tags.EnemySkillSpecial, true, true, true)]
    [InlineData(Tags.Ene1, false, false, true)]
    [InlineData(Tags.Ene3, false, false, true)]
    [InlineData(Tags.ItemMana, false, false, true)]
    public void The_bubble_flashes_on_enemy_skills_and_removes_those_that_stand_alone(string tag, bool isChild, bool flashes, bool survives)
    {
        using var a = new SkillArena();
        var hero = a.AddHero(new Vector3(-5f, 0f, 0f));
        a.spawner.lstEffHit_Arko = new[] { null, null, a.Template("Spark") };
        var bubble = new GameObject("eff_khienbaove");
        bubble.transform.SetParent(hero.transform, false);
        // The bubble is centred on the hero at x = -5 and the shot will sit at -4, so they overlap
        // from the first step: 1 unit apart, with radii of 1.5 and 0.3.
        bubble.AddComponent<CircleCollider2D>().radius = 1.5f;
        bubble.AddComponent<ShieldCollision>().playerView = a.playerView;

        var shot = new GameObject("Shot") { tag = tag };
        shot.AddComponent<CircleCollider2D>().radius = 0.3f;
        GameObject owner = shot;
        if (isChild)
        {
            owner = new GameObject("Orb");
            shot.transform.SetParent(owner.transform, false);
        }
        owner.transform.position = new Vector3(-4f, 0f, 0f);

        a.Wait(0.05f);
        Assert.Equal(survives, (bool)shot);
        // The parent of a child shot must remain. A shot that stands alone is its own owner and
        // may be gone.
        Assert.True(owner || !isChild);
        var sparks = a.Copies("Spark");
        Assert.Equal(flashes ? 1 : 0, sparks.Count);
        // The flash belongs where the skill is, at x = -4, not at the bubble's centre.
        if (flashes) Assert.Equal(new Vector3(-4f, 0f, 0f), sparks[0].transform.position);
        a.Wait(0.8f);
        Assert.Empty(a.Copies("Spark"));
    }

    [Fact]
    public void The_ring_grows_through_whole_radii_from_0_to_30_in_half_a_second_then_is_removed()
    {
        using var a = new SkillArena();
        var template = a.Template("Ring", Tags.PlayerSkillSpecial2, go =>
        {
            var pic = new GameObject("pic");
            pic.transform.SetParent(go.transform, false);
            var r = go.AddComponent<ShieldSkill>();
            r.spr = pic.AddComponent<LineRenderer>();
            r.cir = go.AddComponent<CircleCollider2D>();
            r.cir.radius = 0f;
        });
        var ring = EngineObject.Instantiate(template, Vector3.Zero, Vector3.Zero);
        var shield = ring.GetComponent<ShieldSkill>();
        var cir = ring.GetComponent<CircleCollider2D>();
        var pic = ring.transform.GetChild(0);
        float start = a.Now;

        var seen = new List<float>();
        while (ring && a.Now - start < 2f)
        {
            a.Step();
            // The ring can be removed during the step just taken, so the loop leaves before
            // recording another radius.
            if (!ring) break;
            seen.Add(cir.radius);
            // The radius is 0 for the first 0.2 s and the picture must match the collider from
            // 0.25 s; between the two neither is checked, as growth begins there.
            if (a.Now - start < 0.2f - 1e-4f) Assert.Equal(0f, cir.radius);
            else if (a.Now - start > 0.25f) Assert.Equal(new Vector3(cir.radius, cir.radius, 0f), pic.localScale);
        }

        Assert.False(ring);
        // A wait of 0.2 s plus 0.5 s of growth gives 0.7 s, with up to two frames allowed for the
        // removal.
        Assert.InRange(a.Now - start, 0.7f - 1e-3f, 0.7f + 2f / 60f + 1e-3f);
        Assert.All(seen, r => Assert.Equal(MathF.Round(r), r));
        Assert.All(seen, r => Assert.InRange(r, 0f, 30f));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // The component outlives its engine object as a plain reference, so its last radius can
        // still be read after the ring is gone.
        Assert.Equal(30, shield.Radius);
        Assert.False(cir.enabled);
    }
}
