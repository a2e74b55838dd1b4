// The content a world plays with. The launcher reads and checks the content folder before the first scene
// and hands the definitions to its world; a world without its own (a test or a tool) plays the shipped
// content, read and checked once per process. The definitions never change, so every world may share them.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Progress;

public sealed class GameContent : IWorldSystem
{
    public readonly GameDefinitions definitions;

    GameContent(GameDefinitions definitions) { this.definitions = definitions; }

    static readonly Lazy<GameDefinitions> shipped = new(() =>
    {
        var load = Check(ContentFiles.Root);
        return load.Ok ? load.Definitions : throw new InvalidDataException(load.Summary);
    });

    /// <summary>The shipped content, read and checked on first use; a broken file throws with the file and entry named.</summary>
    public static GameDefinitions Shipped => shipped.Value;

    /// <summary>The definitions of the calling thread's world, else the shipped ones.</summary>
    public static GameDefinitions Current =>
        World.HasCurrent && World.Current.GetSystem<GameContent>() is { } own ? own.definitions : Shipped;

    /// <summary>Makes <paramref name="definitions"/> the content of <paramref name="world"/>.</summary>
    public static void Use(World world, GameDefinitions definitions)
    {
        if (world.GetSystem<GameContent>() is not null) throw new InvalidOperationException("this world already has its content");
        world.AddSystem(new GameContent(definitions ?? throw new ArgumentNullException(nameof(definitions))));
    }

    /// <summary>Reads and checks every content file of <paramref name="folder"/>, enemy templates included.</summary>
    public static ContentLoad Check(string folder)
    {
        // The text of every file read, in the order read, makes the content's version.
        var texts = new List<(string name, string text)>();
        var load = ContentRegistry.Load(name =>
        {
            string text = ContentFiles.ReadText(folder, name);
            lock (texts) texts.Add((name, text));
            return text;
        }, EnemyRigs.Has);
        if (load.Definitions is { } d) d.Version = VersionOf(texts);
        return load;
    }

    static string VersionOf(List<(string name, string text)> texts)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (name, text) in texts.OrderBy(t => t.name, StringComparer.Ordinal))
            sb.Append(name).Append('\n').Append(text?.Length ?? -1).Append('\n').Append(text).Append('\n');
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sb.ToString()));
        return Convert.ToHexString(hash, 0, 12).ToLowerInvariant();
    }
}
