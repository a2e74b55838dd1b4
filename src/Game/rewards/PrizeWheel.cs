// The prize wheel: a disc of eight sectors that turns clockwise under a pointer fixed at its top and stops on
// the sector drawn before the spin began. A spin covers a few whole turns and then the rest of the way to the
// drawn sector, easing out (fast at first, slower and slower), so where it stops is decided by the draw and
// never by the frame rate. The pointer ticks each time a sector border passes under it. The wheel also counts
// the rounds a video earned: it takes a round only for a video it asked for, so a reward reported twice
// earns one round. What a sector pays is the screen's (FormLuckyWheel); the wheel reports the start and the
// end of a spin and the sector it stopped on.
//
// Angles are the disc's z rotation in degrees, counter-clockwise with y up; sector i's middle is i × 45°
// clockwise from the top of the disc, so the pointer is over sector i when the disc is turned by i × 45°.
namespace Stickstorm.Game.Rewards;

/// <summary>The angle rules of the wheel, apart from any object so they can be checked on their own.</summary>
public static class WheelSpin
{
    public const int Sectors = WheelDefinition.SectorCount;
    public const float SectorDegrees = 360f / Sectors;

    /// <summary>The sector under the pointer when the disc is turned by <paramref name="angle"/>.</summary>
    public static int SectorAt(float angle)
    {
        int k = (int)MathF.Floor(angle / SectorDegrees + 0.5f) % Sectors;
        return k < 0 ? k + Sectors : k;
    }

    /// <summary>
    /// Where a clockwise spin from <paramref name="from"/> stops: <paramref name="turns"/> whole turns and then on
    /// to <paramref name="offset"/> degrees from the middle of <paramref name="sector"/> (less than a turn more).
    /// </summary>
    public static float StopAngle(float from, int sector, int turns, float offset)
    {
        float target = sector * SectorDegrees + offset;
        float rest = Mathf.Repeat(from - target, 360f);
        return from - turns * 360f - rest;
    }

    /// <summary>The eased share of the way covered at share <paramref name="t"/> of the time: fast, then slowing to rest.</summary>
    public static float Ease(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float u = 1f - t;
        return 1f - u * u * u * u;
    }

    /// <summary>Which gap between two borders is under the pointer; it changes each time a border passes.</summary>
    public static int BorderIndex(float angle) => (int)MathF.Floor((angle - SectorDegrees * 0.5f) / SectorDegrees);

    /// <summary>The borders a turn from <paramref name="from"/> to <paramref name="to"/> passes under the pointer.</summary>
    public static int BordersPassed(float from, float to) => Math.Abs(BorderIndex(to) - BorderIndex(from));
}

public sealed class PrizeWheel : Behaviour
{
    /// <summary>Seconds a spin takes from its start to its stop (unscaled: the menu never slows down).</summary>
    public const float SpinSeconds = 4.6f;
    /// <summary>Whole turns before the last part of the way: at least MinTurns, fewer than MaxTurns.</summary>
    public const int MinTurns = 5, MaxTurns = 8;
    /// <summary>Degrees a stop keeps from a sector's borders, so it never looks as if it stopped on a line.</summary>
    public const float EdgeMarginDegrees = 5f;
    /// <summary>The pointer's kick at a tick (degrees) and how fast it falls back (kicks per second).</summary>
    public const float PointerKickDegrees = -22f, PointerSettlePerSecond = 7f;
    /// <summary>How fast the rays behind the wheel turn (degrees per second).</summary>
    public const float RaysDegreesPerSecond = 6f;
    /// <summary>Seconds between two blinks of the rim's bulbs, at rest and while spinning.</summary>
    public const float BlinkSecondsIdle = 0.6f, BlinkSecondsSpinning = 0.11f;

    /// <summary>The turning disc; its children turn with it.</summary>
    public Transform disc;
    /// <summary>The prize labels on the disc: kept upright as the disc turns, so they read at every angle.</summary>
    public Transform[] labels = Array.Empty<Transform>();
    public Transform pointer;
    public Transform rays;
    /// <summary>The two sets of rim bulbs, lit in turn.</summary>
    public GameObject lightsA, lightsB;
    public AudioSource tickSource;
    public AudioClip tickClip;

