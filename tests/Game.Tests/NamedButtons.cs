// Menu and battle tests reach a widget by its object name, the way the scene builders name them.
namespace Stickstorm.Game.Tests;

public static class NamedButtons
{
    /// <summary>The first button named <paramref name="name"/> under <paramref name="root"/> (hidden ones included)
    /// that would take a press now; null when there is none.</summary>
    public static Button Pressable(Component root, string name)
    {
        foreach (var b in root.gameObject.GetComponentsInChildren<Button>(true))
            if (b.gameObject.name == name && b.CanPress) return b;
        return null;
    }
}
