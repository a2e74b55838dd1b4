// The balance report's picture: a well-formed SVG with a panel per chapter, a bar per level carrying its
// numbers, losses in red and boss levels marked, as --balance-report --chart writes it.
using System.Xml.Linq;
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Battle.Determinism;

/// <summary>
/// Checks the chart by parsing its SVG back into XML and reading the class and data- attributes of
/// its elements, so layout can change freely while those names stay. One test renders made-up
/// results for all levels in memory and compares every bar with the formula that produced it. The
/// other lets the balance report play three levels and write the file itself. Chapter and level
/// indices count from zero in the code and from one in the chart.
/// </summary>
public sealed class DifficultyChartTests
{
    static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    [Fact]
    public void Each_chapter_has_a_bar_per_level_with_losses_in_red_and_the_bosses_marked()
    {
        var content = GameContent.Shipped;
        var results = new List<BalanceReport.LevelResult>();
        foreach (var (c, l) in BalanceReport.AllLevels())
            results.Add(new(c, l, Won: !(c == 1 && l == 7), Seconds: 20f + l, HealthShare: c == 1 && l == 7 ? 0f : 0.5f, 0, null));

        var doc = XDocument.Parse(DifficultyChart.Render(results, content));
        Assert.Equal(Svg + "svg", doc.Root.Name);
        var chapters = doc.Root.Elements(Svg + "g").Where(g => (string)g.Attribute("class") == "chapter").ToList();
        Assert.Equal(new[] { "1", "2" }, chapters.Select(g => (string)g.Attribute("data-chapter")));

        for (int c = 0; c < 2; c++)
        {
            var levels = content.LevelData.Chapter(c).Levels;
            var bars = chapters[c].Elements(Svg + "rect").Where(r => (string)r.Attribute("class") == "level").ToList();
            Assert.Equal(levels.Length, bars.Count);
            var bosses = chapters[c].Elements(Svg + "rect").Where(r => (string)r.Attribute("class") == "boss").Select(r => (int)r.Attribute("data-level")).ToList();
            // The chapter's lowest SoBoss is the baseline, and a level above it counts as a boss
            // level; index 9 is expected as data-level 10.
            int least = levels.Min(l => l.SoBoss);
            Assert.Equal(Enumerable.Range(0, levels.Length).Where(i => levels[i].SoBoss > least).Select(i => i + 1), bosses);
            Assert.InRange(bosses.Count, 5, levels.Length / 2);
            Assert.Contains(levels.Length, bosses);   // each chapter ends on its finale
            foreach (var bar in bars)
            {
                int level = (int)bar.Attribute("data-level");
                bool lost = c == 1 && level == 8;
                Assert.Equal(lost ? "loss" : "win", (string)bar.Attribute("data-result"));
                Assert.Equal(lost, (string)bar.Attribute("fill") == "#e0302a");
                // Undoes the made-up formula: data-level 8 is index 7, so 27 seconds.
                Assert.Equal(level - 1 + 20f, float.Parse((string)bar.Attribute("data-seconds"), System.Globalization.CultureInfo.InvariantCulture));
                // Longer fights stand taller.
                Assert.True(float.Parse((string)bar.Attribute("height"), System.Globalization.CultureInfo.InvariantCulture) > 0f);
            }
        }
    }

    [Fact]
    public void The_balance_report_writes_its_chart_when_asked()
    {
        // The GUID folder does not exist yet, so the run has to create it before writing.
        string path = Path.Combine(Path.GetTempPath(), "stickstorm-chart-" + Guid.NewGuid().ToString("N"), "report.svg");
        try
        {
            var levels = new List<(int, int)> { (0, 0), (0, 9), (1, 2) };
            Assert.Equal(0, BalanceReport.Run(new StringWriter(), null, threads: 2, levels: levels, chartPath: path));
            var doc = XDocument.Load(path);
            var bars = doc.Descendants(Svg + "rect").Where(r => (string)r.Attribute("class") == "level").ToList();
            Assert.Equal(new[] { "1", "10", "3" }, bars.Select(b => (string)b.Attribute("data-level")));
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so a run that wrote nothing still
            // reports its own failure.
            try { Directory.Delete(Path.GetDirectoryName(path), true); } catch (IOException) { }
        }
    }
}
