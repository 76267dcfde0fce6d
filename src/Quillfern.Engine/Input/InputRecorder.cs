namespace Quillfern.Engine.Input;

/// <summary>
/// Wraps an input source and, once it has been read, records every event of the frame so far (its own and
/// those of any source read before it), for replay with <see cref="ScriptedInput"/>.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;

    public InputRecorder(IInputSource inner) => _inner = inner;

    public InputRecording Recording { get; } = new();

    public void ReadInput(InputState input)
    {
        _inner.ReadInput(input);
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++) Recording.Events.Add(events[i]);
    }

    public void Save(string path) => Recording.Save(path);
}
