// Where the services reach the network: one server address (the promotion feed and the remote settings
// both come from it), from --services-url or the data folder's settings file. The game ships with none,
// and no address means nothing is fetched. The address and everything the server answers are untrusted:
// only https leaves the machine, plain http is allowed to this machine's loopback address (tests and a local
// server), downloads end after a short timeout and a size cap, and redirects are not followed (a redirect
// could lead a checked address somewhere unchecked).
using System.Net;
using System.Net.Http;
using System.Text.Json;

namespace Stickstorm.Game.Services;

public sealed class ServicesConfig : IWorldSystem
{
    /// <summary>The settings file in the data folder: {"servicesUrl": "https://..."}.</summary>
    public const string SettingsFileName = "settings.json";
    public const string SettingsKey = "servicesUrl";
    /// <summary>Whole download, headers to last byte.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    /// <summary>The feed is a few hundred bytes and an icon a few kilobytes; anything near this is not ours.</summary>
    public const long DefaultMaxBytes = 512 * 1024;

    /// <summary>The server address, checked; null: don't load.</summary>
    public string baseUrl;
    public TimeSpan timeout = DefaultTimeout;
    public long maxBytes = DefaultMaxBytes;
    /// <summary>Shows reminders on the desktop; null (headless runs, tests, scripted runs): they are kept but not shown.</summary>
    public IDesktopNotifier notifier;

    IWebDownloader client;

    public static ServicesConfig Of(World world) => world.GetSystem<ServicesConfig>() ?? world.AddSystem(new ServicesConfig());
    public static ServicesConfig Current => Of(World.Current);

    public static ServicesConfig Use(World world, string url, TimeSpan? timeout = null, long? maxBytes = null)
    {
        var c = Of(world);
        c.baseUrl = url;
        if (timeout.HasValue) c.timeout = timeout.Value;
        if (maxBytes.HasValue) c.maxBytes = maxBytes.Value;
        c.client = null;
        return c;
    }

    /// <summary>The address of a file on the server, or null when there is no server.</summary>
    public string UrlOf(string path) => baseUrl is null ? null : baseUrl.TrimEnd('/') + "/" + path.TrimStart('/');

    /// <summary>Downloads an address that passes <see cref="IsAllowed"/>, off the frame thread; never throws.</summary>
    public Task<DownloadResult> Fetch(string url)
    {
        if (!IsAllowed(url, out var why)) return Task.FromResult(DownloadResult.Failed(why));
        var c = client ??= new HttpWebDownloader(timeout, new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { maxBytes = maxBytes };
        // Even starting a request (name lookup, connecting) stays off the frame.
        return Task.Run(() => c.DownloadBytesAsync(url));
    }

    /// <summary>True for an https address, or an http one to a loopback address; a reason otherwise.</summary>
    public static bool IsAllowed(string url, out string reason)
    {
        if (!UrlPolicy.IsAllowed(url, out reason)) return false;
        var uri = new Uri(url);
        if (!string.IsNullOrEmpty(uri.UserInfo)) { reason = "address with a user name or password"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (IsLoopback(uri)) return true;
        reason = "plain http is only allowed to this machine (127.0.0.1, ::1, localhost); use https";
        return false;
    }

    static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback && uri.HostNameType != UriHostNameType.Dns) return true;
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>
    /// The server address for this launch: the option when given, else the settings file of the data folder,
    /// else none. A bad option is an error (the caller stops with a message); a bad settings file only warns,
    /// since the player may not know it is there, and the services then stay off.
    /// </summary>
    public static string Resolve(string option, string dataDir, TextWriter stderr, out string error)
    {
        error = null;
        if (option is not null)
        {
            if (IsAllowed(option, out var why)) return option;
            error = $"--services-url '{option}' is refused: {why}";
            return null;
        }
        if (string.IsNullOrEmpty(dataDir)) return null;
        string path = Path.Combine(dataDir, SettingsFileName);
        if (!File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) { stderr?.WriteLine($"warning: {path} is too large to be a settings file; no services this time"); return null; }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(SettingsKey, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Null) return null;
            string url = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (IsAllowed(url, out var why)) return url;
            stderr?.WriteLine($"warning: {path}: {SettingsKey} is refused ({why}); no services this time");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            stderr?.WriteLine($"warning: cannot read {path} ({e.Message}); no services this time");
        }
        return null;
    }
}
