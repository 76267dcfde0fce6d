namespace Quillfern.Engine.Input;

/// <summary>
/// Something that gives input: the window's mouse, touch and keyboard, a script or a replay. The runtime
/// asks every source in turn, once per frame, to add what happened since the last frame to the one
/// <see cref="InputState"/> that the interface and the game both read.
/// </summary>
public interface IInputSource
{
    /// <summary>Applies this frame's events, oldest first, with <see cref="InputState.Apply"/>.</summary>
    void ReadInput(InputState input);
}
