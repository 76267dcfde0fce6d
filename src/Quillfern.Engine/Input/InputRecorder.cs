using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Input;

/// <summary>Wraps the input system of a run and records every change it makes, for replay with <see cref="ScriptedInput"/>.</summary>
public sealed class InputRecorder : IInputSystem
{
    private readonly IInputSystem _inner;
    private readonly InputState _state;

    public InputRecorder(Runtime runtime, IInputSystem inner)
    {
        _inner = inner;
        _state = InputState.For(runtime);
    }

    public InputRecording Recording { get; } = new();

    public void ReadInput()
    {
        _inner.ReadInput();
        var events = _state.FrameEvents;
        for (var i = 0; i < events.Count; i++) Recording.Events.Add(events[i]);
    }

    public void Save(string path) => Recording.Save(path);
}
