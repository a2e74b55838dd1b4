/*
 * Plays scenery, screen-fit, coin and line-drawing components inside a SkillArena, which each test
 * that needs a running world creates and disposes for itself. The tests build a GameObject, add
 * the component, set its public fields and then advance game time with Wait or Step. Only then do
 * they read the transform, camera or canvas, so the numbers asserted are speed times waited time.
 * The slope calculation is called directly, with no world at all.
 */
namespace Stickstorm.Game.Tests.Skills;

public class BackdropTests
{
    /// <summary>
    /// The shape is width over height: 1800x900 is 2.0 and takes 0.5, 1900x900 is 2.11 and takes
    /// 0.6. 2050x1000 is 2.05, between those two, and 2600x1200 is 2.17, beyond them, so both keep
    /// the -1 set beforehand.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0.1f)]
    [InlineData(1280, 720, 0.4f)]
    [InlineData(1800, 900, 0.5f)]
    [InlineData(1900, 900, 0.6f)]
    [InlineData(2050, 1000, -1f)]
    [InlineData(2600, 1200, -1f)]
    public void A_canvas_takes_the_match_of_its_screen_shape_and_other_shapes_keep_it(int width, int height, float expected)
    {
        using var a = new SkillArena(width, height);
        Canvas canvas;
        // Built the way a scene builds it: the values are in place before the object wakes.
        using (a.world.SuspendLifecycle())
        {
            var go = new GameObject("Canvas");
            canvas = go.AddComponent<Canvas>();
            // No factor below is negative, so a -1 found at the end proves the component left the
            // canvas alone.
            canvas.matchWidthOrHeight = -1f;
            var fix = go.AddComponent<FixResolutionCanvas>();
            fix.MainCam = a.cam;
            fix.WitdhOrHeightFactor43 = 0.1f; fix.WitdhOrHeightFactor32 = 0.2f; fix.WitdhOrHeightFactor1610 = 0.3f;
            fix.WitdhOrHeightFactor169 = 0.4f; fix.WitdhOrHeightFactor189 = 0.5f; fix.WitdhOrHeightFactor199 = 0.6f;
        }
        Assert.Equal(expected, canvas.matchWidthOrHeight);
    }

    [Fact]
    public void The_backdrop_is_one_of_maps_1_to_4_and_its_strip_starts_over_at_its_offset()
    {
        using var a = new SkillArena();
        var seen = new HashSet<int>();
        // The map is drawn at random, so many draws are needed before all four numbers can be
        // expected to turn up.
        for (int i = 0; i < 80; i++)
        {
            var bg = new GameObject("bg" + i).AddComponent<BackgroundManager>();
            bg.SetBackground();
            seen.Add(bg.MapIndex);
            EngineObject.Destroy(bg.gameObject);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(m => m));

        var strip = new GameObject("strip");
        var manager = strip.AddComponent<BackgroundManager>();
        manager.speed = 60;
        manager.outScreenx = 10f;
        manager.offsetX = 3f;
        a.Wait(0.1f);
        // 60 units a second for 0.1 s moves the strip from 0 to -6, still short of the limit at
        // -10.
        Assert.Equal(-6f, strip.transform.localPosition.X, 1);
        a.Wait(0.1f);
        Assert.InRange(strip.transform.localPosition.X, -10f, 3f);
        // Another 6 units would end at -12, past the limit, so the strip restarts at 3 on the way.
        // A position right of -6 is only possible after that restart.
        Assert.True(strip.transform.localPosition.X > -6f);
    }

    [Fact]
    public void A_scenery_piece_that_scrolls_out_comes_back_at_its_own_slot()
    {
        using var a = new SkillArena();
        var bg = new GameObject("Background").AddComponent<BackgroundManager>();
        // Slot i lies at (20 + i, i), so the position of the returning piece tells which slot it
        // took: id 5 gives (25, 5).
        bg.lstPos1 = Enumerable.Range(0, 12).Select(i => new Vector3(20f + i, i, 0f)).ToArray();
        var cloud = a.Template("Cloud", setup: go =>
        {
            var c = go.AddComponent<CloudMove>();
            c.id = 5;
            c.outScreenx = 2f;
            c.speed = 30f;
        });
        var piece = a.pool.Spawn(cloud, new Vector3(0f, 5f, 0f));
        a.Wait(0.1f);
        var fresh = Assert.Single(a.Copies("Cloud"));
        // At 30 units a second the piece passes -2 after about 0.07 s. What is left of the 0.1 s
        // moves it at most one unit left of its slot at 25.
        Assert.InRange(fresh.transform.position.X, 24f, 25f);
        Assert.Equal(5f, fresh.transform.position.Y);
        // The piece went back to the pool before its fresh copy was taken, so the copy is the piece itself:
        // scrolling scenery makes nothing new, however long the fight.
        Assert.Same(piece, fresh);
        // Inactive copies count here too, so a second copy lying unused in the pool would fail the
        // test.
        Assert.Single(a.Copies("Cloud", activeOnly: false));
    }

