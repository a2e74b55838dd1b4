// The player's choice about the battle's screen shake and full-screen flashes, kept in the preference store
// like the sound switch. Both are on for a fresh player; the settings panel turns them off for players who
// find them uncomfortable.
namespace Stickstorm.Game.Progress;

public static class ScreenEffects
{
    public static bool ShakeAndFlash
    {
        get => PrefKeys.ShakeAndFlash.Get() != 0;
        set => PrefKeys.ShakeAndFlash.Set(value ? 1 : 0);
    }
}
