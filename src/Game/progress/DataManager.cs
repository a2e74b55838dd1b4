// Stateless reads and writes of the per-hero values and the sound switches.
using Stickstorm.Platform;

namespace Stickstorm.Game.Progress;

public static class DataManager
{
    public static void SaveSound(bool on) { Prefs.SetString("SOUND", on ? "True" : "False"); Prefs.Save(); }
    public static bool IsSound() => ParseBool(Prefs.GetString("SOUND", "true"));
    public static void SaveMusic(bool on) { Prefs.SetString("MUSIC", on ? "True" : "False"); Prefs.Save(); }
    public static bool GetMusic() => ParseBool(Prefs.GetString("MUSIC", "true"));

    // Only SaveSound/SaveMusic write these, but a hand-edited file must not crash the menu: unreadable means on.
    static bool ParseBool(string s) => !bool.TryParse(s?.Trim(), out bool v) || v;

    public static bool CheckHasKeyObject(string key) => Prefs.HasKey(key);
    public static int GetLevelCharacter(int id) => Prefs.GetInt("characterlevel" + id, 0);
    public static void SetLevelCharacter(int id, int level) => Prefs.SetInt("characterlevel" + id, level);
    public static int GetUnlockTransform(int id) => Prefs.GetInt("charUnlockTrans" + id, 0);
    public static void SetUnlockTrans(int id, int unlock) => Prefs.SetInt("charUnlockTrans" + id, unlock);
    public static int GetIndexHero(string key) => Prefs.GetInt(key, 0);
    public static void SetIndexHero(string key, int id) { Prefs.SetInt(key, id); Prefs.Save(); }
}
