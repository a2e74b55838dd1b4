// Key names (from the table of stored keys) and the few player-facing texts that several screens share.
namespace Stickstorm.Game.Progress;

public static class UIConstant
{
    /// <summary>
    /// The key names are copied from PrefKeys once, when this class initialises, so a key renamed
    /// there carries over here. They are names to look a value up by, not the stored values.
    /// </summary>
    public static class GlobalData
    {
        public static readonly string key_gold = PrefKeys.Gold.Name;
        public static readonly string key_gem = PrefKeys.Gem.Name;
        public static readonly string key_VipCurrent = PrefKeys.VipCurrent.Name;
        public static readonly string idChar = PrefKeys.IdChar.Name;
        public static readonly string chapterCurrent = PrefKeys.ChapterCurrent.Name;
        /// <summary>
        /// This and levelPre come from prefix members rather than a Name, so neither is a whole key
        /// by itself.
        /// </summary>
        public static readonly string levelCurrent = PrefKeys.LevelCurrentPrefix;
        public static readonly string levelPre = PrefKeys.LevelPrePrefix;
        /// <summary>
        /// Three line breaks spread this over four lines.
        /// </summary>
        public static readonly string notEnoughCoin = "You don't enough coin to active \n Click Shop to buy Coins \n or \n Click FREE to earn coins";
        public static readonly string comingSoon = "COMING SOON !";
        public static readonly string NotifiKillBrontarFirst = "Fail! You need beat him at level 7 first!.";
        /// <summary>
        /// The 200 is plain text, so changing the reward means editing it here too.
        /// </summary>
        public static readonly string rewardLikePage = "Thank you! You're rewarded 200 Coins !";
    }
}
