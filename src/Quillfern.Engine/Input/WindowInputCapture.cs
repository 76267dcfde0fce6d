using System.Numerics;

namespace Quillfern.Engine.Input;

/// <summary>
/// Turns what a window shows after each poll of its events into input events, in order, so that nothing
/// between two frames is lost. The window is polled several times a frame while the host waits; a press and
/// release that still fall inside one poll are recognised from the gesture trace: the window's drag vector
/// is set to zero by a press and stays there until the pointer moves, while hovering leaves it at the
/// pointer's (non-zero) normalised position, also after a move inside the poll. Keys come from the window's queue of keys pressed since the
/// last poll, so a key pressed and released inside one poll still counts.
/// </summary>
internal sealed class WindowInputCapture
{
    private readonly List<InputEvent> _pending = new();
    private readonly List<Key> _keysHeld = new();
    private bool _pointerHeld;
    private Vector2 _position;
    private Vector2 _lastTrace;

    /// <summary>The pointer after a poll: where it is, whether it is held, and the gesture trace (see the class).</summary>
    public void ObservePointer(Vector2 position, bool held, Vector2 gestureTrace)
    {
        var moved = position != _position;
        if (moved)
        {
            _position = position;
            _pending.Add(new InputEvent(0, InputEventKind.Move, position));
        }
        // A zero trace where the last poll left a non-zero one, or after a move inside this poll (hovering there
        // would have left it non-zero), means a press came and went: the click on a new spot in one poll counts too.
        var tappedInsidePoll = !held && !_pointerHeld && gestureTrace == Vector2.Zero && (_lastTrace != Vector2.Zero || moved)
            && position != Vector2.Zero; // the corner pixel also normalises to zero
        _lastTrace = gestureTrace;
        if (held != _pointerHeld)
        {
            _pointerHeld = held;
            _pending.Add(held ? new InputEvent(0, InputEventKind.Press, position) : new InputEvent(0, InputEventKind.Release));
        }
        else if (tappedInsidePoll)
        {
            _pending.Add(new InputEvent(0, InputEventKind.Press, position));
            _pending.Add(new InputEvent(0, InputEventKind.Release));
        }
    }

    /// <summary>The keys after a poll: those the window queued as pressed since the last poll, and which are down now.</summary>
    public void ObserveKeys(IReadOnlyList<Key> pressedSinceLastPoll, Func<Key, bool> isDown, IReadOnlyList<Key> allKeys)
    {
        // Indexed loops: a foreach over an interface boxes its enumerator, and this runs after every poll.
        for (var p = 0; p < pressedSinceLastPoll.Count; p++)
        {
            var key = pressedSinceLastPoll[p];
            // Pressed again while we thought it held: it was let go and pressed inside the poll.
            if (_keysHeld.Contains(key)) _pending.Add(new InputEvent(0, InputEventKind.KeyUp, Key: key));
            else _keysHeld.Add(key);
            _pending.Add(new InputEvent(0, InputEventKind.KeyDown, Key: key));
        }
        for (var i = _keysHeld.Count - 1; i >= 0; i--)
        {
            if (isDown(_keysHeld[i])) continue;
            _pending.Add(new InputEvent(0, InputEventKind.KeyUp, Key: _keysHeld[i]));
            _keysHeld.RemoveAt(i);
        }
        // Down without a queued press (the queue was full, or the key was held as the window opened).
        for (var k = 0; k < allKeys.Count; k++)
        {
            var key = allKeys[k];
            if (!_keysHeld.Contains(key) && isDown(key))
            {
                _keysHeld.Add(key);
                _pending.Add(new InputEvent(0, InputEventKind.KeyDown, Key: key));
            }
        }
    }

    /// <summary>Hands every event since the last frame to the frame's input, oldest first.</summary>
    public void Drain(InputState input)
    {
        foreach (var e in _pending) input.Apply(e);
        _pending.Clear();
    }
}
