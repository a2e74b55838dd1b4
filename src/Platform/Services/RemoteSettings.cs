// Tuning values that can change without a release. Values are text on the wire; numbers parse with the
// invariant culture. Updated fires when a new set has arrived.
using System.Globalization;

namespace Stickstorm.Platform;

public interface IRemoteSettings
{
    event Action Updated;
    bool TryGetString(string key, out string value);
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
}

public static class RemoteSettingsExtensions
{
    /// <summary>The value, or <paramref name="fallback"/> when the key is missing or not a number.</summary>
    public static float GetFloat(this IRemoteSettings s, string key, float fallback = 0f) => s.TryGetFloat(key, out var v) ? v : fallback;
    public static int GetInt(this IRemoteSettings s, string key, int fallback = 0) => s.TryGetInt(key, out var v) ? v : fallback;
    public static string GetString(this IRemoteSettings s, string key, string fallback = "") => s.TryGetString(key, out var v) ? v : fallback;
}

/// <summary>Stand-in remote settings: Set values, then Publish to announce them, as a fetch would.</summary>
public sealed class SimulatedRemoteSettings : IRemoteSettings
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    public event Action Updated;

    public void Set(string key, string value) { if (key is not null) values[key] = value; }
    public void Set(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void Set(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));
    public void Remove(string key) { if (key is not null) values.Remove(key); }
    /// <summary>Forgets every value (a new set replaces the old one whole).</summary>
    public void Clear() => values.Clear();
    public void Publish() => Updated?.Invoke();

    public bool TryGetString(string key, out string value)
    {
        value = null;
        return key is not null && values.TryGetValue(key, out value) && value is not null;
    }

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return TryGetString(key, out var s) && int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (!TryGetString(key, out var s) || !float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return false;
        value = v;
        return true;
    }
}
