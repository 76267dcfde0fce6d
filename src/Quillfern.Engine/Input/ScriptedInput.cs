using System.Numerics;
using Quillfern.Engine.Core;

namespace Quillfern.Engine.Input;

/// <summary>
/// Input for the headless host, given by code or a recording. An event without a frame applies at the
/// next frame; a scheduled one at the frame whose number (<c>Clock.FrameCount</c>) it names. Events of
/// one frame apply in the order they were given.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Runtime _runtime;
    private readonly List<InputEvent> _queue = new();

    public ScriptedInput(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The input it feeds: its runtime's.</summary>
    public InputState State => _runtime.Input;

    /// <summary>Makes a scripted input and adds it to the runtime's input sources.</summary>
    public static ScriptedInput Install(Runtime runtime)
    {
        var s = new ScriptedInput(runtime);
        runtime.AddInputSource(s);
        return s;
    }

    private long NextFrame => _runtime.Clock.FrameCount + 1;

    public ScriptedInput Press(Vector2 position, long frame = -1) => Schedule(new InputEvent(At(frame), InputEventKind.Press, position));
    public ScriptedInput MoveTo(Vector2 position, long frame = -1) => Schedule(new InputEvent(At(frame), InputEventKind.Move, position));
    public ScriptedInput Release(long frame = -1) => Schedule(new InputEvent(At(frame), InputEventKind.Release));
    public ScriptedInput KeyDown(Key key, long frame = -1) => Schedule(new InputEvent(At(frame), InputEventKind.KeyDown, Key: key));
    public ScriptedInput KeyUp(Key key, long frame = -1) => Schedule(new InputEvent(At(frame), InputEventKind.KeyUp, Key: key));

    /// <summary>Schedules every event of a recording at its own frame.</summary>
    public void Play(InputRecording recording)
    {
        foreach (var e in recording.Events) Schedule(e);
    }

    public ScriptedInput Schedule(InputEvent e)
    {
        // Kept sorted by frame; equal frames keep their order.
        var i = _queue.Count;
        while (i > 0 && _queue[i - 1].Frame > e.Frame) i--;
        _queue.Insert(i, e);
        return this;
    }

    public int Pending => _queue.Count;

    public void ReadInput(InputState input)
    {
        var now = _runtime.Clock.FrameCount;
        var n = 0;
        while (n < _queue.Count && _queue[n].Frame <= now)
        {
            input.Apply(_queue[n]);
            n++;
        }
        if (n > 0) _queue.RemoveRange(0, n);
    }

    private long At(long frame) => frame < 0 ? NextFrame : frame;
}
