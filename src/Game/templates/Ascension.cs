// The transformation ladder's looks: skin "asc_N" for N = 1 to 20. Every three steps the energy changes
// colour (gold, crimson, azure, violet, emerald, silver, rose); within a tier the hair grows taller and
// spikier and the aura wider, so a stronger form is also a bigger silhouette.
namespace Stickstorm.Game.Templates;

public static class Ascension
{
    public const int Steps = 20;

    static readonly string[] HairByTier = { "#FFD83A", "#FF5A44", "#6FD8FF", "#C9A2FF", "#7CFF9A", "#F4F7FF", "#FF8FE0" };
    static readonly string[] AuraByTier = { "#FFC23A", "#FF4A3A", "#48B8FF", "#A77BFF", "#4CFF7A", "#DDE8FF", "#FF5FCB" };

    public static string Name(int step) => "asc_" + step.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Tier of a step: 0 for steps 1 to 3, 1 for 4 to 6, ...; <paramref name="tierShift"/> starts a hero on another colour.</summary>
    public static int Tier(int step, int tierShift = 0) => ((Math.Max(1, step) - 1) / 3 + tierShift) % HairByTier.Length;

    public static Color AuraColor(int step, int tierShift = 0) => Color.FromHex(AuraByTier[Tier(step, tierShift)]);
    public static Color HairColor(int step, int tierShift = 0) => Color.FromHex(HairByTier[Tier(step, tierShift)]);

    /// <summary>The skins asc_1 to asc_<paramref name="count"/> over a base skin.</summary>
    public static IEnumerable<SkinDef> Skins(string baseSkin, int count, int tierShift = 0, float scaleGrowth = 0.006f, List<PartDef> parts = null)
    {
        for (int n = 1; n <= count; n++)
        {
            int tier = Tier(n, tierShift);
            int inTier = (n - 1) % 3;
            bool tall = n >= 4;
            yield return new SkinDef
            {
                Name = Name(n),
                Base = baseSkin,
                Eye = n >= 10 ? "#FFFFFF" : null,
                Hair = new HairDef
                {
                    Style = tall ? HairStyle.Tall : HairStyle.Spiky,
                    Color = HairByTier[tier],
                    Count = Math.Min(12, 6 + n / 3),
                    Length = 0.85f + 0.06f * inTier + 0.025f * n,
                    Sweep = tall ? 12f : 34f,
                    Glow = true,
                },
                Aura = new AuraDef { Color = AuraByTier[tier] + AlphaHex(0.42f + 0.02f * inTier), Size = 1.15f + 0.045f * n, Pulse = 1.6f + 0.1f * inTier },
                Scale = 1f + scaleGrowth * n,
                Thickness = 1f + 0.01f * n,
                Parts = parts,
            };
        }
    }

    static string AlphaHex(float a) => ((int)(Mathf.Clamp01(a) * 255f + 0.5f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
