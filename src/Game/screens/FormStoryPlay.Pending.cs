// Placeholder until the menu lands it: the story map as the level-drop popup sees it.
namespace Stickstorm.Game.Screens;

public partial class FormStoryPlay : FormBase
{
    /// <summary>Times the map was asked to redraw its levels.</summary>
    public int redraws;

    /// <summary>Redraws the map's levels and markers.</summary>
    public void ShowMapPlay() => redraws++;
}
