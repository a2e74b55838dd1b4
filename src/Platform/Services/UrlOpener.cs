// Opening an address in the browser. Addresses come from settings and from a downloaded feed, so only
// absolute http and https addresses are opened; anything else (file:, javascript:, a bare word) is refused
// and logged rather than handed to the system.
using System.Diagnostics;

namespace Stickstorm.Platform;

public interface IUrlOpener
{
    /// <summary>Opens the address; false when it was refused or could not be opened.</summary>
    bool Open(string url);
}

public static class UrlPolicy
{
    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string url, out string reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Trim() != url || url.Any(char.IsControl)) { reason = "address with spaces or control characters around or in it"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        return true;
    }
}

/// <summary>Checks the address, then opens it. Subclasses only say how.</summary>
public abstract class UrlOpenerBase : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason))
        {
            Log.Warn($"not opening '{url}': {reason}");
            return false;
        }
        try { return OpenChecked(url); }
        catch (Exception e) { Log.Warn($"could not open '{url}': {e.Message}"); return false; }
    }

    protected abstract bool OpenChecked(string url);
}

/// <summary>Remembers what would have been opened (tests, headless runs, the default).</summary>
public sealed class RecordingUrlOpener : UrlOpenerBase
{
    public readonly List<string> opened = new();
    protected override bool OpenChecked(string url) { opened.Add(url); return true; }
}

/// <summary>Hands the address to the desktop's browser.</summary>
public sealed class SystemUrlOpener : UrlOpenerBase
{
    protected override bool OpenChecked(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
        using var p = Process.Start(psi);
        return p is not null;
    }
}
