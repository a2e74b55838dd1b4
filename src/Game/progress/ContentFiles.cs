// Shipped JSON content by resource name ("datagame", "leveldata", ...). The files sit in content/ beside
// the executable. The game reads them once at start (GameContent, ContentRegistry); nothing reads them
// mid-game.
namespace Stickstorm.Game.Progress;

public static class ContentFiles
{
    /// <summary>Folder that holds the shipped content files.</summary>
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(string name) => PathOf(Root, name);
    public static string PathOf(string folder, string name) => Path.Combine(folder, name + ".json");

    /// <summary>The text of content/&lt;name&gt;.json, or null when the file does not exist.</summary>
    public static string ReadText(string name) => ReadText(Root, name);

    /// <summary>The text of &lt;folder&gt;/&lt;name&gt;.json, or null when the file does not exist.</summary>
    public static string ReadText(string folder, string name)
    {
        string path = PathOf(folder, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
