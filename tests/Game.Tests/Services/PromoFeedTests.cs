// The promotion feed against a real server on the loopback address: what a good feed and its edge cases
// write into the facade and the stored "push", and that every hostile or broken answer (errors, no feed, not
// XML, cut short, entity tricks, a stall, a flood, a redirect) changes nothing at all.
using System.Net;
using System.Text;

namespace Stickstorm.Game.Tests.Services;

/// <summary>
/// Serves made-up promotion feeds from a local HTTP server, starts the game's services against them
/// and compares what those services end up holding. The table-driven feed cases go through Launch,
/// which picks a new path, puts the answer there, waits for the services and returns an Outcome;
/// the other tests build their own ServicesWorld because they look at icons, logs, requests or
/// opened pages. A route has to be registered before the world that asks for it is built. The
/// stored "push" carries state from one launch to the next: 1 means the promotion was taken, and a
/// feed may put it back to 0.
/// </summary>
public sealed class PromoFeedTests : IDisposable
{
    /// <summary>
    /// The game's own package id. A sale counts when its link carries this id, and "id=" plus the
    /// id is enough, so the match does not need a full store address. An app or promotion carrying
    /// it is the game itself and is left out.
    /// </summary>
    const string Us = "com.stickstorm.game";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so routes and recorded requests
    /// do not carry over from one case to another.
    /// </summary>
    readonly LoopbackServer server = new();

    /// <summary>
    /// Runs after each case and cancels the token the handlers hold, which is what ends the 30 s
    /// stall early.
    /// </summary>
    public void Dispose() => server.Dispose();

    /// <summary>
    /// The values go in as given, without escaping or checking, so a case can pass a word where a
    /// number belongs.
    /// </summary>
    static string Sale(string status, string link, string proportion) =>
        $"<sale><status>{status}</status><link>{link}</link><proportion>{proportion}</proportion></sale>";
    static string App(string link, string icon) => $"<app><link>{link}</link><icon>{icon}</icon></app>";
    /// <summary>
    /// Nothing is escaped here: the name may hold entity references such as &amp;lt; or &amp;d;,
    /// which the feed's reader meets as XML and not as plain text.
    /// </summary>
    static string PushGame(string status, string name, string link, string icon = "") =>
        $"<pushgame><status>{status}</status><name>{name}</name><icon>{icon}</icon><link>{link}</link></pushgame>";
    /// <summary>
    /// The parts keep their order, which matters for cases such as the last pushgame winning. An
    /// XML declaration may stand only at the very start, so a case that puts a DOCTYPE in front has
    /// to leave this one out.
    /// </summary>
    static string Feed(params string[] parts) => "<?xml version=\"1.0\" encoding=\"utf-8\"?><moregames>" + string.Concat(parts) + "</moregames>";

    /// <summary>
    /// A link without the game's own id, so it counts as another game: listed as an app,
    /// promotable, and no match for a sale.
    /// </summary>
    const string OtherStore = "https://store.example/app?id=com.other.blades";

    /// <summary>What the facade and the store hold after a launch.</summary>
    public sealed record Outcome(bool sale, float percent, int pushEnable, string name, string link, int apps, int push);

    /// <summary>Why the last launch's feed changed nothing (null when it was read).</summary>
    string lastFailure;

