// One launch's services on the headless host: the facade and its companions made as a scene makes them, a
// services address (or none) with a download timeout long enough for a busy machine (a stall test sets a short one), and a data folder that a second launch can reuse.
// The downloads are real, so waiting is done in real time while frames run.
using System.Diagnostics;

namespace Stickstorm.Game.Tests.Services;

public sealed class ServicesWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LogCapture log;
    readonly bool ownsData;

    public ServicesWorld(string url, string dataDir = null, Action prepare = null, double timeoutSeconds = 10, long? maxBytes = null, IClock clock = null)
    {
        ownsData = dataDir is null;
        log = Log.Capture(verbose: true);
        host = new HeadlessHost(dataDir: dataDir);
        if (clock is not null) Stickstorm.Platform.Services.Of(host.world).clock = clock;
        ServicesConfig.Use(host.world, url, TimeSpan.FromSeconds(timeoutSeconds), maxBytes);
        prepare?.Invoke();
        GameServices.Ensure();
    }

    public CC_Interface Facade => CC_Interface.Current;
    public CC_Sale Sale => CC_Sale.current;
    public RemoteSettingsFetch Remote => Facade.GetComponent<RemoteSettingsFetch>();

    /// <summary>Runs frames until the condition holds, for at most <paramref name="seconds"/> of real time.</summary>
    public bool FramesUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Runs frames until the feed, its icon and the remote settings have all been dealt with. The limit
    /// is generous: on a machine busy with the whole suite a download's callbacks can wait long for a pool thread.</summary>
    public void WaitForServices()
    {
        Assert.True(FramesUntil(() => Sale && Sale.isIconDone && Remote && Remote.isDone, seconds: 90), "the services never finished");
    }

    public void Dispose()
    {
        string dir = host.dataDir;
        host.Dispose();
        log.Dispose();
        if (ownsData) try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
