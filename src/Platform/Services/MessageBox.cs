// A system message box with a title and a text (the restore-purchases answer).
namespace Stickstorm.Platform;

public interface IMessageBox
{
    void Show(string title, string message);
}

/// <summary>Keeps the messages for an in-game overlay (or a test) to show.</summary>
public sealed class SimulatedMessageBox : IMessageBox
{
    public readonly List<(string title, string message)> shown = new();
    public event Action<string, string> Shown;

    public void Show(string title, string message)
    {
        shown.Add((title ?? "", message ?? ""));
        Shown?.Invoke(title ?? "", message ?? "");
    }
}
