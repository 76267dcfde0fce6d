using System.Numerics;

namespace Quillfern.Engine.Input;

/// <summary>A game controller: its left stick (−1..1, +y down as the stick reports it) and whether its confirm button is held.</summary>
public interface IGamepad
{
    /// <summary>False when no controller is connected; the outs are then zero and false.</summary>
    bool TryRead(out Vector2 leftStick, out bool confirmHeld);

    /// <summary>The D-pad and back buttons held now; none when no controller is connected.</summary>
    GamepadButtons ReadButtons() => GamepadButtons.None;
}
