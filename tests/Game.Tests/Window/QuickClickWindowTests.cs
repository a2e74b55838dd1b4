// Clicks and key taps as a touchpad or a scripting tool sends them, press and release back to back, on the real
// executable: the X server delivers both inside one frame. The bean button must still take them. The test
// watches the save file, which the game writes by the end of the frame in which a bean was eaten.
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Stickstorm.Game.Tests.Window;

public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!TestDisplay.CanProvide(out string why)) Skip = why;
        else if (QuickClickWindowTests.Xdotool() is null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

public sealed class QuickClickWindowTests
{
    public static string Xdotool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
        return null;
    }

    static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool()!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Trim();
    }

    static int Beans(string dataDir)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(dataDir, "prefs.json"));
            int end = text.LastIndexOf("\n#end", StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(end > 0 ? text[..end] : text);
            return doc.RootElement.GetProperty("values").TryGetProperty("beans", out var b) ? b.GetInt32() : -1;
        }
        catch (Exception e) when (e is IOException or JsonException) { return -1; }
    }

    [DllImport("libc")]
    static extern int kill(int pid, int sig);

    const int Start = 6;

    [XdotoolFact]
    public void A_click_and_a_key_tap_sent_inside_one_frame_each_eat_a_bean()
    {
        string root = Path.Combine(Path.GetTempPath(), "stickstorm-quickclick-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        try
        {
            var store = new PreferenceStore(data);
            foreach (var key in new[] { "tutorial_atkmelee", "tutorial_trans", "tutorial_buyheroes" }) store.SetInt(key, 1);
            store.SetInt("beans", Start);
            Assert.True(store.Flush());
            var bean = BattleLayout.At(TestDisplay.Width, TestDisplay.Height).Bean.center;

            // Another test run on the machine can take the display away under us: then once more on a fresh one.
            for (int attempt = 0; attempt < 2; attempt++)
                if (Attempt(data, bean, lastAttempt: attempt == 1)) break;
        }
        finally
        {
            try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One run of the game; false when it lost its display before its window came up (and another try is left).</summary>
    static bool Attempt(string data, Vector2 bean, bool lastAttempt)
    {
        {
            string root = Path.GetDirectoryName(data)!;
            using var display = TestDisplay.Open();
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root,
            };
            psi.Environment["DISPLAY"] = display.Name;
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Stickstorm.dll"), "--battle", "--hero", "1", "--level", "2", "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var stderr = game.StandardError.ReadToEndAsync();
            try
            {
                string window = "";
                var clock = Stopwatch.StartNew();
                while (window.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
                {
                    Thread.Sleep(300);
                    window = Run(display.Name, "search", "--name", "^Stickstorm$").Split('\n')[0];
                }
                if (window.Length == 0 && game.HasExited && !lastAttempt) return false;
                Assert.True(window.Length > 0, "the game's window never appeared");

                // A held click (pressed over several frames) shows when the fight takes the bean button.
                string x = "", y = "";
                // Screen coordinates, read again before each try: raylib moves its new window to the screen's centre
                // a moment after it appears.
                void PointAtBean()
                {
                    var place = System.Text.RegularExpressions.Regex.Match(Run(display.Name, "getwindowgeometry", window), @"Position: (\d+),(\d+)");
                    Assert.True(place.Success, "could not read the window's place");
                    x = (int.Parse(place.Groups[1].Value) + (int)bean.X).ToString();
                    y = (int.Parse(place.Groups[2].Value) + (int)bean.Y).ToString();
                    Run(display.Name, "mousemove", x, y);
                }
                bool Within(float seconds, Func<bool> done)
                {
                    var c = Stopwatch.StartNew();
                    while (c.Elapsed < TimeSpan.FromSeconds(seconds) && !game.HasExited)
                    {
                        if (done()) return true;
                        Thread.Sleep(50);
                    }
                    return done();
                }
                var ready = Stopwatch.StartNew();
                while (Beans(data) == Start && ready.Elapsed < TimeSpan.FromSeconds(150) && !game.HasExited)
                {
                    PointAtBean();
                    Run(display.Name, "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                    Within(0.5f, () => Beans(data) < Start);
                }
                Assert.True(Beans(data) == Start - 1, $"the fight never took a held click on the bean button (beans {Beans(data)}, game exited: {game.HasExited}, at {x},{y} in window {window}: {Run(display.Name, "getwindowgeometry", window)} mouse {Run(display.Name, "getmouselocation")})");

                // Now each quick click and each quick key tap, sent once, must eat one bean.
                for (int i = 1; i <= 2; i++)
                {
                    Run(display.Name, "click", "1");
                    Assert.True(Within(5f, () => Beans(data) == Start - 1 - i), $"quick click {i} was not taken (beans {Beans(data)})");
                }
                for (int i = 1; i <= 2; i++)
                {
                    Run(display.Name, "key", "--delay", "0", "b");
                    Assert.True(Within(5f, () => Beans(data) == Start - 3 - i), $"quick tap {i} of the B key was not taken (beans {Beans(data)})");
                }
            }
            finally
            {
                if (!game.HasExited) kill(game.Id, 15);
                if (!game.WaitForExit(15000)) game.Kill(true);
            }
            Assert.True(game.ExitCode == 0, stderr.Result);
            return true;
        }
    }
}
