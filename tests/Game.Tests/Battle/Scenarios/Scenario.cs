// A whole battle of the shipped game on the headless host: the real "GamePlay" scene, the real content, a
// seeded world, and either the bot or a scripted finger at the controls. Scripted input goes through the
// same doors as a player's: the pointer (screen pixels from world points through the battle camera) and
// the buttons' clicks.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Battle.Scenarios;

public sealed class Scenario : IDisposable
{
    public readonly BotBattle battle;

    public Scenario(PlayerProgress progress, int seed = 7, bool bot = true, BotSettings settings = null)
    {
        battle = new BotBattle(progress, seed: seed, botSeed: bot ? seed : null, settings: settings);
    }

    /// <summary>The player of the story at level <paramref name="level1"/> (1-based) of <paramref name="chapter"/>, with
    /// <paramref name="extraTransformations"/> more bought, so that a scenario about something else is not lost by accident.</summary>
    public static PlayerProgress Player(int chapter, int level1, int extraTransformations = 0)
    {
        var p = PlayerProgress.At(chapter, level1 - 1);
        p.LvChar += extraTransformations;
        return p;
    }

    public BattleBot Bot => battle.bot;
    public GameManager Gm => battle.Manager;
    public GameView Gv => battle.Arena;
    public PlayerView Hero => battle.Hero;
    public ConfigManager Config => battle.Config;
    public ButtonManager Buttons => Gm.btnManager;
    public float Now => Time.time;

    public void Step(float seconds) => battle.StepSeconds(seconds);
    public void Frame() => battle.StepFrame();
    public bool StepUntil(Func<bool> condition, float maxSeconds) => battle.StepUntil(condition, maxSeconds);

    /// <summary>Steps through the opening until the title has given way to the fight.</summary>
    public void WaitForFight()
    {
        Assert.True(StepUntil(() => Gm && Gm.isStartGaming, 15f), "the fight never started");
    }

    /// <summary>Every enemy object of the level, in creation order (waiting, walking in and fighting).</summary>
    public List<EnemyView> Enemies()
    {
        var list = new List<EnemyView>();
        var t = Gv.obj_LstEnemy.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (go.IsDestroyed) continue;
            var ev = go.GetComponent<EnemyView>();
            if (ev && !ev.isDead) list.Add(ev);
        }
        return list;
    }

    Camera Cam => Gv.cam ? Gv.cam : Camera.main;

    Vector2 Screen(Vector3 world) => Cam.WorldToScreenPoint(world);

    /// <summary>A finger comes down on the enemy's body, and lifts on the next frame.</summary>
    public void Tap(EnemyView ev)
    {
        var c = ev.coll ? ev.coll.bounds.Center : new Vector2(ev.transform.position.X, ev.transform.position.Y);
        var s = Screen(new Vector3(c, 0f));
        battle.world.input.SetPointer(s, true);
        Frame();
        battle.world.input.SetPointer(s, false);
        Frame();
    }

    /// <summary>Holds a finger on a floor point for <paramref name="seconds"/>, then lifts it.</summary>
    public void HoldFloor(Vector3 point, float seconds)
    {
        var s = Screen(point);
        battle.world.input.SetPointer(s, true);
        Step(seconds);
        battle.world.input.SetPointer(s, false);
        Frame();
    }

    /// <summary>Clicks a battle button, then lets one frame run; false when it cannot be pressed.</summary>
    public bool Press(ButtonSkillBase button)
    {
        var b = button ? button.btnThis : null;
        if (!b || !b.CanPress) return false;
        b.Press();
        Frame();
        return true;
    }

    /// <summary>Presses a key for one frame (the battle buttons carry keyboard shortcuts).</summary>
    public void Key(KeyCode key)
    {
        battle.world.input.SetKey(key, true);
        Frame();
        battle.world.input.SetKey(key, false);
        Frame();
    }

    /// <summary>Clicks the button named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public bool PressNamed(Component root, string name)
    {
        var b = NamedButtons.Pressable(root, name);
        if (b is null) return false;
        b.Press();
        Frame();
        return true;
    }

    /// <summary>The hero is standing or walking, with no action running.</summary>
    public bool HeroFree =>
        Hero && Hero.nameAnimation is null or "idle_1" or "idle_2" or "move_up" or "move_down"
        && !Hero.isSpecialSkill && !Hero.isNormalSkill && !Hero.isAttackMelee && !Hero.isTransform;

    /// <summary>
    /// The hero falls to the next enemy hit: the bot steps back, health is set to one point and the hero
    /// stands in the lane of the first enemy until a shot lands.
    /// </summary>
    public void FallToNextHit(float maxSeconds = 60f)
    {
        if (Bot is not null) Bot.Paused = true;
        Gv.Health = 1f;
        Assert.True(StepUntil(() => Gm.isEndGame, maxSeconds), "no enemy shot reached the hero");
        Assert.Equal(0f, Gv.Health);
    }

    /// <summary>The match has been counted: the end-of-battle rewards have run and the end screen opened.</summary>
    public bool Counted(int matchesBefore) => Config.CountMatch > matchesBefore;

    /// <summary>Error lines the game logged so far (exceptions in callbacks), for a message.</summary>
    public string Errors() => string.Join("\n", battle.LoggedLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).Take(3));

    public void Dispose() => battle.Dispose();
}
