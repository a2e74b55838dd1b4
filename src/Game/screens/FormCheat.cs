// The developer screen: sets progress values directly. It opens on a hidden tap sequence on the home screen
// (CheatGesture). A field left empty or holding "0" is ignored, and the coin, transformation and bean fields
// only ever raise a value. A level entry is kept inside the chapter (1 to its last level), so the story
// index never goes negative.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormCheat : FormBase
{
    public InputField ip_LevelArko, ip_Coins, ip_transArko, ip_OpenBrontar, ip_beans;
    public ConfigManager configManager;

    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);

    public void OnClickClearData()
    {
        UIClick.Play();
        Prefs.DeleteAll();
    }

    public void AddGem()
    {
        UIClick.Play();
        var cfg = Config;
        if (cfg) cfg.Gem = ConfigManager.Saturate(cfg.Gem, 1000);
    }

    public void SetlevelStoryBrontar()
    {
        UIClick.Play();
        var cfg = Config;
        if (!cfg) return;
        cfg.LevelCurrent = 30;
        cfg.LevelPre = 29;
    }

    static bool Given(InputField f, out int n)
    {
        n = 0;
        if (!f) return false;
        var t = f.text ?? "";
        if (t.Length == 0 || t == "0") return false;
        n = Utils.GetInt(t);
        return true;
    }

    public void OK()
    {
        UIClick.Play();
        var cfg = Config;
        if (cfg)
        {
            if (Given(ip_LevelArko, out int level) && level >= 1)
            {
                var chapters = GameContent.Current.LevelData.Chapters;
                int chapter = Math.Clamp(cfg.ChapterCurrent, 0, chapters.Length - 1);
                level = Math.Min(level, chapters[chapter].Levels.Length);
                cfg.LevelCurrent = level - 1;
                cfg.LevelPre = Math.Max(0, cfg.LevelCurrent - 1);
            }
            if (Given(ip_Coins, out int coins) && coins > cfg.Gold) cfg.Gold = coins;
            if (Given(ip_transArko, out int trans) && trans > cfg.LvChar) cfg.LvChar = trans;
            if (Given(ip_beans, out int beans) && beans > PrefKeys.Beans.Get()) PrefKeys.Beans.Set(beans);
            if (ip_OpenBrontar && !string.IsNullOrEmpty(ip_OpenBrontar.text))
            {
                DataManager.SetUnlockTrans(2, 1);
                DataManager.SetLevelCharacter(2, 1);
            }
        }
        Close();
    }
}

/// <summary>The hidden sequence that opens the developer screen: taps on the home screen's logo (mark 0) and
/// hero figure (mark 1) in the order logo, logo, hero, logo, hero, hero. A tap out of order starts the
/// sequence again (a logo tap counting as its first step).</summary>
public static class CheatGesture
{
    public static readonly int[] Sequence = { 0, 0, 1, 0, 1, 1 };

    /// <summary>Counts a tap on a marked object; true when it completed the sequence (the counter is then 0).</summary>
    public static bool Tap(ref int indexCheat, ref int indexChangeSound, int mark)
    {
        indexChangeSound++;
        if ((uint)indexCheat >= (uint)Sequence.Length) indexCheat = 0;
        if (Sequence[indexCheat] == mark) indexCheat++;
        else indexCheat = mark == Sequence[0] ? 1 : 0;
        if (indexCheat < Sequence.Length) return false;
        indexCheat = 0;
        return true;
    }
}

/// <summary>A marked object of the home screen: a tap on it counts in the developer screen's hidden sequence.</summary>
public sealed class CheatMark : UIBehaviour, IPointerClickHandler
{
    public UIManager ui;
    public int mark;

    public void OnPointerClick(PointerEventData e)
    {
        if (ui) ui.TapCheatMark(mark);
    }
}
