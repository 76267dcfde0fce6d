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
    // Lookups are plain arrays indexed by key code: no dictionaries over enums for the window's first
    // frame to wait on the JIT for, and no hashing after every poll.
    private static readonly Key[] AllKeys;
    private static readonly KeyboardKey[] RaylibOf;
    private static readonly Key[] KeyOf;
    private readonly WindowInputCapture _capture = new();
    private readonly List<Key> _pressed = new();
    private static readonly Func<Key, bool> IsDownCall = IsDown;

    static RaylibInput()
    {
        var map = BuildKeyMap();
        AllKeys = new Key[map.Length];
        var keyCount = 0;
        var codeCount = 0;
        foreach (var (key, raylib) in map)
        {
            keyCount = Math.Max(keyCount, (int)key + 1);
            codeCount = Math.Max(codeCount, (int)raylib + 1);
        }
        RaylibOf = new KeyboardKey[keyCount];
        KeyOf = new Key[codeCount];
        for (var i = 0; i < map.Length; i++)
        {
            var (key, raylib) = map[i];
            AllKeys[i] = key;
            RaylibOf[(int)key] = raylib;
            KeyOf[(int)raylib] = key;
        }
    }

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
            if (KeyFor(code) is var key and not Key.None) _pressed.Add(key);
        }
        _capture.ObserveKeys(_pressed, IsDownCall, AllKeys);
    }

    public void ReadInput(InputState input)
    {
        Sample();
        _capture.Drain(input);
    }

    private static bool IsDown(Key key) => RaylibKeyFor(key) is var rl and not KeyboardKey.Null && Raylib.IsKeyDown(rl);

    /// <summary>Our key for a Raylib key code; <see cref="Key.None"/> for one the game does not use.</summary>
    internal static Key KeyFor(int raylibCode) => raylibCode > 0 && raylibCode < KeyOf.Length ? KeyOf[raylibCode] : Key.None;

    /// <summary>The Raylib key for one of ours; <see cref="KeyboardKey.Null"/> for none.</summary>
    internal static KeyboardKey RaylibKeyFor(Key key) => (int)key > 0 && (int)key < RaylibOf.Length ? RaylibOf[(int)key] : KeyboardKey.Null;

    /// <summary>Every key the window reports.</summary>
    internal static IReadOnlyList<Key> Keys => AllKeys;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        (Key, KeyboardKey)[] named =
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        ];
        var map = new (Key, KeyboardKey)[named.Length + 26 + 10 + 12];
        named.CopyTo(map, 0);
        var n = named.Length;
        for (var i = 0; i < 26; i++) map[n++] = (Key.A + i, KeyboardKey.A + i);
        for (var i = 0; i < 10; i++) map[n++] = (Key.Digit0 + i, KeyboardKey.Zero + i);
        for (var i = 0; i < 12; i++) map[n++] = (Key.F1 + i, KeyboardKey.F1 + i);
        return map;
    }
}
