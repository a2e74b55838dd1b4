// The home of all saved progress: integers and strings by key, kept in memory and written to one file in the
// player's data folder. Losing or scrambling progress is the worst thing a game can do to a player, so:
//  - every change reaches disk by the end of the frame in which it was made (the engine calls EndOfFrame);
//  - a save never overwrites the good file in place: it writes a temp file of its own beside it (named after
//    the writing process, so two writers never share one), flushes it to the disk, and renames it over the
//    main file, keeping the previous file as a backup (File.Replace, which on Unix hard-links the old file to
//    the backup name and then renames, so the main file is never missing); then the folder is synced so the
//    rename survives a power cut. The copy the game launched with is kept as ".bak2" for the whole session
//    (moved there from ".bak" at the launch's second save), so one bad session cannot take every good copy;
//  - a file that fails its checksum is never overwritten: it is moved aside under a dated name, the newest good
//    copy is used, and one clear line (LoadMessage, also on stderr) says what happened. If it cannot be moved
//    aside yet (a read-only folder), nothing is saved until it can be;
//  - only a file that truly does not exist is missing. One that exists but cannot be read (permissions, a
//    dangling link, a pipe, an I/O error) makes the store refuse the folder (OpenError): it loads nothing and
//    writes nothing, so fresh progress never lands on top of the player's real progress;
//  - a save that fails keeps everything in memory, says why once (SaveError), and is tried again after a
//    growing pause, not every frame;
//  - the game's store holds the folder's lock (DataFolderLock) for its lifetime: one writer per folder.
// Frames with no change cost nothing: EndOfFrame returns at once and allocates nothing.
// Meant for the main thread only, like the rest of the engine layer.
using System.Globalization;
using System.Text;

namespace Stickstorm.Platform;

/// <summary>How a store is opened; the defaults suit tools and tests that look at a folder.</summary>
public sealed class PreferenceStoreOptions
{
    /// <summary>Hold the data folder's lock for the store's lifetime; the game's own store does.</summary>
    public bool LockFolder;
    /// <summary>Time for the saved stamp, the names of set-aside files and the pause between failed saves; the system clock if null.</summary>
    public TimeProvider Clock;
    /// <summary>Where the one-line reports go (damaged files, failed saves); stderr if null.</summary>
    public TextWriter Report;
    /// <summary>Called after every save that reached the disk, with the stamp written in the file (tools and crash tests watch it).</summary>
    public Action<DateTime> Saved;
}

/// <summary>Why a store would not take its folder.</summary>
public enum StoreOpenProblem
{
    None,
    /// <summary>Another game holds the folder's lock.</summary>
    FolderInUse,
    /// <summary>Something in the folder exists but could not be read.</summary>
    Unreadable,
}

