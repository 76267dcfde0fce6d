using System.Diagnostics;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Desktop notifications through <c>notify-send</c> when it is on the PATH; otherwise does nothing. The
/// program is started on a worker, so a notification shown during play never holds up a frame.
/// </summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    private readonly string _appName;
    private readonly Lazy<string?> _program;
    private readonly Lazy<string?> _icon;
    private readonly SerialWorker _worker = new();

    /// <param name="iconFile">Gives the image file the notification shows; asked once, at the first notification.</param>
    public NotifySendNotifier(string appName, string? programPath = null, Func<string?>? iconFile = null)
    {
        _appName = appName;
        _icon = new Lazy<string?>(() => iconFile?.Invoke());
        _program = new Lazy<string?>(() => programPath != null ? (File.Exists(programPath) ? programPath : null) : FindOnPath("notify-send"));
    }

    public bool IsAvailable => _program.Value != null;

    /// <summary>Done when every notification asked for so far has been handed to the program.</summary>
    public Task Idle => _worker.Idle;

    public void Show(string title, string message) => _worker.Post("show a desktop notification", () => Send(title, message));

    private void Send(string title, string message)
    {
        var program = _program.Value;
        if (program == null) return;
        try
        {
            // Arguments go as a list, never through a shell; "--" keeps a leading dash in a text from reading as an option.
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("--app-name=" + _appName);
            if (_icon.Value is { } icon) info.ArgumentList.Add("--icon=" + icon);
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(title);
            info.ArgumentList.Add(message);
            using var process = Process.Start(info);
        }
        catch (Exception)
        {
            // A missing or broken notification daemon must not disturb the game.
        }
    }

    internal static string? FindOnPath(string name) => DesktopPrograms.Find(name);
}
