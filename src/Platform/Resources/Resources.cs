// Loading by name: object templates ("Pre_Enemy/" + name), text ("datagame", "leveldata") and other assets
// (sprites "Background/bg_" + id, clips). Providers are registered globally once at start-up, or per world
// (tests, tools); a world's own registration wins. Templates are built once per world, in the world's template
// store, so the many worlds of a test run never share live objects. Text resources also come from content
// folders: content/<name>.json next to the executable unless the game adds others. A missing name gives
// null and is logged once per world.
using System.Collections.Concurrent;

namespace Stickstorm.Platform;

/// <summary>A text resource (the JSON content files).</summary>
public sealed class TextAsset
{
    public readonly string name;
    public readonly string text;
    public TextAsset(string name, string text) { this.name = name; this.text = text ?? ""; }
    public override string ToString() => name;
}

/// <summary>One registered resource. The provider runs lazily; text and objects are then cached in the entry,
/// templates per world.</summary>
public sealed class ResourceEntry
{
    internal enum Kind { Template, Text, Object }
    internal readonly Kind kind;
    internal readonly Func<GameObject> buildTemplate;
    internal readonly Func<string> loadText;
    internal readonly Func<object> loadObject;
    readonly object gate = new();
    bool loaded;
    object value;

    internal ResourceEntry(Kind kind, Func<GameObject> t = null, Func<string> s = null, Func<object> o = null)
    {
        this.kind = kind; buildTemplate = t; loadText = s; loadObject = o;
    }

    internal object SharedValue(string name)
    {
        lock (gate)
        {
            if (loaded) return value;
            try
            {
                value = kind == Kind.Text ? (loadText() is { } s ? new TextAsset(LeafName(name), s) : null) : loadObject();
            }
            catch (Exception e) { Log.Exception(e, $"loading resource '{name}'"); value = null; }
            loaded = true;
            return value;
        }
    }

    static string LeafName(string n) { int i = n.LastIndexOf('/'); return i < 0 ? n : n[(i + 1)..]; }
}

/// <summary>Registrations of one world plus its cache of built templates.</summary>
public sealed class ResourceSet : IWorldSystem
{
    internal readonly Dictionary<string, ResourceEntry> entries = new(StringComparer.Ordinal);
    internal readonly Dictionary<ResourceEntry, GameObject> templates = new(ReferenceEqualityComparer.Instance);
    internal readonly HashSet<string> reported = new(StringComparer.Ordinal);
    internal readonly List<string> contentFolders = new();

    public void RegisterTemplate(string name, Func<GameObject> build) => Put(name, new ResourceEntry(ResourceEntry.Kind.Template, t: build ?? throw new ArgumentNullException(nameof(build))));
    public void RegisterText(string name, Func<string> load) => Put(name, new ResourceEntry(ResourceEntry.Kind.Text, s: load ?? throw new ArgumentNullException(nameof(load))));
    public void RegisterObject(string name, Func<object> load) => Put(name, new ResourceEntry(ResourceEntry.Kind.Object, o: load ?? throw new ArgumentNullException(nameof(load))));
    /// <summary>A folder searched (before the global ones) for text resources as name + ".json" or ".txt".</summary>
    public void AddContentFolder(string folder) { if (!string.IsNullOrEmpty(folder)) contentFolders.Add(folder); }

    void Put(string name, ResourceEntry e)
    {
        Resources.CheckName(name);
        entries[name] = e;
        reported.Remove(name);
    }
}

public static class Resources
{
    static readonly ConcurrentDictionary<string, ResourceEntry> global = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, TextAsset> fileCache = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, bool> reportedWithoutWorld = new(StringComparer.Ordinal);
    static readonly object foldersGate = new();
    static string[] folders = Array.Empty<string>();

    /// <summary>The folder shipped beside the executable.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    // Global registrations (the game does these once at start-up) ---------------------------------

    /// <summary>An object template made by code; each world builds it once, in its template store, on first load.</summary>
    public static void RegisterTemplate(string name, Func<GameObject> build)
    {
        CheckName(name);
        global[name] = new ResourceEntry(ResourceEntry.Kind.Template, t: build ?? throw new ArgumentNullException(nameof(build)));
    }

    /// <summary>A text resource produced by code; loaded once and shared by every world.</summary>
    public static void RegisterText(string name, Func<string> load)
    {
        CheckName(name);
        global[name] = new ResourceEntry(ResourceEntry.Kind.Text, s: load ?? throw new ArgumentNullException(nameof(load)));
    }

    /// <summary>Any other asset (sprites, clips); made once and shared by every world, so it must not be a scene object.</summary>
    public static void RegisterObject(string name, Func<object> load)
    {
        CheckName(name);
        global[name] = new ResourceEntry(ResourceEntry.Kind.Object, o: load ?? throw new ArgumentNullException(nameof(load)));
    }

