// Game-wide draws follow the engine's random source, so a seeded world replays the same battle.
using System.Runtime.CompilerServices;

namespace Stickstorm.Game.Progress;

internal static class RandomDefaults
{
    [ModuleInitializer]
    internal static void UseEngineRandom() =>
        Utils.DefaultRandom = () => World.HasCurrent ? World.Current.random : null;
}
