// Drawn over the bean button: veiled while the fight is not running (a press is ignored then), and with no
// beans left a tag tells what a press does instead: heal for 500 gold, or open the store when the gold is short.
namespace Stickstorm.Game.Skills;

public sealed class BeanButtonOverlay : Graphic
{
    public ButtonManager manager;
    public Color coinColor = Color.FromHex("#FFD23F");
    public Color storeColor = Color.FromHex("#3CCB5A");

    static readonly Color Veil = new(0.03f, 0.035f, 0.06f, 0.55f);
    static readonly string PriceText = ButtonManager.BeanGoldPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public enum Offer { Bean, BuyWithGold, OpenStore }

    protected override void Awake() => raycastTarget = false;

    /// <summary>What a press does now, or null while presses are ignored.</summary>
    public static Offer? Current
    {
        get
        {
            var gm = GameManager.instance;
            if (!gm || gm.isEndGame || !gm.isStartGaming) return null;
            if (gm.CountBeans > 0) return Offer.Bean;
            var cfg = gm.configManager ? gm.configManager : ConfigManager.instance;
            return cfg && cfg.Gold >= ButtonManager.BeanGoldPrice ? Offer.BuyWithGold : Offer.OpenStore;
        }
    }

    /// <summary>The tag low inside the button's ring (which runs from 0.86 to 0.97 of its radius), so the ring
    /// stays whole around it.</summary>
    public static Rect PriceTag(Rect r)
    {
        var c = r.center;
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        return new Rect(c.X - rad * 0.5f, c.Y - rad * 0.74f, rad * 1.0f, rad * 0.4f);
    }

    protected override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (r.width <= 0f) return;
        var c = r.center;
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        float a = tint.a;
        var offer = Current;
        if (offer is null)
        {
            g.Circle(c, rad * 0.97f, Veil.WithAlpha(Veil.a * a));
            return;
        }
        if (offer == Offer.Bean) return;
        var tag = PriceTag(r);
        g.Rect(tag, new Color(0.06f, 0.07f, 0.11f, 0.9f * a), tag.height * 0.5f);
        if (offer == Offer.BuyWithGold)
        {
            g.Circle(new Vector2(tag.x + tag.height * 0.55f, tag.center.Y), tag.height * 0.36f, coinColor.WithAlpha(a));
            g.Text(PriceText, new Vector2(tag.center.X + tag.height * 0.3f, tag.center.Y), tag.height * 0.78f, coinColor.WithAlpha(a), new Vector2(0.5f, 0.5f), 1);
        }
        else
        {
            g.Text("+", tag.center, tag.height * 0.95f, storeColor.WithAlpha(a), new Vector2(0.5f, 0.5f), 1);
        }
    }
}
