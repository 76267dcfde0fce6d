using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;

namespace Quillfern.Settings;

/// <summary>
/// The display settings of one start in the window: read from their file before the window opens (its
/// place, size and full screen come from them), handed to the game as a service, saved on a worker
/// whenever the settings card or F11 changes them, and once more at exit with where the window stands.
/// </summary>
public sealed class DisplaySettingsSession : IDisposable
{
    private readonly string _path;
    private readonly IReadOnlyList<string> _problems;
    private readonly SerialWorker _saver = new();

    private DisplaySettingsSession(string path, DisplaySettings settings, IReadOnlyList<string> problems)
    {
        _path = path;
        Settings = settings;
        _problems = problems;
    }

    public DisplaySettings Settings { get; }

    /// <summary>Reads the file (at <paramref name="path"/>, else the user's) and sets the window's opening from it.</summary>
    public static DisplaySettingsSession Open(WindowHostOptions window, string? path = null)
    {
        path ??= DisplaySettingsFile.DefaultPath();
        var settings = DisplaySettingsFile.Load(path, out var problems);
        window.Fullscreen = settings.Fullscreen;
        window.Placement = settings.Window;
        window.FrameRateCap = w => settings.FramesPerSecond(w.DisplayRefreshRate);
        return new DisplaySettingsSession(path, settings, problems);
    }

    /// <summary>Once the log is up: says what was wrong with the file, offers the settings to the game, keeps changes.</summary>
    public void Install(Runtime runtime, IGameWindow window)
    {
        foreach (var problem in _problems) Log.Error(problem);
        runtime.SetService(Settings);
        Settings.Changed += Save;
        window.FullscreenChanged += on =>
        {
            if (Settings.Fullscreen == on) return;
            Settings.Fullscreen = on;
            Settings.NotifyChanged();
        };
    }

    /// <summary>At exit: the window's place, size and full screen go into the file.</summary>
    public void Remember(IGameWindow window)
    {
        Settings.Fullscreen = window.IsFullscreen;
        Settings.Window = window.WindowedPlacement;
        Save();
    }

    private void Save()
    {
        var copy = Settings.Copy();
        _saver.Post("save the display settings", () =>
        {
            if (!DisplaySettingsFile.Save(_path, copy, out var problem)) Log.Error(problem!);
        });
    }

    public void Dispose() => _saver.WaitIdle(TimeSpan.FromSeconds(5));
}
