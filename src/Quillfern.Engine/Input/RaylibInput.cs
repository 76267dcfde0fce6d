using System.Numerics;
using Quillfern.Engine.Hosting;
using Raylib_cs;

namespace Quillfern.Engine.Input;

/// <summary>
/// Reads the window's mouse (left button as the finger), touch where the system delivers it, and the
/// keyboard. Needs an open Raylib window; construct it freely, it touches Raylib only when reading.
/// </summary>
public sealed class RaylibInput : IInputSystem
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly Runtime _runtime;
    private readonly InputState _state;

    public RaylibInput(Runtime runtime)
    {
        _runtime = runtime;
        _state = InputState.For(runtime);
    }

    public void ReadInput()
    {
        _state.BeginFrame(_runtime.Clock.FrameCount);
        _state.ScreenWidth = Raylib.GetScreenWidth();
        _state.ScreenHeight = Raylib.GetScreenHeight();

        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var frame = 0L;
        if (held && !_state.PointerHeld) _state.Apply(new InputEvent(frame, InputEventKind.Press, position));
        _state.Apply(new InputEvent(frame, InputEventKind.Move, position));
        if (!held && _state.PointerHeld) _state.Apply(new InputEvent(frame, InputEventKind.Release));

        foreach (var (key, rl) in KeyMap)
        {
            var down = Raylib.IsKeyDown(rl);
            if (down != _state.GetKey(key))
                _state.Apply(new InputEvent(frame, down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
