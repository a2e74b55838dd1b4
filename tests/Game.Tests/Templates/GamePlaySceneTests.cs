// The "GamePlay" scene built headless by its own builder: the objects the battle logic finds by name, tag or
// reference, a floor under every point the hero may be sent to and under every stand point, and the opening
// that lets the fight begin when the start banner's closing event fires.
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Scenes;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Templates;

/// <summary>
/// Builds the battle scene headless for a chosen hero and level, then checks what stands in it and
/// how it opens. Two tests read the scene as built: the references, list sizes and button numbers,
/// and the floor under hero and enemy positions. The other three step the game clock and watch the
/// gift pet, the health and mana bars, and the change from start banner to fight. Objects are
/// reached through static lookups such as GameView.instance and Camera.main, so the battle has to
/// be made before they are read.
/// </summary>
public sealed class GamePlaySceneTests
{
    /// <summary>
    /// Tests name levels from 1 while the progress counts from 0, so level1 = 5 is stored as Level
    /// 4.
    /// </summary>
    static BotBattle Battle(int hero, int level1) => new(new PlayerProgress { Hero = hero, Level = level1 - 1, LvChar = 1, TutorialsDone = true }, botSeed: null);

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 12)]
    public void The_scene_has_every_object_the_battle_reaches_for(int hero, int level1)
    {
        using var b = Battle(hero, level1);
        var gmGo = GameObject.Find("GameManager");
        Assert.NotNull(gmGo);
        foreach (var t in new[] { typeof(GameManager), typeof(GameView), typeof(RandomByWeight), typeof(ActionSkill), typeof(TypeSkill) })
            Assert.Contains(gmGo.GetComponents<Component>(), c => t.IsInstanceOfType(c));
        var cam = GameObject.Find("Main Camera");
        Assert.Equal("MainCamera", cam.tag);
        Assert.Same(cam.GetComponent<Camera>(), Camera.main);

        var gm = gmGo.GetComponent<GameManager>();
        var gv = gmGo.GetComponent<GameView>();
        Assert.NotNull(gv.obj_LstPlayer);
        Assert.NotNull(gv.obj_LstEnemy);
        Assert.NotNull(gv.camShake);
        Assert.NotNull(gv.camShake.gameObject.Child(0));
        Assert.NotNull(gv.eventAnimator);
        Assert.True(gv.lstPosEnemy.Length >= StandPoints.Count);
        Assert.Equal(3, gv.lstHeroes_Pre.Length);
        Assert.All(gv.lstHeroes_Pre, t => Assert.NotNull(t.GetComponent<PlayerView>()));
        var spawner = gv.actionSkill;
        Assert.True(spawner.lstSkillEnemy1.Length >= EnemySkillSlots.Count);
        // Length alone is not enough, as a long array can still have empty slots: each of the
        // first five must hold a live object. Brontar's list needs a sixth, at index 5.
        Assert.All(new[] { spawner.lstSkillKidArko, spawner.lstSkillTarkon, spawner.lstSkillBrontar }, l => Assert.True(l.Length >= 5 && l.Take(5).All(x => x)));
        Assert.True(spawner.lstSkillBrontar[5]);
        foreach (var o in new GameObject[] { spawner.pet_Dragon, spawner.eff_transformKid, spawner.eff_RegenHealth, spawner.eff_coins, spawner.eff_dau, spawner.eff_Teleport }) Assert.NotNull(o);
        Assert.True(spawner.lstEffHit_Arko.Length >= 3 && spawner.lstHit_EnemyByArko.Length >= 4);

        foreach (var screen in new Behaviour[] { gm.formTitle, gm.formInfor, gm.formSaveMe, gm.formEndGame, gm.formBean, gm.formUnlockBrontar, gm.formDownload, gm.formRate,
                     gm.formShops, gm.formTutorials, gm.formDaily, gm.formTuts, gm.popupInfor, gm.formLoadingGame, gm.btnManager, gm.soundUI, gm.soundEffectEnemy, gm.voiceEnemy })
            Assert.NotNull(screen);
        var buttons = gm.btnManager;
        Assert.All(new ButtonSkillBase[] { buttons.btn_SpecialSkill_1, buttons.btn_SingleSkill, buttons.btn_SkillMulti, buttons.btn_SpecialSkill_2, buttons.btn_AtkMelee, buttons.btn_Transform, buttons.btn_SpecialFinal },
            btn => Assert.NotNull(btn));
        // The numbers must run 1 to 7 in this button order; the single shot is number 2, matching
        // the key pressed in the fight test.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, new ButtonSkillBase[] { buttons.btn_SpecialSkill_1, buttons.btn_SingleSkill, buttons.btn_SkillMulti, buttons.btn_SpecialSkill_2, buttons.btn_AtkMelee, buttons.btn_Transform, buttons.btn_SpecialFinal }.Select(x => x.indexSkill));
    }

    [Fact]
    public void The_floor_lies_under_every_point_the_hero_may_reach_and_under_every_stand_point()
    {
        using var b = Battle(1, 3);
        var gv = GameView.instance;
        // Taken from a hero template, so the probe meets the layers the hero's own mask selects; a
        // hit must also carry the MoveZone tag.
        var mask = gv.lstHeroes_Pre[0].GetComponent<PlayerView>().masklayer;
        for (int screen = 1; screen <= 6; screen++)
        {
            // Sets the bounds for this screen class, so it must run before the loop reads xMin and
            // xMax. The grid then covers that range in half-unit steps, from y = -5 to just under
            // the horizon.
            gv.SetBoundaryWithAspect(screen);
            for (float x = gv.xMin; x <= gv.xMax; x += 0.5f)
                for (float y = -5f; y < Backdrops.Horizon - 0.1f; y += 0.5f)
                {
                    var hit = Physics2D.OverlapPoint(new Vector2(x, y), mask);
                    Assert.True(hit && hit.CompareTag(Tags.MoveZone), $"no floor at ({x}, {y})");
                }
        }
        foreach (var p in gv.lstPosEnemy)
            Assert.True(Physics2D.OverlapPoint(new Vector2(p.X, p.Y), mask) is { } f && f.CompareTag(Tags.MoveZone));
    }

    [Fact]
    public void The_gift_pet_drifts_into_the_top_of_the_view_and_throws_pickups_the_hero_can_catch()
    {
        using var b = Battle(1, 8);
        var pet = GameManager.instance.petController;
        Assert.NotNull(pet);
        var cam = Camera.main;
        // orthographicSize is half the view's height, so this is the world y of the view's top
        // edge.
        float top = cam.transform.position.Y + cam.orthographicSize;
        Assert.True(pet.transform.position.Y > top, "the pet shows before its first visit");
        Assert.True(b.StepUntil(() => pet.transform.position.Y < top - 1f, 25f), "the pet never came into view");
        Assert.True(pet.transform.position.Y > Backdrops.Horizon, "the pet came down onto the floor");
        var tags = EffectTemplates.Pickups.Select(p => p.tag).ToHashSet();
        // A pickup counts only when it is active, has a pickup tag and carries a collider, since
        // without one the hero could not catch it.
        bool thrown = b.StepUntil(() => World.Current.AllObjects().Any(o => o.activeInHierarchy && tags.Contains(o.tag) && o.GetComponent<Collider2D>()), 5f);
        Assert.True(thrown, "no pickup was thrown");
    }

    [Fact]
    public void The_opening_fill_raises_both_hero_bars_to_full_in_the_first_second()
    {
        using var b = Battle(2, 3);
        var hud = GameManager.instance.formInfor;
        // Caught mid-fill: a health bar still empty or already full at 0.3 s fails. The next step
        // brings the total to 1.5 s, when both bars must read full.
        b.StepSeconds(0.3f);
        Assert.InRange(hud.img_HealthPL.fillAmount, 0.05f, 0.6f);
        b.StepSeconds(1.2f);
        Assert.True(hud.img_HealthPL.fillAmount >= 0.999f && hud.img_ManaPL.fillAmount >= 0.999f,
            $"bars at {hud.img_HealthPL.fillAmount} and {hud.img_ManaPL.fillAmount} after 1.5 s");
    }

    [Fact]
    public void The_fight_begins_when_the_start_banner_ends_and_the_skill_keys_reach_the_hero()
    {
        using var b = Battle(1, 5);
        var gm = GameManager.instance;
        // At 1.6 s the banner must be up and the fight still off; the closing event then has 4 s
        // more to start it.
        b.StepSeconds(1.6f);
        Assert.False(gm.isStartGaming);
        Assert.True(gm.formTitle.banners[0].gameObject.activeInHierarchy, "the start banner is not showing");
        Assert.True(b.StepUntil(() => gm.isStartGaming, 4f), "the start banner's closing event never started the fight");
        Assert.False(gm.formTitle.banners[0].gameObject.activeInHierarchy);
        var hero = GameView.instance.playerView;
        Assert.NotNull(hero);
        b.StepSeconds(2.5f);
        // Read before the key press, because the shot is recognised only by the mana it costs.
        float mana = GameView.instance.Mana;
        b.host.Key(KeyCode.Alpha2);
        Assert.True(GameView.instance.Mana < mana, "key 2 did not fire the single shot");
    }
}
