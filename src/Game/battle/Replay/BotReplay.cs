// Replays of the balance report's battles: the battle is built as the report builds it (the progress a
// player has on reaching the level, the level's seed) with no bot, and the bot's recorded inputs are fed in
// where the bot sat, so a level the bot lost can be played again and looked at.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Battle.Replay;

public static class BotReplay
{
    public sealed class Recording
    {
        internal ReplayFile file;
        internal InputRecorder recorder;
        internal BotBattle battle;

        /// <summary>Stops recording and writes the file with the battle's outcome.</summary>
        public ReplayFile Save(string path)
        {
            recorder.Stop();
            file.Take(recorder);
            file.Outcome = OutcomeOf(battle);
            if (path is not null) file.Save(path);
            return file;
        }
    }

    /// <summary>Starts recording a freshly built report battle (call before its first frame).</summary>
    public static Recording Record(BotBattle battle, int chapter, int level, int seed, GameDefinitions content) => new()
    {
        battle = battle,
        recorder = InputRecorder.Start(battle.world),
        file = new ReplayFile
        {
            Kind = ReplayFile.BotKind, Content = content?.Version, Seed = seed, Battle = true,
            Hero = chapter + 1, Level = level + 1, Width = battle.world.ScreenSize.w, Height = battle.world.ScreenSize.h,
        },
    };

    /// <summary>The outcome as a replay file tells it, from the battle as it stands.</summary>
    public static ReplayFile.RecordedOutcome OutcomeOf(BotBattle battle)
    {
        var o = battle.Outcome(battle.HasResult);
        return new ReplayFile.RecordedOutcome
        {
            Result = o.Finished ? (o.Won ? "win" : "loss") : "none",
            Seconds = o.Seconds,
            HealthShare = o.Won ? o.HealthShare : 0f,
            Frame = battle.world.FrameCount,
        };
    }

    /// <summary>Plays a report battle's replay headless to its last recorded frame; the outcome then, and the battle's own.</summary>
    public static (ReplayFile.RecordedOutcome outcome, BattleOutcome battle, int missedPresses) Play(ReplayFile f, GameDefinitions content = null)
    {
        var progress = PlayerProgress.At(f.Hero - 1, f.Level - 1, content);
        using var battle = new BotBattle(progress, seed: f.Seed, botSeed: null, content: content);
        var playback = f.PlayInto(battle.world);
        int frames = playback.RecordedFrames;
        for (int i = 0; i < frames; i++) battle.StepFrame();
        return (OutcomeOf(battle), battle.Outcome(battle.HasResult), playback.MissedPresses);
    }

    /// <summary>Builds a report battle in a window's world, as the report builds it headless, ready for its playback.</summary>
    public static LaunchSession SetUpWindow(World world, ReplayFile f, GameDefinitions content)
    {
        world.Activate();
        // As on the headless host the battle was played on: nobody closes an advertisement there.
        Stickstorm.Platform.Services.Of(world).interstitial = new SimulatedInterstitialAd { autoClose = true };
        BotBattle.Prepare(world, PlayerProgress.At(f.Hero - 1, f.Level - 1, content), f.Seed, content, () => world.Step(BotBattle.FrameTime));
        return LaunchSession.Of(world);
    }

    /// <summary>--replay of a report battle: plays it headless and prints how it ended; 1 when it went otherwise than recorded.</summary>
    public static int Report(ReplayFile f, GameDefinitions content, TextWriter stdout, TextWriter stderr)
    {
        var (outcome, _, missed) = Play(f, content);
        stdout.WriteLine($"replay: {outcome}");
        if (missed > 0) stderr.WriteLine($"Stickstorm: {missed} recorded button press(es) found no button");
        if (f.Outcome is { } recorded && recorded.ToString() != outcome.ToString())
        {
            stderr.WriteLine($"Stickstorm: the replay went otherwise than the recording ({recorded})");
            return 1;
        }
        return 0;
    }
}
