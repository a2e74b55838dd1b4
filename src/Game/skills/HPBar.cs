// A small one-sprite bar for a health display that rides on a fighter: the bar's sprite is scaled to the
// share left and slid left so that it shrinks towards its left end. No battle code drives it; a scene that
// binds it calls SetCurrentPercentHP.
namespace Stickstorm.Game.Skills;

public class HPBar : Behaviour
{
    /// <summary>The bar's sprite object; its full length is 0.32 units, centred on its parent at 100 %.</summary>
    public Transform m_CurrentHpBar;
    public float m_CurrentPercent = 100f;

    /// <summary>Half the sprite's length in local units.</summary>
    public const float HalfLength = 0.16f;

    public void SetCurrentPercentHP(float per)
    {
        m_CurrentPercent = per;
        if (!m_CurrentHpBar) return;
        float k = per / 100f;
        m_CurrentHpBar.localPosition = new Vector3(k * HalfLength - HalfLength, 0f, 0f);
        m_CurrentHpBar.localScale = new Vector3(k, 1f, 1f);
    }
}
