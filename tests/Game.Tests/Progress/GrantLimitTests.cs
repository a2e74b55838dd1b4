// Grants near the integer limit: a video, a pack or a coin reward paid to a balance close to int.MaxValue holds
// it at the limit instead of wrapping it round to a negative number, and an ordinary grant still adds exactly.

namespace Stickstorm.Game.Tests.Progress;

/// <summary>
/// A fresh instance, and so a fresh host, serves each theory row, which keeps one grant's
/// near-limit balances from leaking into the next.
/// </summary>
public sealed class GrantLimitTests : IDisposable
{
    readonly HeadlessHost host;
    readonly ConfigManager cfg;

    public GrantLimitTests()
    {
        host = new HeadlessHost();
        cfg = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        GameServices.Ensure();
        // One step follows both set-up calls, so start-up work left for the first frame is over
        // before a test sets balances that it might overwrite.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// A new entry needs a case in Pay and an InlineData row. The switch has no default, so an
    /// unmapped grant would pay nothing and still satisfy the asserts.
    /// </summary>
    public enum Grant { AddCoin, FreeCoinsVideo, StoreCoinVideo, LevelPopupVideo, CoinPack, GemVideo, FreeGemVideo, GemPack, BeanPack }

    /// <summary>
    /// Pack ids 7, 13 and 21 are the last of the coin, bean and gem ranges.
    /// </summary>
    void Pay(Grant g)
    {
        switch (g)
        {
            case Grant.AddCoin: cfg.AddCoin(5000); break;
            case Grant.FreeCoinsVideo: cfg.RewardSuccessVideo(0); break;
            case Grant.StoreCoinVideo: cfg.RewardSuccessVideo(5); break;
            case Grant.LevelPopupVideo: cfg.RewardSuccessVideo(8); break;
            case Grant.CoinPack: cfg.PurchaseSuccessCoin(7); break;
            case Grant.GemVideo: cfg.RewardSuccessVideo(9); break;
            case Grant.FreeGemVideo: cfg.RewardSuccessVideo(10); break;
            case Grant.GemPack: cfg.PurchaseSuccessGems(21); break;
            case Grant.BeanPack: cfg.PurchaseSuccessBeans(13); break;
        }
    }

    [Theory]
    [InlineData(Grant.AddCoin)]
    [InlineData(Grant.FreeCoinsVideo)]
    [InlineData(Grant.StoreCoinVideo)]
    [InlineData(Grant.LevelPopupVideo)]
    [InlineData(Grant.CoinPack)]
    [InlineData(Grant.GemVideo)]
    [InlineData(Grant.FreeGemVideo)]
    [InlineData(Grant.GemPack)]
    [InlineData(Grant.BeanPack)]
    public void A_grant_near_the_limit_holds_the_balance_at_the_limit(Grant g)
    {
        // Gold sits 10 below the limit, so a 200 coin video must cross it. Gems sit on the limit,
        // where even one more would wrap to int.MinValue.
        cfg.Gold = int.MaxValue - 10;
        cfg.Gem = int.MaxValue;
        Prefs.SetInt("beans", int.MaxValue - 1);
        if (MissionVIP.instance) MissionVIP.instance.CoinEarn = int.MaxValue - 3;
        int gold = cfg.Gold, gem = cfg.Gem;
        Pay(g);
        // A wrapped sum is negative, so comparing with the starting balance catches it without
        // fixing the exact result.
        Assert.True(cfg.Gold >= gold, $"gold fell to {cfg.Gold}");
        Assert.True(cfg.Gem >= gem, $"gems fell to {cfg.Gem}");
        Assert.True(Prefs.GetInt("beans", 0) >= int.MaxValue - 1, "beans wrapped");
        Assert.True(MissionVIP.instance.CoinEarn >= int.MaxValue - 3, "coins earned wrapped");
        // The stored value must be held at the same figure as the live one.
        Assert.Equal(cfg.Gold, Prefs.GetInt("key_gold", 0));
        Assert.Equal(cfg.Gem, Prefs.GetInt("key_gem", 0));
    }

    [Fact]
    public void Ordinary_grants_add_exactly_and_saturation_clamps_only_at_the_limits()
    {
        cfg.Gold = 1000;
        cfg.AddCoin(250);
        cfg.RewardSuccessVideo(8);
        // 1000 + 250 from AddCoin + 200 from video kind 8.
        Assert.Equal(1450, cfg.Gold);
        Assert.Equal(int.MaxValue, ConfigManager.Saturate(int.MaxValue - 1, 2));
        Assert.Equal(int.MinValue, ConfigManager.Saturate(int.MinValue + 1, -2));
        // Clamping happens at the int limits and not at zero, so an ordinary negative result
        // passes through.
        Assert.Equal(-5, ConfigManager.Saturate(5, -10));
    }
}
