// A player's machine is not always kind: links to drives that are not mounted, a pipe or a folder where a file
// should be, a second game on the same folder, a read-only or full disk. None of it may be taken for a first
// run, crash the store, or cost a byte of the progress already on disk.
using System.Diagnostics;

namespace Stickstorm.Platform.Tests.Storage;

public class PreferenceStoreHazardTests
{
    static readonly DateTimeOffset Launch = new(2026, 12, 23, 1, 2, 3, TimeSpan.Zero);

    /// <summary>Three launches that saved gold 100, 200 and 300, each at least twice: main 300, .bak 300's predecessor, .bak2 200.</summary>
    static FixedClock SaveThreeLaunches(TempFolder dir)
    {
        var clock = new FixedClock(Launch.AddHours(-3));
        foreach (int gold in new[] { 100, 200, 300 })
        {
            using var store = Open(dir, clock);
            store.SetInt("key_gold", gold - 1);
            store.EndOfFrame();
            store.SetInt("key_gold", gold);
            store.EndOfFrame();
            clock.Now += TimeSpan.FromHours(1);
        }
        clock.Now = Launch;
        return clock;
    }

    static PreferenceStore Open(TempFolder dir, FixedClock clock, TextWriter report = null)
        => new(dir.Path, new PreferenceStoreOptions { LockFolder = true, Clock = clock, Report = report ?? TextWriter.Null });

