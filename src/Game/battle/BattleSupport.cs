// Small helpers the fighters share: moving a transform to a point over time, the battle's sound calls
// (each a no-op when the scene has no such player or clip, so a bare test arena stays silent), and
// reading a widget that the screens keep either as an object or as a component.
namespace Stickstorm.Game.Battle;

public static class BattleMotion
{
    /// <summary>
    /// Tweens <paramref name="target"/> to <paramref name="to"/> over <paramref name="duration"/> seconds of game
    /// time with an ease, then calls <paramref name="onComplete"/>. The tween dies quietly with the object. No
    /// tween is handed back, so the engine reuses it: fighters walk between stand points all fight long.
    /// </summary>
    public static void Move(Transform target, Vector3 to, float duration, Ease ease, Action onComplete = null)
    {
        if (!target) return;
        target.RunTweenMove(to, duration, ease, onComplete);
    }
}

/// <summary>The battle's sound calls by clip index.</summary>
/// <summary>The battle's sound numbers by what they mark: clip indexes of the lists BattleAudio plays from
/// (laid out in the battle's sound bank).</summary>
public static class SoundIds
{
    // Battle UI sounds (SoundUI).
    public const int UiRefused = 0, UiTransformPress = 2, UiPickup = 4, UiCoin = 5;
    // The hero sound list's UI clips (ListSoundUI).
    public const int ListRewardsWon = 1, ListRewardsLost = 2, ListWinBanner = 3, ListLoseBanner = 4, ListRevive = 5;
    // Hits on the hero (Hit) and the hero's fall cry (clip of the hero's skill voices).
    public const int HitHero = 0, HitHeroFalls = 1, VoiceHeroFalls = 6;
    // Enemy sounds (Enemy).
    public const int EnemyCharge = 0, EnemyFire = 1, EnemyVolley = 2, EnemyBlast = 3, EnemyDeath = 4, EnemyHit = 5, EnemyMeleeHit = 8;
    // Enemy voices (EnemyVoice).
    public const int EnemyShout = 1, EnemyGrunt = 3, EnemyDeathCry = 4;
}

public static class BattleAudio
{
    static T At<T>(T[] list, int i) where T : class => list is not null && (uint)i < (uint)list.Length ? list[i] : null;

    /// <summary>Battle UI sound n: clip n of the battle's UI sound player.</summary>
    public static void SoundUI(int index)
    {
        var gm = GameManager.instance;
        if (gm && gm.soundUI) gm.soundUI.PlayListSoundUi(index);
    }

    /// <summary>Clip n of the hero sound list's UI clips (banners, rewards, revive).</summary>
    public static void ListSoundUI(int index)
    {
        var ls = ListSound.instance;
        if (ls && At(ls.soundUI, index) is { } clip) ls.playSound(clip);
    }

    public static void Hit(int index)
    {
        var ls = ListSound.instance;
        if (ls && At(ls.soundHit, index) is { } clip) ls.playSound(clip);
    }

    public static void HeroSound(AudioClip[] list, int index)
    {
        var ls = ListSound.instance;
        if (ls && At(list, index) is { } clip) ls.playSound(clip);
    }

    public static void HeroVoice(AudioClip[] list, int index, float pitch = 1f)
    {
        var lv = ListVoice.instance;
        if (!lv || At(list, index) is not { } clip) return;
        if (lv.audioSource) lv.audioSource.pitch = pitch;
        lv.playSound(clip);
    }

    /// <summary>Enemy sound n.</summary>
    public static void Enemy(int n)
    {
        var gm = GameManager.instance;
        if (gm && gm.soundEffectEnemy) gm.soundEffectEnemy.PlaySound(n);
    }

    /// <summary>Enemy voice n.</summary>
    public static void EnemyVoice(int n)
    {
        var gm = GameManager.instance;
        if (gm && gm.voiceEnemy) gm.voiceEnemy.PlaySound(n);
    }
}

/// <summary>
/// Waits of the fight's timed sequences by their length. A wait only holds its seconds, so one per length is
/// enough for every sequence that waits that long; the fight asks for a handful of lengths (skill times,
/// charge times) many times a minute.
/// </summary>
public static class BattleWaits
{
    const int MaxKept = 256;
    [ThreadStatic] static Dictionary<float, WaitForSeconds> kept;

    public static WaitForSeconds Seconds(float seconds)
    {
        kept ??= new Dictionary<float, WaitForSeconds>(32);
        if (kept.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSeconds(seconds);
        if (kept.Count < MaxKept) kept[seconds] = w;
        return w;
    }
}

/// <summary>
/// The text of a shown number. The damage numbers over the enemies run into the tens of thousands, past the
/// floating text's own table, but a battle shows few different ones (each skill's damage times one of twenty
/// factors), so each is made once and kept; a table that fills up stops growing and makes the rest as it goes.
/// </summary>
public static class NumberTexts
{
    const int MaxKept = 4096;
    [ThreadStatic] static Dictionary<int, string> kept;

    public static string Of(int n)
    {
        kept ??= new Dictionary<int, string>(256);
        if (kept.TryGetValue(n, out var s)) return s;
        s = FloatingTextSpawner.NumberText(n);
        if (kept.Count < MaxKept) kept[n] = s;
        return s;
    }
}

public static class BattleWidgets
{
    /// <summary>The object of a widget kept as an object.</summary>
    public static GameObject Go(this GameObject g) => g;

    /// <summary>The object of a widget kept as a component.</summary>
    public static GameObject Go(this Component c) => c ? c.gameObject : null;

    /// <summary>Shows or hides an object that may be absent (an effect a template does not have).</summary>
    public static void Show(this GameObject g, bool on)
    {
        if (g && g.activeSelf != on) g.SetActive(on);
    }

    /// <summary>Child <paramref name="index"/> of an object, or null.</summary>
    public static GameObject Child(this GameObject g, int index)
    {
        if (!g || (uint)index >= (uint)g.transform.childCount) return null;
        return g.transform.GetChild(index).gameObject;
    }
}
