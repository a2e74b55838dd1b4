// A real HTTP server on 127.0.0.1 for the services tests: each path answers as its handler says (a feed, an
// error, a stall, a flood). The request loop is bounded (it ends after MaxRequests or at Dispose) and every
// handler is given the server's stop token, so a stalled answer ends when the test does.
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stickstorm.Game.Tests.Services;

public sealed class LoopbackServer : IDisposable
{
    public const int MaxRequests = 500;

    HttpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    readonly Dictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    readonly List<string> requests = new();
    public readonly string Url;

    public LoopbackServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // A port another test took in between: a failed start leaves the listener unusable, so take a new one.
            int port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { listener.Start(); Url = $"http://127.0.0.1:{port}"; break; }
            catch (HttpListenerException) when (attempt < 10) { try { listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { } }
        }
        loop = Task.Run(Loop);
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Paths asked for so far, in order.</summary>
    public string[] Requests { get { lock (requests) return requests.ToArray(); } }

    public void On(string path, Func<HttpListenerContext, CancellationToken, Task> handler) { lock (routes) routes[path] = handler; }

    public void Text(string path, string body, int status = 200, string type = "text/xml; charset=utf-8") => Bytes(path, Encoding.UTF8.GetBytes(body), status, type);

    public void Bytes(string path, byte[] body, int status = 200, string type = "application/octet-stream") => On(path, async (c, t) =>
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body, t);
        c.Response.Close();
    });

    async Task Loop()
    {
        for (int served = 0; served < MaxRequests && !stop.IsCancellationRequested; served++)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync().WaitAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string path = c.Request.Url?.AbsolutePath ?? "";
            lock (requests) requests.Add(path);
            Func<HttpListenerContext, CancellationToken, Task> h;
            lock (routes) routes.TryGetValue(path, out h);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (h is null) { c.Response.StatusCode = 404; c.Response.Close(); return; }
                    await h(c, stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                {
                    try { c.Response.Abort(); } catch (ObjectDisposedException) { }
                }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Close alone: after a Stop it would look the port up again, and may bind it anew while another test holds it.
        try { listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
