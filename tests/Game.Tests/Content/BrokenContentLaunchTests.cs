// A broken content file stops the game at the start, whatever it was asked to start, before any window or
// scene: exit code 2 and one line on stderr that names the file and the entry. Each case breaks a copy of the
// shipped files one way and starts the real launcher on that folder.
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Content;

/// <summary>
/// Copies the shipped content files into a temporary folder, damages or edits that copy and runs
/// the launcher on it inside the test process. xUnit builds a new instance for each case, so the
/// constructor and Dispose bracket one case and no damage carries over to the next. In the theory,
/// Break does the damage and returns the text to expect, then the same folder goes through each
/// start path. The facts pin down the reported position, the order of several problems, and that
/// the checked content is what the world and the balance report play. The last one starts an
/// undamaged copy.
/// </summary>
public sealed class BrokenContentLaunchTests : IDisposable
{
    /// <summary>
    /// A new Guid per instance keeps cases that run side by side out of each other's folders.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "stickstorm-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only the path is made here, never the folder, so anything found there later was written by a
    /// start.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "stickstorm-data-" + Guid.NewGuid().ToString("N"));

    public BrokenContentLaunchTests()
    {
        // File.Copy does not create folders, so this one has to exist before the loop.
        Directory.CreateDirectory(folder);
        foreach (var f in ContentRegistry.Files) File.Copy(ContentFiles.PathOf(f.Name), ContentFiles.PathOf(folder, f.Name));
    }

    public void Dispose()
    {
        // The data folder exists only if a start created it, and Directory.Delete throws on a
        // missing path, hence the check.
        foreach (var d in new[] { folder, dataDir })
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
    }

    string Text(string file) => File.ReadAllText(ContentFiles.PathOf(folder, file));
    void Write(string file, string text) => File.WriteAllText(ContentFiles.PathOf(folder, file), text);
    /// <summary>
    /// Parses the copy, lets the caller change the tree in place and writes it back. The result is
    /// still well-formed JSON, so what gets reported is a content rule and not a syntax error; the
    /// syntax cases use Write instead.
    /// </summary>
    void Edit(string file, Action<JsonNode> change)
    {
        var doc = JsonNode.Parse(Text(file));
        change(doc);
        Write(file, doc.ToJsonString());
    }

    /// <summary>
    /// Chapter and level are array positions from 0, the same numbers the messages print.
    /// </summary>
    static JsonArray Levels(JsonNode leveldata, int chapter) => leveldata["data"]["chapter"][chapter]["level"].AsArray();

    /// <summary>The first level of chapter 0 with at least two waves, and its index.</summary>
    static (JsonNode level, int index) TwoWaveLevel(JsonNode leveldata)
    {
        var levels = Levels(leveldata, 0);
        // Two waves are the least that serve: the "empty wave" case moves the last wave's enemies
        // to wave 1, which would change nothing in a level with one wave.
        for (int i = 0; i < levels.Count; i++)
            if ((int)levels[i]["soWave"] >= 2) return (levels[i], i);
        throw new InvalidOperationException("the shipped chapter has no level with two waves");
    }

    // Ways to break the files; Break makes each and says what the line must name.
    public static TheoryData<string> Cases => new()
    {
        "truncated", "not JSON", "wrong type", "id out of range", "missing member", "no template", "empty wave", "wave above the count", "missing file",
        "achievement out of place", "achievement list short", "daily task off its slot", "daily gift not a number",
        "vip page with no mission", "vip file missing",
        "wheel sector missing", "wheel prize unknown",
    };

