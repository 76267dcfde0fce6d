/*
 * Drives one iterator as a timed sequence for the component that owns it. Scheduler.Start calls
 * Advance at once, which runs the routine to its first wait; after that the scheduler's frame
 * passes call Advance only when IsReady says the wait is over. Nested iterators sit on a stack,
 * with the innermost on top. When the stack empties, a step throws or Stop is called, the sequence
 * ends for good and the scheduler prunes it.
 */
using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Scenes;

/// <summary>
/// A running timed sequence: a C# iterator that yields waits. Yield <c>null</c> for one frame,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/> (game time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, a <see cref="Task"/>,
/// another <see cref="Sequence"/>, or a nested iterator (which runs at once, in place).
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly GameClock _clock;
    private object? _wait;
    /// <summary>
    /// Frame that IsReady compares against: the one in which the wait began, or the next for an
    /// end-of-frame wait begun during the end-of-frame phase.
    /// </summary>
    private long _waitFrame;
    private float _resumeAt;

    internal Sequence(Component owner, IEnumerator routine, string? name, GameClock clock)
    {
        Owner = owner;
        Name = name;
        _clock = clock;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    /// <summary>The task this sequence waits on, while it is not finished.</summary>
    internal Task? PendingTask => IsRunning && _wait is Task { IsCompleted: false } t ? t : null;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    internal bool IsReady()
    {
        switch (_wait)
        {
            case null:
                return _clock.FrameCount > _waitFrame;
            case WaitForEndOfFrame:
                return _clock.FrameCount >= _waitFrame;
            case WaitForSeconds:
                return _clock.Time + 1e-6f >= _resumeAt;
            case WaitForSecondsRealtime:
                return _clock.UnscaledTime + 1e-6f >= _resumeAt;
            case WaitUntil u:
                return _clock.FrameCount > _waitFrame && u.Condition();
            case Task t:
                // Also true for a faulted or cancelled task, so the routine resumes and must check
                // the outcome itself.
                return t.IsCompleted;
            case Sequence s:
                return !s.IsRunning;
            default:
                return _clock.FrameCount > _waitFrame;
        }
    }

    internal void Advance()
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            // An exception in a nested iterator ends the whole sequence; the outer iterators never
            // see it.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                World.Report(Owner, $"Sequence {Name ?? top.GetType().Name}", e);
                Stop();
                return;
            }
            // Stop has emptied the stack, so going on to Pop would throw.
            if (!IsRunning) return; // the step stopped its own sequence
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            SetWait(y);
            return;
        }
    }

    private void SetWait(object? y)
    {
        _wait = y;
        _waitFrame = _clock.FrameCount;
        switch (y)
        {
            case WaitForSeconds w: _resumeAt = _clock.Time + w.Seconds; break;
            case WaitForSecondsRealtime r: _resumeAt = _clock.UnscaledTime + r.Seconds; break;
            // Yielded in frame 7's end-of-frame phase, this resumes at the end of frame 8; yielded
            // earlier in frame 7, it resumes at the end of frame 7.
            case WaitForEndOfFrame when _clock.InEndOfFrame: _waitFrame = _clock.FrameCount + 1; break;
        }
    }
}
