// The lucky wheel in the tour: the screen at rest, then the prize message as a spin that stopped on the
// biggest coin prize shows it (a preview: nothing is spun or paid in the player's progress).
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddWheelSteps(MenuParts p)
    {
        var ui = p.ui;
        var wheel = ui.formluckyWheel;
        bool Settled() => wheel.IsFullyShown && !wheel.animSpin.elements.Exists(e => e.IsMoving);
        steps.Add(new Step("lucky-wheel", ui.OpenLuckyWheel, Settle, Ready: Settled));
        steps.Add(new Step("lucky-wheel-prize", () => wheel.PreviewPrize(PrizeToShow()), 0.3f,
            Close: () => { wheel.popupPrize.Close(); wheel.CloseWheel(); }, Ready: () => Settled() && wheel.PrizeShown));
        steps.Add(new Step(null, null, 0.1f, Ready: () => p.formHome.IsFullyShown && !wheel.isOpened));
    }

    /// <summary>The sector with the most coins, else the first.</summary>
    static int PrizeToShow()
    {
        var def = GameContent.Current.LuckyWheel;
        int best = 0;
        for (int i = 0; i < (def?.Sectors.Count ?? 0); i++)
            if (def.Sectors[i].Prize == WheelPrize.Gold && def.Sectors[i].Amount > def.Sectors[best].Amount) best = i;
        return best;
    }
}