    /// <summary>Reports the start (true) and the end (false) of a spin.</summary>
    public Action<bool> onPlaying;
    /// <summary>Reports the sector a spin stopped on.</summary>
    public Action<int> onResult;
    /// <summary>Reports a round a video earned.</summary>
    public Action onRoundValidated;

    /// <summary>The disc's turn now, in degrees.</summary>
    public float angle;
    public bool isSpinning;
    /// <summary>The sector of the spin under way, or of the last one; -1 before the first.</summary>
    public int sector = -1;
    /// <summary>Borders the spin under way (or the last one) has passed under the pointer.</summary>
    public int ticks;

    float from, to, elapsed, kick, raysAngle, blink;
    int border;
    bool awaitingVideo;

    /// <summary>Rounds earned with a video and not spun yet (stored: a quit does not lose them).</summary>
    public int Rounds => PrefKeys.WheelRounds.Get();

    /// <summary>The screen is about to show a spin video: its reward may validate one round. The facade tracks
    /// one video at a time, so one video asked for validates at most one round however often it is reported.</summary>
    public void AskVideo() => awaitingVideo = true;

    /// <summary>The video asked for did not start: nothing will come of it.</summary>
    public void DropVideo() => awaitingVideo = false;

    /// <summary>A spin video was watched: one more round, if the wheel asked for that video; false otherwise.</summary>
    public bool ValidateRound()
    {
        if (!awaitingVideo) return false;
        awaitingVideo = false;
        PrefKeys.WheelRounds.Set(Rounds + 1);
        onRoundValidated?.Invoke();
        return true;
    }

    /// <summary>Uses one earned round; false when there is none.</summary>
    public bool TakeRound()
    {
        int r = Rounds;
        if (r <= 0) return false;
        PrefKeys.WheelRounds.Set(r - 1);
        return true;
    }

    /// <summary>Starts a spin that stops on <paramref name="target"/>; false while one is under way.</summary>
    public bool Spin(int target, float offset, int turns)
    {
        if (isSpinning || (uint)target >= WheelSpin.Sectors) return false;
        float margin = WheelSpin.SectorDegrees * 0.5f - EdgeMarginDegrees;
        offset = Mathf.Clamp(offset, -margin, margin);
        // Started from the same angle within the first turn, so the angle never grows past float precision.
        from = Mathf.Repeat(angle, 360f);
        angle = from;
        to = WheelSpin.StopAngle(from, target, Math.Max(0, turns), offset);
        elapsed = 0f;
        border = WheelSpin.BorderIndex(from);
        ticks = 0;
        sector = target;
        isSpinning = true;
        Apply();
        onPlaying?.Invoke(true);
        return true;
    }

    /// <summary>Turns the disc at once (no spin, no ticks).</summary>
    public void SetAngle(float degrees)
    {
        if (isSpinning) return;
        angle = Mathf.Repeat(degrees, 360f);
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (isSpinning)
        {
            elapsed += dt;
            float t = elapsed / SpinSeconds;
            angle = t >= 1f ? to : from + (to - from) * WheelSpin.Ease(t);
            CountTicks();
            Apply();
            if (t >= 1f) Finish();
        }
        raysAngle = Mathf.Repeat(raysAngle - dt * RaysDegreesPerSecond, 360f);
        if (rays) rays.localEulerAngles = new Vector3(0f, 0f, raysAngle);
        blink += dt;
        if (blink >= (isSpinning ? BlinkSecondsSpinning : BlinkSecondsIdle) && lightsA && lightsB)
        {
            blink = 0f;
            bool a = !lightsA.activeSelf;
            lightsA.SetActive(a);
            lightsB.SetActive(!a);
        }
        if (kick > 0f)
        {
            kick = MathF.Max(0f, kick - dt * PointerSettlePerSecond);
            if (pointer) pointer.localEulerAngles = new Vector3(0f, 0f, PointerKickDegrees * kick);
        }
    }

    void CountTicks()
    {
        int b = WheelSpin.BorderIndex(angle);
        if (b == border) return;
        ticks += Math.Abs(b - border);
        border = b;
        kick = 1f;
        // One tick a frame at most: at full speed several borders pass between two frames.
        if (tickSource && tickClip is not null) SoundManager.PlaySoundNew(tickSource, tickClip);
    }

