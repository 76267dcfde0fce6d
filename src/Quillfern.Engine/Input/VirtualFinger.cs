using System.Numerics;

namespace Quillfern.Engine.Input;

/// <summary>
/// Steering without a mouse: the arrow keys (or W A S D) and a game controller's left stick move a finger
/// of their own, a press where the interface has no button and drags from there, so everything that reads
/// the pointer steers by them unchanged. The controller's confirm button is the Enter key, its D-pad the
/// arrow keys (which also move the interface's focus) and its back button the Escape key. It reads the
/// keys other sources applied this frame, so it goes after them; what it adds is ordinary pointer and key
/// events, which a recorder after it records and a replay gives back exactly.
/// </summary>
public sealed class VirtualFinger : IInputSource
{
    /// <summary>How fast a held key moves the finger: about a 540-pixel window's width in 0.7 s.</summary>
    public const float PixelsPerSecond = 760f;
    public const float StickDeadZone = 0.2f;
    private const float Margin = 16f;

    private readonly IGamepad? _gamepad;
    private readonly Func<Vector2, bool> _canPressAt;
    private readonly Func<float> _frameSeconds;
    private bool _engaged;
    private bool _confirmHeld;
    private GamepadButtons _buttonsHeld;
    private static readonly (GamepadButtons Button, Key Key)[] ButtonKeys =
    [
        (GamepadButtons.Up, Key.Up), (GamepadButtons.Down, Key.Down), (GamepadButtons.Left, Key.Left),
        (GamepadButtons.Right, Key.Right), (GamepadButtons.Back, Key.Escape),
    ];

    /// <param name="canPressAt">Whether a press at a pixel would be a drag, not a button's click.</param>
    /// <param name="frameSeconds">The real time of this frame.</param>
    public VirtualFinger(IGamepad? gamepad, Func<Vector2, bool> canPressAt, Func<float> frameSeconds)
    {
        _gamepad = gamepad;
        _canPressAt = canPressAt;
        _frameSeconds = frameSeconds;
    }

    /// <summary>True while this finger is down.</summary>
    public bool Engaged => _engaged;

    public void ReadInput(InputState input)
    {
        var stick = Vector2.Zero;
        var confirm = false;
        if (_gamepad != null && _gamepad.TryRead(out var s, out var c))
        {
            stick = s.Length() > StickDeadZone ? s : Vector2.Zero;
            confirm = c;
        }
        ReadConfirm(input, confirm);
        ReadButtons(input, _gamepad?.ReadButtons() ?? GamepadButtons.None);

        var keys = new Vector2(
            Axis(input, Key.Right, Key.D) - Axis(input, Key.Left, Key.A),
            Axis(input, Key.Down, Key.S) - Axis(input, Key.Up, Key.W));
        var direction = keys + stick;
        if (direction.Length() > 1f) direction = Vector2.Normalize(direction);

        if (_engaged)
        {
            // The mouse or a touch moved or pressed this frame: it has the pointer now.
            if (direction == Vector2.Zero || OtherPointerActivity(input))
            {
                Lift(input);
                return;
            }
            var next = input.PointerPosition + direction * PixelsPerSecond * _frameSeconds();
            if (next.X < Margin || next.Y < Margin || next.X > input.ScreenWidth - Margin || next.Y > input.ScreenHeight - Margin)
            {
                // Out of room: lift, and take hold again from the middle next frame, as a player would.
                Lift(input);
                return;
            }
            input.Apply(new InputEvent(input.Frame, InputEventKind.Move, next));
            return;
        }
        if (direction == Vector2.Zero || input.PointerHeld) return;
        if (AnchorFor(input) is not { } at) return;
        input.Apply(new InputEvent(input.Frame, InputEventKind.Press, at));
        _engaged = input.PointerHeld;
    }

    private void Lift(InputState input)
    {
        input.Apply(new InputEvent(input.Frame, InputEventKind.Release));
        _engaged = false;
    }

    private void ReadConfirm(InputState input, bool held)
    {
        if (held == _confirmHeld) return;
        _confirmHeld = held;
        input.Apply(new InputEvent(input.Frame, held ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: Key.Enter));
    }

    private void ReadButtons(InputState input, GamepadButtons held)
    {
        if (held == _buttonsHeld) return;
        foreach (var (button, key) in ButtonKeys)
        {
            var now = (held & button) != 0;
            if (now == ((_buttonsHeld & button) != 0)) continue;
            input.Apply(new InputEvent(input.Frame, now ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key));
        }
        _buttonsHeld = held;
    }

    private static float Axis(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private static bool OtherPointerActivity(InputState input)
    {
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Kind is InputEventKind.Press or InputEventKind.Move or InputEventKind.Release) return true;
        return false;
    }

    /// <summary>The lower middle of the window, or the nearest point around it that is not on a button.</summary>
    private Vector2? AnchorFor(InputState input)
    {
        float w = input.ScreenWidth, h = input.ScreenHeight;
        ReadOnlySpan<float> ys = [0.7f, 0.6f, 0.8f, 0.5f, 0.9f];
        ReadOnlySpan<float> xs = [0.5f, 0.3f, 0.7f];
        foreach (var fy in ys)
        foreach (var fx in xs)
        {
            var p = new Vector2(MathF.Round(w * fx), MathF.Round(h * fy));
            if (_canPressAt(p)) return p;
        }
        return null;
    }
}
