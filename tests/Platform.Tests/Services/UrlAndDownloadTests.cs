// Opening addresses and downloading: only http and https addresses leave the game, and a download that fails
// (nobody listening, an error page, a timeout) reports a failure and leaves what the game holds unchanged.
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stickstorm.Platform.Tests.ServiceStandIns;

/// <summary>
/// Tests the address opener and the downloader using nothing beyond the local machine. FreePort
/// yields a loopback port without a listener, Serve answers a single request there or leaves it
/// hanging, and Finish bounds the wait for a download's result. Most tests call the downloader
/// directly. The last one goes through a coroutine in a headless world, where the download runs in
/// real time while the test steps the world by hand.
/// </summary>
public class UrlAndDownloadTests
{
    /// <summary>
    /// The scheme is matched without regard to case. The refused rows go beyond other schemes: a
    /// scheme with no host, a leading space, a line break inside the address, and no address at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.stickstorm.game", true)]
    [InlineData("http://promo.example.com/more_game/files/gmod.xml", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("market://details?id=com.other", false)]
    [InlineData("www.example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("http://", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\nrm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsAddresses_AreOpened_OthersAreLogged(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        using var log = Log.Capture();
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), opener.opened);
        Assert.Equal(!opened, log.Any("not opening"));
    }

    static int FreePort()
    {
        // Port 0 asks the system to pick a free port. Stopping the listener afterwards leaves that
        // port with nobody on it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A one-request web server on localhost that answers with the given status and body.</summary>
    static (string url, Task served) Serve(int status, string reason, string body, bool hang = false)
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        // Listening starts before the address is returned, so a client that connects before the
        // task reaches its accept waits in the queue instead of being refused.
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            try
            {
                using var client = await l.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buf = new byte[4096];
                var got = new StringBuilder();
                // The request may arrive in several pieces, so reading goes on until the blank
                // line that ends the headers. A read of 0 means the client has closed the
                // connection.
                while (!got.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buf);
                    if (n == 0) break;
                    got.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                // Holds the connection open without a reply for 5 seconds, far longer than the 300
                // ms limit of the test that uses it.
                if (hang) { await Task.Delay(TimeSpan.FromSeconds(5)); return; }
                // The body is encoded first because Content-Length counts bytes, not characters.
                var payload = Encoding.UTF8.GetBytes(body);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: text/xml; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(payload);
            }
            finally { l.Stop(); }
        });
        return ($"http://127.0.0.1:{port}/more_game/files/gmod.xml", served);
    }

    static DownloadResult Finish(Task<DownloadResult> t)
    {
        // 20 seconds is longer than the limits the tests pass in, the largest being 10, so a
        // download that ignores its limit fails the test instead of hanging the run.
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the download must end on its own");
        return t.Result;
    }

    [Fact]
    public void Download_FromAPortNobodyListensOn_Fails_WithAReason()
    {
        var web = new HttpWebDownloader(TimeSpan.FromSeconds(3));
        var r = Finish(web.DownloadTextAsync($"http://127.0.0.1:{FreePort()}/more_game/files/gmod.xml"));
        Assert.False(r.success);
        Assert.Null(r.text);
        Assert.Null(r.bytes);
        Assert.False(string.IsNullOrEmpty(r.error));
    }

    [Theory]
    [InlineData(200, "OK", true)]
    [InlineData(404, "Not Found", false)]
    [InlineData(500, "Server Error", false)]
    public void Download_IsASuccessOnlyWithASuccessStatus(int status, string reason, bool success)
    {
        var (url, served) = Serve(status, reason, "<moregames><sale><status>1</status></sale></moregames>");
        var web = new HttpWebDownloader(TimeSpan.FromSeconds(10));
        var r = Finish(web.DownloadTextAsync(url));
        // Waits for the server task as well, so an exception on its side surfaces here and its
        // listener is closed before the test ends.
        served.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(success, r.success);
        Assert.Equal(status, r.statusCode);
        // The server sends the same body with each status, so the null for 404 and 500 shows that
        // the text of an error page is held back. The status code is reported either way.
        Assert.Equal(success ? "<moregames><sale><status>1</status></sale></moregames>" : null, r.text);
    }

    [Fact]
    public void Download_ThatNeverAnswers_TimesOut()
    {
        // The server task is not awaited, since it sleeps on well after the download has given up.
        var (url, _) = Serve(200, "OK", "late", hang: true);
        var web = new HttpWebDownloader(TimeSpan.FromMilliseconds(300));
        var r = Finish(web.DownloadTextAsync(url));
        Assert.False(r.success);
        Assert.Contains("timed out", r.error);
    }

    [Fact]
    public void Download_OfAnAddressThatIsNotHttp_FailsWithoutTrying()
    {
        var r = Finish(new HttpWebDownloader().DownloadTextAsync("file:///etc/hostname"));
        Assert.False(r.success);
        // The error names the scheme, which tells this refusal apart from a failed connection.
        Assert.Contains("scheme", r.error);
    }

    [Fact]
    public void FailedDownload_InATimedSequence_ChangesNothing()
    {
        using var host = new HeadlessHost();
        Services.Of(host.world).downloader = new HttpWebDownloader(TimeSpan.FromSeconds(3));
        var feed = new GameObject("CC_Sale").AddComponent<FeedReader>();
        feed.url = $"http://127.0.0.1:{FreePort()}/more_game/files/gmod.xml";
        feed.StartCoroutine(feed.Fetch());

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The download takes real time but the coroutine moves on only when the world is stepped,
        // so the loop does both. The deadline ends it if the coroutine does not finish.
        while (!feed.finished && DateTime.UtcNow < deadline) { Thread.Sleep(5); host.Step(); }

        Assert.True(feed.finished);
        Assert.False(feed.lastResult.success);
        Assert.Equal(0, feed.saleEnable);
        Assert.Equal("", feed.feedText);
    }

    /// <summary>
    /// Plays the part of a game object that reads a feed. Its fields start at the values the game
    /// would hold, so a failed download can be checked against them.
    /// </summary>
    sealed class FeedReader : Behaviour
    {
        public string url;
        public bool finished;
        public int saleEnable;
        public string feedText = "";
        public DownloadResult lastResult;

        public IEnumerator Fetch()
        {
            var d = WebDownload.Text(url);
            // Suspends the coroutine until the download has ended; the result is read only after
            // that.
            yield return d;
            lastResult = d.result;
            if (lastResult.success) { feedText = lastResult.text; saleEnable = 1; }
            // Set on failure too, because the waiting loop in the test watches this flag and not
            // the result.
            finished = true;
        }
    }
}
