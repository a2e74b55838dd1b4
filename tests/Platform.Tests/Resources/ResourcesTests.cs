// Resources by name: templates built once per world and cached, registrations per world that shadow the
// global ones without leaking, text from content folders, and misses that give null and are logged once.
namespace Stickstorm.Platform.Tests.Loading;

/// <summary>
/// Runs the static Resources loader against real headless worlds. Resources.Load takes no world
/// argument: it acts on the world of the HeadlessHost that is open at that moment, so a test
/// changes world by disposing one host and opening another. Registrations made on Resources itself
/// outlive a host, so those tests remove them with Unregister in a finally block. Registrations
/// made through Resources.Of(host.world) stay with that world and need no cleanup here. Builders
/// count their own runs in captured variables, which is how the tests tell a cached result from a
/// new one.
/// </summary>
public class ResourcesTests
{
    /// <summary>
    /// Takes 8 of the 32 hex digits of a new Guid, so Unique("vip") gives something like
    /// vip-3f9a01c2. Global registrations are shared by tests that may run side by side, and a
    /// fixed name could clash.
    /// </summary>
    static string Unique(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void Template_IsBuiltOncePerWorld_CachedThere_AndCopiesAreLive()
    {
        string name = "Pre_Enemy/" + Unique("Brute");
        int builds = 0;
        // The closure shares one counter between both worlds, so builds reads 1 after the first
        // host and 2 after the second.
        Resources.RegisterTemplate(name, () => { builds++; var go = new GameObject("Brute"); new GameObject("hand").transform.SetParent(go.transform, false); return go; });
        try
        {
            // Declared outside the using block so that the first world's template can still be
            // compared with the second world's after its host is gone.
            GameObject first, again, copy;
            using (var host = new HeadlessHost())
            {
                first = Resources.Load<GameObject>(name);
                again = Resources.Load<GameObject>(name);
                copy = EngineObject.Instantiate(first);
                Assert.Same(first, again);
                Assert.Equal(1, builds);
                Assert.True(first.isTemplate);
                Assert.False(copy.isTemplate);
                Assert.True(copy.activeInHierarchy);
                // The copy is live in the scene by now, so a null here also shows that the copy
                // does not answer to the plain name Brute.
                Assert.Null(GameObject.Find("Brute"));          // the template itself is never found in the scene
            }
            using (var other = new HeadlessHost())
            {
                var second = Resources.Load<GameObject>(name);
                Assert.Equal(2, builds);                        // each world builds its own
                Assert.NotSame(first, second);
                Assert.True(second.isTemplate);
            }
        }
        finally { Resources.Unregister(name); }
    }

    [Fact]
    public void WorldRegistration_ShadowsTheGlobalOne_AndStaysInItsWorld()
    {
        string name = Unique("leveldata");
        Resources.RegisterText(name, () => "global");
        try
        {
            using (var host = new HeadlessHost())
            {
                // Goes into this world's own table under the name that is already taken globally.
                // The lookup must try the world's table first for this text to win.
                Resources.Of(host.world).RegisterText(name, () => "this world");
                Assert.Equal("this world", Resources.Load<TextAsset>(name).text);
            }
            // The global entry was hidden and not replaced, so a world without its own
            // registration reads it again.
            using (var other = new HeadlessHost())
                Assert.Equal("global", Resources.Load<TextAsset>(name).text);
        }
        finally { Resources.Unregister(name); }
    }

    [Fact]
    public void TextAndObjects_AreMadeOnce_AndSharedByWorlds()
    {
        string text = Unique("datagame"), sprite = "Background/" + Unique("bg_0");
        int reads = 0, makes = 0;
        Resources.RegisterText(text, () => { reads++; return "{\"character\":[]}"; });
        Resources.RegisterObject(sprite, () => { makes++; return new object(); });
        try
        {
            object s1;
            using (var a = new HeadlessHost())
            {
                Assert.Equal("{\"character\":[]}", Resources.Load<TextAsset>(text).text);
                // Kept beyond this host so that the next world's object can be compared with it by
                // reference.
                s1 = Resources.Load<object>(sprite);
            }
            using (var b = new HeadlessHost())
            {
                Assert.Same(Resources.Load<TextAsset>(text), Resources.Load<TextAsset>(text));
                Assert.Same(s1, Resources.Load<object>(sprite));
            }
            // Both worlds have loaded by now, so a count of 1 means the second reused what the
            // first had made. Templates differ: they are built again for a new world.
            Assert.Equal(1, reads);
            Assert.Equal(1, makes);
        }
        finally { Resources.Unregister(text); Resources.Unregister(sprite); }
    }

    [Fact]
    public void ContentFolder_ServesJsonAndTextFiles_BySubPath_AndNothingOutsideIt()
    {
        var root = Path.Combine(Path.GetTempPath(), "stickstorm-res-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "dailyreward.json"), "[1,2,3]");
        File.WriteAllText(Path.Combine(content, "levels", "chapter1.txt"), "plain");
        // Lies beside the content folder, where "../secret" with .json added would reach it. The
        // nulls below therefore mean the name was refused, not that the file was absent.
        File.WriteAllText(Path.Combine(root, "secret.json"), "outside");
        try
        {
            using var host = new HeadlessHost();
            Resources.Of(host.world).AddContentFolder(content);
            using var log = Log.Capture();
            // The name is given without its extension; the folder lookup supplies .json here and
            // .txt for levels/chapter1.
            var daily = Resources.Load<TextAsset>("dailyreward");
            Assert.Equal("[1,2,3]", daily.text);
            Assert.Equal("dailyreward", daily.name);
            Assert.Equal("plain", Resources.Load<TextAsset>("levels/chapter1").text);
            Assert.Null(Resources.Load<TextAsset>("../secret"));
            // An absolute path needs its own case because Path.Combine drops the folder in front
            // when its second part is rooted.
            Assert.Null(Resources.Load<TextAsset>(Path.Combine(root, "secret")));
            Assert.Null(Resources.Load<GameObject>("dailyreward"));   // a file is text, never a template
            Assert.True(Resources.Exists("dailyreward"));
            // Exists has to apply the same limit as Load, or a caller could be told that a name
            // exists and then get null for it.
            Assert.False(Resources.Exists("../secret"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// The type argument of Load is fixed at compile time and cannot travel as test data, so each
    /// row wraps its own Load call in a delegate.
    /// </summary>
    public static IEnumerable<object[]> Misses => new[]
    {
        new object[] { "text", (Func<string, object>)(n => Resources.Load<TextAsset>(n)) },
        new object[] { "template", (Func<string, object>)(n => Resources.Load<GameObject>(n)) },
        new object[] { "object", (Func<string, object>)(n => Resources.Load<object>(n)) },
    };

    [Theory, MemberData(nameof(Misses))]
    public void MissingName_GivesNull_AndIsLoggedOncePerWorld_WithTheName(string kind, Func<string, object> load)
    {
        string name = "Pre_Enemy/" + Unique("ghost-" + kind);
        using (var host = new HeadlessHost())
        {
            // Opened after the host, so lines logged while the world starts are not counted by
            // Assert.Single.
            using var log = Log.Capture();
            Assert.Null(load(name));
            Assert.Null(load(name));
            Assert.Single(log.Lines);
            Assert.Contains(name, log.Lines[0]);
        }
        using (var other = new HeadlessHost())
        {
            // The same name is reported again here, so the record of misses already logged belongs
            // to the world and not to the process.
            using var log = Log.Capture();
            Assert.Null(load(name));
            Assert.Single(log.Lines);
        }
    }

    [Fact]
    public void WrongKind_GivesNull_AndSaysWhatItIs()
    {
        using var host = new HeadlessHost();
        string name = Unique("vip");
        Resources.Of(host.world).RegisterText(name, () => "{}");
        using var log = Log.Capture();
        Assert.Null(Resources.Load<GameObject>(name));
        // The name is registered, only as another kind, so the log has to name the kind that was
        // found.
        Assert.True(log.Any("TextAsset"));
    }

    [Fact]
    public void FailingTemplateBuilder_IsLogged_AndTriedAgainNextTime()
    {
        using var host = new HeadlessHost();
        string name = Unique("Pre_Enemy/Flaky");
        int calls = 0;
        Resources.Of(host.world).RegisterTemplate(name, () =>
        {
            // Run 1 throws and run 2 builds. A builder's exception must not escape from Load: it
            // is logged and the caller gets null.
            if (++calls == 1) throw new InvalidOperationException("art not ready");
            return new GameObject("Flaky");
        });
        using var log = Log.Capture();
        Assert.Null(Resources.Load<GameObject>(name));
        Assert.True(log.Any("art not ready"));
        var t = Resources.Load<GameObject>(name);
        Assert.NotNull(t);
        Assert.Same(t, Resources.Load<GameObject>(name));
        // Three loads make two runs: the failure was not cached, the second load built the
        // template, and the third took it from the cache.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void TemplateBuilderReturningASceneObject_IsRefused()
    {
        using var host = new HeadlessHost();
        // Made before the builder runs, so it already belongs to the scene. A builder has to
        // create its object during its own run; handing back a live one is refused with null and a
        // log line.
        var live = new GameObject("AlreadyInScene");
        string name = Unique("Bad");
        Resources.Of(host.world).RegisterTemplate(name, () => live);
        using var log = Log.Capture();
        Assert.Null(Resources.Load<GameObject>(name));
        Assert.True(log.Any("template store"));
    }
}
