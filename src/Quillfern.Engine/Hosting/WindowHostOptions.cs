using Quillfern.Engine.Core;

namespace Quillfern.Engine.Hosting;

/// <summary>How the window host opens its window, and an optional screenshot run.</summary>
public sealed class WindowHostOptions
{
    /// <summary>The window's caption; the host names its application here.</summary>
    public string Title { get; set; } = AppDomain.CurrentDomain.FriendlyName;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Resizable { get; set; } = true;
    /// <summary>The window's icon (the launcher and the task switcher show it), or none.</summary>
    public Rendering.Texture? Icon { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>4× multisampling: on, off, or (by default) on unless OpenGL draws on the processor.</summary>
    public Multisampling Multisampling { get; set; } = Multisampling.Auto;
    /// <summary>When set, the file where the window notes its OpenGL renderer, so the next start knows it before its window opens.</summary>
    public string? RendererNoteFile { get; set; }
    /// <summary>Where the window stood last time; restored when it is still on a screen, else brought onto one.</summary>
    public WindowPlacement? Placement { get; set; }
    /// <summary>
    /// Frames per second to pace at, asked every frame: null follows the game's target frame rate, 0
    /// draws as fast as it can. Unset, the game's target rules.
    /// </summary>
    public Func<IGameWindow, int?>? FrameRateCap { get; set; }
    /// <summary>Plays nothing even if there is a sound card.</summary>
    public bool Silent { get; set; }
    /// <summary>When set, frame <see cref="ScreenshotFrame"/> is written to this PNG file and the host stops.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>The frame (counted from 1) that is captured.</summary>
    public int ScreenshotFrame { get; set; } = 1;
    /// <summary>Stops after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; set; }
    /// <summary>Above 0 with a screenshot path: also save every this many frames, as NAME-FRAME.png beside it.</summary>
    public int ScreenshotEvery { get; set; }
    /// <summary>Above 0: every frame advances the game by this much, whatever the clock says, so a replayed run draws the same frames.</summary>
    public float FixedFrameSeconds { get; set; }

    /// <summary>When set, asked before every frame for its length in seconds (a replay of a recorded play); wins over <see cref="FixedFrameSeconds"/>.</summary>
    public Func<float>? NextFrameSeconds { get; set; }
    /// <summary>
    /// Off: each frame starts as soon as the last one is shown, instead of at the target frame rate. Only
    /// for frames of fixed or recorded lengths (<see cref="FixedFrameSeconds"/>, <see cref="NextFrameSeconds"/>),
    /// which then draw the same frames sooner; a live run needs the real time between its frames.
    /// </summary>
    public bool Paced { get; set; } = true;

    /// <summary>When set and giving a size, the game is laid out at that size (a replay's recorded window) and the window is asked to take it.</summary>
    public Func<(int Width, int Height)?>? LayoutSize { get; set; }
    /// <summary>Tells the game when the window gains or loses focus (off for a replay, which plays what was recorded).</summary>
    public bool ReportsFocus { get; set; } = true;
    /// <summary>Reads the window's mouse, touch and keyboard as input (off when a script or a replay is the only finger).</summary>
    public bool LiveInput { get; set; } = true;
    /// <summary>
    /// When set, the file where the window notes the font atlases its first second drew; the next start
    /// draws those on worker threads while its window opens.
    /// </summary>
    public string? StartupFontsFile { get; set; }
    /// <summary>Called after the window opens and the drawing, input and audio are installed, before the first frame.</summary>
    public Action<Runtime>? OnStarted { get; set; }
    /// <summary>Called after each frame is drawn, before it is shown (tests read pixels here).</summary>
    public Action<Runtime, int>? OnFrameDrawn { get; set; }
}
