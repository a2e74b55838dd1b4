// The battle's colours in one place. Figures are ink-dark with one accent each; energy is bright and drawn
// additively, so every ki colour here has a hot core (near white) and a coloured halo.
namespace Stickstorm.Game.Templates;

public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#14151D");
    public static readonly Color InkSoft = Color.FromHex("#262938");
    public static readonly Color White = Color.white;

    // Heroes.
    public static readonly Color ArkoAccent = Color.FromHex("#FF7A1A");
    public static readonly Color BrontarAccent = Color.FromHex("#3FB6FF");

    // Energy of each side: the hero's warm gold or cool violet, the enemies' reds and greens.
    public static readonly Energy GoldKi = new(Color.FromHex("#FFC53A"), Color.FromHex("#FFF6C8"));
    public static readonly Energy BlueKi = new(Color.FromHex("#58C8FF"), Color.FromHex("#E6FAFF"));
    public static readonly Energy VioletKi = new(Color.FromHex("#A77BFF"), Color.FromHex("#F1E8FF"));
    public static readonly Energy RedKi = new(Color.FromHex("#FF4A3A"), Color.FromHex("#FFE1D6"));
    public static readonly Energy GreenKi = new(Color.FromHex("#5CFF7A"), Color.FromHex("#E8FFE9"));
    public static readonly Energy PinkKi = new(Color.FromHex("#FF5FCB"), Color.FromHex("#FFE6F6"));
    public static readonly Energy DarkKi = new(Color.FromHex("#9A3CFF"), Color.FromHex("#F3D9FF"));
    public static readonly Energy FireKi = new(Color.FromHex("#FF8A1E"), Color.FromHex("#FFF0C0"));

    public static readonly Color Coin = Color.FromHex("#FFC928");
    public static readonly Color CoinRim = Color.FromHex("#C07A10");
    public static readonly Color Bean = Color.FromHex("#5BD96A");
    public static readonly Color Heal = Color.FromHex("#6CFF9A");
    public static readonly Color Mana = Color.FromHex("#3DA5F5");
    public static readonly Color Health = Color.FromHex("#F0453A");
}

/// <summary>An energy colour: the halo and the hot core at its centre.</summary>
public readonly struct Energy(Color halo, Color core)
{
    public readonly Color halo = halo;
    public readonly Color core = core;
}
