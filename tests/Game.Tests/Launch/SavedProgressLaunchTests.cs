// The real game, started on a data folder that a player's machine has made hostile. Whatever is in the way,
// the game never takes existing progress for a first run, never crashes with a stack trace, says what is wrong
// and where, exits with the right code, and leaves every byte of the earlier progress on disk.
using System.Diagnostics;

namespace Stickstorm.Game.Tests.Launch;

/// <summary>
/// Puts earlier progress in a temp folder, spoils or blocks it in one way, runs the game on it as a
/// child process through ProgressChild, and judges the exit code, stderr and what is left on disk.
/// Check does this for the table-driven hazards, and its order matters: the snapshot has to be
/// taken after the hazard is in place and before the game starts. Separate tests cover repaired
/// permissions, a full disk, a folder held by another game, and signals during play. xUnit makes a
/// new instance for each test case, so root, dir and mounts belong to one case and Dispose clears
/// them away.
/// </summary>
public sealed class SavedProgressLaunchTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "stickstorm-hazard-" + Guid.NewGuid().ToString("N"));
    readonly string dir;
    /// <summary>
    /// Mount points are remembered here so that Dispose can detach them even when an assertion ends
    /// the test early.
    /// </summary>
    readonly List<string> mounts = new();

    public SavedProgressLaunchTests()
    {
        dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// The order follows what deleting needs: a mounted disk must be detached first, and folders
    /// left at mode 000 or 555 must be opened up again, or the recursive delete fails. What still
    /// cannot be removed is left behind, so that clean-up does not fail a test.
    /// </summary>
    public void Dispose()
    {
        foreach (string m in mounts) Hazard.RunQuiet("umount", "-l", m);
        Hazard.RunQuiet("chmod", "-R", "u+rwx", root);
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Three earlier launches' progress (main, .bak and .bak2, and the lock file a game leaves), with a marker the game never writes.</summary>
    void SaveEarlierProgress(string folder)
    {
        // Each round stands for one launch: the store is disposed at the end of the round, which
        // frees the folder lock before the next round takes it.
        foreach (int gold in new[] { 1100, 1200, 1300 })
        {
            using var store = new PreferenceStore(folder, new PreferenceStoreOptions { LockFolder = true, Report = TextWriter.Null });
            store.SetInt("isFirstLoad", 1);
            store.SetInt("idChar", 1);
            store.SetInt("characterlevel1", 1);
            store.SetInt("charUnlockTrans1", 1);
            // Gold goes to 1299 and then 1300 in the last round, with an EndOfFrame after each, so
            // a launch has two different states to save.
            store.SetInt("key_gold", gold - 1);
            store.SetString("test_marker", "earlier progress");
            store.EndOfFrame();
            store.SetInt("key_gold", gold);
            store.EndOfFrame();
        }
    }

    /// <summary>Every entry with its bytes (or what it is), the lock file aside: it holds nothing.</summary>
    static SortedDictionary<string, string> Snapshot(string folder)
    {
        // Ordinal sorting makes two snapshots comparable whatever order the file system lists the
        // entries in.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.GetFileSystemEntries(folder))
        {
            string name = Path.GetFileName(path);
            if (name == DataFolderLock.FileName) continue;
            var info = new FileInfo(path);
            // The order of these checks matters. Links come first, because the folder check and
            // the read would follow them, and a dangling one cannot be read. Pipes are found
            // before the final read, because opening a pipe that has no writer would block the
            // test.
            if (info.LinkTarget != null) all[name] = "link -> " + info.LinkTarget;
            else if (Directory.Exists(path)) all[name] = "folder: " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
            else if (Hazard.RunQuiet("test", "-p", path) == 0) all[name] = "fifo";
            else all[name] = Convert.ToBase64String(File.ReadAllBytes(path));
        }
        return all;
    }

    /// <summary>
    /// Expects the files of SaveEarlierProgress to be in dir already, since several cases move, cut
    /// or lock them.
    /// </summary>
    void Make(string hazard)
    {
        string main = Path.Combine(dir, "prefs.json");
        switch (hazard)
        {
            case "unreadable-file": Chmod("000", main); break;
            case "unreadable-folder": Chmod("000", dir); break;
            // The real file is renamed, not deleted, so the later comparison also proves that its
            // bytes survived the refused start.
            case "dangling-link":
                File.Move(main, main + ".moved");
                File.CreateSymbolicLink(main, "/mnt/stickstorm-usb-not-mounted/prefs.json");
                break;
            case "fifo":
                File.Move(main, main + ".moved");
                Assert.Equal(0, Hazard.RunQuiet("mkfifo", main));
                break;
            // The inner folder keeps prefs.json.tmp from being empty, so it cannot be removed or
            // replaced as an empty folder could.
            case "tmp-folder": Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp", "inside")); break;
            // The old backup has to move away first, because a folder cannot be created under a
            // name that a file holds.
            case "bak-folder":
                File.Move(main + ".bak", main + ".bak.moved");
                Directory.CreateDirectory(Path.Combine(dir, "prefs.json.bak", "inside"));
                break;
            case "read-only-with-temp":
                // Both temp files break off in the middle of the JSON, like a save cut short.
                File.WriteAllText(Path.Combine(dir, "prefs.json.tmp"), "{\n  \"format\": 1,\n  \"val");
                File.WriteAllText(Path.Combine(dir, "prefs.json.999999-0123abcd.tmp"), "{\n  \"form");
                // This must come last: mode 555 still allows listing and reading, but no creating,
                // renaming or deleting in the folder.
                Chmod("555", dir);
                break;
            case "read-only-with-damaged":
                // Keeping just the first 100 bytes leaves a main file that exists but cannot be
                // read as a whole save.
                File.WriteAllBytes(main, File.ReadAllBytes(main)[..100]);
                Chmod("555", dir);
                break;
            default: throw new ArgumentException(hazard);
        }
    }

    /// <summary>
    /// The exit code is asserted because a chmod that failed quietly would leave the hazard out and
    /// the test would prove nothing.
    /// </summary>
    static void Chmod(string mode, string path) => Assert.Equal(0, Hazard.RunQuiet("chmod", mode, path));

    /// <summary>
    /// Reads the marker through a new store, so it also checks that the folder opens without an
    /// error. A save begun from scratch would give null, as the game does not write this key.
    /// </summary>
    static string Marker(string folder)
    {
        var store = new PreferenceStore(folder, new PreferenceStoreOptions { Report = TextWriter.Null });
        Assert.Null(store.OpenError);
        return store.GetString("test_marker", null);
    }

    // hazard -> exit code and what stderr must say. "untouched": the folder is exactly as before; "played": the game
    // played and saved, and the progress it found lives on (the marker it never writes is still there).
    [Theory]
    [InlineData("dangling-link", 1, "it is a link to /mnt/stickstorm-usb-not-mounted/prefs.json, which does not exist", "untouched")]
    [InlineData("fifo", 1, "it is a pipe or device, not a file", "untouched")]
    [InlineData("tmp-folder", 0, null, "played")]
    [InlineData("bak-folder", 0, "The backup of saved progress was damaged; kept it as ", "played")]
    public void Hazard_IsHandled_AndNoByteOfProgressIsLost(string hazard, int exitCode, string message, string disk)
        => Check(hazard, exitCode, message, disk);

    /// <summary>
    /// These rows rely on file modes denying the game access, so they are skipped, with the reason,
    /// where that cannot be arranged. Exit code 1 does not always mean a refused start: with
    /// read-only-with-temp the complaint is about the save before quitting.
    /// </summary>
    [DenyAccessTheory]
    [InlineData("unreadable-file", 1, "prefs.json: permission denied", "untouched")]
    [InlineData("unreadable-folder", 1, "cannot read the data folder", "untouched")]
    [InlineData("read-only-with-temp", 1, "your progress could not be saved before quitting. Could not save progress in", "untouched")]
    [InlineData("read-only-with-damaged", 1, "was damaged and could not be set aside (permission denied); it is left untouched, and nothing is saved until it can be moved. Restored the last good copy from ", "untouched")]
    public void PermissionHazard_IsHandled_AndNoByteOfProgressIsLost(string hazard, int exitCode, string message, string disk)
        => Check(hazard, exitCode, message, disk);

    void Check(string hazard, int exitCode, string message, string disk)
    {
        SaveEarlierProgress(dir);
        // Read before Make, which may move, cut or lock this file.
        byte[] earlierMain = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
        Make(hazard);
        var before = Snapshot(dir);

        // Dropping root's access has an effect only when the tests run as root; a normal user's
        // game obeys the file modes anyway.
        var (code, stderr, _) = ProgressChild.Run(dir, ProgressChild.Battle, withoutRootAccess: true);

        string said = $"exit {code}, stderr:\n{stderr}";
        Assert.True(code == exitCode, said);
        if (message != null) Assert.True(stderr.Contains(message), said);
        if (code != 0) Assert.True(stderr.Contains(dir), "the message names the folder: " + said);
        Assert.DoesNotContain("   at ", stderr); // no stack trace
        Assert.DoesNotContain("Unhandled exception", stderr);

        // Access is restored so that the folder can be read for the comparison. Snapshot records
        // no modes, so this does not count as a difference.
        Hazard.RunQuiet("chmod", "-R", "u+rwx", dir);
        if (disk == "untouched")
        {
            Assert.Equal(before, Snapshot(dir));
        }
        else
        {
            // The game went on from the earlier progress; the copy it found is kept as the older backup.
            Assert.Equal("earlier progress", Marker(dir));
            Assert.Equal(earlierMain, File.ReadAllBytes(Path.Combine(dir, "prefs.json.bak2")));
            // The game may have moved the obstructing folder to another name, so its content is
            // looked for among the values and not under its old key.
            foreach (var (name, what) in before)
                if (what.StartsWith("folder")) Assert.Contains(what, Snapshot(dir).Values);
        }
    }

    [DenyAccessFact]
    public void UnreadableFolder_LaterMadeReadable_StillHoldsTheProgress()
    {
        SaveEarlierProgress(dir);
        // The second launch must pass exactly these bytes on to .bak2, which shows that the
        // refused launch left the save alone.
        byte[] earlierMain = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
        Make("unreadable-folder");

        var (refused, stderr, _) = ProgressChild.Run(dir, ProgressChild.Battle, withoutRootAccess: true);
        Assert.True(refused == 1, stderr);
        Assert.Contains($"cannot read the data folder {dir}: permission denied. Nothing was changed", stderr);

        // The drive is back (or the permissions fixed): the progress is all there and the game carries on from it.
        Chmod("700", dir);
        var (code, stderr2, _) = ProgressChild.Run(dir, ProgressChild.Battle, withoutRootAccess: true);
        Assert.True(code == 0, stderr2);
        Assert.Equal("earlier progress", Marker(dir));
        Assert.Equal(earlierMain, File.ReadAllBytes(Path.Combine(dir, "prefs.json.bak2")));
    }

    [DenyAccessFact]
    public void DamagedSave_InAReadOnlyFolder_IsSetAsideOnceTheFolderCanBeWritten()
    {
        SaveEarlierProgress(dir);
        Make("read-only-with-damaged");
        // Read after Make, because the cut file is what has to be kept, byte for byte.
        byte[] damaged = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));

        var (first, stderr, _) = ProgressChild.Run(dir, ProgressChild.Battle, withoutRootAccess: true);
        Assert.True(first == 1, stderr);
        Assert.Contains("Restored the last good copy from", stderr);

        Chmod("755", dir);
        var (code, stderr2, _) = ProgressChild.Run(dir, ProgressChild.Battle, withoutRootAccess: true);
        Assert.True(code == 0, stderr2);
        Assert.Contains("Saved progress file was damaged; kept it as ", stderr2);
        // Exactly one file set aside: the first launch could not write to the folder, and the
        // second must do it once.
        string kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal("earlier progress", Marker(dir));
    }

    [TmpfsFact]
    public void FullDisk_IsSaidPlainly_AndTheProgressOnDiskIsKept()
    {
        string disk = Path.Combine(root, "small-disk");
        Directory.CreateDirectory(disk);
        Assert.Equal(0, Hazard.RunQuiet("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk));
        // Reached only when the mount succeeded, so Dispose does not try to detach an ordinary
        // folder.
        mounts.Add(disk);
        SaveEarlierProgress(disk);
        // Fill what is left.
        try
        {
            using var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create);
            var block = new byte[4096];
            // 1000 blocks of 4096 bytes are about 4 MB, far more than the 256 KB disk holds, so
            // the loop is expected to end in the IOException caught below.
            for (int i = 0; i < 1000; i++) filler.Write(block);
        }
        catch (IOException) { }
        var before = Snapshot(disk);

        var (code, stderr, _) = ProgressChild.Run(disk, ProgressChild.Battle, withoutRootAccess: false);

        Assert.True(code == 1, stderr);
        Assert.Contains($"Could not save progress in {disk}: the disk is full. Playing on from memory; will try again.", stderr);
        Assert.Contains("your progress could not be saved before quitting", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(before, Snapshot(disk));
    }

    [Fact]
    public void SecondGame_OnAHeldFolder_ExitsAtOnce_WritingNothing_AndSigtermEndsTheFirstCleanly()
    {
        SaveEarlierProgress(dir);
        // The demo scene keeps running (real time, no end) and writes no progress, so the folder must stay as it is.
        using var first = new ProgressChild(dir, ["--headless", "--demo"]);
        // Starting the second game before the first holds its lock would turn the test into a
        // race. The wait also ends if the first game dies, and the next line then reports its
        // stderr.
        Assert.True(WaitUntil(() => first.HasExited || HoldsAFileLock(first.Id), TimeSpan.FromSeconds(30)), first.Stderr);
        Assert.False(first.HasExited, first.Stderr);
        var before = Snapshot(dir);

        var (code, stderr, elapsed) = ProgressChild.Run(dir, ProgressChild.Battle);

        Assert.True(code == 1, stderr);
        Assert.Contains($"Stickstorm: another game is already running with this data folder ({dir}).", stderr);
        // The limit is generous enough for process start-up, yet shows that the second game gave
        // up and did not wait for the lock.
        Assert.True(elapsed < TimeSpan.FromSeconds(10), $"took {elapsed.TotalMilliseconds:0} ms");
        Assert.Equal(before, Snapshot(dir));

        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.False(LockIsHeld(dir));
    }

    // signal -> exit code of a game stopped in the middle of a battle.
    [Theory]
    [InlineData("TERM", 0)]
    [InlineData("INT", 130)]
    public void Signal_DuringPlay_SavesAndExits(string signal, int expected)
    {
        SaveEarlierProgress(dir);
        string main = Path.Combine(dir, "prefs.json");
        byte[] earlier = File.ReadAllBytes(main);
        // Real time: the battle is still on when the signal comes.
        using var game = new ProgressChild(dir, ["--headless", "--battle", "--hero", "1", "--level", "1", "--autoplay"]);
        // A main file that differs from the earlier bytes means the game has loaded and saved at
        // least once, so the signal does not hit start-up.
        Assert.True(WaitUntil(() => !File.ReadAllBytes(main).SequenceEqual(earlier) || game.HasExited, TimeSpan.FromSeconds(30)), game.Stderr);
        Thread.Sleep(300);
        Assert.False(game.HasExited, game.Stderr);

        game.Signal(signal);
        int code = game.WaitForExit(TimeSpan.FromSeconds(15));

        // 130 follows the shell convention of 128 plus the signal number, which is 2 for INT; TERM
        // is expected to end like a normal quit, with 0.
        Assert.True(code == expected, $"exit {code}\n{game.Stderr}");
        Assert.False(LockIsHeld(dir));
        // Opening the folder as a next launch would: the lock can be taken, and an empty
        // LoadMessage means that nothing had to be restored.
        var store = new PreferenceStore(dir, new PreferenceStoreOptions { LockFolder = true, Report = TextWriter.Null });
        Assert.Null(store.LoadMessage);
        Assert.Null(store.OpenError);
        Assert.False(store.IsDirty);
        Assert.Equal("earlier progress", store.GetString("test_marker"));
        store.Dispose();
    }

    /// <summary>
    /// Finds out by trying to take the lock and gives it straight back if that works. Only InUse
    /// counts as held.
    /// </summary>
    static bool LockIsHeld(string folder)
    {
        var state = DataFolderLock.TryTake(folder, out var taken, out _);
        taken?.Dispose();
        return state == FolderLockState.InUse;
    }

    /// <summary>Looks in the kernel's table of locks without taking one (taking one would race the game for it).</summary>
    static bool HoldsAFileLock(int pid)
        => File.ReadAllLines("/proc/locks").Any(l => l.Contains("FLOCK") && l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(pid.ToString()));

    static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look, since the condition may have come true during the final sleep. A timeout
        // returns false and does not throw, so the caller can add the game's stderr to the
        // failure.
        return condition();
    }
}
