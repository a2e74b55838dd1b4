// --autoplay: the bot takes the controls of the battles the game shows (in the window or headless), and a
// scripted run (--exit-when-done) ends a few seconds after the first battle's end screen has opened.
namespace Stickstorm.Game.Battle.Bot;

public sealed class Autoplay : IWorldSystem
{
    /// <summary>Game seconds the end screen stays up before a scripted run finishes.</summary>
    public const float EndScreenSeconds = 3f;

    public readonly BattleBot bot;
    readonly World world;
    int matchesAtStart = -1;
    float endSeen = -1f;
    bool finished;

    Autoplay(World world, int? seed)
    {
        this.world = world;
        if (seed is int s) bot = BattleBot.Attach(world, s);
    }

    public static Autoplay Attach(World world, int seed) => world.AddSystem(new Autoplay(world, seed));

    /// <summary>The bot's run without the bot: a replay plays its part from the recording (bot is null).</summary>
    public static Autoplay AttachWithoutBot(World world) => world.AddSystem(new Autoplay(world, null));

    public void EndOfFrame()
    {
        if (finished || !ReferenceEquals(World.Current, world)) return;
        var config = ConfigManager.instance;
        var gm = GameManager.instance;
        if (!config || !gm) return;
        // The end-of-battle rewards count the match; until then the battle is still on.
        if (matchesAtStart < 0) { matchesAtStart = config.CountMatch; return; }
        if (config.CountMatch == matchesAtStart) return;
        if (endSeen < 0f) endSeen = Time.unscaledTime;
        if (Time.unscaledTime - endSeen < EndScreenSeconds) return;
        finished = true;
        LaunchSession.Of(world).Finish();
    }
}
