// Small helpers the fighters share: moving a transform to a point over time, the battle's sound calls
// (each a no-op when the scene has no such player or clip, so a bare test arena stays silent), and
// reading a widget that the screens keep either as an object or as a component.
using System.Collections;

namespace Stickstorm.Game.Battle;

public static class BattleMotion
{
    /// <summary>
    /// Moves <paramref name="target"/> to <paramref name="to"/> over <paramref name="duration"/> seconds of game
    /// time with an ease, then calls <paramref name="onComplete"/>. The move belongs to
    /// <paramref name="owner"/> and ends with it, or quietly when the moved object goes away.
    /// </summary>
    public static Coroutine Move(Behaviour owner, Transform target, Vector3 to, float duration, Ease ease, Action onComplete = null)
    {
        if (!owner || !target) return null;
        return owner.StartCoroutine(IEMove(target, to, duration, ease, onComplete));
    }

    static IEnumerator IEMove(Transform target, Vector3 to, float duration, Ease ease, Action onComplete)
    {
        // Like a tween made this frame, the move starts counting from the next one.
        yield return null;
        if (!target) yield break;
        var from = target.position;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float k = Easing.Evaluate(ease, duration > 0f ? elapsed / duration : 1f);
            target.position = Vector3.Lerp(from, to, k);
            if (elapsed >= duration) break;
            yield return null;
            if (!target) yield break;
        }
        target.position = to;
        onComplete?.Invoke();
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
