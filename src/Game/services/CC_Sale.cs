// The promotion feed: once per launch, a small XML document from the services server announces a sale on
// this game's packs, lists other games and names one game to promote for a coin reward. The download and
// the XML reading run off the frame; the result is written into the facade on the frame thread.
// The server is not trusted: the XML is read with DTDs prohibited (no entity expansion, nothing fetched),
// the sale's percent is kept within 0-100 (it multiplies grants), the promoted name is reduced to plain
// text, and only an http(s) link is promoted. A failed, empty, slow, cut-off, oversized or non-XML answer
// changes nothing.
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Stickstorm.Game.Services;

public sealed class CC_Sale : Behaviour
{
    public static CC_Sale current { get => Singletons.Get<CC_Sale>(); set => Singletons.Set(value); }

    public const string FeedPath = "/more_game/files/gmod.xml";
    public const string NotLoaded = "don't load!";
    /// <summary>Other games kept from one feed (nothing shows them; this only bounds memory).</summary>
    public const int MaxApps = 100;

    /// <summary>This game's package identifier, taken when the download starts.</summary>
    public string IdGame = "";
    /// <summary>The last pushgame status read.</summary>
    public int status;
    public List<string> linkApp = new(), linkIcon = new();
    /// <summary>The promoted game's icon, once it downloaded and decoded; null otherwise.</summary>
    public Sprite iconPush;
    /// <summary>This launch's feed has been dealt with (applied, refused or not fetched).</summary>
    public bool isDone;
    /// <summary>The icon download has ended too (or was never started).</summary>
    public bool isIconDone;
    /// <summary>Why the last feed changed nothing; null when it was read.</summary>
    public string failure;

    bool started;

    protected override void Awake()
    {
        if (current && !ReferenceEquals(current, this)) { Destroy(this); return; }
        current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        StartCoroutine(IELoadFeed());
    }

    IEnumerator IELoadFeed()
    {
        IdGame = Stickstorm.Platform.Services.applicationId ?? "";
        var config = ServicesConfig.Current;
        string url = config.UrlOf(FeedPath);
        if (url is null) { NotLoading("no services address"); yield break; }
        var work = config.Fetch(url).ContinueWith(t => FeedDocument.Read(t.Result), TaskScheduler.Default);
        while (!work.IsCompleted) yield return null;
        var doc = work.IsCompletedSuccessfully ? work.Result : FeedDocument.Failed("reading the feed failed");
        if (doc.failure is not null) { NotLoading(doc.failure); yield break; }
        failure = null;
        Apply(doc);
        isDone = true;
        var facade = CC_Interface.Current;
        if (facade && facade.PushEnable == 1 && ServicesConfig.IsAllowed(facade.linkAppPush, out _)) yield return IELoadIcon(config, facade.linkIconPush);
        isIconDone = true;
    }

    void NotLoading(string why)
    {
        failure = why;
        Log.Info($"{NotLoaded} ({why})");
        isDone = isIconDone = true;
    }

    IEnumerator IELoadIcon(ServicesConfig config, string url)
    {
        if (!ServicesConfig.IsAllowed(url, out var why)) { Log.Info($"promotion icon not loaded: {why}"); yield break; }
        var work = config.Fetch(url).ContinueWith(t => t.Result.success ? PngDecoder.TryDecode(t.Result.bytes, out var img, out _) ? img : null : null, TaskScheduler.Default);
        while (!work.IsCompleted) yield return null;
        if (work.IsCompletedSuccessfully && work.Result is PixelImage image) iconPush = new PixelSprite("promo/icon", image);
        else Log.Info("promotion icon not shown: it did not download or decode");
    }

