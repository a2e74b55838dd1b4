// The game's singletons and switches belong to their world: a second game in the same process starts with
// none of the first one's managers (which would otherwise make its own look like duplicates), and no field of
// the game assembly is left as a mutable static that two games would share.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stickstorm.Game.Tests.Progress;

public class WorldSingletonTests
{
    [Fact]
    public void A_second_game_keeps_its_own_progress_store_while_the_first_lives_on()
    {
        using var first = new HeadlessHost();
        var firstStore = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        SoundManager.isSound = false;
        first.Step();
        Assert.Same(firstStore, ConfigManager.instance);

        using (var second = new HeadlessHost())
        {
            Assert.Null(ConfigManager.instance);
            Assert.True(SoundManager.isSound);
            var secondStore = new GameObject("ConfigManager").AddComponent<ConfigManager>();
            second.Step();
            // Not taken for a duplicate of the first game's store.
            Assert.True(secondStore);
            Assert.Same(secondStore, ConfigManager.instance);
        }

        first.world.Activate();
        Assert.Same(firstStore, ConfigManager.instance);
        Assert.False(SoundManager.isSound);
    }

    // Static fields that may stay: caches of immutable values, kept per thread and never seen by the game.
    static readonly string[] AllowedStatics =
    {
        "BattleWaits.kept",   // waits by length; a wait only holds its seconds
        "NumberTexts.kept",   // texts of shown numbers
        "GamePlayScene.pictureGate", "GamePlayScene.picturesRegistered",   // process-wide registration, once, under a lock
        "TemplateRegistry.gate", "TemplateRegistry.registered",
    };

    [Fact]
    public void The_game_assembly_keeps_no_mutable_static_field()
    {
        var found = new List<string>();
        foreach (var t in typeof(GameManager).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                string name = t.Name + "." + f.Name;
                if (f.IsInitOnly && !IsMutableHolder(f.FieldType)) continue;
                if (Array.IndexOf(AllowedStatics, name) >= 0) continue;
                found.Add(name + " : " + f.FieldType.Name);
            }
        }
        Assert.True(found.Count == 0, "mutable statics shared by every world:\n" + string.Join("\n", found));
    }

    // A read-only field can still hand out shared state; these kinds would be.
    static bool IsMutableHolder(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) ||
        (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>) || t.GetGenericTypeDefinition() == typeof(HashSet<>)));
}
