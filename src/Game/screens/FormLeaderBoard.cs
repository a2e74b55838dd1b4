// The leaderboard: this player's standing as the game knows it on this machine (no scores leave it): how far
// each hero's story has come, the matches won and the coins earned. Its rows slide in from the bottom.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormLeaderBoard : FormBase
{
    /// <summary>The rows that slide in when the board opens.</summary>
    public MoveGroup animBottom;
    /// <summary>Hero 1's story, hero 2's story, matches won, coins earned.</summary>
    public Text[] txtValues = Array.Empty<Text>();

    public override void Open()
    {
        Fill();
        if (animBottom) animBottom.MoveIn();
        base.Open();
    }

    void Fill()
    {
        var values = new[]
        {
            StoryText(1), StoryText(2),
            Utils.ConvertToMoneyString(PrefKeys.MatchWin.Get().ToString(CultureInfo.InvariantCulture)),
            Utils.ConvertToMoneyString(PrefKeys.CoinEarn.Get().ToString(CultureInfo.InvariantCulture)),
        };
        for (int i = 0; i < txtValues.Length && i < values.Length; i++)
            if (txtValues[i]) txtValues[i].text = values[i];
    }

    /// <summary>"Level n" for the highest level the hero has reached on the map, or "Locked" for a hero not unlocked.</summary>
    static string StoryText(int hero)
    {
        if (hero == 2 && DataManager.GetUnlockTransform(2) != 1) return "Locked";
        int chapter = hero - 1;
        int reached = Math.Max(PrefKeys.LevelMax(hero).Get(), PrefKeys.LevelCurrent(chapter).Get());
        return "Level " + (reached + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Back to home, only once the board is fully shown.</summary>
    public override void Close()
    {
        if (!IsFullyShown) return;
        UIClick.Play();
        if (animBottom) animBottom.MoveOut();
        var menu = UIManager.instance;
        if (menu && menu.formHome) menu.formHome.Open();
        base.Close();
    }

    public void CloseForm() => Close();

    protected override void OnBackKey() => Close();
}
