// Key names and the few player-facing texts that several screens share.
namespace Stickstorm.Game.Progress;

public static class UIConstant
{
    public static class GlobalData
    {
        public static readonly string key_gold = "key_gold";
        public static readonly string key_gem = "key_gem";
        public static readonly string key_VipCurrent = "vipCurrent";
        public static readonly string idChar = "idChar";
        public static readonly string chapterCurrent = "chapterCurrent";
        public static readonly string levelCurrent = "levelCurrent";
        public static readonly string levelPre = "levelPre";
        public static readonly string notEnoughCoin = "You don't enough coin to active \n Click Shop to buy Coins \n or \n Click FREE to earn coins";
        public static readonly string comingSoon = "COMING SOON !";
        public static readonly string NotifiKillBrontarFirst = "Fail! You need beat him at level 7 first!.";
        public static readonly string rewardLikePage = "Thank you! You're rewarded 200 Coins !";
    }
}
