// Benchmarks print figures; nothing here asserts. `dotnet run -c Release --project bench/Bench -- [name...]`
// with names: physics, contacts, engine, battle, storymap, startup, saves, window, battlewindow, menu, feed (the window ones need a display or Xvfb).
// No name runs all.
namespace Stickstorm.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = Console.Out;
        // A start-up run's own fresh process.
        if (args.Length == 2 && args[0] == StartupBench.ChildFlag) return StartupBench.RunChild(args[1]);
        if (args.Length == 3 && args[0] == FeedBench.ChildFlag) return FeedBench.RunChild(args[1], args[2]);
        var known = new[] { "physics", "contacts", "engine", "battle", "storymap", "startup", "saves", "window", "battlewindow", "menu", "feed" };
        var wanted = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a.StartsWith('-'))
            {
                // "--option value": the value belongs to the option, not to the list of benchmarks.
                if (!a.Contains('=') && i + 1 < args.Length && !args[i + 1].StartsWith('-')
                    && !known.Contains(args[i + 1], StringComparer.OrdinalIgnoreCase)) i++;
                continue;
            }
            if (!known.Contains(a, StringComparer.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"unknown benchmark '{a}'; known: {string.Join(", ", known)}");
                return 2;
            }
            wanted.Add(a);
        }
        bool All(string n) => wanted.Count == 0 || wanted.Contains(n);
        // First, so that its cold start is the process's first use of the game's code.
        if (All("menu")) { MenuBench.Run(o, args); o.WriteLine(); }
        if (All("physics")) { PhysicsBench.Run(o); o.WriteLine(); }
        if (All("contacts")) { ContactBench.Run(o); o.WriteLine(); }
        if (All("engine")) { EngineBench.Run(o); o.WriteLine(); }
        if (All("battle")) { BattleBench.Run(o, args); o.WriteLine(); }
        if (All("storymap")) { StoryMapBench.Run(o); o.WriteLine(); }
        if (All("startup")) { StartupBench.Run(o, args); o.WriteLine(); }
        if (All("saves")) { SaveBench.Run(o, args); o.WriteLine(); }
        if (All("window")) { WindowBench.Run(o, args); o.WriteLine(); }
        if (All("battlewindow")) { BattleWindowBench.Run(o, args); o.WriteLine(); }
        if (All("feed")) { FeedBench.Run(o, args); o.WriteLine(); }
        return 0;
    }
}
