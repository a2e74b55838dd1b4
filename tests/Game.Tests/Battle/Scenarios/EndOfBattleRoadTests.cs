// From the last blow to the end screen on the shipped scene: the rewards paid, the story moved on or dropped
// back, the end screen showing it, and all of it on disk in the progress store.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Battle.Scenarios;

public sealed class EndOfBattleRoadTests
{
    public enum End { Win, Loss }

    [Theory]
    // chapter, level (1-based), how it ends, level index after, end-of-battle reward (min, max)
    [InlineData(0, 1, End.Win, 1, 2000, 2000)]         // the first win of the first hero pays a fixed 2000
    [InlineData(0, 6, End.Win, 6, 450, 478)]           // 5 × 30 + 30, plus one boss at 180..199 × 1.5
    [InlineData(0, 6, End.Loss, 3, 0, 0)]              // a loss drops the story two levels and pays nothing
    [InlineData(0, 60, End.Win, 59, 0, int.MaxValue)]  // the last level of a chapter does not move on
    [InlineData(1, 43, End.Win, 42, 0, int.MaxValue)]
    public void The_end_of_a_battle_pays_moves_the_story_opens_the_end_screen_and_saves(int chapter, int level1, End end, int levelAfter, int goldMin, int goldMax)
    {
        var player = Scenario.Player(chapter, level1, extraTransformations: end == End.Win ? 2 : 0);
        if (chapter == 0 && level1 == 1) player.LvChar = 1;   // a new player's first battle
        using var s = new Scenario(player);
        int gold = s.Config.Gold, matches = s.Config.CountMatch, wins = s.Config.CountMatchWin, losses = s.Config.CountMatchLose;
        s.WaitForFight();

        if (end == End.Win)
        {
            var r = s.battle.Play(200f);
            Assert.True(r.Won, r.ToString());
        }
        else
        {
            s.Step(3f);
            s.FallToNextHit();
        }
        // A loss first offers the revive for ten seconds; nobody takes it.
        Assert.True(s.StepUntil(() => s.Counted(matches), 20f), "the rewards never ran");
        s.Frame();

        var cfg = s.Config;
        Assert.Equal(level1 - 1, cfg.LevelPre);
        Assert.Equal(levelAfter, cfg.LevelCurrent);
        int paid = s.Gm.goldEarns + s.Gm.goldLevel;
        Assert.InRange(paid, goldMin, goldMax);
        // Beside the reward, only coin pickups collected in the fight add to the gold.
        int picked = cfg.Gold - gold - paid;
        Assert.True(picked >= 0 && picked % PlayerView.CoinPickup(level1 - 1) == 0, $"gold moved by {cfg.Gold - gold} for a reward of {paid}");
        Assert.Equal(end == End.Win ? wins + 1 : wins, cfg.CountMatchWin);
        Assert.Equal(end == End.Loss && level1 > 1 ? losses + 1 : losses, cfg.CountMatchLose);
        var endScreen = s.Gm.formEndGame;
        Assert.True(endScreen.isOpened);
        Assert.Equal(level1.ToString(), endScreen.txt_Level.text);
        Assert.Equal(s.Gm.goldLevel.ToString(), endScreen.txt_GoldLevel.text);
        Assert.Equal(s.Gm.goldEarns.ToString(), endScreen.txt_GoldEarns.text);
        Assert.Equal(end == End.Win, s.Gm.isWin);
        if (chapter == 0 && level1 == 1)
        {
            Assert.True(s.Gm.formTuts.isOpened);
            Assert.Equal(1, s.Gm.formTuts.idTut);
        }
        if (chapter == 0 && level1 == 60) Assert.Equal(1, Prefs.GetInt("level60passed", 0));
        if (chapter == 1 && level1 == 43) Assert.Equal(1, Prefs.GetInt("level42passed_brontar", 0));

        // The store on disk says the same: what a restart would read.
        var disk = new PreferenceStore(s.battle.host.dataDir);
        Assert.Equal(levelAfter, disk.GetInt("levelCurrent" + chapter, -1));
        Assert.Equal(level1 - 1, disk.GetInt("levelPre" + chapter, -1));
        Assert.Equal(cfg.Gold, disk.GetInt("key_gold", -1));
        Assert.True(s.Errors() == "", s.Errors());
    }
}