    /// <summary>Adds a folder searched for text resources (name + ".json", then ".txt"); later folders are searched first.
    /// The default folder beside the executable is always searched last.</summary>
    public static void AddContentFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        lock (foldersGate)
        {
            if (Array.IndexOf(folders, folder) >= 0) return;
            var f = new string[folders.Length + 1];
            f[0] = folder;
            folders.CopyTo(f, 1);
            folders = f;
        }
    }

    public static bool Unregister(string name) => name is not null && global.TryRemove(name, out _);

    /// <summary>The registrations and template cache of one world.</summary>
    public static ResourceSet Of(World world) => world.GetSystem<ResourceSet>() ?? world.AddSystem(new ResourceSet());

    // Loading ----------------------------------------------------------------------------------

    /// <summary>The resource of that name as a T: a template GameObject (Instantiate it), a TextAsset, or the registered
    /// object. Null (logged once) when there is none or it is of another kind.</summary>
    public static T Load<T>(string name) where T : class
    {
        var world = World.HasCurrent ? World.Current : null;
        object found = Find(world, name, typeof(T), out string missing);
        if (found is T t) return t;
        Report(world, name, found is null ? missing : $"resource '{name}' is a {found.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>True when a resource of that name exists (nothing is built or read).</summary>
    public static bool Exists(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (World.HasCurrent && World.Current.GetSystem<ResourceSet>() is { } set && set.entries.ContainsKey(name)) return true;
        return global.ContainsKey(name) || FindFile(World.HasCurrent ? World.Current.GetSystem<ResourceSet>() : null, name) is not null;
    }

    static object Find(World world, string name, Type wanted, out string missing)
    {
        missing = $"no resource named '{name}'";
        if (string.IsNullOrEmpty(name)) { missing = "resource requested with an empty name"; return null; }
        var set = world?.GetSystem<ResourceSet>();
        ResourceEntry entry = null;
        if (set is not null) set.entries.TryGetValue(name, out entry);
        if (entry is null) global.TryGetValue(name, out entry);
        if (entry is not null)
        {
            if (entry.kind != ResourceEntry.Kind.Template) return entry.SharedValue(name);
            if (world is null) { missing = $"template '{name}' needs an active world"; return null; }
            return TemplateFor(world, Of(world), entry, name);
        }
        // Only text lives in content files; asking for a template by a file's name is still a miss.
        if (wanted != typeof(TextAsset) && wanted != typeof(object)) return null;
        return LoadFile(set, name);
    }

    static GameObject TemplateFor(World world, ResourceSet set, ResourceEntry entry, string name)
    {
        if (set.templates.TryGetValue(entry, out var cached) && cached) return cached;
        GameObject built;
        try { built = world.BuildTemplate(entry.buildTemplate); }
        catch (Exception e) { Log.Exception(e, $"building template '{name}'"); built = null; }
        if (built is not null && !built.isTemplate)
        {
            Log.Error($"template '{name}' was not built in the template store (it must be created inside its builder)");
            built = null;
        }
        if (built is not null) set.templates[entry] = built;   // a failed build is retried: it may depend on other resources
        return built;
    }

    static TextAsset LoadFile(ResourceSet set, string name)
    {
        string path = FindFile(set, name);
        if (path is null) return null;
        if (fileCache.TryGetValue(path, out var cached)) return cached;
        try
        {
            var asset = new TextAsset(Path.GetFileName(name), File.ReadAllText(path));
            return fileCache.GetOrAdd(path, asset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read resource '{name}' from {path}: {e.Message}");
            return null;
        }
    }

    static string FindFile(ResourceSet set, string name)
    {
        if (!SafeRelative(name)) return null;
        if (set is not null)
            for (int i = set.contentFolders.Count - 1; i >= 0; i--)
                if (Probe(set.contentFolders[i], name) is { } p) return p;
        foreach (var f in folders) if (Probe(f, name) is { } p) return p;
        return Probe(DefaultContentFolder, name);
    }

    static string Probe(string folder, string name)
    {
        var baseName = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(baseName + ".json")) return baseName + ".json";
        if (File.Exists(baseName + ".txt")) return baseName + ".txt";
        return null;
    }

    // Names are paths inside the content; nothing may climb out of it.
    static bool SafeRelative(string name)
        => !Path.IsPathRooted(name) && !name.Contains('\\') && Array.IndexOf(name.Split('/'), "..") < 0 && name.IndexOfAny(Path.GetInvalidPathChars()) < 0;

    internal static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A resource needs a name.", nameof(name));
    }

    static void Report(World world, string name, string message)
    {
        string key = name ?? "";
        bool first = world is not null ? Of(world).reported.Add(key) : reportedWithoutWorld.TryAdd(key, true);
        if (first) Log.Warn(message);
    }

    /// <summary>Forgets cached content files, so edited files are read again (tools, tests).</summary>
    public static void ClearFileCache() => fileCache.Clear();
}
