// Web downloads of text and images (the promotion feed, icons). Real HTTP with a timeout and a size limit.
// A download never throws and never half-succeeds: it ends with either the whole body or a failure with a
// reason, so a caller that only acts on success changes nothing when the network is down.
// Timed sequences wait on one with `yield return WebDownload.Text(url)`.
using System.Collections;
using System.Net.Http;
using System.Text;

namespace Stickstorm.Platform;

public sealed class DownloadResult
{
    public bool success { get; private init; }
    /// <summary>HTTP status, or 0 when no answer came.</summary>
    public int statusCode { get; private init; }
    /// <summary>The body as text (text downloads only); null on failure.</summary>
    public string text { get; private init; }
    /// <summary>The body; null on failure.</summary>
    public byte[] bytes { get; private init; }
    /// <summary>Why it failed; null on success.</summary>
    public string error { get; private init; }

    public static DownloadResult Ok(int status, byte[] bytes, string text) => new() { success = true, statusCode = status, bytes = bytes, text = text };
    public static DownloadResult Failed(string why, int status = 0) => new() { success = false, statusCode = status, error = why ?? "failed" };
    public override string ToString() => success ? $"ok {statusCode}, {bytes?.Length ?? 0} bytes" : $"failed ({error})";
}

public interface IWebDownloader
{
    Task<DownloadResult> DownloadTextAsync(string url, CancellationToken cancel = default);
    Task<DownloadResult> DownloadBytesAsync(string url, CancellationToken cancel = default);
}

public sealed class HttpWebDownloader : IWebDownloader, IDisposable
{
    readonly HttpClient client;
    public TimeSpan timeout;
    /// <summary>Bodies larger than this fail instead of filling memory.</summary>
    public long maxBytes = 8 * 1024 * 1024;

    public HttpWebDownloader(TimeSpan? timeout = null, HttpMessageHandler handler = null)
    {
        this.timeout = timeout ?? TimeSpan.FromSeconds(15);
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = Timeout.InfiniteTimeSpan;   // our own timeout covers the whole download, body included
    }

    public Task<DownloadResult> DownloadTextAsync(string url, CancellationToken cancel = default) => Run(url, asText: true, cancel);
    public Task<DownloadResult> DownloadBytesAsync(string url, CancellationToken cancel = default) => Run(url, asText: false, cancel);

    async Task<DownloadResult> Run(string url, bool asText, CancellationToken cancel)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason)) return DownloadResult.Failed(reason);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return DownloadResult.Failed($"HTTP {status} {response.ReasonPhrase}", status);
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return DownloadResult.Failed($"body of {declared} bytes is over the limit", status);
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes) return DownloadResult.Failed("body is over the limit", status);
                buffer.Write(chunk, 0, n);
            }
            var bytes = buffer.ToArray();
            string text = asText ? Decode(bytes, response.Content.Headers.ContentType?.CharSet) : null;
            return DownloadResult.Ok(status, bytes, text);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return DownloadResult.Failed($"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return DownloadResult.Failed("cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return DownloadResult.Failed(e.Message);
        }
    }

    static string Decode(byte[] bytes, string charset)
    {
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim('"')); } catch (ArgumentException) { }
        }
        var s = enc.GetString(bytes);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    public void Dispose() => client.Dispose();
}

/// <summary>A download a timed sequence can wait on: it keeps the sequence waiting until the download ends.</summary>
public sealed class WebDownload : IEnumerator
{
    readonly Task<DownloadResult> task;

    public WebDownload(Task<DownloadResult> task) { this.task = task ?? Task.FromResult(DownloadResult.Failed("no download")); }

    public static WebDownload Text(string url) => new(Services.downloader.DownloadTextAsync(url));
    public static WebDownload Bytes(string url) => new(Services.downloader.DownloadBytesAsync(url));

    public bool isDone => task.IsCompleted;

    /// <summary>The outcome once done (a download that threw counts as failed); null while running.</summary>
    public DownloadResult result => !task.IsCompleted ? null
        : task.IsCompletedSuccessfully ? task.Result ?? DownloadResult.Failed("no result")
        : DownloadResult.Failed(task.Exception?.GetBaseException().Message ?? "cancelled");

    public Task<DownloadResult> AsTask => task;

    bool IEnumerator.MoveNext() => !task.IsCompleted;
    object IEnumerator.Current => null;
    void IEnumerator.Reset() { }
}
