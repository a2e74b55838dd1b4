// The home of all saved progress: integers and strings by key, kept in memory and written to one file in the
// player's data folder. Losing or scrambling progress is the worst thing a game can do to a player, so:
//  - every change reaches disk by the end of the frame in which it was made (the engine calls EndOfFrame);
//  - a save never overwrites the good file in place: it writes a temp file beside it, flushes it to the
//    disk, and renames it over the main file, keeping the previous file as a backup (File.Replace, which on
//    Unix hard-links the old file to the backup name and then renames, so the main file is never missing);
//  - a file that fails its checksum is never overwritten: it is moved aside under a dated name, the backup
//    is used if it is good, and one clear line (LoadMessage, also on stderr) says what happened.
// Frames with no change cost nothing: EndOfFrame returns at once and allocates nothing.
// Meant for the main thread only, like the rest of the engine layer.
using System.Globalization;
using System.Text;

namespace Stickstorm.Platform;

public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly TimeProvider clock;
    private readonly PrefsFile file = new();
    private Dictionary<string, PrefValue> values;
    private bool dirty;

    /// <param name="folder">The data folder; created if missing.</param>
    /// <param name="clock">Time for the saved stamp and the names of set-aside files; the system clock if null.</param>
    public PreferenceStore(string folder, TimeProvider clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.clock = clock ?? TimeProvider.System;
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
        Load();
        if (LoadMessage != null) Console.Error.WriteLine(LoadMessage);
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    internal string TempPath { get; }

    /// <summary>What loading had to do about a damaged or missing file; null when it simply loaded (or was a first run).</summary>
    public string LoadMessage { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeds. Unsaved changes stay in memory and are retried.</summary>
    public string SaveError { get; private set; }

    /// <summary>True while there are changes that have not reached the disk.</summary>
    public bool IsDirty => dirty;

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

    /// <summary>Called by the engine at the end of every frame: saves if anything changed.</summary>
    public void EndOfFrame()
    {
        if (dirty) TrySave();
    }

    /// <summary>Saves now if anything changed. Returns true when everything is on disk.</summary>
    public bool Flush() => !dirty || TrySave();

    private bool TrySave()
    {
        try
        {
            Save();
            SaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values and try again next frame; say so once per failure, not once per frame.
            if (SaveError == null) Console.Error.WriteLine($"Could not save progress to {MainPath}: {e.Message} Will keep trying.");
            SaveError = e.Message;
            return false;
        }
    }

    private void Save()
    {
        ReadOnlySpan<byte> bytes = file.Encode(values, clock.GetUtcNow().UtcDateTime);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // The main file only exists here if it loaded fine or we wrote it, so it is a good copy to keep.
        if (File.Exists(MainPath)) File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, MainPath, overwrite: true);
        dirty = false;
    }

    private void Load()
    {
        // A temp file is a save that was cut short; the main file still holds the previous good state.
        if (File.Exists(TempPath)) File.Delete(TempPath);

        var main = Read(MainPath);
        var backup = Read(BackupPath);
        if (main.State == FileState.Good)
        {
            values = main.Values;
            if (backup.State == FileState.Damaged)
            {
                // The backup gets replaced by the next save; keep the damaged one for whoever wants to look.
                LoadMessage = $"The backup of saved progress was damaged; kept it as {SetAside(BackupPath)}. Progress loaded normally.";
            }
            return;
        }

        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        string keptMain = main.State == FileState.Damaged ? SetAside(MainPath) : null;
        string keptBackup = backup.State == FileState.Damaged ? SetAside(BackupPath) : null;
        string what = keptMain != null ? $"Saved progress file was damaged; kept it as {keptMain}" : "Saved progress file was missing";

        if (backup.State == FileState.Good)
        {
            values = backup.Values;
            LoadMessage = $"{what} and restored the last good copy from {LocalText(backup.SavedUtc)}.";
            // Put a main file back now so the next launch loads quietly; the backup stays as it is.
            dirty = true;
            TrySave();
        }
        else if (keptBackup != null)
        {
            LoadMessage = $"{what}, and its backup was damaged too (kept as {keptBackup}); starting with fresh progress.";
        }
        else if (keptMain != null)
        {
            LoadMessage = $"{what}; no good copy was found, so starting with fresh progress.";
        }
        // Neither file present: a first run, nothing to say.
    }

    private enum FileState { Missing, Good, Damaged }

    private readonly record struct ReadResult(FileState State, Dictionary<string, PrefValue> Values, DateTime SavedUtc);

    private static ReadResult Read(string path)
    {
        if (!File.Exists(path)) return new ReadResult(FileState.Missing, null, default);
        // Any other read failure (permissions, I/O) throws: we must not guess, and must not overwrite what we could not read.
        byte[] bytes = File.ReadAllBytes(path);
        return PrefsFile.TryDecode(bytes, out var read, out DateTime saved)
            ? new ReadResult(FileState.Good, read, saved)
            : new ReadResult(FileState.Damaged, null, default);
    }

    /// <summary>Renames a damaged file to a dated name that does not exist yet; its bytes are left as they are.</summary>
    private string SetAside(string path)
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target, overwrite: false);
        return target;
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