    /// <summary>
    /// Damages the copy in one way and returns the part of the error line that must appear. Text
    /// that depends on the shipped data, such as the enemy count or the level index, is worked out
    /// here rather than typed in.
    /// </summary>
    string Break(string kind)
    {
        switch (kind)
        {
            case "truncated":
            {
                // Half of the file leaves its outer object open, so parsing has to fail. The
                // expected text stops before the line number, which depends on the file's length.
                string text = Text("datagame");
                Write("datagame", text[..(text.Length / 2)]);
                return "datagame: not valid JSON at line ";
            }
            case "not JSON":
                Write("leveldata", "levels: lots of them");
                return "leveldata: not valid JSON at line 1, column 1";
            case "wrong type":
                Edit("datagame", d => d["character"][1]["health"] = "strong");
                return "datagame: character 1: health \"strong\" is not a whole number";
            case "id out of range":
                Edit("leveldata", d => Levels(d, 1)[3]["idBoss"][0]["idEnemy"] = 99);
                // The count comes from the shipped content, so adding an enemy kind does not break
                // this case while there are at most 99.
                return $"leveldata: chapter 1 level 3 enemy 0: idEnemy 99 is out of range ({GameContent.Shipped.DataGame.Enemies.Length} enemies)";
            case "missing member":
                Edit("datagame", d => d["levelEnemy"][2]["skill"][1].AsObject().Remove("indexSkill"));
                return "datagame: levelEnemy 2 skill 1: member \"indexSkill\" is missing";
            case "no template":
                Edit("datagame", d => d["levelEnemy"][4]["name"] = "EnemyNobody");
                return "datagame: levelEnemy 4: name \"EnemyNobody\" has no template \"Pre_Enemy/EnemyNobody\"";
            case "empty wave":
            {
                // The lambda fills these in while Edit runs, so the message may be built only
                // after Edit returns. The starting zeros are there because the compiler does not
                // count an assignment inside a lambda.
                int index = 0, waves = 0;
                Edit("leveldata", d =>
                {
                    var (level, i) = TwoWaveLevel(d);
                    index = i; waves = (int)level["soWave"];
                    // The enemies are moved, not removed, and soWave stays as it was. With soWave
                    // 2, those of wave 2 join wave 1 and wave 2 is left with nobody.
                    foreach (var e in level["idBoss"].AsArray()) if ((int)e["wave"] == waves) e["wave"] = 1;
                });
                return $"leveldata: chapter 0 level {index}: wave {waves} has no enemy; the battle would stall there";
            }
            case "wave above the count":
            {
                int index = 0, waves = 0;
                Edit("leveldata", d =>
                {
                    var (level, i) = TwoWaveLevel(d);
                    index = i; waves = (int)level["soWave"];
                    // One above the count is the nearest wrong value: 3 in a level of two waves.
                    level["idBoss"][0]["wave"] = waves + 1;
                });
                return $"leveldata: chapter 0 level {index} enemy 0: wave {waves + 1} is out of range (the level has {waves} waves)";
            }
            case "achievement out of place":
                Edit("achievement", d => d["achievement"][4]["id"] = 7);
                return "achievement: achievement 4: id 7 must equal its position 4";
            case "achievement list short":
                // Position 10 is the last of eleven, so the remaining ids still match their
                // positions and only the length is wrong.
                Edit("achievement", d => d["achievement"].AsArray().RemoveAt(10));
                return "achievement: has 10 entries; the game reveals positions 0 to 10";
            case "daily task off its slot":
                // 7 is a proper whole number; it fails only because this slot is tied to ten
                // matches.
                Edit("dailyreward", d => d["dailyreward"][2]["value"] = 7);
                return "dailyreward: task 2: type 0 value 7: this slot is revealed by the day's matches reaching 10, so it must be type 0 value 10";
            case "daily gift not a number":
                Edit("dailyreward", d => d["dailyreward"][5]["giftreward"] = "lots");
                return "dailyreward: task 5: giftreward \"lots\" is not a whole number";
            case "vip page with no mission":
                // An empty array still has the right type, so this reaches the rule on the number
                // of missions.
                Edit("vip", d => d["vip"][4]["mission"] = new JsonArray());
                return "vip: level 4: has 0 missions; a page shows 1 to 3, and a page with none can never be claimed";
            case "vip file missing":
                File.Delete(ContentFiles.PathOf(folder, "vip"));
                return "vip: the file is missing";
            case "wheel sector missing":
                Edit("luckywheel", d => d["sectors"].AsArray().RemoveAt(3));
                return "luckywheel: has 7 sectors; the wheel has 8";
            case "wheel prize unknown":
                Edit("luckywheel", d => d["sectors"][6]["prize"] = "jewel");
                return "luckywheel: sector 6: prize \"jewel\" is not one of transform, adfree, gold, bean, gem, nothing";
            case "missing file":
                File.Delete(ContentFiles.PathOf(folder, "shopprices"));
                return "shopprices: the file is missing";
        }
        // A name added to Cases without a branch above fails here instead of passing untested.
        throw new ArgumentException(kind);
    }

