// Everyday behaviour of the preference store: values survive a reopen exactly as written, ints and strings
// replace each other, bad text is refused instead of being changed on the way to disk, quiet frames cost
// nothing, and a failing disk keeps the values until a save succeeds.
using System.Text;

namespace Stickstorm.Platform.Tests.Storage;

/// <summary>
/// Drives PreferenceStore against real files in a temporary folder. The usual path is to set values
/// in memory, call EndOfFrame to write them, and open a second store on the same folder to see what
/// reached the disk. Failing saves are produced by creating a folder at TempPath, and FixedClock
/// then moves time through the pauses between tries. Order matters in those tests: a try made
/// before the pause is over is skipped, even if the disk works again.
/// </summary>
public class PreferenceStoreTests
{
    [Fact]
    public void Values_SurviveReopen_AfterEndOfFrame()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("key_gold", 500);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("zero", 0);
        store.SetString("datenow", "20261223");
        store.SetString("empty", "");
        store.SetString("héros", "été");
        store.SetInt("gone", 7);
        // Set and deleted before the only save, so the key must not reach the file.
        store.DeleteKey("gone");
        store.EndOfFrame();

        // A second store reads the file, so this is what is on disk after the frame, with no explicit flush.
        var reopened = new PreferenceStore(dir.Path);
        Assert.Null(reopened.LoadMessage);
        Assert.Equal(500, reopened.GetInt("key_gold"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.True(reopened.HasKey("zero"));
        // The default of 9 differs from the stored 0, so this passes only if the zero was really
        // read back. The empty string below is checked in the same way.
        Assert.Equal(0, reopened.GetInt("zero", 9));
        Assert.Equal("20261223", reopened.GetString("datenow"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(3, reopened.GetInt("gone", 3));
        Assert.Equal("d", reopened.GetString("never", "d"));
        // Readable by a person, letters written as themselves.
        string text = File.ReadAllText(reopened.MainPath);
        Assert.Contains("\"key_gold\": 500", text);
        Assert.Contains("\"datenow\": \"20261223\"", text);
        Assert.Contains("\"héros\": \"été\"", text);

        reopened.DeleteAll();
        // DeleteAll changes memory; the flush is what empties the saved file, and true reports
        // that it was written.
        Assert.True(reopened.Flush());
        var cleared = new PreferenceStore(dir.Path);
        Assert.False(cleared.HasKey("key_gold"));
        Assert.False(cleared.HasKey("datenow"));
        // Asking with 500 as the default, the same number that was stored earlier, shows only that
        // the default path works; the HasKey checks above prove the deletion.
        Assert.Equal(500, cleared.GetInt("key_gold", 500));
    }

    /// <summary>
    /// Reading a default does not store it: after four reads and an ended frame the folder must
    /// still be empty, without even a temporary file or a backup.
    /// </summary>
    [Fact]
    public void MissingFile_GivesDefaults_AndWritesNothingUntilAChange()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);

        Assert.Null(store.LoadMessage);
        Assert.False(store.HasKey("key_gold"));
        Assert.Equal(0, store.GetInt("key_gold"));
        Assert.Equal(500, store.GetInt("key_gold", 500));
        Assert.Equal("", store.GetString("datenow"));
        store.EndOfFrame();
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Pairs of key and value that could upset escaping, line splitting or encoding. The "#end" row
    /// imitates a length and checksum line inside both key and value, so a reader that searched the
    /// raw text for such a line could be misled. The emoji are valid surrogate pairs, unlike the
    /// lone halves refused in InvalidText_IsRefused_AndTheStoreStaysUsable.
    /// </summary>
    public static TheoryData<string, string> UnusualText => new()
    {
        { "", "empty key" },
        { " ", "  spaced  " },
        { "héros_é", "Ünïcödé ñ ß ø" },
        { "日本語のキー", "中文 한국어 العربية עברית" },
        { "emoji 😀🔥", "🧍‍♂️ family 👨‍👩‍👧" },
        { "quote\"back\\slash/", "{\"json\": [1, 2]}" },
        { "line\nbreak\ttab\rcr", "\u0000nul\u0001\u001f\u007f\u2028\u2029" },
        { "#end length=1 sha256=00", "\n#end length=5 sha256=0000000000000000000000000000000000000000000000000000000000000000\n" },
        { "<script>&amp;'", "\uFEFFbom\u200Bzero-width" },
        { "long", new string('x', 100_000) },
    };

    [Theory]
    [MemberData(nameof(UnusualText))]
    public void UnusualKeysAndValues_RoundTripExactly(string key, string value)
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetString(key, value);
        // The suffix makes a second key, because an int under the same key would replace the
        // string. For the empty key it becomes "#int".
        store.SetInt(key + "#int", -42);
        store.EndOfFrame();

        var reopened = new PreferenceStore(dir.Path);
        Assert.Null(reopened.LoadMessage);
        // "missing" is not a value in the table, so a lost key cannot pass as a match.
        Assert.Equal(value, reopened.GetString(key, "missing"));
        Assert.Equal(-42, reopened.GetInt(key + "#int"));

        // The file stays readable text whatever goes into it.
        new UTF8Encoding(false, true).GetString(File.ReadAllBytes(reopened.MainPath));
    }

    [Fact]
    public void IntAndString_ReplaceEachOther_UnderOneKey()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("k", 5);
        store.SetString("k", "five");
        // A key holds one kind of value at a time: after SetString the int is gone, and GetInt
        // returns its default rather than 5 or an error.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));
        store.EndOfFrame();

        var reopened = new PreferenceStore(dir.Path);
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("five", reopened.GetString("k"));

        // The other direction, this time starting from a value loaded from disk instead of one set
        // in memory.
        reopened.SetInt("k", 6);
        Assert.Equal("none", reopened.GetString("k", "none"));
        reopened.EndOfFrame();
        var again = new PreferenceStore(dir.Path);
        Assert.Equal(6, again.GetInt("k"));
        Assert.Equal("none", again.GetString("k", "none"));
    }