    /// <summary>A launch against this test's server; the feed is <paramref name="feedBody"/>, or what
    /// <paramref name="serve"/> puts at the feed's address.</summary>
    Outcome Launch(string feedBody, int pushBefore, Func<HttpListenerContext, CancellationToken, Task> serve = null, double timeout = 10)
    {
        // The client adds FeedPath to its base address, so a base of its own gives this launch a
        // route no other launch shares.
        string path = "/case-" + Guid.NewGuid().ToString("N");
        // With neither argument the path has no route and answers 404; with both, serve replaces
        // the text, since a later registration overwrites the earlier one.
        if (feedBody is not null) server.Text(path + CC_Sale.FeedPath, feedBody);
        if (serve is not null) server.On(path + CC_Sale.FeedPath, serve);
        // The stored "push" is set through prepare so that it is in place before the feed is
        // judged against it.
        using var w = new ServicesWorld(server.Url + path, prepare: () => PrefKeys.Push.Set(pushBefore), timeoutSeconds: timeout);
        w.WaitForServices();
        // Kept outside Outcome, so that comparing outcomes covers effects alone and the reason can
        // be checked separately.
        lastFailure = w.Sale.failure;
        var f = w.Facade;
        // The values are read out before the world is disposed at the end of the method.
        return new Outcome(f.saleEnable, f.propo_sale, f.PushEnable, f.nameAppPush, f.linkAppPush, f.linkApp.Count, PrefKeys.Push.Get());
    }

    [Fact]
    public void A_good_feed_announces_the_sale_lists_the_other_games_and_promotes_one()
    {
        string path = "/good";
        // The middle app is the game itself and must drop out, which leaves two of the three.
        server.Text(path + CC_Sale.FeedPath, Feed(
            Sale("1", "https://store.example/app?id=" + Us, "30"),
            App(OtherStore, "https://cdn.example/blades.png"),
            App("https://store.example/app?id=" + Us, "https://cdn.example/us.png"),
            App("https://store.example/app?id=com.other.racer", "https://cdn.example/racer.png"),
            PushGame("1", "Blade Storm", OtherStore, server.Url + "/icon.png")));
        // Two by two pixels at four bytes each make the 16 bytes.
        server.Bytes("/icon.png", PngDecoder.Encode(new PixelImage(2, 2, Enumerable.Repeat((byte)200, 16).ToArray())), type: "image/png");
        using var w = new ServicesWorld(server.Url + path);
        w.WaitForServices();
        var f = w.Facade;
        Assert.True(f.saleEnable);
        Assert.Equal(30f, f.propo_sale);
        Assert.Equal(new[] { OtherStore, "https://store.example/app?id=com.other.racer" }, f.linkApp);
        // The dropped app is missing from both lists, so an index still pairs a link with its
        // icon: racer is at 1 in each.
        Assert.Equal(new[] { "https://cdn.example/blades.png", "https://cdn.example/racer.png" }, f.linkIcon);
        Assert.Equal(1, f.PushEnable);
        Assert.Equal("Blade Storm", f.nameAppPush);
        Assert.Equal(OtherStore, f.linkAppPush);
        // Showing the offer leaves "push" at 0; following it is what sets 1.
        Assert.Equal(0, PrefKeys.Push.Get());
        // The icon came from the same server and decoded.
        var icon = Assert.IsType<PixelSprite>(w.Sale.iconPush);
        Assert.Equal((2, 2), (icon.image.width, icon.image.height));
        Assert.Contains(path + CC_Sale.FeedPath, server.Requests);
        // No route is set for the settings, so they are answered with 404, and the launch must
        // complete all the same.
        Assert.Contains(path + RemoteSettingsFetch.SettingsPath, server.Requests);
        // The sale raises a coin pack by its percent.
        Assert.Equal(1300, 1000 + CC_Interface.SaleBonus(1000, f.propo_sale));
    }

