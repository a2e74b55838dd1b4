// Shipped JSON content by resource name ("datagame", "leveldata", ...). The files sit in content/
// beside the executable; the engine's resource registry will route its text lookups here.
namespace Stickstorm.Game.Progress;

public static class ContentFiles
{
    /// <summary>Folder that holds the shipped content files.</summary>
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(string name) => Path.Combine(Root, name + ".json");

    /// <summary>The text of content/&lt;name&gt;.json, or null when the file does not exist.</summary>
    public static string ReadText(string name)
    {
        string path = PathOf(name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
