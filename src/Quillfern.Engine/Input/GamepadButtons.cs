namespace Quillfern.Engine.Input;

/// <summary>A game controller's buttons the interface reads beyond confirm: the D-pad and the back button (B, or circle).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    Back = 16,
}