    /// <summary>
    /// Outcome reads: sale on, percent, promotion on, name, link, number of other games, stored
    /// "push". Percents are held to 0 to 100, so 100000 gives 100 and -40 gives 0 with the sale
    /// still on. "push" stays 1 while an active promotion of another game is on offer, and falls to
    /// 0 when the promotion is off, is missing, is the game itself or has an unusable link. Sales
    /// are read before apps wherever they stand: a bad percent after an app leaves 0 apps, while a
    /// bad pushgame status leaves 1.
    /// </summary>
    public static TheoryData<string, string, int, Outcome> EdgeCases => new()
    {
        { "a sale for another package", Feed(Sale("1", OtherStore, "30")), 0, new(false, 0f, 0, "", "", 0, 0) },
        { "a sale that is off", Feed(Sale("0", "id=" + Us, "30")), 0, new(false, 0f, 0, "", "", 0, 0) },
        { "a huge percent", Feed(Sale("1", "id=" + Us, "100000")), 0, new(true, 100f, 0, "", "", 0, 0) },
        { "a negative percent", Feed(Sale("1", "id=" + Us, "-40")), 0, new(true, 0f, 0, "", "", 0, 0) },
        { "a promotion of this very game", Feed(PushGame("1", "Us Again", "https://store.example/app?id=" + Us)), 1, new(false, 0f, 0, "Us Again", "https://store.example/app?id=" + Us, 0, 0) },
        { "a promotion already taken", Feed(PushGame("1", "Blade Storm", OtherStore)), 1, new(false, 0f, 0, "Blade Storm", OtherStore, 0, 1) },
        { "no active promotion after one was taken", Feed(PushGame("0", "Blade Storm", OtherStore)), 1, new(false, 0f, 0, "Blade Storm", OtherStore, 0, 0) },
        { "no promotion at all", Feed(Sale("1", "id=" + Us, "25")), 1, new(true, 25f, 0, "", "", 0, 0) },
        { "the last pushgame wins", Feed(PushGame("1", "First", OtherStore), PushGame("0", "Second", "https://store.example/second")), 0, new(false, 0f, 0, "Second", "https://store.example/second", 0, 0) },
        // A status that is not a number ends the reading there: the first sale stays, the rest is never read.
        { "a sale status that is not a number", Feed(Sale("1", "id=" + Us, "20"), Sale("yes", "id=" + Us, "90"), App(OtherStore, "i"), PushGame("1", "Blade Storm", OtherStore)), 1, new(true, 20f, 0, "", "", 0, 1) },
        { "a percent that is not a number", Feed(App(OtherStore, "i"), Sale("1", "id=" + Us, "lots")), 1, new(false, 0f, 0, "", "", 0, 1) },
        { "a pushgame status that is not a number", Feed(App(OtherStore, "i"), PushGame("on", "Blade Storm", OtherStore)), 1, new(false, 0f, 0, "", "", 1, 1) },
        // Elements count wherever they sit under the root.
        { "elements nested deeper", Feed("<group>" + Sale("1", "id=" + Us, "15") + "</group>"), 0, new(true, 15f, 0, "", "", 0, 0) },
        // Hostile texts: the name loses its markup and control characters; a link that is not http(s) promotes nothing.
        { "a name with markup and control characters", Feed(PushGame("1", "&lt;color=red&gt;Blade&lt;/color&gt;&#9;\u202E Storm&#10;Two", OtherStore)), 0, new(false, 0f, 1, "Blade Storm Two", OtherStore, 0, 0) },
        { "a very long name", Feed(PushGame("1", new string('W', 500), OtherStore)), 0, new(false, 0f, 1, new string('W', 48), OtherStore, 0, 0) },
        { "a promotion whose link is a script", Feed(PushGame("1", "Blade Storm", "javascript:alert(1)")), 1, new(false, 0f, 0, "Blade Storm", "javascript:alert(1)", 0, 0) },
        { "a promotion whose link is a file", Feed(PushGame("1", "Blade Storm", "file:///etc/passwd")), 0, new(false, 0f, 0, "Blade Storm", "file:///etc/passwd", 0, 0) },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cases_of_a_feed(string what, string feed, int pushBefore, Outcome expected)
    {
        // Outcome is a record, so == compares all seven values; the message names the failing
        // case.
        Assert.True(expected == Launch(feed, pushBefore), what);
    }

    /// <summary>Answers that must change nothing, each served at the feed's path, with a word of the reason
    /// it is refused for (so a case cannot pass by failing some other way).</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "not found", "HTTP 404" }, { "server error", "HTTP 500" }, { "empty", "empty answer" }, { "page not found", "no feed on the server" },
        { "not xml", "Data at the root level is invalid" }, { "json", "Data at the root level is invalid" },
        { "cut short xml", "Unexpected end of file" }, { "wrong root", "the root is not moregames" },
        { "billion laughs", "DTD is prohibited" }, { "external entity", "DTD is prohibited" }, { "external dtd", "DTD is prohibited" },
        { "stall 30 s", "timed out" }, { "50 MB streamed", "over the limit" }, { "50 MB declared", "over the limit" },
        { "body cut off", "ended prematurely" }, { "redirect", "HTTP 302" },
    };

