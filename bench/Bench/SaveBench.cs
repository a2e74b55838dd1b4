// The cost of keeping progress safe: one save (temp file, fsync, rename, folder fsync) of a typical 1 KB store and
// of a 100 KB one, median and p99; taking the folder's lock and opening the store at start-up; and how many saves
// a battle tries when the disk refuses every one (the store backs off; without it, every frame tried again).
// `--save-dir DIR` measures on another disk than the temp folder's (a real ~/.local/share, say).
using System.Diagnostics;
using Stickstorm.Game;
using Stickstorm.Platform;

namespace Stickstorm.Bench;

/// <summary>
/// Runs three measurements in turn inside one throwaway folder, which Run deletes at the end even
/// when a measurement throws. SaveCost fills a store through Fill and times its flushes, at two
/// sizes. StartCost then reopens the small folder that SaveCost left behind, so it must come after
/// it, and after that store has been disposed and its lock let go. FailingBattle uses a folder of
/// its own and counts save attempts instead of timing them. A save or open that fails unexpectedly
/// throws, so its time never reaches the printed figures.
/// </summary>
public static class SaveBench
{
    public static void Run(TextWriter o, string[] args)
    {
        string root = OptionValue(args, "--save-dir") ?? Path.GetTempPath();
        // The random name keeps the recursive delete below to what this run created, even when
        // root is a real data folder.
        string dir = Path.Combine(root, "stickstorm-savebench-" + Guid.NewGuid().ToString("N"));
        o.WriteLine($"saves: folder {root} ({FileSystemOf(root)})");
        try
        {
            SaveCost(o, Path.Combine(dir, "small"), extraKeys: 0, saves: 400);
            SaveCost(o, Path.Combine(dir, "large"), extraKeys: 1000, saves: 200);
            StartCost(o, Path.Combine(dir, "small"));
            FailingBattle(o, Path.Combine(dir, "failing"));
        }
        finally
        {
            // A folder that can't be removed, or was never created, must not hide an exception
            // already on its way out of the try.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>About the keys a player's progress holds after some play; extra keys of ~100 bytes make it larger.</summary>
    static void Fill(PreferenceStore store, int extraKeys)
    {
        string[] names = ["isFirstLoad", "idChar", "characterlevel1", "charUnlockTrans1", "chapterCurrent", "levelCurrent0", "levelPre0",
            "levelmax1", "countmatch", "countmatchwin", "countmatchlose", "vipCurrent", "freeRemoveDown", "key_gold", "key_gem", "beans",
            "iap_double", "keytimeForever", "DAY", "dailyopened", "timewatchvideo", "spentdollar", "coinearn", "matchwin", "_openASCArko",
            "push", "rated", "liked", "countMatch", "tutorial_buyheroes", "tutorial_atkmelee", "tutorial_trans"];
        for (int i = 0; i < names.Length; i++) store.SetInt(names[i], i * 37);
        store.SetString("datefuture", "20200520");
        store.SetString("datenow", "20261225");
        store.SetString("SOUND", "True");
        store.SetString("MUSIC", "True");
        store.SetString("keytimeRemove", "5249358127394857382");
        // 1000 extra keys of about 100 bytes give the 100 KB store; the 80 letters are the value,
        // the rest is the key and its markup.
        for (int i = 0; i < extraKeys; i++) store.SetString("mission_note_" + i, new string((char)('a' + i % 26), 80));
    }

    static void SaveCost(TextWriter o, string dir, int extraKeys, int saves)
    {
        using var store = new PreferenceStore(dir, new PreferenceStoreOptions { LockFolder = true });
        Fill(store, extraKeys);
        // This first flush is not timed; it puts the file on disk so that its length can be read.
        store.Flush();
        long bytes = new FileInfo(store.MainPath).Length;
        var ms = new double[saves];
        for (int i = 0; i < saves; i++)
        {
            // The value differs on each pass, and from the 481 (13 * 37) that Fill stored, so each
            // timed flush has a real change to write.
            store.SetInt("key_gold", 1000 + i);
            long t0 = Stopwatch.GetTimestamp();
            if (!store.Flush()) throw new IOException(store.SaveError);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        o.WriteLine($"  save of a {bytes / 1024.0:0.0} KB store: median {Percentile(ms, 50):0.000} ms, p99 {Percentile(ms, 99):0.000} ms, max {ms.Max():0.000} ms ({saves} saves)");
    }

    static void StartCost(TextWriter o, string dir)
    {
        const int Runs = 500;
        var lockMs = new double[Runs];
        var openMs = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var state = DataFolderLock.TryTake(dir, out var taken, out _);
            lockMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (state != FolderLockState.Held) throw new IOException("lock not taken: " + state);
            // Released before the store is opened, because the store takes the same folder lock
            // itself.
            taken.Dispose();

            t0 = Stopwatch.GetTimestamp();
            using (var store = new PreferenceStore(dir, new PreferenceStoreOptions { LockFolder = true }))
            {
                // Read inside the using block, so that closing the store is not counted.
                openMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (store.OpenError != null) throw new IOException(store.OpenError);
            }
        }
        o.WriteLine($"  taking the folder's lock: median {Percentile(lockMs, 50):0.000} ms, p99 {Percentile(lockMs, 99):0.000} ms");
        o.WriteLine($"  opening the store at start-up (lock, list, read and check three copies): median {Percentile(openMs, 50):0.000} ms, p99 {Percentile(openMs, 99):0.000} ms");
    }

    /// <summary>A bot-played battle on a store whose every save fails (a folder sits where its temp file goes).</summary>
    static void FailingBattle(TextWriter o, string dir)
    {
        var store = new PreferenceStore(dir, new PreferenceStoreOptions { LockFolder = true, Report = TextWriter.Null });
        // Made after the store has opened, so only the saves meet the obstacle and not the
        // opening.
        Directory.CreateDirectory(store.TempPath);
        var options = LaunchOptions.Parse(["--headless", "--battle", "--hero", "1", "--level", "5", "--autoplay", "--exit-when-done"]);
        using var host = new HeadlessHost(seed: 1, store: store);
        var session = GameLauncher.SetUp(host.world, options, dir, TextWriter.Null);
        int frames = 0, dirtyFrames = 0;
        var clock = Stopwatch.StartNew();
        // Real time goes by as in play (the pauses between tries are real seconds): one frame per 1/60 s.
        while (!session.QuitRequested && frames < 60 * 600)
        {
            host.Step();
            frames++;
            // A frame that ends with unsaved changes is one in which a store without pauses would
            // have tried again.
            if (store.IsDirty) dirtyFrames++;
            // After 120 frames 2.0 s should have passed; if the clock shows 1.5 s, the loop sleeps
            // 0.5 s. When it is behind it doesn't sleep, and so catches up.
            double ahead = frames / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        o.WriteLine($"  a battle (hero 1, level 5, {frames} frames, {frames / 60.0:0} s) with every save failing: {store.SaveAttempts} saves tried; "
            + $"retrying every frame would have tried {dirtyFrames}");
        store.Dispose();
    }

    /// <summary>
    /// Nearest rank on a sorted copy, so the caller's array keeps its order: for 400 values p99 is
    /// rank 396, index 395, and the median is index 199, the lower of the middle two. Needs at
    /// least one value.
    /// </summary>
    static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Accepts "--name value" and "--name=value"; the first match wins, and a bare name at the end
    /// of the line gives null.
    /// </summary>
    static string OptionValue(string[] args, string name)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == name && i + 1 < args.Length) return args[i + 1];
            if (args[i].StartsWith(name + "=", StringComparison.Ordinal)) return args[i][(name.Length + 1)..];
        }
        return null;
    }

    /// <summary>
    /// Picks the longest mount point that contains the path: /home/a matches both / and /home, and
    /// /home wins. The slash added to both sides keeps /home from matching /homework.
    /// </summary>
    static string FileSystemOf(string path)
    {
        try
        {
            string full = Path.GetFullPath(path).TrimEnd('/') + "/";
            string best = null, type = "unknown";
            foreach (string line in File.ReadLines("/proc/mounts"))
            {
                var f = line.Split(' ');
                if (f.Length < 3) continue;
                string mount = f[1].TrimEnd('/') + "/";
                if (full.StartsWith(mount, StringComparison.Ordinal) && (best is null || mount.Length > best.Length)) { best = mount; type = f[2]; }
            }
            return type;
        }
        catch (IOException) { return "unknown"; }
    }
}
