/*
 * Polls controller 0 through Raylib on every call and keeps no state between calls, so a caller
 * such as VirtualFinger must compare successive reads to turn held buttons into key events.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillfern.Engine.Input;

/// <summary>The first game controller the window sees; the bottom face button (A, or cross) confirms, as does Start.</summary>
public sealed class RaylibGamepad : IGamepad
{
    public bool TryRead(out Vector2 leftStick, out bool confirmHeld)
    {
        // Set before the availability check, so a false return still hands back a centred stick
        // and no confirm.
        leftStick = Vector2.Zero;
        confirmHeld = false;
        if (!Raylib.IsGamepadAvailable(0)) return false;
        // Raw axis values: VirtualFinger applies the dead zone.
        leftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        confirmHeld = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        return true;
    }

    public GamepadButtons ReadButtons()
    {
        if (!Raylib.IsGamepadAvailable(0)) return GamepadButtons.None;
        var held = GamepadButtons.None;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) held |= GamepadButtons.Up;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) held |= GamepadButtons.Down;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) held |= GamepadButtons.Left;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) held |= GamepadButtons.Right;
        // Two buttons share one flag, so pressing the second while the first is held changes
        // nothing.
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft)) held |= GamepadButtons.Back;
        return held;
    }
}