    [Fact]
    public void InvalidText_IsRefused_AndTheStoreStaysUsable()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        // Set before the refused calls, to show below that they neither drop this value nor block
        // its save.
        store.SetInt("ok", 1);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null));
        // A lone surrogate would be written as U+FFFD and come back as a different key.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800", 1));
        Assert.Throws<ArgumentException>(() => store.SetString("bad\uDC00key", "v"));
        // Here the key is fine and only the value is bad; the call must fail before the key is
        // added, which the next line checks.
        Assert.Throws<ArgumentException>(() => store.SetString("good", "bad\uD83D"));
        Assert.False(store.HasKey("good"));

        // Null is accepted as a value, though not as a key. It is stored as an empty string, so
        // the key exists and the default is not used.
        store.SetString("nullValue", null);
        store.EndOfFrame();
        var reopened = new PreferenceStore(dir.Path);
        Assert.Null(reopened.SaveError);
        Assert.Equal(1, reopened.GetInt("ok"));
        Assert.True(reopened.HasKey("nullValue"));
        Assert.Equal("", reopened.GetString("nullValue", "default"));
    }

    [Fact]
    public void QuietFrames_DoNotTouchTheDisk_NorAllocate()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        store.SetInt("key_gold", 500);
        store.SetString("datenow", "20261223");
        store.EndOfFrame();
        var writtenAt = File.GetLastWriteTimeUtc(store.MainPath);
        byte[] written = File.ReadAllBytes(store.MainPath);

        store.EndOfFrame(); // warm up
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it. The setup and the warm-up call lie before this reading, which keeps their
        // allocations out of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++)
        {
            // Writing the value already there is not a change.
            store.SetInt("key_gold", 500);
            store.SetString("datenow", "20261223");
            store.EndOfFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(store.IsDirty);
        Assert.Equal(writtenAt, File.GetLastWriteTimeUtc(store.MainPath));
        // Comparing the bytes as well as the write time also covers a change that the file
        // system's clock is too coarse to show.
        Assert.Equal(written, File.ReadAllBytes(store.MainPath));
        Assert.False(File.Exists(store.BackupPath)); // only one real save happened
    }

    [Fact]
    public void FailedSave_KeepsTheValues_BacksOff_AndSucceedsOnALaterTry()
    {
        using var dir = new TempFolder();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var errors = new StringWriter();
        var store = new PreferenceStore(dir.Path, new PreferenceStoreOptions { Clock = clock, Report = errors });
        store.SetInt("key_gold", 100);
        store.EndOfFrame();

        // A folder where this store's temp file should go makes every save fail, like a full or read-only disk.
        Directory.CreateDirectory(store.TempPath);
        // The successful save above has already been counted, so only the difference from here on
        // is checked.
        int before = store.SaveAttempts;
        // 3,600 frames of 1/60 s make one minute. The value changes on each frame, ending at 1000
        // + 3599 = 4599, so there is always something waiting to be saved.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            store.SetInt("key_gold", 1000 + frame);
            store.EndOfFrame();
            clock.Now += TimeSpan.FromSeconds(1.0 / 60);
        }
        // A minute of frames: tries after 0, 1, 3, 7, 15, 31 s and then every 30 s, not 3,600 times.
        Assert.InRange(store.SaveAttempts - before, 6, 9);
        Assert.Contains("a folder is in the way", store.SaveError);
        // The failure is reported once for the whole run of failed tries, not once per try.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Could not save progress"));
        Assert.True(store.IsDirty);
        Assert.False(store.Flush()); // still inside the pause: no try at all
        Assert.Equal(4599, store.GetInt("key_gold"));
        // A separate store still reads 100: the failed tries left the last good file as it was.
        Assert.Equal(100, new PreferenceStore(dir.Path).GetInt("key_gold"));

        // The disk is fine again: the next due try saves, and says so.
        Directory.Delete(store.TempPath);
        // No pause is longer than MaxRetrySeconds, so moving the clock this far makes a try due.
        // No new value is set; the unsaved one is enough to cause the write.
        clock.Now += TimeSpan.FromSeconds(PreferenceStore.MaxRetrySeconds);
        store.EndOfFrame();
        Assert.Null(store.SaveError);
        Assert.False(store.IsDirty);
        Assert.Contains("Progress is being saved again", errors.ToString());
        Assert.Equal(4599, new PreferenceStore(dir.Path).GetInt("key_gold"));
    }

    [Fact]
    public void FlushBeforeExit_TriesOnceMore_InsideThePause()
    {
        using var dir = new TempFolder();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var store = new PreferenceStore(dir.Path, new PreferenceStoreOptions { Clock = clock, Report = TextWriter.Null });
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("key_gold", 7);
        // This save fails and starts the pause. The clock is not moved afterwards, so the rest of
        // the test takes place inside it.
        store.EndOfFrame();
        Assert.NotNull(store.SaveError);

        Directory.Delete(store.TempPath);
        // The folder is gone and a write would work, yet Flush respects the pause and returns
        // false. FlushBeforeExit ignores the pause, as there may be no later frame to try again.
        Assert.False(store.Flush());
        Assert.True(store.FlushBeforeExit());
        Assert.Equal(7, new PreferenceStore(dir.Path).GetInt("key_gold"));
    }
}
