using System.Diagnostics;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Raylib_cs;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// The real game: one native window drawn with Raylib. Each frame reads the window (size, focus, F11),
/// runs the engine frame with the real frame time (drawing happens inside it) and shows the result.
/// It paces frames itself and, while it waits for the next one, keeps polling the window's events and
/// sampling the live input, so presses and releases between two frames are caught in order.
/// Escape does not close the window: it is the game's Back key.
/// </summary>
public sealed class WindowHost : IDisposable, IGameWindow
{
    private readonly WindowHostOptions _options;
    private readonly Stopwatch _clock = new();
    private bool _open;
    private bool _windowOpen;
    private bool _iconSet;
    private bool _fullscreenAsked;
    private (int Width, int Height) _windowedSize;
    private WindowPlacement _windowedPlacement;
    private bool _closing;
    private (int Width, int Height)? _askedSize;
    private string _multisamplingReason = "";
    // Only for the start-up benchmark: every frame's time, the first of each scene and the slow ones marked.
    private readonly FrameTrace? _trace = StartupTrace.Enabled ? new FrameTrace() : null;

    public WindowHost(Runtime runtime, WindowHostOptions? options = null)
    {
        Runtime = runtime;
        _options = options ?? new WindowHostOptions();
        _windowedSize = (_options.Width, _options.Height);
    }

    public Runtime Runtime { get; }
    public int FramesRun { get; private set; }
    public RenderSystem? Renderer { get; private set; }
    /// <summary>The OpenGL renderer's name, once the window is open (null if it could not be read).</summary>
    public string? OpenGlRenderer { get; private set; }
    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool Multisampled { get; private set; }
    /// <summary>The window's mouse, touch and keyboard, when <see cref="WindowHostOptions.LiveInput"/> is on.</summary>
    public RaylibInput? LiveInput { get; private set; }

    /// <summary>Opens the window, runs frames until it is closed, a quit is asked or the screenshot is taken; returns 0, or 1 if the screenshot failed.</summary>
    public int Run()
    {
        Open();
        var exit = 0;
        var focused = Raylib.IsWindowFocused();
        var frameStart = _clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            if (_fullscreenAsked)
            {
                _fullscreenAsked = false;
                ToggleFullscreen();
                FullscreenChanged?.Invoke(IsFullscreen);
            }
            var nowFocused = (bool)Raylib.IsWindowFocused();
            if (nowFocused != focused && _options.ReportsFocus)
            {
                focused = nowFocused;
                Runtime.World.BroadcastFocus(focused);
            }
            LayOutScreen();

            // The first frame gets a nominal step: the time spent opening the window is not game time.
            var now = _clock.Elapsed.TotalSeconds;
            var measured = (float)(now - frameStart);
            frameStart = now;
            var fps = _options.FrameRateCap?.Invoke(this) ?? Runtime.Clock.TargetFrameRate;
            var dt = _options.NextFrameSeconds != null ? _options.NextFrameSeconds()
                : _options.FixedFrameSeconds > 0f ? _options.FixedFrameSeconds
                : FramesRun == 0 ? 1f / (fps > 0 ? fps : 60) : measured;
            // The scene this frame draws: a load swaps the next one in only at the frame's end.
            var drawnScene = Runtime.Scenes.ActiveSceneName;
            // Frames of given lengths do not follow the clock: as in a headless run, a sequence's web request
            // holds the frame, so the same play draws the same frames however fast the machine is.
            if (FixedLengths) Runtime.WaitForPendingTasks(TaskHoldLimit);
            Raylib.BeginDrawing();
            Runtime.RunFrame(dt);
            FramesRun++;
            _options.OnFrameDrawn?.Invoke(Runtime, FramesRun);
            if (_options.ScreenshotPath != null && _options.ScreenshotEvery > 0 && FramesRun % _options.ScreenshotEvery == 0
                && FramesRun < _options.ScreenshotFrame)
                WriteScreenshot(SequencePath(_options.ScreenshotPath, FramesRun));
            if (_options.ScreenshotPath != null && FramesRun >= _options.ScreenshotFrame)
            {
                exit = WriteScreenshot(_options.ScreenshotPath) ? 0 : 1;
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing(); // shows the frame and polls the window's events once
            AfterPoll();
            if (FramesRun == 1) StartupTrace.Mark("first frame");
            _trace?.Frame(drawnScene, (_clock.Elapsed.TotalSeconds - now) * 1000.0);
            if (_options.MaxFrames > 0 && FramesRun >= _options.MaxFrames) break;
            // Unpaced, the next frame starts at once: EndDrawing has already read the window's events. So it
            // does while the next scene is built and readied a little each frame: the wait is the loading's.
            if ((_options.Paced || !FixedLengths) && !Runtime.Scenes.LoadingInBackground) WaitForNextFrame(frameStart, fps);
        }
        _trace?.Summarise();
        return exit;
    }

