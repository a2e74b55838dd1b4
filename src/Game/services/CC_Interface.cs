// The services facade: the sale and promotion settings that progress and screens read.
using Stickstorm.Platform;

namespace Stickstorm.Game.Services;

public partial class CC_Interface : Behaviour
{
    public static CC_Interface Current;

    /// <summary>1 when the promoted game may be offered for a coin reward.</summary>
    public int PushEnable;
    /// <summary>Sale bonus in percent, set by the promotion feed.</summary>
    public float propo_sale;
    public bool saleEnable;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>The bonus of a sale on amount a: a × percent ÷ 100, truncated toward zero.</summary>
    public static int SaleBonus(int amount, float percent) => (int)(amount * (double)percent / 100.0);
}
