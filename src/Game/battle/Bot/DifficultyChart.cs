// The balance report as a picture, one panel per chapter: a bar per level for the fight's length (grey,
// red for a level the bot lost), a line through the health left at the end, and boss levels marked with a
// gold band and a "B". Guides show the aimed-for band of fight lengths and the least health a win should
// leave. The bars and dots carry their numbers as data attributes, so the picture can be read by a tool too.
using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Stickstorm.Game.Battle.Bot;

public static class DifficultyChart
{
    const float Width = 1200f, PanelHeight = 330f, Left = 70f, Right = 70f, Top = 56f, Bottom = 44f;
    /// <summary>Fight lengths the levels aim for, in seconds, and the least share of health a win should leave.</summary>
    const float ShortestFight = 20f, LongestFight = 120f, LeastHealthLeft = 0.15f;
    const string BarColour = "#7d8aa3", LossColour = "#e0302a", HealthColour = "#1f9d55", BossColour = "#f2c230";

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Writes the chart of <paramref name="results"/> to <paramref name="path"/> (an SVG file).</summary>
    public static void Write(string path, IReadOnlyList<BalanceReport.LevelResult> results, GameDefinitions content = null)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Render(results, content));
    }

    /// <summary>The SVG text of the chart.</summary>
    public static string Render(IReadOnlyList<BalanceReport.LevelResult> results, GameDefinitions content = null)
    {
        content ??= GameContent.Shipped;
        XNamespace ns = "http://www.w3.org/2000/svg";
        var chapters = results.Select(r => r.Chapter).Distinct().OrderBy(c => c).ToList();
        float height = Math.Max(1, chapters.Count) * PanelHeight + 20f;
        var svg = new XElement(ns + "svg",
            new XAttribute("width", F(Width)), new XAttribute("height", F(height)),
            new XAttribute("viewBox", $"0 0 {F(Width)} {F(height)}"),
            new XAttribute("font-family", "sans-serif"), new XAttribute("font-size", "12"),
            new XElement(ns + "rect", new XAttribute("width", "100%"), new XAttribute("height", "100%"), new XAttribute("fill", "#ffffff")));
        for (int i = 0; i < chapters.Count; i++)
            svg.Add(Panel(ns, chapters[i], results.Where(r => r.Chapter == chapters[i]).OrderBy(r => r.Level).ToList(), i * PanelHeight + 10f, content));
        return new XDocument(new XDeclaration("1.0", "utf-8", null), svg).ToString();
    }

    static XElement Panel(XNamespace ns, int chapter, List<BalanceReport.LevelResult> rows, float y0, GameDefinitions content)
    {
        int levelCount = Math.Max(rows.Count == 0 ? 1 : rows.Max(r => r.Level) + 1, 1);
        float plotW = Width - Left - Right, plotH = PanelHeight - Top - Bottom;
        float x0 = Left, yBase = y0 + Top + plotH;
        float maxSeconds = MathF.Max(LongestFight, rows.Count == 0 ? 0f : rows.Max(r => r.Seconds));
        maxSeconds = MathF.Ceiling(maxSeconds / 20f) * 20f;
        float slot = plotW / levelCount;
        float Sy(float s) => yBase - s / maxSeconds * plotH;
        float Hy(float share) => yBase - share * plotH;
        float Cx(int level) => x0 + (level + 0.5f) * slot;

        int wins = rows.Count(r => r.Won);
        var g = new XElement(ns + "g", new XAttribute("class", "chapter"), new XAttribute("data-chapter", chapter + 1));
        g.Add(Text(ns, x0, y0 + 22f, $"Chapter {chapter + 1}: {wins} wins, {rows.Count - wins} losses. Bars: fight length (s, left). Line: health left (%, right). B: boss level.", 15, "bold"));

        // Boss bands first, under everything.
        var levels = content.LevelData.Chapter(chapter).Levels;
        foreach (var r in rows)
            if (IsBossLevel(content, chapter, r.Level))
            {
                g.Add(new XElement(ns + "rect", new XAttribute("class", "boss"), new XAttribute("data-level", r.Level + 1),
                    new XAttribute("x", F(x0 + r.Level * slot)), new XAttribute("y", F(y0 + Top)), new XAttribute("width", F(slot)), new XAttribute("height", F(plotH)),
                    new XAttribute("fill", BossColour), new XAttribute("fill-opacity", "0.25")));
                g.Add(Text(ns, Cx(r.Level), y0 + Top - 4f, "B", 11, "bold", "middle"));
            }

        // Axes and the seconds grid.
        for (float s = 0f; s <= maxSeconds + 0.01f; s += 20f)
        {
            g.Add(Line(ns, x0, Sy(s), x0 + plotW, Sy(s), "#e4e4e4", 1f));
            g.Add(Text(ns, x0 - 6f, Sy(s) + 4f, F(s) + " s", 11, null, "end"));
        }
        for (int p = 0; p <= 100; p += 25) g.Add(Text(ns, x0 + plotW + 6f, Hy(p / 100f) + 4f, p + "%", 11, null, "start", HealthColour));
        g.Add(Line(ns, x0, yBase, x0 + plotW, yBase, "#333333", 1.5f));
        g.Add(Line(ns, x0, y0 + Top, x0, yBase, "#333333", 1.5f));

        // A bar per level.
        foreach (var r in rows)
        {
            float top = Sy(MathF.Min(r.Seconds, maxSeconds));
            g.Add(new XElement(ns + "rect", new XAttribute("class", "level"),
                new XAttribute("data-level", r.Level + 1), new XAttribute("data-result", r.Won ? "win" : "loss"),
                new XAttribute("data-seconds", r.Seconds.ToString("0.0", CultureInfo.InvariantCulture)),
                new XAttribute("data-health", ((int)MathF.Round(r.HealthShare * 100f)).ToString(CultureInfo.InvariantCulture)),
                new XAttribute("data-boss", IsBossLevel(content, chapter, r.Level) ? "1" : "0"),
                new XAttribute("x", F(x0 + r.Level * slot + slot * 0.15f)), new XAttribute("y", F(top)),
                new XAttribute("width", F(slot * 0.7f)), new XAttribute("height", F(yBase - top)),
                new XAttribute("fill", r.Won ? BarColour : LossColour)));
            if (r.Level % 5 == 4 || r.Level == 0)
                g.Add(Text(ns, Cx(r.Level), yBase + 15f, (r.Level + 1).ToString(CultureInfo.InvariantCulture), 10, null, "middle"));
        }
        g.Add(Text(ns, x0 + plotW / 2f, yBase + 34f, "level", 12, null, "middle"));

        // The guides over the bars, their labels on a light halo so a tall bar does not hide them.
        g.Add(Guide(ns, x0, plotW, Sy(ShortestFight), "#5a6a8a", $"shortest aimed-for fight, {F(ShortestFight)} s", labelLeft: true));
        g.Add(Guide(ns, x0, plotW, Sy(LongestFight), "#5a6a8a", $"longest aimed-for fight, {F(LongestFight)} s", labelLeft: true, below: true));
        g.Add(Guide(ns, x0, plotW, Hy(LeastHealthLeft), HealthColour, $"least health a win should leave, {F(LeastHealthLeft * 100f)}%"));

        // The health line, a dot per level (red at a loss).
        var points = new StringBuilder();
        foreach (var r in rows) points.Append(F(Cx(r.Level))).Append(',').Append(F(Hy(r.HealthShare))).Append(' ');
        g.Add(new XElement(ns + "polyline", new XAttribute("class", "health"), new XAttribute("points", points.ToString().TrimEnd()),
            new XAttribute("fill", "none"), new XAttribute("stroke", HealthColour), new XAttribute("stroke-width", "2")));
        foreach (var r in rows)
            g.Add(new XElement(ns + "circle", new XAttribute("cx", F(Cx(r.Level))), new XAttribute("cy", F(Hy(r.HealthShare))),
                new XAttribute("r", IsBossLevel(content, chapter, r.Level) ? "4.5" : "3"), new XAttribute("fill", r.Won ? HealthColour : LossColour)));
        return g;
    }

    /// <summary>
    /// A boss level: more bosses than the chapter's plainest level. Every level ends on a chief, who counts
    /// as one; a boss level brings its own on top.
    /// </summary>
    public static bool IsBossLevel(GameDefinitions content, int chapter, int level)
    {
        var levels = content.LevelData.Chapter(chapter).Levels;
        if (level < 0 || level >= levels.Length) return false;
        int least = int.MaxValue;
        foreach (var l in levels) least = Math.Min(least, l.SoBoss);
        return levels[level].SoBoss > least;
    }

    static XElement Line(XNamespace ns, float x1, float y1, float x2, float y2, string colour, float width) =>
        new(ns + "line", new XAttribute("x1", F(x1)), new XAttribute("y1", F(y1)), new XAttribute("x2", F(x2)), new XAttribute("y2", F(y2)),
            new XAttribute("stroke", colour), new XAttribute("stroke-width", F(width)));

    // A label goes above its line unless told below (the top guide's would cover the boss marks over the plot).
    static XElement Guide(XNamespace ns, float x0, float w, float y, string colour, string label, bool labelLeft = false, bool below = false) =>
        new(ns + "g", new XAttribute("class", "guide"),
            new XElement(ns + "line", new XAttribute("x1", F(x0)), new XAttribute("y1", F(y)), new XAttribute("x2", F(x0 + w)), new XAttribute("y2", F(y)),
                new XAttribute("stroke", colour), new XAttribute("stroke-width", "1"), new XAttribute("stroke-dasharray", "6 4")),
            Halo(labelLeft ? Text(ns, x0 + 4f, below ? y + 12f : y - 3f, label, 10, null, "start", colour) : Text(ns, x0 + w - 4f, y + 12f, label, 10, null, "end", colour)));

    static XElement Halo(XElement text)
    {
        text.Add(new XAttribute("stroke", "#ffffff"), new XAttribute("stroke-width", "3"), new XAttribute("stroke-linejoin", "round"), new XAttribute("paint-order", "stroke"));
        return text;
    }

    static XElement Text(XNamespace ns, float x, float y, string text, int size, string weight = null, string anchor = null, string colour = "#222222")
    {
        var e = new XElement(ns + "text", new XAttribute("x", F(x)), new XAttribute("y", F(y)), new XAttribute("font-size", size), new XAttribute("fill", colour), text);
        if (weight is not null) e.Add(new XAttribute("font-weight", weight));
        if (anchor is not null) e.Add(new XAttribute("text-anchor", anchor));
        return e;
    }
}
