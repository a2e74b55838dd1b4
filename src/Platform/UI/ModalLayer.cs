// A modal layer: while it is shown and catches touches, it and whatever is drawn after it take every pointer
// and key event; nothing drawn before it (the screens and the game under it) hears a press, a click or a
// shortcut, and world touches read as over the UI. The topmost shown layer wins. Game code that polls keys
// itself asks Input.Reaches(this) first.
namespace Stickstorm.Platform;

public sealed class ModalLayer : Behaviour
{
}
