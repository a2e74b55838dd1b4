/*
 * Checks helper calls that skill objects lean on: the bearing between two transforms, the delayed
 * spawn, object helpers given missing arguments, and the sound switch. Each test opens its own
 * SkillArena first, because the transforms, copies and audio sources it makes live in that
 * headless world, and the arena is disposed when the test ends. Game time is moved on only by the
 * Wait calls of the spawn test; the others make their checks without stepping a frame.
 */
namespace Stickstorm.Game.Tests.Skills;

public class UtilsObjectsTests
{
    /// <summary>
    /// For the offset (-1, 0) the target lies 270 degrees clockwise from up, so the result is -270
    /// and not 90; (1, 1) gives -45. Two transforms at the same spot give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, -1f, -180f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, -270f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(0f, 0f, 0f)]
    public void The_bearing_is_clockwise_from_straight_up_brought_into_0_to_360_and_negated(float x, float y, float expected)
    {
        using var a = new SkillArena();
        var from = new GameObject("from").transform;
        var to = new GameObject("to").transform;
        from.position = new Vector3(2f, -1f, 5f);
        to.position = from.position + new Vector3(x, y, 0f);
        Assert.Equal(expected, Utils.GetZangleFromTwoPosition(from, to), 3);
        Assert.Equal(expected, Utils.GetAngleFromTwoPosition(from, to, AXIS.X_AND_Y), 3);
        Assert.Equal(0f, Utils.GetZangleFromTwoPosition(null, to));
        Assert.Equal(0f, Utils.GetAngleFromTwoPosition(from, to, (AXIS)7));

        // The same bearing in the x-z plane.
        to.position = from.position + new Vector3(x, 0f, y);
        Assert.Equal(expected, Utils.GetAngleFromTwoPosition(from, to, AXIS.X_AND_Z), 3);
    }

    [Fact]
    public void The_delayed_spawn_makes_its_copy_after_the_wait_and_removes_it_after_its_lifetime()
    {
        using var a = new SkillArena();
        var coin = a.Template("Coin");
        a.spawner.StartCoroutine(Utils.InsObject(coin, 0.5f, new Vector3(1f, 2f, 0f), 1f));
        // 0.45 s stops short of the 0.5 s delay and the next 0.1 s passes it. The copy is then due
        // to go near 1.5 s, and the last wait ends at about 1.55 s.
        a.Wait(0.45f);
        Assert.Empty(a.Copies("Coin"));
        a.Wait(0.1f);
        var copy = Assert.Single(a.Copies("Coin"));
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.transform.position);
        a.Wait(1f);
        Assert.False(copy);
    }

    [Fact]
    public void The_object_helpers_skip_what_is_missing()
    {
        using var a = new SkillArena();
        Utils.SetActiveObject(null, true);
        Utils.SetParent((GameObject)null, null);
        Assert.Null(Utils.CreateObjectFromTemplate(null, 1f, 2f));
        Assert.Null(Utils.CreateObjectFromResource("No/Such/Thing", 0f, 0f, 0f));

        var copy = Utils.CreateObjectFromTemplate(a.Template("T"), 3f, -1f);
        Assert.Equal(new Vector3(3f, -1f, 0f), copy.transform.position);
        var parent = new GameObject("P");
        Utils.SetParent(copy, parent);
        Assert.Same(parent.transform, copy.transform.parent);
        Utils.SetActiveObject(copy, false);
        Assert.False(copy.activeSelf);

        int clicks = 0;
        var click = new UIEvent();
        EventListener.AddEvent(click, () => clicks++);
        click.Invoke();
        Assert.Equal(1, clicks);
    }
}

public class SoundManagerTests
{
    static AudioClip Clip(string name) => new(name, new float[44100], 44100);

    [Fact]
    public void Sounds_play_behind_the_switch_and_a_sounding_source_is_not_restarted()
    {
        using var a = new SkillArena();
        var backend = (NullAudioBackend)AudioSystem.Current.Backend;
        var src = new GameObject("S").AddComponent<AudioSource>();
        src.clip = Clip("hit");

        SoundManager.isSound = false;
        SoundManager.PlaySound(src);
        SoundManager.PlaySoundNew(src, Clip("ui"));
        Assert.Empty(backend.played);

        SoundManager.isSound = true;
        SoundManager.PlaySound(src);
        // The clip lasts one second and no frame is stepped, so the source is still sounding and
        // this second call must add nothing to the log.
        SoundManager.PlaySound(src);
        Assert.Equal(new[] { "hit" }, backend.played.Select(p => p.clip));

        SoundManager.PlaySoundNew(src, Clip("ui"));
        SoundManager.PlaySoundCheckPlay(src, Clip("ui2"));
        Assert.Equal(new[] { "hit", "ui", "ui2" }, backend.played.Select(p => p.clip));
        Assert.Equal("ui2", src.clip.name);
        // A missing source must be passed over without throwing.
        SoundManager.PlaySound(null);
    }
}