    [Fact]
    public void A_map_change_scrolls_fast_then_lets_the_fight_go_on_and_the_boss_zoom_eases_the_camera()
    {
        using var a = new SkillArena();
        var bg = new GameObject("Background").AddComponent<BackgroundManager>();
        bg.gameView = a.gameView;
        bg.currentActiveCam = a.cam;
        a.gameView.isChangeMap = true;
        bg.StartCoroutine(bg.IEStartChangeMap());
        // The two waits look into the coroutine at 0.15 s, while the fast scroll runs and the flag
        // still holds the fight, and at 1.65 s, when both have been released.
        a.Wait(0.15f);
        Assert.Equal(BackgroundManager.ChangeMapSpeed, bg.speed);
        Assert.True(a.gameView.isChangeMap);
        a.Wait(1.5f);
        Assert.Equal(BackgroundManager.AfterChangeSpeed, bg.speed);
        Assert.False(a.gameView.isChangeMap);

        bg.ZomInOnFinishBoss();
        a.Wait(1f);
        // Halfway through, the size must lie between its ends, which shows an ease and not a jump.
        // The later checks are exact, so each zoom has to land on its final value.
        Assert.InRange(a.cam.orthographicSize, 4f, 5f);
        a.Wait(1.05f);
        Assert.Equal(4f, a.cam.orthographicSize);
        bg.ZoomOutOnBossExplose();
        a.Wait(1.05f);
        Assert.Equal(5f, a.cam.orthographicSize);
    }

    [Fact]
    public void A_thrown_coin_crosses_to_past_the_left_edge_at_a_whole_number_of_units_off_its_throw_point()
    {
        using var a = new SkillArena();
        a.cam.orthographicSize = 5.625f;
        var go = new GameObject("Thrower");
        go.transform.position = new Vector3(8f, 0.5f, 0f);
        var thrower = go.AddComponent<RandomInsCoin>();
        thrower.obj_Coin = a.Template("Coin", Tags.ItemCoin);
        thrower.DropCoin();
        var coin = Assert.Single(a.Copies("Coin"));
        float y = coin.transform.position.Y;
        // The coin's height differs from the throw point's 0.5 by a whole number from -3 to 3,
        // hence the rounding check on the difference and not on y itself.
        Assert.Equal(MathF.Round(y - 0.5f), y - 0.5f, 4);
        Assert.InRange(y - 0.5f, -3f, 3f);
        // From x = 8 to -14 is 22 units at 0.03 s each, with 0.05 s to spare for whole frames.
        a.Wait(22f * 0.03f + 0.05f);
        Assert.Equal(new Vector3(-14f, y, 0f), coin.transform.position);
        Assert.True(a.StepUntilGone(coin, 0.7f));
    }
}

public class DrawLineTests
{
    /// <summary>
    /// Only the slope counts, not the drawing direction: (0,2) to (2,0) and back both give -45. A
    /// vertical line has no finite slope and must give 90, and a line of no length, where the
    /// division would be 0/0, must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 45f)]
    [InlineData(0f, 2f, 2f, 0f, -45f)]
    [InlineData(2f, 0f, 0f, 2f, -45f)]
    [InlineData(0f, 0f, 3f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 4f, 90f)]
    [InlineData(1f, 1f, 1f, 1f, 0f)]
    public void The_line_collider_turns_by_the_slope_and_a_line_of_no_length_lies_flat(float x0, float y0, float x1, float y1, float expected)
    {
        float angle = DrawLineRender.SlopeAngle(new Vector3(x0, y0, 0f), new Vector3(x1, y1, 0f));
        Assert.True(float.IsFinite(angle));
        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void A_finger_stroke_leaves_a_line_with_a_collider_along_it()
    {
        using var a = new SkillArena();
        new GameObject("Drawer").AddComponent<DrawLineRender>();
        // A frame runs after each pointer event so that the drawer sees press, move and release
        // separately.
        a.Step();
        a.host.PointerDownScreen(a.host.WorldToScreen(new Vector2(-2f, -1f)));
        a.Step();
        a.host.PointerMoveScreen(a.host.WorldToScreen(new Vector2(2f, 3f)));
        a.Step();
        a.host.PointerUpScreen(a.host.WorldToScreen(new Vector2(2f, 3f)));
        a.Step();

        var line = a.world.AllObjects().Single(g => g.name == "Line");
        var box = line.GetComponentInChildren<BoxCollider2D>();
        Assert.Equal("Collider", box.gameObject.name);
        // The stroke from (-2,-1) to (2,3) is 4 across and 4 up: length √32, middle (0,1), angle
        // 45.
        Assert.Equal(MathF.Sqrt(32f), box.size.X, 3);
        var mid = box.transform.position;
        Assert.Equal(0f, mid.X, 4);
        Assert.Equal(1f, mid.Y, 4);
        Assert.Equal(45f, box.transform.eulerAngles.Z, 3);
    }
}
