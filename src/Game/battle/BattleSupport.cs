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