    /// <summary>Every entry of the folder with its bytes or link target, except the lock file, which holds nothing.</summary>
    static SortedDictionary<string, string> Snapshot(string folder)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.GetFileSystemEntries(folder))
        {
            string name = Path.GetFileName(path);
            if (name == DataFolderLock.FileName) continue;
            var info = new FileInfo(path);
            if (info.LinkTarget != null) all[name] = "link -> " + info.LinkTarget;
            else if (Directory.Exists(path)) all[name] = "folder";
            else if (IsFifo(path)) all[name] = "fifo";
            else all[name] = Convert.ToBase64String(File.ReadAllBytes(path));
        }
        return all;
    }

    static bool IsFifo(string path) => Run("test", "-p", path) == 0;

    static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    static void Put(TempFolder dir, string name, string what)
    {
        string path = dir.File(name);
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        switch (what)
        {
            case "dangling-link": File.CreateSymbolicLink(path, "/mnt/stickstorm-not-mounted/prefs.json"); break;
            case "looping-link":
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                break;
            case "fifo": Assert.Equal(0, Run("mkfifo", path)); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "something")); break;
            case "endless-device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>Opens the store off the test thread, so a store that blocks fails the test instead of hanging it.</summary>
    static PreferenceStore OpenWithoutHanging(TempFolder dir, FixedClock clock)
    {
        var open = Task.Run(() => Open(dir, clock));
        Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "opening the store blocked");
        return open.Result;
    }

    // What is in the way, where -> what the store must say. The main file is the player's progress: anything there
    // that cannot be read stops the store cold. In a backup's place, a thing that is not a file is moved aside.
    [Theory]
    [InlineData("prefs.json", "dangling-link", "which does not exist")]
    [InlineData("prefs.json", "looping-link", "loops back on itself")]
    [InlineData("prefs.json", "fifo", "it is a pipe or device, not a file")]
    [InlineData("prefs.json", "folder", "it is a folder, not a file")]
    [InlineData("prefs.json.bak", "dangling-link", "which does not exist")]
    [InlineData("prefs.json.bak2", "looping-link", "loops back on itself")]
    public void Unreadable_IsRefused_AndNothingIsWritten(string name, string what, string expected)
    {
        using var dir = new TempFolder();
        var clock = SaveThreeLaunches(dir);
        Put(dir, name, what);
        var before = Snapshot(dir.Path);

        using (var store = OpenWithoutHanging(dir, clock))
        {
            Assert.Equal(StoreOpenProblem.Unreadable, store.OpenProblem);
            Assert.Contains($"{dir.File(name)}: ", store.OpenError);
            Assert.Contains(expected, store.OpenError);
            Assert.Contains("Nothing was changed", store.OpenError);
            Assert.False(store.HasKey("key_gold"));
            Assert.False(store.HoldsFolderLock);

            // The game may still try to save (a start-up writes values): nothing reaches the disk.
            store.SetInt("key_gold", 500);
            store.EndOfFrame();
            Assert.False(store.FlushBeforeExit());
            Assert.Equal(0, store.SaveAttempts);
        }
        Assert.Equal(before, Snapshot(dir.Path));
    }

    [Theory]
    [InlineData("prefs.json.bak", "folder")]
    [InlineData("prefs.json.bak", "fifo")]
    [InlineData("prefs.json.bak2", "folder")]
    public void NotAFile_InABackupsPlace_IsMovedAside_AndSavesGoOn(string name, string what)
    {
        using var dir = new TempFolder();
        var clock = SaveThreeLaunches(dir);
        Put(dir, name, what);
        var thing = Snapshot(dir.Path)[name];

        using var store = OpenWithoutHanging(dir, clock);
        Assert.Equal(StoreOpenProblem.None, store.OpenProblem);
        string kept = $"{dir.File(name)}.corrupt-20261223-010203";
        Assert.Equal($"The backup of saved progress was damaged; kept it as {kept}. Progress loaded normally.", store.LoadMessage);
        Assert.Equal(300, store.GetInt("key_gold"));
        Assert.Equal(thing, Snapshot(dir.Path)[Path.GetFileName(kept)]);

        for (int gold = 301; gold <= 303; gold++)
        {
            store.SetInt("key_gold", gold);
            store.EndOfFrame();
            Assert.Null(store.SaveError);
        }
        Assert.Equal(303, new PreferenceStore(dir.Path).GetInt("key_gold"));
    }

    [Fact]
    public void EndlessDevice_InTheMainFilesPlace_IsSetAside_AndTheBackupIsUsed()
    {
        using var dir = new TempFolder();
        var clock = SaveThreeLaunches(dir);
        Put(dir, "prefs.json", "endless-device");

        using var store = OpenWithoutHanging(dir, clock);

        Assert.StartsWith($"Saved progress file was damaged; kept it as {dir.File("prefs.json")}.corrupt-20261223-010203 and restored", store.LoadMessage);
        Assert.Equal(299, store.GetInt("key_gold"));
        Assert.Equal("/dev/zero", new FileInfo(dir.File("prefs.json.corrupt-20261223-010203")).LinkTarget);
    }

    [Fact]
    public void SecondWriter_OnAHeldFolder_IsRefused_AndWritesNothing()
    {
        using var dir = new TempFolder();
        var clock = SaveThreeLaunches(dir);
        var first = Open(dir, clock);
        Assert.True(first.HoldsFolderLock);
        first.SetInt("key_gold", 777);
        first.EndOfFrame();
        var before = Snapshot(dir.Path);

        using (var second = Open(dir, clock))
        {
            Assert.Equal(StoreOpenProblem.FolderInUse, second.OpenProblem);
            Assert.Contains($"already running with this data folder ({dir.Path})", second.OpenError);
            second.SetInt("key_gold", 1);
            second.EndOfFrame();
            Assert.False(second.FlushBeforeExit());
        }
        Assert.Equal(before, Snapshot(dir.Path));

        // A tool that only looks takes no lock and is not refused.
        Assert.Equal(777, new PreferenceStore(dir.Path).GetInt("key_gold"));

        // Once the first lets go, the folder is free; the lock file left behind locks nobody out.
        first.Dispose();
        using var third = Open(dir, clock);
        Assert.True(third.HoldsFolderLock);
        Assert.Equal(777, third.GetInt("key_gold"));
    }

    // Which temp files a start-up removes: only those of our kind that no save will finish.
    [Theory]
    [InlineData("dead-writer", false, true)]
    [InlineData("dead-writer", true, true)]
    [InlineData("running-writer", false, false)]
    [InlineData("running-writer", true, true)]
    [InlineData("old-shared-name", false, false)]
    [InlineData("old-shared-name", true, true)]
    [InlineData("old-shared-name-folder", true, false)]
    [InlineData("not-ours", true, false)]
    public void StaleTempFiles_OfOurKindOnly_AreRemoved(string kind, bool holdsLock, bool removed)
    {
        using var dir = new TempFolder();
        SaveThreeLaunches(dir);
        string name = kind switch
        {
            "dead-writer" => $"prefs.json.{FinishedProcessId()}-0123abcd.tmp",
            // This test process is running; another store in it may be halfway through a save.
            "running-writer" => $"prefs.json.{Environment.ProcessId}-0123abcd.tmp",
            "old-shared-name" or "old-shared-name-folder" => "prefs.json.tmp",
            "not-ours" => "prefs.json.notes.tmp",
            _ => throw new ArgumentException(kind),
        };
        if (kind.EndsWith("-folder")) Directory.CreateDirectory(dir.File(name));
        else File.WriteAllText(dir.File(name), "{\n  \"format\": 1,\n  \"val");

        using var store = new PreferenceStore(dir.Path, new PreferenceStoreOptions { LockFolder = holdsLock, Report = TextWriter.Null });

        Assert.Null(store.LoadMessage);
        Assert.Equal(300, store.GetInt("key_gold"));
        Assert.Equal(!removed, Path.Exists(dir.File(name)));
        // Whatever stays in the way, this store's saves use a name of their own.
        store.SetInt("key_gold", 301);
        store.EndOfFrame();
        Assert.Null(store.SaveError);
        Assert.Equal(301, new PreferenceStore(dir.Path).GetInt("key_gold"));
    }

    static int FinishedProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void ASessionThatWipesEverything_CannotReachTheCopyItLaunchedWith()
    {
        using var dir = new TempFolder();
        var clock = SaveThreeLaunches(dir);
        using (var bad = Open(dir, clock))
        {
            bad.DeleteAll();
            for (int frame = 0; frame < 5; frame++)
            {
                bad.SetInt("frame", frame);
                bad.EndOfFrame();
            }
        }
        Assert.False(new PreferenceStore(dir.Path).HasKey("key_gold"));

        // Both newer copies hold the wipe; the launch's own copy is still there to restore from.
        File.WriteAllText(dir.File("prefs.json"), "damaged");
        File.WriteAllText(dir.File("prefs.json.bak"), "damaged");
        using var store = Open(dir, clock);
        Assert.Equal(300, store.GetInt("key_gold"));
        Assert.Contains("its backup was damaged too (kept as ", store.LoadMessage);
        Assert.EndsWith("and restored the last good copy from 2026-12-23 00:02:03.", store.LoadMessage);
    }

    // State of main, .bak and .bak2 -> the gold loaded (null: fresh progress) and the start of the message.
    [Theory]
    [InlineData("good", "good", "good", 300, null)]
    [InlineData("good", "damaged", "damaged", 300, "The backups of saved progress were damaged (kept as {bak} and kept as {bak2}). Progress loaded normally.")]
    [InlineData("good", "good", "damaged", 300, "The backup of saved progress was damaged; kept it as {bak2}. Progress loaded normally.")]
    [InlineData("damaged", "good", "good", 299, "Saved progress file was damaged; kept it as {main} and restored the last good copy from 2026-12-23 00:02:03.")]
    [InlineData("damaged", "good", "damaged", 299, "Saved progress file was damaged; kept it as {main} and restored the last good copy from 2026-12-23 00:02:03. An older backup was damaged (kept as {bak2}).")]
    [InlineData("missing", "damaged", "good", 200, "Saved progress file was missing, its backup was damaged too (kept as {bak}), and restored the last good copy from 2026-12-22 23:02:03.")]
    [InlineData("missing", "missing", "good", 200, "Saved progress file was missing and restored the last good copy from 2026-12-22 23:02:03.")]
    [InlineData("damaged", "damaged", "damaged", null, "Saved progress file was damaged; kept it as {main}, and its backups were damaged too (kept as {bak} and kept as {bak2}); starting with fresh progress.")]
    [InlineData("missing", "missing", "missing", null, null)]
    public void EveryMixOfThreeCopies_LoadsTheNewestThatVerifies(string mainState, string bakState, string bak2State, int? gold, string message)
    {
        using var dir = new TempFolder();
        var clock = SaveThreeLaunches(dir);
        var damagedBytes = new Dictionary<string, byte[]>();
        foreach (var (name, state) in new[] { ("prefs.json", mainState), ("prefs.json.bak", bakState), ("prefs.json.bak2", bak2State) })
        {
            if (state == "missing") File.Delete(dir.File(name));
            if (state != "damaged") continue;
            damagedBytes[name] = File.ReadAllBytes(dir.File(name))[..60];
            File.WriteAllBytes(dir.File(name), damagedBytes[name]);
        }

        using (var store = Open(dir, clock))
        {
            string Kept(string name) => $"{dir.File(name)}.corrupt-20261223-010203";
            Assert.Equal(message?.Replace("{main}", Kept("prefs.json")).Replace("{bak}", Kept("prefs.json.bak")).Replace("{bak2}", Kept("prefs.json.bak2")), store.LoadMessage);
            if (gold is int g) Assert.Equal(g, store.GetInt("key_gold"));
            else Assert.False(store.HasKey("key_gold"));
            foreach (var (name, bytes) in damagedBytes) Assert.Equal(bytes, File.ReadAllBytes(Kept(name)));
        }
        // Whatever was loaded is what the next launch sees, without a word.
        using var next = Open(dir, clock);
        Assert.Null(next.LoadMessage);
        Assert.Equal(gold ?? -1, next.GetInt("key_gold", -1));
    }
}
