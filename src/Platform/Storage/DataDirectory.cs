// Where the player's data lives: the folder given with --data-dir (tests, portable installs, several
// profiles), else $XDG_DATA_HOME/stickstorm, else ~/.local/share/stickstorm, as desktop Linux expects.
namespace Stickstorm.Platform;

public static class DataDirectory
{
    public const string AppFolder = "stickstorm";
    public const string Option = "--data-dir";

    /// <summary>Returns the full path of the data folder, creating it if missing.</summary>
    public static string Resolve(string overrideDir)
        => Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string overrideDir, Func<string, string> environment, string home)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = Path.GetFullPath(overrideDir);
        }
        else
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            string xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) dir = Path.Combine(xdg, AppFolder);
            else if (!string.IsNullOrEmpty(home)) dir = Path.Combine(home, ".local", "share", AppFolder);
            else throw new InvalidOperationException($"Cannot find a folder for saved progress: set XDG_DATA_HOME or HOME, or pass {Option} <folder>.");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The folder given as "--data-dir DIR" or "--data-dir=DIR" (the last one wins), or null when the option is absent.
    /// </summary>
    public static string ParseOverride(IReadOnlyList<string> args)
    {
        string found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string value;
            if (arg == Option)
            {
                value = i + 1 < args.Count ? args[++i] : null;
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                value = arg[(Option.Length + 1)..];
            }
            else
            {
                continue;
            }
            if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{Option} needs a folder, e.g. {Option} /path/to/saves");
            found = value;
        }
        return found;
    }
}
