using Quillfern.Engine.Input;

namespace Quillfern.Engine.Core.Frame;

/// <summary>
/// Counts the managed bytes the main thread allocates in one frame and splits them by where in the frame
/// they were made. It reads the thread's allocated bytes after the input (as an input source added last),
/// after the physics steps (a physics system added last) and before drawing (a draw system), so a frame's
/// bytes split into: the host's own part of the frame and the input (in a window: showing the last frame,
/// polling, the window's mouse and keys); the main-thread queue, joins, fixed updates and physics steps with
/// their contact and trigger calls; the interface, per-frame calls, delayed calls and after-frame calls (in a
/// window also the drawing, which runs before this probe's draw); end-of-frame sequences, destruction and
/// scene loads. Call <see cref="Begin"/> before the frame and <see cref="End"/> after it.
/// </summary>
public sealed class FrameAllocationProbe : IInputSource, IPhysicsStepSystem, IDrawSystem
{
    private Runtime? _runtime;
    private long _start, _afterInput, _afterPhysics, _beforeDraw, _end;
    private bool _read, _stepped, _drawn;

    /// <summary>Bytes allocated between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public long Total => _end - _start;

    /// <summary>Joins <paramref name="runtime"/>'s frame (once per runtime): add it after the sources and systems it should follow.</summary>
    public void AttachTo(Runtime runtime)
    {
        if (ReferenceEquals(_runtime, runtime)) return;
        _runtime = runtime;
        runtime.AddInputSource(this);
        runtime.AddPhysicsSystem(this);
        runtime.AddDrawSystem(this);
    }

    public void Begin()
    {
        _read = _stepped = _drawn = false;
        _start = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End() => _end = GC.GetAllocatedBytesForCurrentThread();

    void IInputSource.ReadInput(InputState input)
    {
        _read = true;
        _afterInput = GC.GetAllocatedBytesForCurrentThread();
    }

    void IPhysicsStepSystem.Step(float seconds)
    {
        _stepped = true;
        _afterPhysics = GC.GetAllocatedBytesForCurrentThread();
    }

    void IDrawSystem.Draw()
    {
        _drawn = true;
        _beforeDraw = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The last frame's bytes by part of the frame, such as "queue, joins and physics steps 88 B".</summary>
    public string Where()
    {
        var input = _read ? _afterInput : _start;
        var physics = _stepped ? _afterPhysics : input;
        var draw = _drawn ? _beforeDraw : _end;
        var parts = new List<string>();
        if (input - _start > 0) parts.Add($"host and input {input - _start} B");
        if (physics - input > 0) parts.Add($"queue, joins and physics steps {physics - input} B");
        if (draw - physics > 0) parts.Add($"updates and delayed calls {draw - physics} B");
        if (_end - draw > 0) parts.Add($"end of frame {_end - draw} B");
        return string.Join(", ", parts);
    }
}
