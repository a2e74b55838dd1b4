// Day-cycle scenarios launch the menu again and again on one data folder, each time with the services' clock
// held at a chosen moment, so a test can step across days between launches.
namespace Stickstorm.Game.Tests.Menu;

public sealed class MenuDays : IDisposable
{
    /// <summary>The one data folder of every launch; deleted at the end.</summary>
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "stickstorm-days-" + Guid.NewGuid().ToString("N"));

    /// <summary>A launch of the menu at <paramref name="at"/>, shown and with its day cycle run.</summary>
    public MenuWorld Launch(DateTime at)
    {
        var m = new MenuWorld(dataDir: dataDir, prepare: () => PinClock(at));
        m.WaitForMenu();
        return m;
    }

    /// <summary>For a launch's prepare: the services' clock held at <paramref name="at"/> on one unchanging boot,
    /// so only the clock tells two launches apart.</summary>
    public static void PinClock(DateTime at)
    {
        Stickstorm.Platform.Services.Of(World.Current).clock = new ManualClock(at);
        var time = GameTime.Of(World.Current);
        time.bootId = () => "boot-a";
        time.uptimeMs = () => 0;
    }

    public void Dispose()
    {
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
