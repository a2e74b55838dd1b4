// The four video cooldowns can change without a release: once per launch they are fetched from the services
// server as a small JSON object, {"timeToWatchFree": 300, "timeShopCoin": 300, "timeShopBean": 600,
// "timePlay": 180} in seconds, kept in the store and handed to the remote settings, whose update the facade
// reads. The last set that arrived is used from the store at the next launch, so an offline start keeps it.
// Until a first set ever arrives the facade keeps its built-in values; once one has, a key it lacks reads as 0.
// A value is held within 0 s to one day: the cooldowns become end times, and a wild number from the server
// must neither overflow a date nor lock a video away for good. An answer that is not such an object changes
// nothing.
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Stickstorm.Game.Services;

public sealed class RemoteSettingsFetch : Behaviour
{
    public const string SettingsPath = "/remote/settings.json";
    public static readonly string[] Keys = { "timeToWatchFree", "timeShopCoin", "timeShopBean", "timePlay" };
    public const float MaxSeconds = 86400f;

    /// <summary>This launch's fetch has ended (or there was nothing to fetch).</summary>
    public bool isDone;
    /// <summary>Why the fetch changed nothing; null when it was applied.</summary>
    public string failure;

    bool started;

    protected override void Start()
    {
        if (started) return;
        started = true;
        var cached = Parse(PrefKeys.RemoteSettings.Get());
        if (cached is not null) Publish(cached);
        StartCoroutine(IEFetch());
    }

    IEnumerator IEFetch()
    {
        var config = ServicesConfig.Current;
        string url = config.UrlOf(SettingsPath);
        if (url is null) { failure = "no services address"; isDone = true; yield break; }
        var work = config.Fetch(url).ContinueWith(t => t.Result.success ? Parse(t.Result.bytes) : null, TaskScheduler.Default);
        while (!work.IsCompleted) yield return null;
        var values = work.IsCompletedSuccessfully ? work.Result : null;
        if (values is null)
        {
            failure = "the server sent no settings";
            Log.Info("remote settings not loaded");
        }
        else
        {
            failure = null;
            PrefKeys.RemoteSettings.Set(Text(values));
            Publish(values);
        }
        isDone = true;
    }

    static void Publish(Dictionary<string, float> values)
    {
        if (Stickstorm.Platform.Services.remoteSettings is not SimulatedRemoteSettings remote) return;
        remote.Clear();
        foreach (var (k, v) in values) remote.Set(k, v);
        remote.Publish();
    }

    static string Text(Dictionary<string, float> values)
    {
        var sb = new StringBuilder("{");
        foreach (var k in Keys)
        {
            if (!values.TryGetValue(k, out float v)) continue;
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(k).Append("\":").Append(v.ToString("R", CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    public static Dictionary<string, float> Parse(string text) => string.IsNullOrEmpty(text) ? null : Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>The known keys of a JSON object, each held within 0 to <see cref="MaxSeconds"/> (a value that is
    /// not a number reads as 0); null when the text is not a JSON object.</summary>
    public static Dictionary<string, float> Parse(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var k in Keys)
            {
                if (!doc.RootElement.TryGetProperty(k, out var v)) continue;
                double d = v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var n) ? n : 0d;
                values[k] = (float)Math.Clamp(double.IsFinite(d) ? d : 0d, 0d, MaxSeconds);
            }
            return values;
        }
        catch (JsonException) { return null; }
    }
}