    /// <summary>Writes what a read feed says into the facade and the stored "push", in the feed's order: sales,
    /// other games, the promoted game. A status or percent that is not a whole number ends the reading there;
    /// what was set before stays set.</summary>
    public void Apply(FeedDocument doc)
    {
        var facade = CC_Interface.Current;
        if (!facade) return;
        foreach (var sale in doc.sales)
        {
            if (!TryInt(sale.status, out int on)) return;
            if (on == 0 || !sale.link.Contains(IdGame, StringComparison.Ordinal)) continue;
            if (!TryInt(sale.proportion, out int percent)) return;
            facade.saleEnable = true;
            facade.propo_sale = Math.Clamp(percent, 0, 100);
        }
        foreach (var app in doc.apps)
        {
            if (app.link.Contains(IdGame, StringComparison.Ordinal)) continue;
            if (facade.linkApp.Count >= MaxApps) break;
            facade.linkApp.Add(app.link);
            facade.linkIcon.Add(app.icon);
        }
        foreach (var push in doc.pushes)
        {
            if (!TryInt(push.status, out status)) return;
            facade.nameAppPush = push.name;
            facade.linkIconPush = push.icon;
            facade.linkAppPush = push.link;
        }
        // A promotion whose link could not be opened would pay for nothing: it counts as none.
        bool promotes = status == 1 && UrlPolicy.IsAllowed(facade.linkAppPush, out _) && !facade.linkAppPush.Contains(IdGame, StringComparison.Ordinal);
        if (promotes)
        {
            if (PrefKeys.Push.Get() == 0) facade.PushEnable = 1;
        }
        else PrefKeys.Push.Set(0);
    }

    static bool TryInt(string s, out int value) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static readonly System.Text.RegularExpressions.Regex Tag = new("<[^<>]{0,64}>", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The name as it enters the facade: whole tags (a name wrapped in a colour tag reads as the bare name), stray angle brackets
    /// and invisible formatting (direction overrides, joiners) dropped here; spaces, control characters and
    /// the length as the facade cleans every name it shows.</summary>
    public static string PlainName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(name.Length);
        foreach (var rune in Tag.Replace(name, "").EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            if (rune.Value is '<' or '>') continue;
            sb.Append(rune.ToString());
        }
        return CC_Interface.PlainName(sb.ToString());
    }
}

/// <summary>A feed as read off the wire, before anything is applied: the texts of its elements in document
/// order, or why it was refused.</summary>
public sealed class FeedDocument
{
    public sealed record Sale(string status, string link, string proportion);
    public sealed record App(string link, string icon);
    /// <summary>The promoted game; its name already reduced to plain text.</summary>
    public sealed record Push(string status, string name, string icon, string link);

    public readonly List<Sale> sales = new();
    public readonly List<App> apps = new();
    public readonly List<Push> pushes = new();
    public string failure { get; private init; }

    public static FeedDocument Failed(string why) => new() { failure = why };

    public static FeedDocument Read(DownloadResult download)
    {
        if (download is null || !download.success) return Failed(download?.error ?? "no answer");
        return Parse(download.bytes);
    }

    static readonly XmlReaderSettings Safe = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
        CloseInput = true,
    };

    public static FeedDocument Parse(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0) return Failed("empty answer");
        string head = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 64)).Trim().TrimStart('\uFEFF');
        if (head.Length == 0 || head == "Page not found") return Failed("no feed on the server");
        XDocument x;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), Safe);
            x = XDocument.Load(reader, LoadOptions.None);
        }
        catch (XmlException e) { return Failed("not a feed: " + e.Message); }
        if (x.Root is null || x.Root.Name.LocalName != "moregames") return Failed("not a feed: the root is not moregames");
        var doc = new FeedDocument();
        foreach (var e in x.Root.Descendants())
        {
            switch (e.Name.LocalName)
            {
                case "sale": doc.sales.Add(new Sale(Child(e, "status"), Child(e, "link"), Child(e, "proportion"))); break;
                case "app": doc.apps.Add(new App(Child(e, "link"), Child(e, "icon"))); break;
                // The name is cleaned here, off the frame, like the rest of the reading.
                case "pushgame": doc.pushes.Add(new Push(Child(e, "status"), CC_Sale.PlainName(Child(e, "name")), Child(e, "icon"), Child(e, "link"))); break;
            }
        }
        return doc;
    }

    static string Child(XElement e, string name) => (e.Element(name)?.Value ?? "").Trim();
}
