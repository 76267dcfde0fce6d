using System.Numerics;
using Quillfern.Engine.Input;

namespace Quillfern.Engine.UI;

/// <summary>The interface's pointer read from the engine's input, so one finger drives both the panels and the game.</summary>
internal sealed class InputStatePointer : IPointerSource
{
    private readonly InputState _state;

    public InputStatePointer(InputState state) => _state = state;

    public bool Down => _state.PointerDown;
    public bool Held => _state.PointerHeld;
    public bool Up => _state.PointerUp;
    public Vector2 Position => _state.PointerPosition;
}
