namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>Shows a notification on the desktop outside the game window, where the desktop can.</summary>
public interface IDesktopNotifier
{
    /// <summary>Best effort: failures are swallowed.</summary>
    void Show(string title, string message);
}