    // The start paths: a window, the headless game, a battle, the balance report.
    static readonly string[][] StartPaths =
    {
        new[] { "--width", "800", "--height", "600" },
        new[] { "--headless", "--exit-when-done" },
        new[] { "--battle", "--hero", "2", "--level", "3", "--headless", "--exit-when-done" },
        new[] { "--balance-report" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_broken_file_stops_every_start_with_exit_2_and_one_line_naming_file_and_entry(string kind)
    {
        string expected = Break(kind);
        foreach (var start in StartPaths)
        {
            // The private data folder is handed to each start so that the check at the end of the
            // loop can tell whether progress was written.
            var args = start.Concat(new[] { "--content-dir", folder, "--data-dir", dataDir }).ToArray();
            var output = new StringWriter();
            var errors = new StringWriter();
            // Run returns the exit code and writes to the given writers, so output and errors can
            // be examined without a separate process.
            int code = GameLauncher.Run(args, output, errors);

            string line = string.Join(" ", start);
            Assert.True(code == 2, $"{kind}, {line}: exit {code}, stderr: {errors}");
            Assert.Equal("", output.ToString());
            // Dropping empty entries removes the piece after the final newline, which would
            // otherwise count as a second line.
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            // A partial match, because the line also carries the game's name in front and may end
            // with a count of further problems.
            Assert.Contains(expected, lines[0]);
            // Stopped before anything was built: no progress was saved.
            Assert.False(Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any(), $"{kind}, {line}: the data folder was written");
        }
    }

    [Fact]
    public void The_line_of_a_syntax_error_gives_its_line_and_column()
    {
        Write("shopprices", "{\n  \"lstCostArko\": [0, 0, 1500,,\n}");
        var errors = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(new[] { "--headless", "--content-dir", folder }, TextWriter.Null, errors));
        Assert.Equal("Stickstorm: shopprices: not valid JSON at line 2, column 30", errors.ToString().TrimEnd());
    }

    /// <summary>
    /// The missing file leads although it was damaged second, so the order is not that of the
    /// edits. Two problems give one named and "1 more".
    /// </summary>
    [Fact]
    public void Several_problems_still_make_one_line_led_by_the_first()
    {
        Edit("datagame", d => d["levelEnemy"][4]["name"] = "EnemyNobody");
        File.Delete(ContentFiles.PathOf(folder, "shopprices"));
        var errors = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(new[] { "--headless", "--content-dir", folder }, TextWriter.Null, errors));
        Assert.Equal("Stickstorm: shopprices: the file is missing (and 1 more problem)", errors.ToString().TrimEnd());
    }

    [Fact]
    public void The_world_plays_the_content_that_was_checked_and_the_bots_report_too()
    {
        // A copy whose first level is numbered 77 and whose lone enemy falls to one hit.
        Edit("leveldata", d =>
        {
            var first = Levels(d, 0)[0];
            first["id"] = 77;
            first["idBoss"][0]["health"] = 1;
        });
        // Definitions is used twice below, so the edited copy must first pass the same check.
        var load = GameContent.Check(folder);
        Assert.True(load.Ok, load.Summary);

        using (var host = new HeadlessHost(dataDir: dataDir))
        {
            // The command line counts heroes and levels from 1, so this is chapter 0, level 0, the
            // entry edited above.
            var o = LaunchOptions.Parse(new[] { "--battle", "--hero", "1", "--level", "1" });
            GameLauncher.SetUp(host.world, o, dataDir, TextWriter.Null, load.Definitions);
            host.StepSeconds(0.5f);
            Assert.Equal(77, GameView.instance.levelData.idLevel);
        }

        // The bot's report on the copy fights the one-hit enemy, so the level goes faster than the shipped one.
        var copy = Stickstorm.Game.Battle.Bot.BalanceReport.PlayLevel(0, 0, seed: 1, content: load.Definitions);
        // Same chapter, level and seed as the copy's run, with the content argument left out, so
        // the content is the only difference between the two times.
        var shipped = Stickstorm.Game.Battle.Bot.BalanceReport.PlayLevel(0, 0, seed: 1);
        Assert.True(copy.Won && shipped.Won);
        Assert.True(copy.Seconds < shipped.Seconds, $"copy {copy.Seconds:0.0} s, shipped {shipped.Seconds:0.0} s");
    }

    /// <summary>
    /// The control for the other tests: the copying itself does no harm, so a refusal elsewhere
    /// comes from the damage.
    /// </summary>
    [Fact]
    public void An_untouched_copy_of_the_content_starts_the_game()
    {
        var errors = new StringWriter();
        int code = GameLauncher.Run(new[] { "--demo", "--headless", "--exit-when-done", "--content-dir", folder, "--data-dir", dataDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
    }
}
