// The menu's prize wheel, reached by the services facade when a spin video has been watched.
namespace Stickstorm.Game.Screens;

public partial class UIManager
{
    /// <summary>The lucky wheel's wheel: it validates the rounds videos earn.</summary>
    public PrizeWheel miniController;
}