    void Finish()
    {
        isSpinning = false;
        onPlaying?.Invoke(false);
        onResult?.Invoke(sector);
    }

    void Apply()
    {
        if (disc) disc.localEulerAngles = new Vector3(0f, 0f, angle);
        var upright = new Vector3(0f, 0f, -angle);
        for (int i = 0; i < labels.Length; i++)
            if (labels[i]) labels[i].localEulerAngles = upright;
    }
}

/// <summary>What a sector paid, for the prize message.</summary>
/// <param name="Given">The amount given in the sector's own prize (levels, days, coins, beans, gems).</param>
/// <param name="CoinsInstead">Coins paid for transformation levels above the top of the ladder.</param>
public readonly record struct WheelPayout(WheelPrize Prize, int Given, int CoinsInstead);

/// <summary>Pays a sector's prize into the progress.</summary>
public static class WheelPrizes
{
    /// <summary>The highest transformation count a hero can have: the last stage the shop sells.</summary>
    public static int TopLvChar => Battle.TransformLadder.LvCharAfterBuying(Battle.TransformLadder.PriceCount);

    public const int SecondsPerDay = 86400;

    /// <summary>The sector a uniform draw <paramref name="u"/> in [0, 1] lands on, by the sectors' weights.</summary>
    public static int Draw(WheelDefinition def, float u) => def is null ? -1 : RandomByWeight.Choose(def.weights, u);

    public static WheelPayout Pay(WheelSector s, ConfigManager cfg)
    {
        if (s is null || !cfg) return new WheelPayout(WheelPrize.Nothing, 0, 0);
        var vip = MissionVIP.instance;
        switch (s.Prize)
        {
            case WheelPrize.Transform:
            {
                // Levels are given up to the top of the ladder; each one left over is paid in coins.
                int give = Math.Clamp(TopLvChar - cfg.LvChar, 0, s.Amount);
                int coins = (int)Math.Min(int.MaxValue, (long)(s.Amount - give) * s.CoinsAtTop);
                if (give > 0)
                {
                    int before = cfg.LvChar;
                    cfg.LvChar += give;
                    if (vip) vip.OpenASCArko = ConfigManager.Saturate(vip.OpenASCArko, give);
                    // A form won counts as one bought: a milestone the prize steps over is not lost.
                    var achievements = AchievementData.instance;
                    if (achievements)
                        for (int lv = before + 1; lv <= before + give; lv++) achievements.RevealForPurchase(cfg.IndexHero, lv + 1);
                }
                if (coins > 0) EarnGold(cfg, vip, coins);
                return new WheelPayout(s.Prize, give, coins);
            }
            case WheelPrize.AdFree:
                // The same timed removal the coin store sells.
                AdRemoval.Extend((int)Math.Min(int.MaxValue, (long)s.Amount * SecondsPerDay));
                return new WheelPayout(s.Prize, s.Amount, 0);
            case WheelPrize.Gold:
                EarnGold(cfg, vip, s.Amount);
                return new WheelPayout(s.Prize, s.Amount, 0);
            case WheelPrize.Bean:
            {
                // The same stored beans the coin store sells.
                var store = cfg.IsMenuPresent ? cfg.uiManager.formcoins : null;
                if (store is not null) store.CountBeans = ConfigManager.Saturate(store.CountBeans, s.Amount);
                else PrefKeys.Beans.Set(ConfigManager.Saturate(PrefKeys.Beans.Get(), s.Amount));
                return new WheelPayout(s.Prize, s.Amount, 0);
            }
            case WheelPrize.Gem:
                cfg.Gem = ConfigManager.Saturate(cfg.Gem, s.Amount);
                return new WheelPayout(s.Prize, s.Amount, 0);
        }
        return new WheelPayout(WheelPrize.Nothing, 0, 0);
    }

    static void EarnGold(ConfigManager cfg, MissionVIP vip, int coins)
    {
        cfg.Gold = ConfigManager.Saturate(cfg.Gold, coins);
        if (vip) vip.CoinEarn = ConfigManager.Saturate(vip.CoinEarn, coins);
    }
}
