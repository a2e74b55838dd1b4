// Command-line options of the game. One table of options drives parsing and the usage text, so a new option
// is one line in Table plus a field. Values may follow as the next argument or after '=' (--seed=7).
using System.Globalization;
using System.Text;

namespace Stickstorm.Game;

public sealed class LaunchOptions
{
    public bool Demo;
    public bool Headless;
    public bool ExitWhenDone;
    public bool Help;
    public string ScreenshotDir;
    public string DataDir;
    /// <summary>Folder to read the content files from instead of the shipped content/ (null: the shipped one).</summary>
    public string ContentDir;
    /// <summary>Seed of the world's random source; null means a fresh seed each run.</summary>
    public int? Seed;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>The bot plays the battles (see Battle/Bot).</summary>
    public bool Autoplay;
    /// <summary>Play every level headless with the bot and print the balance report, then exit.</summary>
    public bool BalanceReport;
    /// <summary>Worker threads of the balance report (0: one fewer than the cores, at most 12).</summary>
    public int Threads;
    /// <summary>Replays: write this run's inputs to Record (a folder with --balance-report), or play Replay's back.</summary>
    public string Record, Replay;
    /// <summary>With --balance-report: also draw the report as an SVG picture to this file.</summary>
    public string Chart;
    /// <summary>Start in a battle: hero 1 or 2 and level from 1, with the saved progress.</summary>
    public bool Battle;
    public int Hero = 1;
    public int Level = 1;
    /// <summary>A scripted battle resizes the window to this size once its fight picture is taken, then takes
    /// another: the check that the arena and the HUD refit mid-fight. Null leaves the window alone.</summary>
    public (int w, int h)? ResizeInFight;
    /// <summary>Walk the menu screen by screen, one picture each (DIR/screen.png with --screenshot-dir).</summary>
    public bool Tour;
    /// <summary>Show one piece alone (Scenes/SceneCatalog has the names); "list" prints them.</summary>
    public string Scene;
    /// <summary>Draw with 4x multisampling instead of the edge shader (for a GPU; a software renderer pays four times the fill).</summary>
    public bool Msaa;
    /// <summary>The services server (promotion feed, remote settings); null: the data folder's settings file says.</summary>
    public string ServicesUrl;

    bool battlePicked;

    /// <summary>Something will end the run by itself, so --exit-when-done has something to wait for.</summary>
    public bool Scripted => Demo || Battle || Tour || Autoplay || Scene is not null;

    /// <summary>Set when the arguments were not understood; the launcher prints it with the usage and exits with 2.</summary>
    public string Error;

    public const int MinSize = 320, MaxSize = 16384;

    sealed record Option(string Name, string Value, string Help, Action<LaunchOptions, string> Apply);

    static readonly Option[] Table =
    {
        new("--demo", null, "show the engine demo scene instead of the game", (o, _) => o.Demo = true),
        new("--headless", null, "run the same game with no window (for tools); with --exit-when-done it runs on a virtual clock as fast as it can", (o, _) => o.Headless = true),
        new("--exit-when-done", null, "quit by itself when the scripted run is over", (o, _) => o.ExitWhenDone = true),
        new("--screenshot-dir", "DIR", "write numbered PNG screenshots (shot-001.png, ...) at the moments the scripted run picks", (o, v) => o.ScreenshotDir = v),
        new("--data-dir", "DIR", "folder for saved progress (default $XDG_DATA_HOME/stickstorm or ~/.local/share/stickstorm)", (o, v) => o.DataDir = v),
        new("--content-dir", "DIR", "read the content files (datagame.json, leveldata.json, ...) from DIR instead of the shipped ones", (o, v) => o.ContentDir = v),
        new("--seed", "N", "seed for the random source, for repeatable runs", (o, v) => o.Seed = ParseInt(v, "--seed", int.MinValue, int.MaxValue)),
        new("--width", "W", "window width in pixels (default 1280)", (o, v) => o.Width = ParseInt(v, "--width", MinSize, MaxSize)),
        new("--height", "H", "window height in pixels (default 720)", (o, v) => o.Height = ParseInt(v, "--height", MinSize, MaxSize)),
        new("--autoplay", null, "the bot plays the battle through the player's inputs", (o, _) => o.Autoplay = true),
        new("--balance-report", null, "play every level headless with the bot, print one line per level and a summary, and exit", (o, _) => o.BalanceReport = true),
        new("--threads", "N", "worker threads of the balance report (default: one fewer than the cores, at most 12); the lines are the same at any count", (o, v) => o.Threads = ParseInt(v, "--threads", 1, 256)),
        new("--chart", "FILE.svg", "with --balance-report, also draw fight length and health left per level to an SVG picture", (o, v) => o.Chart = v),
        new("--record", "FILE", "write the run's seed, content version and every input to FILE, to play it back with --replay (with --balance-report: a folder, one file per level)", (o, v) => o.Record = v),
        new("--replay", "FILE", "play a recorded run back, in the window or --headless, and print how the battle ended", (o, v) => o.Replay = v),
        new("--battle", null, "start in a battle (with --hero and --level) with the saved progress", (o, _) => o.Battle = true),
        new("--hero", "N", "the battle's hero: 1 or 2 (with --battle)", (o, v) => { o.Hero = ParseInt(v, "--hero", 1, 2); o.battlePicked = true; }),
        new("--level", "N", "the battle's level, from 1 (60 for hero 1, 43 for hero 2; with --battle)", (o, v) => { o.Level = ParseInt(v, "--level", 1, 60); o.battlePicked = true; }),
        new("--resize-in-fight", "WxH", "in a scripted battle, resize the window to WxH after the fight picture and take another (checks the refit)", (o, v) => o.ResizeInFight = ParseSize(v, "--resize-in-fight")),
        new("--tour", null, "walk through the menu screens, one picture per screen (DIR/<screen>.png with --screenshot-dir)", (o, _) => o.Tour = true),
        new("--scene", "NAME", "show one piece alone: enemy:NAME, hero:N:S, skill:NAME[:N], screen:NAME (--scene list prints every name)", (o, v) => o.Scene = v),
        new("--msaa", null, "smooth edges by 4x multisampling instead of the edge shader (costs a software renderer about twice the frame time)", (o, _) => o.Msaa = true),
        new("--services-url", "URL", "the server of the promotion feed and the remote settings (https, or http to this machine); overrides servicesUrl in DATA/settings.json; none: nothing is fetched", (o, v) => o.ServicesUrl = v),
        new("--help", null, "print this help and exit", (o, _) => o.Help = true),
    };

