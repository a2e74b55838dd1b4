// The skill objects the spawner's lists hold: each hero slot the battle fires and each enemy slot the content
// names exists, carries the tag that decides its damage and the components its behaviour needs, and every
// object that nobody else removes ends by itself (pooled shots go back to the pool).
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Templates;

/// <summary>
/// xUnit makes a new instance of this class for each test case, so every row of a theory runs in
/// its own world and disposes it afterwards. The static row sources run without that world and may
/// read only constants and content.
/// </summary>
public sealed class SkillTemplateTests : IDisposable
{
    /// <summary>
    /// Its constructor registers the templates, so it must exist before any template is looked up.
    /// </summary>
    readonly TemplateWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// An unregistered name fails the test inside Template, so callers get an object and need no
    /// null check.
    /// </summary>
    GameObject Hero(int hero, int slot) => w.Template(SkillTemplates.HeroSkillName(hero, slot));

    /// <summary>
    /// Gives null instead of throwing when there are too few children: with two children, index 1
    /// is found and index 2 is null. Callers must assert on the result.
    /// </summary>
    static GameObject Child(GameObject go, int i) => go.transform.childCount > i ? go.transform.GetChild(i).gameObject : null;

    /// <summary>(hero, slot, child holding the hit, tag of that object, component it needs there).</summary>
    public static readonly TheoryData<int, int, int, string, Type> HeroSlots = new()
    {
        { 0, 0, -1, Tags.PlayerSkillSpecial1, typeof(Sunwave) },
        { 1, 0, -1, Tags.PlayerSkillSpecial1, typeof(Sunwave) },
        { 2, 0, -1, Tags.PlayerSkillSpecial1, typeof(Sunwave) },
        { 0, 1, -1, Tags.PlayerSkillSingle, typeof(WaveLinearShot) },
        { 1, 1, -1, Tags.PlayerSkillSingle, typeof(SkillSingleNew) },
        { 2, 1, -1, Tags.PlayerSkillSingle, typeof(WaveLinearShot) },
        { 0, 2, -1, Tags.PlayerSkillMulti, typeof(WaveLinearShot) },
        { 1, 2, -1, Tags.PlayerSkillMulti, typeof(WaveLinearShot) },
        { 2, 2, -1, Tags.PlayerSkillMulti, typeof(WaveLinearShot) },
        { 1, 3, 2, Tags.PlayerSkillSpecial2, typeof(KiBlastSkill) },
        { 0, 4, -1, Tags.PlayerSkillSpecial3, typeof(DragonSkillShot) },
        { 1, 4, -1, Tags.PlayerSkillSpecial3, typeof(DragonSkillShot) },
        { 2, 4, 1, Tags.PlayerSkillSpecial3, typeof(KiBlastSkill) },
        { 2, 5, -1, Tags.PlayerSkillSpecial2, typeof(Sunwave) },
    };

    /// <summary>
    /// The rows pair each slot with the object that does the hitting, which may be a child when the
    /// root only groups the parts.
    /// </summary>
    [Theory, MemberData(nameof(HeroSlots))]
    public void Each_hero_slot_carries_the_tag_and_the_behaviour_it_is_fired_for(int hero, int slot, int child, string tag, Type behaviour)
    {
        var t = Hero(hero, slot);
        // -1 means the root itself; the row for hero 1, slot 3 has 2 and so checks the third
        // child.
        var hit = child < 0 ? t : Child(t, child);
        Assert.NotNull(hit);
        Assert.Equal(tag, hit.tag);
        // Accepts a subclass of the listed type too.
        Assert.Contains(hit.GetComponents<Component>(), c => behaviour.IsInstanceOfType(c));
        Assert.NotNull(hit.GetComponent<Collider2D>());
        var carrier = hit.GetComponent<InforDameSkill>();
        Assert.True(carrier is not null && carrier.isForPlayer, "a hero skill must carry a hero-side damage carrier");
        // A missing second child also gives null here, so it fails the assertion rather than
        // throwing.
        if (behaviour == typeof(Sunwave)) Assert.NotNull(Child(t, 1)?.GetComponent<LineRenderer>());
        // Of the two rows with this type, hero 1 slot 3 must have the flag off and hero 2 slot 4
        // must have it on.
        if (behaviour == typeof(KiBlastSkill)) Assert.Equal(hero == 2, hit.GetComponent<KiBlastSkill>().isForBrontar);
        if (behaviour == typeof(DragonSkillShot)) Assert.False(hit.GetComponent<DragonSkillShot>().isForBoss);
        // Shots that can meet enemy shots settle the clash.
        if (tag is Tags.PlayerSkillSingle or Tags.PlayerSkillMulti) Assert.NotNull(hit.GetComponent<SkillCollisioControl>());
    }

