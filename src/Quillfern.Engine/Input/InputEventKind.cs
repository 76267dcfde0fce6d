/*
 * Selects which branch of InputState.Apply runs, and whether an event's Position or Key counts.
 */
namespace Quillfern.Engine.Input;

public enum InputEventKind
{
    Press,
    Move,
    Release,
    KeyDown,
    KeyUp,
}
