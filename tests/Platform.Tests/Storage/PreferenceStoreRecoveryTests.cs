// A damaged save must never cost the player more than the last frame: the damaged file is set aside with its
// bytes untouched, the last good copy is loaded, one line says what happened, and the next launch is quiet.
using System.Text;

namespace Stickstorm.Platform.Tests.Storage;

/// <summary>
/// Damages or removes the files of a PreferenceStore and checks what a newly opened store makes of
/// them. The tests start from SaveTwoGenerations, spoil the main file or its backup through Damage,
/// Prepare or a direct write, and only then construct a store, because loading happens in the
/// constructor. They compare LoadMessage, the loaded values and the bytes of the set-aside files.
/// Messages and file names are matched with their dates, so the clock must stand at FirstSave for
/// the first save and at Launch when the store is opened.
/// </summary>
public class PreferenceStoreRecoveryTests
{
    private static readonly DateTimeOffset FirstSave = new(2026, 12, 22, 20, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset SecondSave = new(2026, 12, 22, 21, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Launch = new(2026, 12, 23, 1, 2, 3, TimeSpan.Zero);
    /// <summary>
    /// Launch written as yyyyMMdd-HHmmss; the two must change together, or the expected file names
    /// no longer match.
    /// </summary>
    private const string Stamp = "20261223-010203";
    /// <summary>
    /// FirstSave as the load message prints it. It names the first save, not the second, because
    /// the backup is what gets restored.
    /// </summary>
    private const string FirstSaveText = "2026-12-22 20:00:00";

    /// <summary>Two saves: the backup holds gold 100 from the first, the main file gold 200 from the second.</summary>
    private static FixedClock SaveTwoGenerations(TempFolder dir)
    {
        var clock = new FixedClock(FirstSave);
        var store = new PreferenceStore(dir.Path, clock);
        store.SetInt("key_gold", 100);
        store.SetString("datenow", "20261222");
        store.EndOfFrame();
        // An hour between the saves lets the date in the message show which copy was restored.
        clock.Now = SecondSave;
        store.SetInt("key_gold", 200);
        store.EndOfFrame();
        // Leaves the clock at the launch time, so a store opened with it stamps set-aside files
        // with Stamp.
        clock.Now = Launch;
        return clock;
    }

    /// <summary>
    /// Returns a spoiled copy and leaves the input array as it was. The meaning of amount depends
    /// on the case: a byte count, a percentage, or nothing at all for cases such as "zeros".
    /// </summary>
    private static byte[] Damage(byte[] good, string how, int amount)
    {
        byte[] bad;
        switch (how)
        {
            case "keep-first": return good[..amount];
            // Integer division rounds down: 90 percent of 205 bytes keeps 184.
            case "keep-percent": return good[..(good.Length * amount / 100)];
            case "drop-last": return good[..^amount];
            case "drop-trailer":
                // The search starts at the second to last byte to step over a final newline, then
                // keeps everything up to the newline before it. For "a\nb\n" it starts at index 2,
                // finds index 1 and returns "a\n".
                return good[..(Array.LastIndexOf(good, (byte)'\n', good.Length - 2) + 1)];
            case "edit-value":
                // Still well-formed JSON, only the number changed: the checksum must catch it.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"key_gold\": 200", "\"key_gold\": 999"));
            case "flip-bit-percent":
                bad = (byte[])good.Clone();
                // XOR flips a single bit of one byte, so the length stays right and only the
                // content is wrong.
                bad[good.Length * amount / 100] ^= 0x04;
                return bad;
            case "zeros": return new byte[good.Length];
            case "garbage":
                bad = new byte[amount];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(1234).NextBytes(bad);
                return bad;
            // The good content is still complete here; the extra line alone must make the file
            // count as damaged, and its gold of 5 must not be loaded.
            case "append-line": return [.. good, .. "{\"key_gold\": 5}\n"u8.ToArray()];
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Spoils only the main file, so each case expects the backup's gold of 100. Reading 200, 999
    /// or 5 instead would mean that damaged content had been accepted.
    /// </summary>
    [Theory]
    [InlineData("keep-first", 0)]
    [InlineData("keep-first", 1)]
    [InlineData("keep-first", 40)]
    [InlineData("keep-percent", 50)]
    [InlineData("keep-percent", 90)]
    [InlineData("drop-trailer", 0)]
    [InlineData("drop-last", 20)]
    [InlineData("drop-last", 1)]
    [InlineData("edit-value", 0)]
    [InlineData("flip-bit-percent", 30)]
    [InlineData("zeros", 0)]
    [InlineData("garbage", 300)]
    [InlineData("append-line", 0)]
    public void DamagedMainFile_IsSetAsideUntouched_AndTheBackupIsLoaded(string how, int amount)
    {
        using var dir = new TempFolder();
        var clock = SaveTwoGenerations(dir);
        string main = dir.File(PreferenceStore.FileName);
        // Kept in memory as the reference for the byte comparisons below, since the store moves or
        // replaces the file itself.
        byte[] damaged = Damage(File.ReadAllBytes(main), how, amount);
        File.WriteAllBytes(main, damaged);

        var store = new PreferenceStore(dir.Path, clock);

        string kept = $"{main}.corrupt-{Stamp}";
        Assert.Equal($"Saved progress file was damaged; kept it as {kept} and restored the last good copy from {FirstSaveText}.", store.LoadMessage);
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal(100, store.GetInt("key_gold"));
        Assert.Equal("20261222", store.GetString("datenow"));

        // The next launch loads quietly, and later saves leave the set-aside file alone.
        var next = new PreferenceStore(dir.Path, clock);
        Assert.Null(next.LoadMessage);
        Assert.Equal(100, next.GetInt("key_gold"));
        // Three more saves replace both the main file and the backup, which shows that the
        // set-aside file takes no part in that rotation.
        for (int gold = 300; gold <= 500; gold += 100)
        {
            next.SetInt("key_gold", gold);
            next.EndOfFrame();
        }
        Assert.Equal(500, new PreferenceStore(dir.Path, clock).GetInt("key_gold"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Single(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// A null expectedGold means the key must be absent, and a null expectedMessage means a quiet
    /// load. With both files missing the load is quiet too, because that looks the same as a first
    /// start.
    /// </summary>
    [Theory]
    [InlineData("good", "good", 200, null)]
    [InlineData("good", "damaged", 200, "The backup of saved progress was damaged; kept it as {bakKept}. Progress loaded normally.")]
    [InlineData("missing", "missing", null, null)]
    [InlineData("missing", "good", 100, "Saved progress file was missing and restored the last good copy from " + FirstSaveText + ".")]
    [InlineData("missing", "damaged", null, "Saved progress file was missing, and its backup was damaged too (kept as {bakKept}); starting with fresh progress.")]
    [InlineData("damaged", "good", 100, "Saved progress file was damaged; kept it as {mainKept} and restored the last good copy from " + FirstSaveText + ".")]
    [InlineData("damaged", "missing", null, "Saved progress file was damaged; kept it as {mainKept}; no good copy was found, so starting with fresh progress.")]
    [InlineData("damaged", "damaged", null, "Saved progress file was damaged; kept it as {mainKept}, and its backup was damaged too (kept as {bakKept}); starting with fresh progress.")]
    public void EveryMixOfMainAndBackup_LoadsTheBestGoodCopy(string mainState, string backupState, int? expectedGold, string expectedMessage)
    {
        using var dir = new TempFolder();
        var clock = SaveTwoGenerations(dir);
        string main = dir.File(PreferenceStore.FileName);
        string bak = main + ".bak";
        byte[] mainBytes = Prepare(main, mainState);
        byte[] bakBytes = Prepare(bak, backupState);
        string mainKept = $"{main}.corrupt-{Stamp}", bakKept = $"{bak}.corrupt-{Stamp}";

        var store = new PreferenceStore(dir.Path, clock);

        // Attribute arguments must be constants, but the temporary path is known only at run time,
        // so the table holds placeholders that are filled in here. The null-conditional call keeps
        // a null message null.
        Assert.Equal(expectedMessage?.Replace("{mainKept}", mainKept).Replace("{bakKept}", bakKept), store.LoadMessage);
        if (expectedGold is int gold) Assert.Equal(gold, store.GetInt("key_gold"));
        else Assert.False(store.HasKey("key_gold"));
        if (mainState == "damaged") Assert.Equal(mainBytes, File.ReadAllBytes(mainKept));
        if (backupState == "damaged") Assert.Equal(bakBytes, File.ReadAllBytes(bakKept));
        int damagedCount = (mainState == "damaged" ? 1 : 0) + (backupState == "damaged" ? 1 : 0);
        Assert.Equal(damagedCount, Directory.GetFiles(dir.Path, "*.corrupt-*").Length);

        // Whatever was loaded is what the next launch sees, without a word.
        var next = new PreferenceStore(dir.Path, clock);
        Assert.Null(next.LoadMessage);
        // The default of -1 stands for an absent key, so a fresh start is compared as -1 with -1
        // and cannot be mistaken for a stored 0.
        Assert.Equal(store.GetInt("key_gold", -1), next.GetInt("key_gold", -1));
    }

    /// <summary>
    /// Puts one existing file into the named state and returns the bytes it then holds, or null
    /// once it is deleted. It must run after the two saves and before the store is opened.
    /// </summary>
    private static byte[] Prepare(string path, string state)
    {
        switch (state)
        {
            case "good": return File.ReadAllBytes(path);
            case "missing": File.Delete(path); return null;
            case "damaged":
                // Cuts the file to its first 50 bytes; a file shorter than that would throw here
                // and fail the test.
                byte[] bytes = File.ReadAllBytes(path)[..50];
                File.WriteAllBytes(path, bytes);
                return bytes;
            default: throw new ArgumentException(state);
        }
    }

    [Fact]
    public void DamageTwiceInOneSecond_KeepsBothDamagedFiles()
    {
        using var dir = new TempFolder();
        var clock = SaveTwoGenerations(dir);
        string main = dir.File(PreferenceStore.FileName);
        File.WriteAllBytes(main, "first damage"u8.ToArray());
        // Opened only for its effect: it sets the first damaged file aside under the plain stamp.
        // The clock does not move, so the next set-aside file would get the same name.
        new PreferenceStore(dir.Path, clock);
        File.WriteAllBytes(main, "second damage"u8.ToArray());

        var store = new PreferenceStore(dir.Path, clock);

        // The space after "-2" is part of the check: it shows the name ends there.
        Assert.Contains($"kept it as {main}.corrupt-{Stamp}-2 ", store.LoadMessage);
        Assert.Equal("first damage"u8.ToArray(), File.ReadAllBytes($"{main}.corrupt-{Stamp}"));
        Assert.Equal("second damage"u8.ToArray(), File.ReadAllBytes($"{main}.corrupt-{Stamp}-2"));
    }
}