    [Fact]
    public void Brontar_s_special_two_charge_is_only_a_look_and_the_fan_shot_shows_its_ball_on_child_one()
    {
        var charge = Hero(2, 3);
        // The true argument includes inactive children, so a collider on a switched-off part fails
        // as well.
        Assert.Empty(charge.GetComponentsInChildren<Collider2D>(true));
        var fan = Hero(1, 1);
        Assert.True(fan.GetComponent<SkillCollisioControl>().isPooling);
        Assert.NotNull(Child(fan, 1)?.GetComponent<Renderer>());
        Assert.NotNull(fan.GetComponent<AudioSource>());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void Pooled_shots_go_back_to_the_pool_after_their_flight(int hero, int slot)
    {
        var template = Hero(hero, slot);
        var pool = ObjectPool.Current;
        var copy = pool.Spawn(template, new Vector3(-5f, 0f, 0f));
        // Only hero 1, slot 1 is listed with this component, and it needs the call after spawning;
        // the other two cases fly without one.
        if (copy.GetComponent<SkillSingleNew>() is { } fan) fan.Skill(0);
        w.host.StepSeconds(1f);
        // After 1 s the copy must still be out. By 2.6 s in total it must be back exactly once, so
        // a flight time outside that span fails one of the two counts.
        Assert.Equal(0, pool.CountFree(template));
        w.host.StepSeconds(1.6f);
        Assert.Equal(1, pool.CountFree(template));
        Assert.False(copy.activeSelf);
    }

    public static TheoryData<int> ContentEnemySlots()
    {
        // Added by hand so that it is checked even if no enemy names it. The set drops slots
        // shared by several enemies, giving one row per slot in rising order.
        var slots = new SortedSet<int> { EnemySkillSlots.PetShot };
        foreach (var e in ShippedContent.Enemies())
            foreach (var s in e.Skills) slots.Add(s.IndexSkill);
        var data = new TheoryData<int>();
        foreach (var s in slots) data.Add(s);
        return data;
    }

    [Theory, MemberData(nameof(ContentEnemySlots))]
    public void Every_enemy_slot_the_content_names_hurts_the_hero_by_one_of_the_three_damage_values(int slot)
    {
        var t = w.Template(SkillTemplates.EnemySkillName(slot));
        Assert.Contains(t.tag, new[] { Tags.EnemySkillSingle, Tags.EnemySkillMulti, Tags.EnemySkillSpecial });
        var carrier = t.GetComponent<InforDameSkill>();
        Assert.True(carrier is not null && !carrier.isForPlayer);
        // Unlike the tag and the damage carrier, which must sit on the root, the collider may be
        // on any descendant, active or not.
        Assert.NotEmpty(t.GetComponentsInChildren<Collider2D>(true));
    }

    [Fact]
    public void The_enemy_list_covers_every_slot()
    {
        // Slots run from 0 to Count - 1; the first one without a template stops the loop with its
        // name in the message.
        for (int s = 0; s < EnemySkillSlots.Count; s++) Assert.NotNull(w.Template(SkillTemplates.EnemySkillName(s)));
    }

    public static TheoryData<int> SelfEndingEnemySlots()
    {
        // Rains (pattern 2) are made with no timed removal; they must end by themselves.
        var slots = new SortedSet<int>();
        // One rain entry is enough to include a slot, even if other entries use it with a
        // different pattern.
        foreach (var e in ShippedContent.Enemies())
            foreach (var s in e.Skills)
                if (s.IdGroup == 2) slots.Add(s.IndexSkill);
        var data = new TheoryData<int>();
        foreach (var s in slots) data.Add(s);
        return data;
    }

    [Theory, MemberData(nameof(SelfEndingEnemySlots))]
    public void A_rain_drop_ends_by_itself_below_the_view(int slot)
    {
        // The tag is what lets Camera.main find this camera. It is set up and stepped for one
        // frame before the drop is made.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().orthographicSize = 6f;
        w.host.Step();
        // With the camera at the origin and a half-height of 6, the view's top edge is at y = 6,
        // so the drop starts 8 units above it and must cross the whole view.
        var drop = EngineObject.Instantiate(w.Template(SkillTemplates.EnemySkillName(slot)), new Vector3(0f, 14f, 0f), Vector3.Zero);
        w.host.StepSeconds(8f);
        // Destroyed and switched off both count as ended. The destroyed check comes first, so a
        // destroyed object is not asked for its active state.
        Assert.True(drop.IsDestroyed || !drop.activeInHierarchy, $"rain of slot {slot} is still in the arena after 8 s");
    }
}
