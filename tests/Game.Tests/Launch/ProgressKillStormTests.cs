// The real game killed (SIGKILL) at random moments, hundreds of times, while it starts, loads, plays a battle and
// saves. A save takes a millisecond or so, so half the runs go under strace with every fsync, rename and link
// held up a little: the save window widens and many kills land inside it, at every step of a save. After every
// kill the folder must open with no recovery needed (nothing damaged, nothing set aside), its lock must be free
// again, and the file must be at least as new as the last save the game reported complete.
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stickstorm.Game.Tests.Launch;

public partial class ProgressKillStormTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int Lanes = 4, KillsPerLane = 55;

    [Fact]
    public void KilledAtRandomMoments_TheSaveIsNeverDamaged_NorOlderThanTheLastReported()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("STICKSTORM_CRASH_SEED"), out int s) ? s : Random.Shared.Next();
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => Lane(seed + lane))).ToArray();
        Task.WaitAll(lanes);
        var total = lanes.Select(t => t.Result).Aggregate((a, b) => (a.kills + b.kills, a.inSave + b.inSave, a.afterSave + b.afterSave, a.aimed + b.aimed));

        output.WriteLine($"seed {seed}: {total.kills} kills, {total.aimed} aimed at a save, {total.inSave} left a temp file behind (inside a save), {total.afterSave} after at least one completed save");
        Assert.True(total.kills >= 200, $"only {total.kills} kills");
        if (Strace != null) Assert.True(total.inSave > 0, $"seed {seed}: no kill landed inside a save ({total.kills} kills)");
        Assert.True(total.afterSave > 0, $"seed {seed}: no run got as far as a completed save");
    }

    (int kills, int inSave, int afterSave, int aimed) Lane(int seed)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-storm-" + Guid.NewGuid().ToString("N"));
        int inSave = 0, afterSave = 0, aimed = 0;
        long lastOnDisk = 0;
        try
        {
            for (int run = 0; run < KillsPerLane; run++)
            {
                string context = $"seed {seed} (set STICKSTORM_CRASH_SEED to repeat), run {run}";
                long reported;
                bool widened = Strace != null && random.Next(2) == 0;
                Directory.CreateDirectory(dir);
                using var tempAppeared = new ManualResetEventSlim();
                using var watcher = new FileSystemWatcher(dir, "prefs.json.*.tmp") { EnableRaisingEvents = true };
                watcher.Created += (_, _) => tempAppeared.Set();
                using (var game = new ProgressChild(dir, ProgressChild.Battle, environment: new Dictionary<string, string> { [GameLauncher.ReportSavesVariable] = "1" },
                    wrapper: widened ? Strace : null))
                {
                    // A quarter of the kills come anywhere in start-up and loading; the rest once the game has saved
                    // for the first time, somewhere in the battle and the saves at its end.
                    // Widened runs mostly aim at a save: the kill comes a random moment after a temp file appears.
                    int plan = random.Next(4);
                    if (plan == 0) Thread.Sleep(random.Next(700));
                    else if (widened && plan >= 2 && tempAppeared.Wait(TimeSpan.FromSeconds(30)))
                    {
                        Thread.Sleep(random.Next(130));
                        aimed++;
                    }
                    else
                    {
                        var waited = System.Diagnostics.Stopwatch.StartNew();
                        while (!game.HasExited && !game.Stdout.Contains("saved ") && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(2);
                        Thread.Sleep(random.Next(widened ? 1000 : 600));
                    }
                    Assert.False(game.HasExited && game.WaitForExit(TimeSpan.Zero) != 0, $"{context}: the game failed on its own:\n{game.Stderr}");
                    game.KillGame();
                    reported = LastReported(game.Stdout);
                }
                // A temp file left behind means the kill came between its creation and its rename.
                if (Directory.Exists(dir) && Directory.GetFiles(dir, "prefs.json.*-*.tmp").Length > 0) inSave++;
                if (reported > 0) afterSave++;

                using var store = new PreferenceStore(dir, new PreferenceStoreOptions { LockFolder = true, Report = TextWriter.Null });
                Assert.True(store.OpenError == null, $"{context}: {store.OpenError}");
                Assert.True(store.LoadMessage == null, $"{context}: {store.LoadMessage}");
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
                long onDisk = SavedStamp(Path.Combine(dir, "prefs.json"));
                Assert.True(onDisk >= reported, $"{context}: the file was saved at {onDisk}, but a save at {reported} was reported complete");
                Assert.True(onDisk >= lastOnDisk, $"{context}: the file went back from {lastOnDisk} to {onDisk}");
                lastOnDisk = onDisk;
            }
            return (KillsPerLane, inSave, afterSave, aimed);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>strace holding up each fsync, rename and link of the game by 30 ms; null when strace is not installed.</summary>
    static readonly string[] Strace = Hazard.RunQuiet("strace", "-V") == 0
        ? ["strace", "-f", "-qq", "--seccomp-bpf", "-o", "/dev/null",
           "-e", "trace=fsync,fdatasync,rename,renameat,renameat2,link,linkat",
           "-e", "inject=fsync,fdatasync,rename,renameat,renameat2,link,linkat:delay_enter=30000"]
        : null;

    static long LastReported(string stdout)
    {
        long last = 0;
        foreach (Match m in SavedLine().Matches(stdout)) last = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return last;
    }

    /// <summary>The stamp the file says it was saved at, in ticks; 0 when there is no file yet.</summary>
    static long SavedStamp(string path)
    {
        if (!File.Exists(path)) return 0;
        var m = SavedField().Match(File.ReadAllText(path));
        Assert.True(m.Success, $"no saved stamp in {path}");
        return DateTime.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal).Ticks;
    }

    [GeneratedRegex(@"^saved (\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex SavedLine();

    [GeneratedRegex("\"saved\": \"([^\"]+)\"")]
    private static partial Regex SavedField();
}