    /// <summary>
    /// Would change every value in Outcome if it were read, so a refused answer built on it cannot
    /// pass unnoticed.
    /// </summary>
    static readonly string GoodFeed = Feed(Sale("1", "id=" + Us, "50"), App(OtherStore, "i"), PushGame("1", "Blade Storm", OtherStore));

    /// <summary>
    /// A kind listed in Hostile needs an arm of the same name here, or the case throws. The cut of
    /// 30 characters removes exactly the closing link, pushgame and moregames tags (7 + 11 + 12),
    /// so the sale and the app before them are complete and would show if the reader applied them
    /// as it went. The nested entities would grow tenfold a step, from 10 characters to 10,000, but
    /// the DTD has to be refused first. Replacing the root's name changes both tags, so that answer
    /// is still well-formed XML.
    /// </summary>
    static Func<HttpListenerContext, CancellationToken, Task> Answer(string kind) => kind switch
    {
        "not found" => Reply(404, GoodFeed),
        "server error" => Reply(500, GoodFeed),
        "empty" => Reply(200, ""),
        "page not found" => Reply(200, "Page not found"),
        "not xml" => Reply(200, "Sale! 50% off everything, Blade Storm is out!"),
        "json" => Reply(200, "{\"moregames\": {\"sale\": {\"status\": 1}}}"),
        "cut short xml" => Reply(200, GoodFeed[..(GoodFeed.Length - 30)]),
        "wrong root" => Reply(200, GoodFeed.Replace("moregames", "lessgames")),
        "billion laughs" => Reply(200, "<?xml version=\"1.0\"?><!DOCTYPE moregames [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\">]>"
            + "<moregames>" + Sale("1", "id=" + Us, "50") + PushGame("1", "&d;", OtherStore) + "</moregames>"),
        "external entity" => Reply(200, "<?xml version=\"1.0\"?><!DOCTYPE moregames [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>"
            + "<moregames>" + Sale("1", "id=" + Us, "50") + PushGame("1", "&x;", OtherStore) + "</moregames>"),
        "external dtd" => Reply(200, "<?xml version=\"1.0\"?><!DOCTYPE moregames SYSTEM \"http://127.0.0.1:9/evil.dtd\">" + GoodFeed[GoodFeed.IndexOf("<moregames>", StringComparison.Ordinal)..]),
        "stall 30 s" => async (c, t) => { await Task.Delay(TimeSpan.FromSeconds(30), t); await Reply(200, GoodFeed)(c, t); },
        "50 MB streamed" => Flood(declare: false),
        "50 MB declared" => Flood(declare: true),
        "body cut off" => async (c, t) =>
        {
            var body = Encoding.UTF8.GetBytes(GoodFeed);
            // Promises twice the bytes that are sent, so the client can tell that the body is
            // incomplete.
            c.Response.ContentLength64 = body.Length * 2L;
            await c.Response.OutputStream.WriteAsync(body, t);
            // Pushes the real bytes out before the connection is dropped, so the client has a
            // whole feed in hand and must still refuse it.
            await c.Response.OutputStream.FlushAsync(t);
            c.Response.Abort();
        },
        "redirect" => (c, _) =>
        {
            // The expected reason is this status itself, so the client has to stop here; had it
            // followed, it would report the next answer instead.
            c.Response.StatusCode = 302;
            c.Response.RedirectLocation = "/good-elsewhere";
            c.Response.Close();
            return Task.CompletedTask;
        },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Builds a handler and sends nothing until the server calls it, which lets the stall case wait
    /// first and then use it.
    /// </summary>
    static Func<HttpListenerContext, CancellationToken, Task> Reply(int status, string body) => async (c, t) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentType = "text/xml; charset=utf-8";
        // The length counts encoded bytes, not characters, as the two differ for text outside
        // ASCII.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes, t);
        c.Response.Close();
    };

