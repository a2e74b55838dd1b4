// --record and --replay on a launched run. Recording: the run gets a seed if it had none, the saved
// progress it starts from is kept, and after the run every input goes to the file with how the battle
// ended. Replaying: the recorded run is rebuilt (same seed, battle, screen, a throw-away copy of the
// progress, never the player's own) and the inputs are fed back in at their frames; at the end the battle's
// result, time and health left are printed and compared with the recording's.
using System.Globalization;
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Battle.Replay;

public sealed class ReplayRun : IWorldSystem
{
    readonly World world;
    readonly LaunchOptions options;
    readonly ReplayFile file;
    readonly string path;
    InputRecorder recorder;
    InputPlayback playback;
    int playedFrames;
    bool finished;
    readonly BattleWatch watch = new();

    ReplayRun(World world, LaunchOptions options, ReplayFile file, string path)
    {
        this.world = world;
        this.options = options;
        this.file = file;
        this.path = path;
    }

    // ---- before the world: choosing what to rebuild ---------------------------------------------------

    /// <summary>
    /// Before the store is opened: fixes a seed for a recording; for a replay reads the file, refuses other
    /// content, and points the options at the recorded battle and a throw-away copy of its progress.
    /// Returns the replay to hand to <see cref="Attach"/> (null for a recording or a plain run) and the exit
    /// code when the run must not go on.
    /// </summary>
    public static (ReplayFile file, string tempFolder, int? exit) Prepare(LaunchOptions o, GameDefinitions content, TextWriter stderr)
    {
        if (o.Record is not null)
        {
            o.Seed ??= Random.Shared.Next(1, int.MaxValue);
            return (null, null, null);
        }
        if (o.Replay is null) return (null, null, null);
        var f = ReplayFile.Load(o.Replay, out string problem);
        if (problem is null) problem = f.ContentProblem(content, o.Replay);
        if (problem is not null)
        {
            stderr.WriteLine($"Stickstorm: {problem}");
            return (null, null, 2);
        }
        o.Seed = f.Seed;
        o.Battle = f.Battle;
        o.Hero = f.Hero;
        o.Level = f.Level;
        o.Width = f.Width;
        o.Height = f.Height;
        // The scripted-run switches as recorded (they decide what the battle scene holds); the bot's part comes from the file.
        if (f.Kind == ReplayFile.LaunchKind) o.ExitWhenDone = f.ExitWhenDone;
        string temp = Path.Combine(Path.GetTempPath(), "stickstorm-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        if (f.Progress is not null) File.WriteAllText(Path.Combine(temp, PreferenceStore.FileName), f.Progress);
        o.DataDir = temp;
        if (!f.Screenshots) o.ScreenshotDir = null;
        else o.ScreenshotDir ??= Path.Combine(temp, "shots");
        return (f, temp, null);
    }

    /// <summary>The progress file's text as the run starts, for a recording (null: nothing saved yet).</summary>
    public static string ProgressText(PreferenceStore store) =>
        File.Exists(store.MainPath) ? File.ReadAllText(store.MainPath) : null;

    // ---- on the world -------------------------------------------------------------------------------------

    /// <summary>Right after the world is set up, where a bot is attached: starts the recording or the playback.</summary>
    public static ReplayRun Attach(World world, LaunchOptions o, ReplayFile replay, string progressText, GameDefinitions content)
    {
        if (o.Record is null && replay is null) return null;
        var run = new ReplayRun(world, o, replay ?? new ReplayFile(), replay is null ? o.Record : o.Replay);
        if (replay is not null)
        {
            // Where the recorded run seated its bot.
            run.playback = replay.PlayInto(world);
            if (replay.Autoplay) Stickstorm.Game.Battle.Bot.Autoplay.AttachWithoutBot(world);
        }
        else
        {
            var f = run.file;
            f.Kind = ReplayFile.LaunchKind;
            f.Content = content?.Version;
            f.Seed = o.Seed ?? 0;
            f.Battle = o.Battle;
            f.Autoplay = o.Autoplay;
            f.ExitWhenDone = o.ExitWhenDone;
            f.Screenshots = o.ScreenshotDir is not null;
            f.Hero = o.Hero;
            f.Level = o.Level;
            f.Width = o.Width;
            f.Height = o.Height;
            f.Progress = progressText;
            run.recorder = InputRecorder.Start(world);
        }
        return world.AddSystem(run);
    }

    public void EndOfFrame()
    {
        if (!ReferenceEquals(World.Current, world)) return;
        watch.Observe(world);
        if (playback is null || finished) return;
        if (++playedFrames < playback.RecordedFrames) return;
        finished = true;
        // Headless, nobody watches on: the run ends with the recording. In the window the game plays on.
        if (options.Headless || (options.ExitWhenDone && file.Kind == ReplayFile.BotKind)) LaunchSession.Of(world).Quit();
        else LaunchSession.Of(world).Finish();
    }

    /// <summary>After the run: writes the recording, or prints how the replay ended. Returns the exit code (1 when it went otherwise).</summary>
    public int Finish(TextWriter stdout, TextWriter stderr)
    {
        var outcome = watch.Outcome;
        if (recorder is not null)
        {
            recorder.Stop();
            file.Take(recorder);
            file.Outcome = outcome;
            try { file.Save(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Stickstorm: the recording could not be written to {path}: {e.Message}");
                return 1;
            }
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {recorder.FrameTimes.Count} frames and {recorder.Events.Count} inputs to {path}: {outcome}"));
            return 0;
        }
        stdout.WriteLine($"replay: {outcome}");
        if (!finished) { stderr.WriteLine($"Stickstorm: the replay stopped before its last recorded frame ({playedFrames} of {playback.RecordedFrames})"); return 1; }
        if (playback.MissedPresses > 0) stderr.WriteLine($"Stickstorm: {playback.MissedPresses} recorded button press(es) found no button");
        if (file.Outcome is { } recorded && recorded.ToString() != outcome.ToString())
        {
            stderr.WriteLine($"Stickstorm: the replay went otherwise than the recording ({recorded})");
            return 1;
        }
        return 0;
    }

    /// <summary>Deletes <paramref name="path"/> when disposed (null: nothing to delete).</summary>
    public static IDisposable TemporaryFolder(string path) => path is null ? null : new Folder(path);

    sealed class Folder(string path) : IDisposable
    {
        public void Dispose()
        {
            try { if (Directory.Exists(path)) Directory.Delete(path, true); }
            catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Watches a world's battle for its result the way the balance report counts it.</summary>
public sealed class BattleWatch
{
    float fightStart = -1f;
    ReplayFile.RecordedOutcome result;

    /// <summary>Call once a frame, at its end.</summary>
    public void Observe(World world)
    {
        if (result is not null) return;
        var gm = GameManager.instance;
        var gv = GameView.instance;
        if (!gm || !gv) return;
        if (fightStart < 0f && gm.isStartGaming) fightStart = Time.unscaledTime;
        if (gm.isEndGame && (gm.isWin || gv.Health <= 0f))
            result = new ReplayFile.RecordedOutcome
            {
                Result = gm.isWin ? "win" : "loss",
                Seconds = fightStart < 0f ? 0f : Time.unscaledTime - fightStart,
                HealthShare = gm.isWin && gv.MaxHealth > 0f ? gv.Health / gv.MaxHealth : 0f,
                // Frames run when the result came, as a battle stepped to its result counts them.
                Frame = world.FrameCount + 1,
            };
    }

    public ReplayFile.RecordedOutcome Outcome => result ?? new ReplayFile.RecordedOutcome { Result = "none" };
}
