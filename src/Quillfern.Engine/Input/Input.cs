using System.Numerics;
using Quillfern.Engine.Core;

namespace Quillfern.Engine.Input;

/// <summary>The input of the engine that is running now; see <see cref="InputState"/> for the conventions.</summary>
public static class Input
{
    public static InputState Current => Runtime.Current.Input;

    public static bool PointerDown => Current.PointerDown;
    public static bool PointerHeld => Current.PointerHeld;
    public static bool PointerUp => Current.PointerUp;
    /// <summary>Pixels, origin top-left, +y down.</summary>
    public static Vector2 PointerPosition => Current.PointerPosition;
    public static Vector2 PointerDelta => Current.PointerDelta;
    /// <summary>Vertical pointer movement of this frame, positive upwards, pixels × 0.1.</summary>
    public static float VerticalAxis => Current.VerticalAxis;
    public static bool BackPressed => Current.BackPressed;
    public static bool GetKey(Key key) => Current.GetKey(key);
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);

    public static int ScreenWidth => Current.ScreenWidth;
    public static int ScreenHeight => Current.ScreenHeight;
}