    /// <summary>50 MB of a feed that never ends: the good feed's start, then padding inside an element.</summary>
    static Func<HttpListenerContext, CancellationToken, Task> Flood(bool declare) => async (c, t) =>
    {
        const long total = 50L * 1024 * 1024;
        c.Response.ContentType = "text/xml";
        // A declared length lets the client refuse from the header; without one it has to count
        // the bytes as they arrive. Both must end at the same limit.
        if (declare) c.Response.ContentLength64 = total;
        else c.Response.SendChunked = true;
        // A complete sale comes first, so a reader that applied elements while streaming would
        // switch the sale on.
        var head = Encoding.UTF8.GetBytes("<moregames>" + Sale("1", "id=" + Us, "50") + "<app><link>");
        var pad = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        await c.Response.OutputStream.WriteAsync(head, t);
        // The head counts towards the total, and the last block may run past it by less than 64
        // KB.
        for (long sent = head.Length; sent < total; sent += pad.Length) await c.Response.OutputStream.WriteAsync(pad, t);
        c.Response.Close();
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_broken_or_hostile_answer_changes_nothing(string kind, string reason)
    {
        server.Text("/good-elsewhere" + CC_Sale.FeedPath, GoodFeed);
        var started = DateTime.UtcNow;
        // The stall gets a short client timeout, so the test does not wait out the server's 30 s.
        bool stall = kind.StartsWith("stall", StringComparison.Ordinal);
        // "push" starts at 1 because a feed taken as read but empty would reset it to 0; starting
        // from 0 would hide that.
        var got = Launch(null, 1, Answer(kind), timeout: stall ? 1 : 10);
        // Nothing from the feed, and the stored "push" as it was.
        Assert.Equal(new Outcome(false, 0f, 0, "", "", 0, 1), got);
        // Twenty seconds lies above the 10 s client timeout and below the server's 30 s stall, so
        // waiting the stall out fails here.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20), $"{kind} held the launch for {(DateTime.UtcNow - started).TotalSeconds:0} s");
        // Refused for what it is (the stall: given up on; the rest: answered in time and read).
        Assert.Contains(reason, lastFailure ?? "");
    }

    [Fact]
    public void Without_an_address_nothing_is_fetched_and_nothing_changes()
    {
        using var w = new ServicesWorld(null, prepare: () => PrefKeys.Push.Set(1));
        w.WaitForServices();
        // Single also requires that the notice is logged exactly once.
        Assert.Equal(CC_Sale.NotLoaded + " (no services address)", w.log.Lines.Single(l => l.StartsWith(CC_Sale.NotLoaded, StringComparison.Ordinal)));
        Assert.Equal((false, 0, 1), (w.Facade.saleEnable, w.Facade.PushEnable, PrefKeys.Push.Get()));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The 8 x 8 picture takes 256 bytes at four a pixel. Forty bytes keep the PNG signature and
    /// header (8 + 25) and break off inside the next chunk, so its size can be read but its pixels
    /// cannot. The last entry is 10 bytes over the default limit.
    /// </summary>
    public static TheoryData<string, byte[]> BadIcons => new()
    {
        { "not a picture", Encoding.UTF8.GetBytes("<html>nope</html>") },
        { "a PNG cut short", PngDecoder.Encode(new PixelImage(8, 8, new byte[256]))[..40] },
        { "a PNG claiming a huge size", HugePng() },
        { "over the size cap", Enumerable.Repeat((byte)7, (int)ServicesConfig.DefaultMaxBytes + 10).ToArray() },
    };

    /// <summary>A valid 1x1 PNG whose header claims 60000 x 60000 pixels.</summary>
    static byte[] HugePng()
    {
        var png = PngDecoder.Encode(new PixelImage(1, 1, new byte[4]));
        // In a PNG the width starts at byte 16, after the 8-byte signature and the header chunk's
        // length and type, and the height follows at 20, both big-endian. At four bytes a pixel
        // the claimed size would need 14.4 billion bytes.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 60000);
        return png;
    }

    [Theory]
    [MemberData(nameof(BadIcons))]
    public void An_icon_that_does_not_decode_is_not_shown_and_the_promotion_stands(string what, byte[] icon)
    {
        string path = "/icon-case-" + Guid.NewGuid().ToString("N");
        server.Bytes(path + "/icon.png", icon, type: "image/png");
        server.Text(path + CC_Sale.FeedPath, Feed(PushGame("1", "Blade Storm", OtherStore, server.Url + path + "/icon.png")));
        using var w = new ServicesWorld(server.Url + path);
        w.WaitForServices();
        Assert.True(w.Sale.iconPush is null, what);
        // The promotion does not depend on its picture.
        Assert.Equal(1, w.Facade.PushEnable);
        // Shows that the icon was fetched, so its absence comes from refusing the content and not
        // from skipping the request.
        Assert.Contains(path + "/icon.png", server.Requests);
    }

    [Fact]
    public void An_icon_over_plain_http_to_another_machine_is_never_asked_for()
    {
        string path = "/icon-remote";
        // The host belongs to a range reserved for documentation. Plain http itself is accepted
        // from the loopback server in the other icon tests, so the other machine is what makes the
        // difference.
        server.Text(path + CC_Sale.FeedPath, Feed(PushGame("1", "Blade Storm", OtherStore, "http://192.0.2.1/icon.png")));
        using var w = new ServicesWorld(server.Url + path);
        w.WaitForServices();
        Assert.Null(w.Sale.iconPush);
        // A null icon alone could also mean that the feed named none; the log line shows that this
        // one was considered and turned down.
        Assert.Contains(w.log.Lines, l => l.Contains("promotion icon not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_download_offer_opens_the_promoted_page_and_marks_it_taken_so_the_next_feed_offers_it_no_more()
    {
        // Both launches use this folder, which is how the "push" stored by the first reaches the
        // second.
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-feed-" + Guid.NewGuid().ToString("N"));
        try
        {
            server.Text("/again" + CC_Sale.FeedPath, Feed(PushGame("1", "Blade Storm", OtherStore)));
            // The block disposes the first world before the second opens the same folder, as a
            // restart of the game would.
            using (var w = new ServicesWorld(server.Url + "/again", dataDir: dir))
            {
                w.WaitForServices();
                Assert.Equal(1, w.Facade.PushEnable);
                w.Facade.ClickDownloadGame();
                var opener = Assert.IsType<RecordingUrlOpener>(Stickstorm.Platform.Services.urls);
                Assert.Equal(new[] { OtherStore }, opener.opened);
                // Set by the click, as it was still open to offer a moment before.
                Assert.Equal(1, PrefKeys.Push.Get());
            }
            using (var w = new ServicesWorld(server.Url + "/again", dataDir: dir))
            {
                w.WaitForServices();
                // The feed is unchanged, so the stored 1 is what holds the offer back, and reading
                // the feed again must not clear it.
                Assert.Equal((0, 1), (w.Facade.PushEnable, PrefKeys.Push.Get()));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
