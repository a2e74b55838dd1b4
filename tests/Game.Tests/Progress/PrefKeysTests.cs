// The stored keys are named once, in their table: a save written under the file's key names (as every earlier
// version wrote them) loads into the live progress, and no game source outside the table spells a key itself.
using System.Reflection;
using System.Text.RegularExpressions;

namespace Stickstorm.Game.Tests.Progress;

/// <summary>
/// Comes at the key table from two sides: values pass through a real store file, and the game's
/// source text is searched for names gathered by reflection. A key added to PrefKeys therefore
/// joins the search without a change here.
/// </summary>
public sealed class PrefKeysTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stickstorm-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The source search never creates the folder; the resulting DirectoryNotFoundException is
        // an IOException and is swallowed as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // An earlier save, spelled out key by key as the file holds it, and where each value must show up.
    static readonly (string key, int value, Func<int> read)[] OldSave =
    {
        ("isFirstLoad", 1, () => PrefKeys.IsFirstLoad.Get()),
        ("idChar", 2, () => ConfigManager.instance.IndexHero),
        ("characterlevel2", 4, () => ConfigManager.instance.LvChar),
        ("charUnlockTrans2", 1, () => ConfigManager.instance.UnlockTransform),
        ("chapterCurrent", 1, () => ConfigManager.instance.ChapterCurrent),
        ("levelCurrent1", 17, () => ConfigManager.instance.LevelCurrent),
        ("levelPre1", 16, () => ConfigManager.instance.LevelPre),
        ("countmatch", 6, () => ConfigManager.instance.CountMatch),
        ("countmatchwin", 5, () => ConfigManager.instance.CountMatchWin),
        ("key_gold", 98765, () => ConfigManager.instance.Gold),
        ("key_gem", 42, () => ConfigManager.instance.Gem),
        ("vipCurrent", 3, () => ConfigManager.instance.Vip),
        ("beans", 7, () => PrefKeys.Beans.Get()),
        ("timewatchvideo", 9, () => MissionVIP.instance.TimeWatchVideo),
        ("spentdollar", 55, () => MissionVIP.instance.SpentDollar),
        ("coinearn", 1234, () => MissionVIP.instance.CoinEarn),
        ("matchwin", 11, () => MissionVIP.instance.MatchWin),
        ("_openASCArko", 5, () => MissionVIP.instance.OpenASCArko),
        ("tutorial_trans", 1, () => PrefKeys.TutorialTrans.Get()),
        ("iap_double", 1, () => PrefKeys.IapDouble.Get()),
    };

    [Fact]
    public void A_save_written_under_the_files_key_names_loads_into_the_live_progress()
    {
        // Written through a bare store with literal names, so a key renamed in the table makes its
        // row fail instead of being renamed on both sides.
        var old = new PreferenceStore(dir);
        foreach (var (key, value, _) in OldSave) old.SetInt(key, value);
        old.SetString("datefuture", "20240101");
        // The host opens the folder on its own, so the values must have reached the disk before it
        // starts.
        Assert.True(old.Flush());

        using var host = new HeadlessHost(dataDir: dir);
        new GameObject("MissionVIP").AddComponent<MissionVIP>();
        new GameObject("ConfigManager").AddComponent<ConfigManager>();
        host.Step();

        // The readers run only here, once both components are live, because many go through their
        // instances. Hero 2 and chapter 1 in the save decide that characterlevel2 and
        // levelCurrent1 are the keys read. Mismatches are gathered so that one run reports them
        // together.
        var wrong = OldSave.Where(e => e.read() != e.value).Select(e => $"{e.key}: stored {e.value}, read {e.read()}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // A later launch keeps the first date.
        Assert.Equal("20240101", PrefKeys.DateFuture.Get());
    }

    [Fact]
    public void Defaults_of_a_fresh_store_are_the_tables()
    {
        using var host = new HeadlessHost(dataDir: dir);
        // No ConfigManager is added here, so these figures come from the table's own defaults and
        // not from first-launch set-up.
        Assert.Equal((500, 3, 0, 1), (PrefKeys.Gold.Get(), PrefKeys.Gem.Get(), PrefKeys.Beans.Get(), PrefKeys.OpenASCArko.Get()));
        Assert.Equal(("true", "true", ""), (PrefKeys.Sound.Get(), PrefKeys.Music.Get(), PrefKeys.WatchedVideoShop.Get()));
        // The number is appended to the stem, and a key with two numbers separates them with an
        // underscore.
        Assert.Equal(("characterlevel1", "levelPre0", "mission_success_2_3"), (PrefKeys.CharacterLevel(1).Name, PrefKeys.LevelPre(0).Name, PrefKeys.MissionSuccess(2, 3).Name));
    }

    [Fact]
    public void No_game_source_outside_the_table_spells_a_stored_key()
    {
        var (exact, prefixes) = TableNames();
        string root = SourceRoot();
        // Captures the text between quotes and steps over backslash escapes, so an escaped quote
        // does not end the literal early.
        var literal = new Regex("\"((?:[^\"\\\\]|\\\\.)*)\"", RegexOptions.CultureInvariant);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Skips the table itself and build output; the separators on both sides limit the
            // match to a folder named exactly obj.
            if (Path.GetFileName(file) == "PrefKeys.cs" || file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = lines[i];
                int comment = code.IndexOf("//", StringComparison.Ordinal);
                // A comment may name a key; code may not. (No literal of the game holds "//" before a key.)
                if (comment >= 0) code = code[..comment];
                foreach (Match m in literal.Matches(code))
                {
                    string s = m.Groups[1].Value;
                    // "SOUND" and "MUSIC" are also the captions of the settings switches: as words they count
                    // only where the store is read or written.
                    if (CaptionWords.Contains(s) && !StoreCall.IsMatch(code)) continue;
                    // A stem counts when it stands alone, as in "levelPre" + n, or when a digit
                    // follows, as in "levelPre0". A longer word such as "levelPrevious" is not
                    // reported.
                    if (exact.Contains(s) || prefixes.Any(p => s == p || (s.StartsWith(p, StringComparison.Ordinal) && s.Length > p.Length && char.IsDigit(s[p.Length]))))
                        found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: \"{s}\"");
                }
            }
        }
        Assert.True(found.Count == 0, "stored keys spelled outside PrefKeys:\n" + string.Join("\n", found));
    }

    static readonly HashSet<string> CaptionWords = new(StringComparer.Ordinal) { "SOUND", "MUSIC", "DAY" };
    /// <summary>
    /// Tested against the same line as the literal, with its comment already cut off.
    /// </summary>
    static readonly Regex StoreCall = new(@"Prefs\.|PreferenceStore|(Get|Set)(Int|String)\(|HasKey\(", RegexOptions.CultureInvariant);

    /// <summary>The plain key names of the table, and the stems of the keys that carry a number.</summary>
    static (HashSet<string> exact, List<string> prefixes) TableNames()
    {
        var exact = new HashSet<string>(StringComparer.Ordinal);
        var prefixes = new List<string>();
        foreach (var f in typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Fields of other types match neither pattern and are passed over.
            if (f.GetValue(null) is IntPref i) exact.Add(i.Name);
            else if (f.GetValue(null) is TextPref t) exact.Add(t.Name);
        }
        foreach (var m in typeof(PrefKeys).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            // The return type picks out the key-building methods and leaves out other public
            // static ones.
            if (m.ReturnType != typeof(IntPref) && m.ReturnType != typeof(TextPref)) continue;
            // Each argument is a boxed 7, so these methods must take int parameters.
            var key = m.Invoke(null, m.GetParameters().Select(_ => (object)7).ToArray());
            string name = key is IntPref ip ? ip.Name : ((TextPref)key).Name;
            // Cutting at the first 7 leaves the stem: characterlevel7 gives characterlevel, and
            // mission_success_7_7 gives mission_success_. A stem must not contain a 7 itself, and
            // a name without one would make the range throw.
            prefixes.Add(name[..name.IndexOf('7')]);
        }
        // Without these two checks the source search would pass on empty lists if reflection found
        // nothing.
        Assert.NotEmpty(exact);
        Assert.NotEmpty(prefixes);
        return (exact, prefixes);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, and
    /// throws when there is none, so the search cannot run on a wrong folder.
    /// </summary>
    static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Stickstorm.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository (Stickstorm.slnx) is not above " + AppContext.BaseDirectory);
    }
}
