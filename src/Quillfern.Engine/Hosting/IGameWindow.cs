namespace Quillfern.Engine.Hosting;

/// <summary>The window the game runs in, for the settings that change it; only the window host offers one.</summary>
public interface IGameWindow
{
    bool IsFullscreen { get; }

    /// <summary>Goes full screen or back to the window's own size, before the next frame.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>The window's place and size when it is not full screen.</summary>
    WindowPlacement WindowedPlacement { get; }

    /// <summary>The refresh rate of the screen the window is on; 0 when the desktop does not say.</summary>
    int DisplayRefreshRate { get; }

    /// <summary>Raised on the main thread after the window went full screen or back (F11 included).</summary>
    event Action<bool>? FullscreenChanged;
}