public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The pause after the first failed save; it doubles with every failure in a row, up to the maximum.</summary>
    public const double FirstRetrySeconds = 1;
    public const double MaxRetrySeconds = 30;

    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly TimeProvider clock;
    private readonly TextWriter report;
    private readonly PrefsFile file = new();
    private Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private bool dirty;

    private readonly bool lockWanted;
    private readonly Action<DateTime> saved;
    private DataFolderLock folderLock;
    // Damaged files that a save would replace; they must be moved aside before anything is written.
    private readonly List<string> pendingSetAside = new();
    private int replacesThisLaunch;
    private bool restoreOnOpen;
    private int failuresInARow;
    private long nextAttemptAt;

    /// <param name="folder">The data folder; created if missing.</param>
    /// <param name="clock">Time for the saved stamp and the names of set-aside files; the system clock if null.</param>
    public PreferenceStore(string folder, TimeProvider clock = null) : this(folder, new PreferenceStoreOptions { Clock = clock }) { }

    public PreferenceStore(string folder, PreferenceStoreOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        options ??= new PreferenceStoreOptions();
        clock = options.Clock ?? TimeProvider.System;
        report = options.Report ?? Console.Error;
        lockWanted = options.LockFolder;
        saved = options.Saved;
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
        OlderBackupPath = MainPath + ".bak2";
        TempPath = $"{MainPath}.{Environment.ProcessId}-{Random.Shared.Next():x8}{TempSuffix}";
        Load();
        if (LoadMessage != null) report.WriteLine(LoadMessage);
        if (restoreOnOpen) TrySave(force: true);
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    /// <summary>The progress as this launch found it (from its second save on; until then, as the launch before found it).</summary>
    public string OlderBackupPath { get; }
    /// <summary>This store's own temp file; the name carries the process id so writers never share one.</summary>
    public string TempPath { get; }

    /// <summary>What loading had to do about a damaged or missing file; null when it simply loaded (or was a first run).</summary>
    public string LoadMessage { get; private set; }

    /// <summary>Why the store would not take the folder; it then holds no values and never writes.</summary>
    public StoreOpenProblem OpenProblem { get; private set; }

    /// <summary>A sentence that says what could not be used and where; null when the folder was taken.</summary>
    public string OpenError { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeds. Unsaved changes stay in memory and are retried.</summary>
    public string SaveError { get; private set; }

    /// <summary>True while there are changes that have not reached the disk.</summary>
    public bool IsDirty => dirty;

    /// <summary>Saves begun since the store opened, failed ones included.</summary>
    public int SaveAttempts { get; private set; }

    /// <summary>True while this store holds the folder's lock.</summary>
    public bool HoldsFolderLock => folderLock?.IsHeld == true;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out PrefValue v) && !v.IsString ? v.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out PrefValue v) && v.IsString ? v.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Stores an integer; a string under the same key is replaced.</summary>
    public void SetInt(string key, int value)
    {
        CheckText(key, nameof(key));
        if (values.TryGetValue(key, out PrefValue old) && !old.IsString && old.Number == value) return;
        values[key] = new PrefValue(value);
        dirty = true;
    }

    /// <summary>Stores a string (null is stored as ""); an integer under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        CheckText(key, nameof(key));
        value ??= "";
        CheckText(value, nameof(value));
        if (values.TryGetValue(key, out PrefValue old) && old.IsString && string.Equals(old.Text, value, StringComparison.Ordinal)) return;
        values[key] = new PrefValue(value);
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Called by the engine at the end of every frame: saves if anything changed (after a failure, once the pause is over).</summary>
    public void EndOfFrame()
    {
        if (dirty) TrySave(force: false);
    }

    /// <summary>Saves now if anything changed (after a failure, only once the pause is over). Returns true when everything is on disk.</summary>
    public bool Flush() => !dirty || TrySave(force: false);

    /// <summary>The last chance before the game exits: one more try whatever the pause. True when everything is on disk.</summary>
    public bool FlushBeforeExit() => !dirty || TrySave(force: true);

    /// <summary>Lets go of the folder's lock. Does not save: call FlushBeforeExit first.</summary>
    public void Dispose()
    {
        folderLock?.Dispose();
        folderLock = null;
    }

    private bool TrySave(bool force)
    {
        // Never write over progress we could not read, nor into a folder another game holds.
        if (OpenProblem != StoreOpenProblem.None) return false;
        if (failuresInARow > 0 && !force && clock.GetTimestamp() < nextAttemptAt) return false;
        SaveAttempts++;
        try
        {
            TakeLockIfWanted();
            SetAsidePending();
            Save();
            if (SaveError != null) report.WriteLine($"Progress is being saved again to {MainPath}.");
            SaveError = null;
            failuresInARow = 0;
            return true;
        }
        catch (Exception e) when (StoreFiles.IsIoFailure(e))
        {
            try { File.Delete(TempPath); } catch (Exception cleanup) when (StoreFiles.IsIoFailure(cleanup)) { }
            failuresInARow++;
            double pause = Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(failuresInARow - 1, 30)));
            nextAttemptAt = clock.GetTimestamp() + (long)(pause * clock.TimestampFrequency);
            // The runtime calls a folder in the way "access denied"; say what it really is.
            string reason = Directory.Exists(TempPath) || Directory.Exists(MainPath) ? "a folder is in the way" : StoreFiles.Reason(e);
            string error = $"Could not save progress in {Folder}: {reason}.";
            // Say it once per kind of failure, not once per attempt.
            if (error != SaveError) report.WriteLine($"{error} Playing on from memory; will try again.");
            SaveError = error;
            return false;
        }
    }

    private void TakeLockIfWanted()
    {
        if (!lockWanted || HoldsFolderLock) return;
        switch (DataFolderLock.TryTake(Folder, out folderLock, out string reason))
        {
            case FolderLockState.Held: return;
            case FolderLockState.InUse: throw new IOException("another game is using this data folder now");
            default: throw new IOException($"its lock file cannot be made ({reason})");
        }
    }

    private void SetAsidePending()
    {
        for (int i = pendingSetAside.Count - 1; i >= 0; i--)
        {
            if (TrySetAside(pendingSetAside[i], out string kept, out string reason))
            {
                report.WriteLine($"Set the damaged file {pendingSetAside[i]} aside as {kept}.");
                pendingSetAside.RemoveAt(i);
            }
            else
            {
                throw new IOException($"a damaged file must be set aside first and cannot be ({reason})");
            }
        }
    }

    private void Save()
    {
        DateTime stamp = clock.GetUtcNow().UtcDateTime;
        ReadOnlySpan<byte> bytes = file.Encode(values, stamp);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // The main file only exists here if it loaded fine or we wrote it, so it is a good copy to keep.
        if (File.Exists(MainPath))
        {
            // The first replace of a launch leaves the launch's progress in .bak; the second moves it to .bak2,
            // out of this session's reach, where it stays until the next launch does the same.
            if (replacesThisLaunch == 1 && File.Exists(BackupPath)) File.Move(BackupPath, OlderBackupPath, overwrite: true);
            File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
            replacesThisLaunch++;
        }
        else
        {
            File.Move(TempPath, MainPath, overwrite: true);
        }
        StoreFiles.SyncFolder(Folder);
        dirty = false;
        saved?.Invoke(stamp);
    }

    // Loading -------------------------------------------------------------------------------------

    private enum FileState { Missing, Good, Damaged, Unreadable }

    private sealed class Found
    {
        public string Path;
        public FileState State;
        public Dictionary<string, PrefValue> Values;
        public DateTime SavedUtc;
        public string Problem;
        // Set aside: the new name, or why it could not be moved.
        public string KeptAs, KeepFailed;
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (StoreFiles.IsIoFailure(e))
        {
            Refuse(StoreOpenProblem.Unreadable, $"cannot use the data folder {Folder}: {StoreFiles.Reason(e)}.");
            return;
        }

        if (lockWanted)
        {
            var state = DataFolderLock.TryTake(Folder, out folderLock, out _);
            if (state == FolderLockState.InUse)
            {
                Refuse(StoreOpenProblem.FolderInUse,
                    $"another game is already running with this data folder ({Folder}). Close it first, or use another folder with {DataDirectory.Option}.");
                return;
            }
            // Unavailable (a read-only folder without a lock file): play on; every save tries for the lock first.
        }

        string[] names;
        try
        {
            names = Directory.GetFileSystemEntries(Folder);
        }
        catch (Exception e) when (StoreFiles.IsIoFailure(e))
        {
            Refuse(StoreOpenProblem.Unreadable,
                $"cannot read the data folder {Folder}: {StoreFiles.Reason(e)}. Nothing was changed; make it readable (or mount it) and start again.");
            return;
        }
        RemoveStaleTemps(names);

        var main = Look(MainPath, isBackup: false);
        var backups = new[] { Look(BackupPath, isBackup: true), Look(OlderBackupPath, isBackup: true) };

        var unreadable = new List<Found>();
        if (main.State == FileState.Unreadable) unreadable.Add(main);
        foreach (var b in backups) if (b.State == FileState.Unreadable) unreadable.Add(b);
        if (unreadable.Count > 0)
        {
            string what = string.Join("; ", unreadable.Select(f => $"{f.Path}: {f.Problem}"));
            Refuse(StoreOpenProblem.Unreadable,
                $"cannot read saved progress ({what}). Nothing was changed; fix it and start again.");
            return;
        }

        if (main.State == FileState.Good)
        {
            values = main.Values;
            var damaged = backups.Where(b => b.State == FileState.Damaged).ToList();
            foreach (var b in damaged) SetAsideAtLoad(b);
            if (damaged.Count == 1)
                LoadMessage = $"The backup of saved progress was damaged; {KeptSentence(damaged[0])}. Progress loaded normally.";
            else if (damaged.Count == 2)
                LoadMessage = $"The backups of saved progress were damaged ({KeptShort(damaged)}). Progress loaded normally.";
            return;
        }

        if (main.State == FileState.Damaged) SetAsideAtLoad(main);
        // A damaged file left in place needs a sentence of its own; the usual one-sentence forms follow otherwise.
        bool stuck = main.State == FileState.Damaged && main.KeptAs == null;
        string start = main.State != FileState.Damaged ? "Saved progress file was missing"
            : stuck ? $"Saved progress file {main.Path} was damaged and could not be set aside ({main.KeepFailed}); it is left untouched, and nothing is saved until it can be moved"
            : $"Saved progress file was damaged; kept it as {main.KeptAs}";

        // The newest copy that verifies; the damaged ones on the way are set aside.
        var skipped = new List<Found>();
        Found restored = null;
        foreach (var b in backups)
        {
            if (b.State == FileState.Good) { restored = b; break; }
            if (b.State == FileState.Damaged) { SetAsideAtLoad(b); skipped.Add(b); }
        }
        // An older damaged copy behind the one restored is set aside too: the next saves would replace it.
        var older = new List<Found>();
        if (restored != null)
        {
            for (int i = Array.IndexOf(backups, restored) + 1; i < backups.Length; i++)
                if (backups[i].State == FileState.Damaged) { SetAsideAtLoad(backups[i]); older.Add(backups[i]); }
        }

        if (restored != null)
        {
            values = restored.Values;
            string when = LocalText(restored.SavedUtc);
            if (stuck)
                LoadMessage = $"{start}. {(skipped.Count > 0 ? $"Its backup was damaged too ({KeptShort(skipped)}). " : "")}Restored the last good copy from {when}.";
            else
                LoadMessage = $"{start}{(skipped.Count > 0 ? $", its backup was damaged too ({KeptShort(skipped)})," : "")} and restored the last good copy from {when}.";
            if (older.Count > 0) LoadMessage += $" An older backup was damaged ({KeptShort(older)}).";
            // Put a main file back so the next launch loads quietly (once the message is out); the backups stay as they are.
            dirty = true;
            restoreOnOpen = true;
        }
        else if (skipped.Count > 0)
        {
            string copies = skipped.Count == 1 ? "its backup was" : "its backups were";
            LoadMessage = stuck
                ? $"{start}. {char.ToUpperInvariant(copies[0])}{copies[1..]} damaged too ({KeptShort(skipped)}); starting with fresh progress."
                : $"{start}, and {copies} damaged too ({KeptShort(skipped)}); starting with fresh progress.";
        }
        else if (main.State == FileState.Damaged)
        {
            LoadMessage = stuck ? $"{start}. No good copy was found, so starting with fresh progress." : $"{start}; no good copy was found, so starting with fresh progress.";
        }
        // Nothing there at all: a first run, nothing to say.
    }

    private void Refuse(StoreOpenProblem problem, string error)
    {
        OpenProblem = problem;
        OpenError = error;
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        folderLock?.Dispose();
        folderLock = null;
    }

    private static Found Look(string path, bool isBackup)
    {
        var read = StoreFiles.Read(path);
        var found = new Found { Path = path };
        switch (read.Kind)
        {
            case EntryKind.Missing:
                found.State = FileState.Missing;
                break;
            case EntryKind.File when PrefsFile.TryDecode(read.Bytes, out var decoded, out DateTime saved):
                found.State = FileState.Good;
                found.Values = decoded;
                found.SavedUtc = saved;
                break;
            case EntryKind.File or EntryKind.TooLarge:
                found.State = FileState.Damaged;
                break;
            case EntryKind.Folder or EntryKind.Special:
                // In a backup's place it holds nothing of ours and would block every save: move it aside.
                // In the main file's place it may be somebody's doing; we do not guess.
                found.State = isBackup ? FileState.Damaged : FileState.Unreadable;
                found.Problem = read.Kind == EntryKind.Folder ? "it is a folder, not a file" : "it is a pipe or device, not a file";
                break;
            default:
                found.State = FileState.Unreadable;
                found.Problem = read.Problem;
                break;
        }
        return found;
    }

    private void SetAsideAtLoad(Found f)
    {
        if (TrySetAside(f.Path, out string kept, out string reason)) f.KeptAs = kept;
        else
        {
            f.KeepFailed = reason;
            pendingSetAside.Add(f.Path);
        }
    }

    private static string KeptSentence(Found f)
        => f.KeptAs != null ? $"kept it as {f.KeptAs}" : $"it could not be set aside ({f.KeepFailed}), so it is left untouched as {f.Path} and nothing is saved until it can be";

    private static string KeptShort(List<Found> list)
        => string.Join(" and ", list.Select(f => f.KeptAs != null ? $"kept as {f.KeptAs}" : $"left untouched as {f.Path}: it could not be set aside ({f.KeepFailed})"));

    /// <summary>Renames a damaged file to a dated name that does not exist yet; its bytes are left as they are.</summary>
    private bool TrySetAside(string path, out string target, out string reason)
    {
        reason = null;
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        target = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 2; Path.Exists(target) || IsLink(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
            bool isFolder = (File.GetAttributes(path) & (FileAttributes.Directory | FileAttributes.ReparsePoint)) == FileAttributes.Directory;
            if (isFolder) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            StoreFiles.SyncFolder(Folder);
            return true;
        }
        catch (Exception e) when (StoreFiles.IsIoFailure(e))
        {
            reason = StoreFiles.Reason(e);
            target = null;
            return false;
        }
    }

    private static bool IsLink(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0; }
        catch (Exception e) when (StoreFiles.IsIoFailure(e)) { return false; }
    }

    /// <summary>
    /// Removes temp files of ours that no save will finish: those of writers no longer running, and, when we
    /// hold the folder, every one but our own. Anything else, and anything that is not a plain file, stays.
    /// </summary>
    private void RemoveStaleTemps(string[] names)
    {
        string prefix = FileName + ".";
        foreach (string full in names)
        {
            string name = Path.GetFileName(full);
            bool stale;
            if (name == FileName + TempSuffix) stale = HoldsFolderLock; // the single shared name of older builds
            else if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal)
                     || name.Length <= prefix.Length + TempSuffix.Length) continue;
            else if (TryParseWriter(name[prefix.Length..^TempSuffix.Length], out int pid)) stale = HoldsFolderLock ? full != TempPath : !IsRunning(pid);
            else continue;
            if (!stale) continue;
            try
            {
                if ((File.GetAttributes(full) & (FileAttributes.Directory | FileAttributes.ReparsePoint)) == 0) File.Delete(full);
            }
            catch (Exception e) when (StoreFiles.IsIoFailure(e)) { } // a read-only folder keeps it; it harms nobody
        }
    }

    private static bool TryParseWriter(string middle, out int pid)
    {
        pid = 0;
        int dash = middle.IndexOf('-');
        if (dash <= 0 || middle.Length - dash - 1 != 8) return false;
        foreach (char c in middle[(dash + 1)..]) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out pid);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private string LocalText(DateTime utc)
        => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), clock.LocalTimeZone)
            .ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text that is not valid UTF-16 (a lone surrogate) cannot be written as UTF-8; the JSON writer would quietly
    /// turn it into U+FFFD and the key would come back different. Refuse it at the door instead.
    /// </summary>
    private static void CheckText(string text, string paramName)
    {
        ArgumentNullException.ThrowIfNull(text, paramName);
        try
        {
            StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("Preference keys and values must be valid Unicode text (no lone surrogates).", paramName);
        }
    }
}
