// The store's promise under the worst case: the game is killed at any instant, many times over. A child
// process saves numbered frames and reports each one done; we kill it at random moments (also while it is
// starting and loading), and after every kill the store must open without any recovery and hold every value
// of the last frame reported done (or of the one frame after it, if the kill came between save and report).
using System.Diagnostics;
using System.Reflection;

namespace Stickstorm.Platform.Tests.Storage;

/// <summary>
/// Each run starts a new writer on the same folder, so the frames build up and each kill is checked
/// against what earlier runs left behind.
/// </summary>
public class PreferenceStoreCrashTests
{
    private const int Kills = 40;

    [Fact]
    public void KilledAtRandomMoments_NeverLosesAFrameReportedDone()
    {
        // The seed repeats the random draws, not the exact instant of each kill: that also hangs
        // on scheduling and on the measured start-up time.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("STICKSTORM_CRASH_SEED"), out int s) ? s : Random.Shared.Next();
        var random = new Random(seed);
        using var dir = new TempFolder();
        // onDisk is the frame found after the previous kill; reported counts the runs that got at
        // least one frame reported done.
        int onDisk = 0, reported = 0;
        // A first guess, replaced by the measured time whenever a run waits for the writer to get
        // ready.
        double startupMs = 150;

        for (int run = 0; run < Kills; run++)
        {
            string context = $"seed {seed} (set STICKSTORM_CRASH_SEED to repeat), run {run}";
            using var writer = new Writer(dir.Path);

            if (random.Next(4) == 0)
            {
                // Kill it somewhere in start-up or loading.
                Thread.Sleep(random.Next((int)startupMs + 1));
            }
            else
            {
                Assert.True(writer.Ready.Wait(TimeSpan.FromSeconds(30)), $"{context}: writer never got ready. {writer.Errors}");
                startupMs = writer.StartupMs;
                Thread.Sleep(random.Next(60));
            }
            // A writer that had already ended would make the kill meaningless, so that fails the
            // test instead of passing quietly.
            Assert.False(writer.HasExited, $"{context}: writer stopped on its own. {writer.Errors}");
            int lastDone = writer.KillAndGetLastDone();
            if (lastDone > 0) reported++;

            var store = new PreferenceStore(dir.Path);
            Assert.True(store.LoadMessage == null, $"{context}: {store.LoadMessage}");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            int frame = store.GetInt("frame");
            // A run killed during start-up reports nothing and gives lastDone 0, so the floor
            // falls back to onDisk. With 12 on disk and none reported, 12 or 13 is accepted; with
            // 20 reported, 20 or 21.
            int floor = Math.Max(onDisk, lastDone);
            Assert.True(frame == floor || frame == floor + 1,
                $"{context}: frame {frame} on disk, but frame {lastDone} was reported done and {onDisk} was on disk before");
            CheckFrame(store, frame, context);
            // Takes the frame actually found, even one never reported, so later runs may not lose
            // it either.
            onDisk = frame;
        }
        // Without this, a test whose writers all died before their first report would pass having
        // proved little.
        Assert.True(reported > 0, $"seed {seed}: no run got as far as saving a frame, so nothing was tested");
    }

    /// <summary>What the writer leaves after frames 1..f (see tests/PrefsCrashWriter/Program.cs).</summary>
    private static void CheckFrame(PreferenceStore store, int f, string context)
    {
        string at = $"{context}, frame {f}";
        // Frame 0 means that nothing has been saved yet, so the key may be absent.
        Assert.True(f == 0 || store.HasKey("frame"), at);
        for (int slot = 0; slot < 8; slot++)
        {
            // Frame n writes slot n % 8. For f = 13 and slot 2 the distance back is 11 % 8 = 3,
            // giving frame 10. For f = 3 and slot 5, C# gives -2 % 8 = -2; adding 8 makes it 6,
            // and the result -3 means the slot was never written.
            int last = f - ((f - slot) % 8 + 8) % 8; // the latest frame <= f that wrote this slot
            if (last < 1)
            {
                Assert.False(store.HasKey("n" + slot), at);
                Assert.False(store.HasKey("s" + slot), at);
                continue;
            }
            // Frame 10 leaves 317 here; the default of -1 can never equal an expected value, so a
            // lost key is noticed.
            Assert.True(last * 31 + 7 == store.GetInt("n" + slot, -1), $"{at}: n{slot}");
            // Accents, a quote, a line break and a backslash check that text survives escaping and
            // encoding.
            Assert.True($"été ✓ \"{last}\"\n\\" == store.GetString("s" + slot, null), $"{at}: s{slot}");
        }
        if (f == 0) return;
        // The same key holds a number after even frames and text after odd ones, so each save must
        // replace the other kind completely.
        if (f % 2 == 0) Assert.True(store.GetInt("mix", -1) == f && store.GetString("mix", null) == null, $"{at}: mix");
        else Assert.True(store.GetString("mix", null) == "odd " + f, $"{at}: mix");
        // Frames divisible by three leave no tick at all, which shows that a removal is saved as
        // surely as a new value.
        if (f % 3 == 0) Assert.False(store.HasKey("tick"), $"{at}: tick");
        else Assert.True(store.GetInt("tick", -1) == f, $"{at}: tick");
        Assert.True(store.GetString("pad") == new string((char)('a' + f % 26), 3000), $"{at}: pad");
    }

    /// <summary>One run of the writer process, with its output collected as it comes.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Starts with the object, before the constructor body, so StartupMs covers launching the
        /// process too.
        /// </summary>
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// Filled by the output callbacks and read by the test thread, so every use takes the lock
        /// on the list itself; errors is handled the same way.
        /// </summary>
        private readonly List<string> lines = new();
        private readonly System.Text.StringBuilder errors = new();

        public Writer(string folder)
        {
            // Redirection needs UseShellExecute off. Both streams are read in the background, so
            // the writer does not stall on a full pipe.
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(WriterDll());
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add("30");
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream, not a line.
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("ready", StringComparison.Ordinal))
                {
                    // Set before Ready, because the test reads StartupMs as soon as its wait ends.
                    StartupMs = clock.Elapsed.TotalMilliseconds;
                    Ready.Set();
                }
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public ManualResetEventSlim Ready { get; } = new();
        public double StartupMs { get; private set; }
        public bool HasExited => process.HasExited;
        public string Errors { get { lock (errors) return errors.ToString(); } }

        public int KillAndGetLastDone()
        {
            process.Kill();
            process.WaitForExit(); // also waits until all output has been read
            int last = 0;
            lock (lines)
            {
                foreach (string line in lines)
                {
                    // Cuts the five characters of " done", so "12 done" gives 12. A line broken
                    // off by the kill lacks the ending and is skipped; with no such line the
                    // result stays 0.
                    if (line.EndsWith(" done", StringComparison.Ordinal)) last = int.Parse(line[..^5]);
                }
            }
            return last;
        }

        public void Dispose()
        {
            // Matters when an assertion fails before the kill: the child would otherwise go on
            // writing while the folder is being cleaned up.
            try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
            Ready.Dispose();
        }

        private static string WriterDll()
        {
            // The path is read from metadata stored in the test assembly under this key; a missing
            // entry or file fails with a clear message.
            string path = typeof(PreferenceStoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "PrefsCrashWriter")?.Value;
            Assert.True(!string.IsNullOrEmpty(path) && File.Exists(path), $"crash writer not built (looked for '{path}')");
            return path;
        }

        private static string DotnetHost()
        {
            // The writer is a DLL and needs a host: first the one named by the environment, if it
            // exists, then this process if it is dotnet itself, and last whatever the search path
            // finds.
            string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }
}