    /// <summary>Whether every frame's length is given (fixed or recorded) rather than measured.</summary>
    private bool FixedLengths => _options.NextFrameSeconds != null || _options.FixedFrameSeconds > 0f;

    /// <summary>The longest real time one frame of given length waits for the tasks that sequences wait on.</summary>
    private static readonly TimeSpan TaskHoldLimit = TimeSpan.FromSeconds(30);

    /// <summary>Until the next frame is due, polls the window's events about once a millisecond.</summary>
    private void WaitForNextFrame(double frameStart, int fps)
    {
        if (fps <= 0) return;
        var due = frameStart + 1.0 / fps;
        while (true)
        {
            var left = due - _clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.Yield();
            Raylib.PollInputEvents();
            AfterPoll();
        }
    }

    private void AfterPoll()
    {
        LiveInput?.Sample();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _fullscreenAsked = true;
    }

    /// <summary>
    /// Opens the native window and nothing else; <see cref="Run"/> does it if no one has. Opening takes
    /// a good part of the start-up, so a launcher may call this first and set up the engine's services
    /// on another thread meanwhile: this touches neither the engine nor its services.
    /// </summary>
    public void OpenWindow()
    {
        if (_windowOpen) return;
        SystemFonts.BeginLookup();
        var flags = ConfigFlags.HighDpiWindow;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        var (multisampled, why) = GraphicsRenderer.Choose(_options.Multisampling, _options.RendererNoteFile);
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        FontAtlasPrefetch.Begin(_options.StartupFontsFile, () => FontLibrary.Sizes, () => FontLibrary.Codepoints);
        StartupTrace.Mark("opening the window");
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        StartupTrace.Mark("window open");
        Multisampled = multisampled;
        OpenGlRenderer = GraphicsRenderer.CurrentName();
        _multisamplingReason = why;
        if (OpenGlRenderer != null) GraphicsRenderer.Note(_options.RendererNoteFile, OpenGlRenderer);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0); // frames are paced here, so input can be polled while waiting
        _clock.Start();
        _options.Icon?.SetAsWindowIcon();
        _iconSet = _options.Icon != null;
        if (_options.Placement is { } placement) Restore(placement);
        if (_options.Fullscreen)
        {
            // Opened straight into full screen, the window has no place of its own yet: back from full
            // screen it comes to its last place, or the middle of the screen.
            if (_options.Placement == null) _windowedPlacement = Centred(_options.Width, _options.Height);
            ToggleFullscreen(keepWindowedPlace: true);
        }
        _windowOpen = true;
    }

    public bool IsFullscreen => _windowOpen && Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) _fullscreenAsked = true;
    }

    public WindowPlacement WindowedPlacement
    {
        get
        {
            if (!_windowOpen) return new WindowPlacement(0, 0, _options.Width, _options.Height);
            if (IsFullscreen) return _windowedPlacement;
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public int DisplayRefreshRate => _windowOpen ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;

    public event Action<bool>? FullscreenChanged;

    /// <summary>The desktop's screens, each as its place and size.</summary>
    public static IReadOnlyList<WindowPlacement> Screens()
    {
        var screens = new List<WindowPlacement>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }

    // A window last seen on a screen that is gone (or a damaged record) comes back onto one that is there.
    private void Restore(WindowPlacement saved)
    {
        var screens = Screens();
        if (saved.OnScreens(screens) is not { } placement)
        {
            Log.Info($"The window's last place {saved} is on no screen here; it opens where the desktop puts it.");
            return;
        }
        if (placement != saved) Log.Info($"The window's last place {saved} is off the screens; it opens at {placement}.");
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowedPlacement = placement;
    }

    /// <summary>Names the open window; the title given in the options is used until then.</summary>
    public static void SetTitle(string title) => Raylib.SetWindowTitle(title);

    private void Open()
    {
        if (_open) return;
        OpenWindow();
        // An icon given after the window opened (painted while it opened) goes on now.
        if (!_iconSet) _options.Icon?.SetAsWindowIcon();
        _open = true;
        LayOutScreen();
        Runtime.MakeCurrent();
        Log.Info($"OpenGL renderer: {OpenGlRenderer ?? "unknown"}; 4x multisampling {(Multisampled ? "on" : "off")} ({_multisamplingReason}).");
        Runtime.SetService<IGameWindow>(this);
        Renderer = RenderSystem.Install(Runtime);
        CanvasDrawSystem.Install(Runtime);
        if (Runtime.TryGetService<Desktop.Ads.HouseAdNetwork>() is { } adverts)
            Runtime.AddOverlayDrawSystem(new Desktop.Ads.HouseAdRenderer(adverts));
        if (Runtime.Audio == null)
        {
            AudioDevice.Install(Runtime, _options.Silent);
            StartupTrace.Mark("audio device");
        }
        // Without a clipboard tool on the desktop, the window's own clipboard serves.
        if (Runtime.TryGetService<Platform.IClipboard>() == null) Runtime.SetService<Platform.IClipboard>(new RaylibClipboard());
        // The window's mouse and keyboard join the runtime's input sources, after any the caller added.
        if (_options.LiveInput)
        {
            LiveInput = new RaylibInput();
            Runtime.AddInputSource(LiveInput);
            Runtime.AddInputSource(new VirtualFinger(new RaylibGamepad(), p => UiQuery.IsFreeForDrag(Runtime.World, p), () => Runtime.Clock.UnscaledDeltaTime));
        }
        _options.OnStarted?.Invoke(Runtime);
        StartupTrace.Mark("first scene built");
    }

    /// <summary>The game draws in the window less the strip a bottom banner takes.</summary>
    private void LayOutScreen()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // A replay lays the game out at the size its window had, and asks the window to take that size too.
        if (_options.LayoutSize?.Invoke() is { } asked)
        {
            if (asked != _askedSize && asked != (width, height))
            {
                Raylib.SetWindowSize(asked.Width, asked.Height);
                Log.Info($"The window is set to the replay's {asked.Width} x {asked.Height}.");
            }
            _askedSize = asked;
            (width, height) = asked;
        }
        Runtime.SetWindowSize(width, height);
    }

    private static WindowPlacement Centred(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        var w = Raylib.GetMonitorWidth(monitor);
        var h = Raylib.GetMonitorHeight(monitor);
        return new WindowPlacement((int)at.X + Math.Max(0, (w - width) / 2), (int)at.Y + Math.Max(0, (h - height) / 2), width, height);
    }

    private void ToggleFullscreen(bool keepWindowedPlace = false)
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!keepWindowedPlace) _windowedPlacement = WindowedPlacement;
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
            return;
        }
        Raylib.ToggleFullscreen();
        // Back to the size the player had before going full screen.
        Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        Raylib.SetWindowPosition(_windowedPlacement.X, _windowedPlacement.Y);
    }

    /// <summary>shot.png and frame 120 give shot-120.png in the same folder.</summary>
    public static string SequencePath(string path, int frame)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(path)}-{frame}{Path.GetExtension(path)}");
    }

    /// <summary>Whether a window can be opened here: on Linux an X11 or Wayland display must be named.</summary>
    public static bool DisplayAvailable(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
    public static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var ok = (bool)Raylib.ExportImage(image, path);
            if (!ok) Log.Error($"Could not write the screenshot '{path}'.");
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        // The host is one of the runtime's services too: the loop below comes back here.
        if (!_windowOpen || _closing) return;
        _closing = true;
        foreach (var d in Runtime.DisposableServices()) d.Dispose();
        // What the drawing made on the GPU goes while its context is still there.
        foreach (var d in Runtime.DisposableDrawSystems().ToList()) d.Dispose();
        FontAtlasPrefetch.End();
        Raylib.CloseWindow();
        _open = false;
        _windowOpen = false;
        _closing = false;
    }
}
