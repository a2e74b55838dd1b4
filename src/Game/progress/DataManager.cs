// Stateless reads and writes of the per-hero values and the sound switches.
using Stickstorm.Platform;

namespace Stickstorm.Game.Progress;

public static class DataManager
{
    public static void SaveSound(bool on) { PrefKeys.Sound.Set(on ? "True" : "False"); Prefs.Save(); }
    public static bool IsSound() => ParseBool(PrefKeys.Sound.Get());
    public static void SaveMusic(bool on) { PrefKeys.Music.Set(on ? "True" : "False"); Prefs.Save(); }
    public static bool GetMusic() => ParseBool(PrefKeys.Music.Get());

    // Only SaveSound/SaveMusic write these, but a hand-edited file must not crash the menu: unreadable means on.
    static bool ParseBool(string s) => !bool.TryParse(s?.Trim(), out bool v) || v;

    public static bool CheckHasKeyObject(string key) => Prefs.HasKey(key);
    public static int GetLevelCharacter(int id) => PrefKeys.CharacterLevel(id).Get();
    public static void SetLevelCharacter(int id, int level) => PrefKeys.CharacterLevel(id).Set(level);
    public static int GetUnlockTransform(int id) => PrefKeys.CharUnlockTrans(id).Get();
    public static void SetUnlockTrans(int id, int unlock) => PrefKeys.CharUnlockTrans(id).Set(unlock);
    public static int GetIndexHero(string key) => Prefs.GetInt(key, 0);
    public static void SetIndexHero(string key, int id) { Prefs.SetInt(key, id); Prefs.Save(); }
}