    sealed class BadValue(string message) : Exception(message);

    static int ParseInt(string v, string name, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new BadValue($"{name} needs a whole number, not '{v}'");
        if (n < min || n > max) throw new BadValue($"{name} must be between {min} and {max}, not {n}");
        return n;
    }

    static (int, int) ParseSize(string v, string name)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2) throw new BadValue($"{name} needs a size like 1024x768, not '{v}'");
        return (ParseInt(parts[0], name + " width", MinSize, MaxSize), ParseInt(parts[1], name + " height", MinSize, MaxSize));
    }

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name == "-h") name = "--help";

            var opt = Array.Find(Table, t => t.Name == name);
            if (opt is null)
            {
                o.Error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return o;
            }
            string value = null;
            if (opt.Value is not null)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                if (string.IsNullOrWhiteSpace(value)) { o.Error = $"{opt.Name} needs a value: {opt.Name} {opt.Value}"; return o; }
            }
            else if (inline is not null)
            {
                o.Error = $"{opt.Name} takes no value"; return o;
            }
            try { opt.Apply(o, value); }
            catch (BadValue e) { o.Error = e.Message; return o; }
        }
        // Silently starting the menu instead of the battle asked for would look like the option was broken.
        if (o.battlePicked && !o.Battle && o.Error is null)
            o.Error = "--hero and --level pick the battle of --battle: add --battle (--battle --hero N --level L)";
        if (o.Battle && o.Level > Scenes.BattleLaunch.LevelCount(o.Hero))
            o.Error = $"--level must be between 1 and {Scenes.BattleLaunch.LevelCount(o.Hero)} for hero {o.Hero}, not {o.Level}";
        if (o.Scene is not null && o.Error is null)
            o.Error = o.Battle || o.Demo || o.Tour || o.Autoplay || o.BalanceReport ? "--scene shows one piece alone: not with --battle, --demo, --tour, --autoplay or --balance-report" : Scenes.SceneCatalog.Problem(o.Scene);
        if (o.Error is null && o.Replay is not null && (o.Record is not null || o.BalanceReport || o.Autoplay || o.Battle || o.Tour || o.Demo || o.Scene is not null))
            o.Error = "--replay plays a recorded run as it was: not with --record, --balance-report, --autoplay, --battle, --tour, --demo or --scene";
        if (o.Error is null && o.ServicesUrl is not null && !Stickstorm.Game.Services.ServicesConfig.IsAllowed(o.ServicesUrl, out var refused))
            o.Error = $"--services-url '{o.ServicesUrl}' is refused: {refused}";
        if (o.Error is null && o.Chart is not null && !o.BalanceReport) o.Error = "--chart draws the balance report: use it with --balance-report";
        return o;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Stickstorm [options]");
        sb.AppendLine("   or: dotnet run --project src/Game -- [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        foreach (var t in Table)
        {
            string left = t.Value is null ? t.Name : $"{t.Name} {t.Value}";
            sb.Append("  ").Append(left.PadRight(22)).AppendLine(t.Help);
        }
        return sb.ToString();
    }
}
