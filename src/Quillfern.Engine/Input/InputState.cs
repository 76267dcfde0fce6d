using System.Numerics;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Input;

/// <summary>
/// This frame's input: the pointer (the player's finger, or the mouse's left button) and the keys.
/// Pointer positions are in pixels with the origin at the top-left of the window, +x right, +y down.
/// Each runtime has one (<c>Runtime.Input</c>); its input sources feed it once at the start of each frame,
/// and everything else reads it: the interface's pointer step and the game alike.
/// </summary>
public sealed class InputState
{
    /// <summary>Pixels of pointer movement to one unit of <see cref="VerticalAxis"/>, as a mouse axis reads.</summary>
    public const float AxisPerPixel = 0.1f;

    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _up = new bool[Enum.GetValues<Key>().Length];
    private readonly List<InputEvent> _frameEvents = new();
    private Vector2 _frameStartPosition;
    private readonly ScreenSize _screen;

    /// <param name="screen">The drawing area the pointer moves over (a default 540 × 960 one when not given).</param>
    public InputState(ScreenSize? screen = null) => _screen = screen ?? new ScreenSize();

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer was lifted in this frame.</summary>
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement in pixels during this frame (+y down).</summary>
    public Vector2 PointerDelta => PointerPosition - _frameStartPosition;
    /// <summary>The pointer's vertical movement in this frame, positive upwards: −Δy pixels × <see cref="AxisPerPixel"/>.</summary>
    public float VerticalAxis => -PointerDelta.Y * AxisPerPixel;
    public float HorizontalAxis => PointerDelta.X * AxisPerPixel;
    /// <summary>The Back key (Escape) went down in this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>The drawing area's size in pixels, the same the renderer and the interface use.</summary>
    public int ScreenWidth => _screen.Width;
    public int ScreenHeight => _screen.Height;

    /// <summary>
    /// What changed in this frame, in order. A press and a release that both came since the last frame are
    /// both here, so a quick tap still counts; the interface reads this list, not the edge flags.
    /// </summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;
    /// <summary>The frame number given to the last <see cref="BeginFrame"/>.</summary>
    public long Frame { get; private set; }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    // For the runtime and input sources ------------------------------------------------------------

    /// <summary>Starts a frame: clears this frame's edges and events.</summary>
    internal void BeginFrame(long frame)
    {
        Frame = frame;
        PointerDown = PointerUp = false;
        Array.Clear(_down);
        Array.Clear(_up);
        _frameEvents.Clear();
        _frameStartPosition = PointerPosition;
    }

    /// <summary>
    /// Hides this frame's input from the game (something drawn over it took it): no presses, releases,
    /// key edges or movement. What is held stays held, so the release still comes when the finger lifts.
    /// </summary>
    internal void Withhold()
    {
        PointerDown = PointerUp = false;
        Array.Clear(_down);
        Array.Clear(_up);
        _frameEvents.Clear();
        _frameStartPosition = PointerPosition;
    }

    /// <summary>Adds one event of this frame; one that changes nothing (a press while held, a move to where the pointer is) is dropped.</summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Press:
                if (PointerHeld) return;
                // A finger landing somewhere new is not movement: the frame's delta starts from where it landed.
                _frameStartPosition += e.Position - PointerPosition;
                PointerPosition = e.Position;
                PointerHeld = true;
                PointerDown = true;
                break;
            case InputEventKind.Move:
                if (PointerPosition == e.Position) return;
                PointerPosition = e.Position;
                break;
            case InputEventKind.Release:
                if (!PointerHeld) return;
                PointerHeld = false;
                PointerUp = true;
                break;
            case InputEventKind.KeyDown:
                if (e.Key == Key.None || _held[(int)e.Key]) return;
                _held[(int)e.Key] = true;
                _down[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp:
                if (e.Key == Key.None || !_held[(int)e.Key]) return;
                _held[(int)e.Key] = false;
                _up[(int)e.Key] = true;
                break;
        }
        _frameEvents.Add(e with { Frame = Frame });
    }
}
