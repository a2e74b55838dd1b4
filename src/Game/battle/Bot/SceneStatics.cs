// Scene singletons live in static fields, as the game keeps them. A world that is thrown away (a finished
// headless battle) leaves them pointing at its objects, which never read as destroyed, and the next
// battle's singletons would then see a "duplicate" and remove themselves. Before building a new battle
// in the same process, every static reference of the game to an engine object is forgotten.
using System.Reflection;

namespace Stickstorm.Game.Battle.Bot;

public static class SceneStatics
{
    static FieldInfo[] fields;

    /// <summary>Clears every static field of the game assembly that holds an engine object.</summary>
    public static void Forget()
    {
        fields ??= Find(typeof(GameManager).Assembly);
        foreach (var f in fields) f.SetValue(null, null);
        GameManager.ResetSingletons();
    }

    static FieldInfo[] Find(Assembly assembly)
    {
        var list = new List<FieldInfo>();
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        var seen = new HashSet<Type>();
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            // A closed generic base (Singleton<SoundOnMenu>) keeps its own statics.
            for (var k = t; k is not null && k.Assembly == assembly; k = k.BaseType)
            {
                if (k != t && !k.IsConstructedGenericType) continue;
                if (!seen.Add(k)) continue;
                foreach (var f in k.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (typeof(EngineObject).IsAssignableFrom(f.FieldType) || IsEngineInterface(f.FieldType)) list.Add(f);
                }
            }
        }
        return list.ToArray();
    }

    // Singletons kept behind an interface (the battle's screens as the progress store sees them).
    static bool IsEngineInterface(Type t) => t.IsInterface && t.Namespace is not null && t.Namespace.StartsWith("Stickstorm.Game", StringComparison.Ordinal);
}
