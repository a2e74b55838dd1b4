// Marks a screen that opens as a plain titled panel with a back button until its own screen is built. Its
// form's references have nothing to point at yet, so the scenes' wiring check passes it by; building the real
// screen drops the mark and brings the check back.
namespace Stickstorm.Game.Screens;

public sealed class PlaceholderScreen : Behaviour { }
