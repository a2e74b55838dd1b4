// Benchmarks print figures; nothing here asserts. `dotnet run -c Release --project bench/Bench -- [name...]`
// with names: physics, contacts, engine, battle, window, battlewindow (the last two need a display or Xvfb). No name runs all.
namespace Stickstorm.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = Console.Out;
        var wanted = new HashSet<string>(args.Where(a => !a.StartsWith('-')), StringComparer.OrdinalIgnoreCase);
        bool All(string n) => wanted.Count == 0 || wanted.Contains(n);
        var known = new[] { "physics", "contacts", "engine", "battle", "window", "battlewindow" };
        foreach (var w in wanted)
            if (!known.Contains(w, StringComparer.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"unknown benchmark '{w}'; known: {string.Join(", ", known)}");
                return 2;
            }
        if (All("physics")) { PhysicsBench.Run(o); o.WriteLine(); }
        if (All("contacts")) { ContactBench.Run(o); o.WriteLine(); }
        if (All("engine")) { EngineBench.Run(o); o.WriteLine(); }
        if (All("battle")) { RunOptional("BattleBench", o, args); }
        if (All("window")) { WindowBench.Run(o, args); o.WriteLine(); }
        if (All("battlewindow")) { BattleWindowBench.Run(o, args); o.WriteLine(); }
        return 0;
    }

    // The battle benchmark lives with the battle code and may not be built into this copy yet.
    static void RunOptional(string type, TextWriter o, string[] args)
    {
        var t = typeof(Program).Assembly.GetType("Stickstorm.Bench." + type);
        var m = t?.GetMethod("Run", new[] { typeof(TextWriter), typeof(string[]) });
        if (m is null) { o.WriteLine($"{type}: not available"); return; }
        m.Invoke(null, new object[] { o, args });
        o.WriteLine();
    }
}
