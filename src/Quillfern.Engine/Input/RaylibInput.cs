using System.Numerics;
using Raylib_cs;

namespace Quillfern.Engine.Input;

/// <summary>
/// The window's mouse (left button as the finger), touch where the system delivers it, and the keyboard.
/// The window host installs it and calls <see cref="Sample"/> after every poll of the window's events (it
/// polls while waiting for the next frame too), so quick taps and key presses between frames all count.
/// Needs an open Raylib window; it touches Raylib only when sampling.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Key[] AllKeys = KeyMap.Select(k => k.Key).ToArray();
    private static readonly Dictionary<Key, KeyboardKey> RaylibOf = KeyMap.ToDictionary(k => k.Key, k => k.Raylib);
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private readonly WindowInputCapture _capture = new();
    private readonly List<Key> _pressed = new();
    private static readonly Func<Key, bool> IsDownCall = IsDown;

    /// <summary>Reads the window's input state as the last poll left it. Sampling twice after one poll adds nothing.</summary>
    public void Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // Mouse coordinates are in screen points; the drawing is in render pixels (they differ on some high-DPI screens).
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        if (screenWidth > 0 && screenHeight > 0)
            position *= new Vector2((float)Raylib.GetRenderWidth() / screenWidth, (float)Raylib.GetRenderHeight() / screenHeight);
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        _capture.ObservePointer(position, held, Raylib.GetGestureDragVector());

        _pressed.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyOf.TryGetValue((KeyboardKey)code, out var key)) _pressed.Add(key);
        }
        _capture.ObserveKeys(_pressed, IsDownCall, AllKeys);
    }

    public void ReadInput(InputState input)
    {
        Sample();
        _capture.Drain(input);
    }

    private static bool IsDown(Key key) => RaylibOf.TryGetValue(key, out var rl) && Raylib.IsKeyDown(rl);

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
