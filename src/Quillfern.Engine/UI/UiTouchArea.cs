using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// An area that reports the pointer going down on it, each move while held (once per move) and the
/// pointer going up, with positions in interface units. Listen with the events, or bind each to an
/// operation of a component by name, as buttons are bound. Needs a raycast-target graphic to be hit.
/// </summary>
public sealed class UiTouchArea : Component
{
    private readonly List<Action<Vector2>> _down = new();
    private readonly List<Action<Vector2>> _drag = new();
    private readonly List<Action<Vector2>> _up = new();

    public event Action<Vector2>? PointerDown;
    public event Action<Vector2>? Drag;
    public event Action<Vector2>? PointerUp;

    /// <summary>True between this area's pointer down and pointer up.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> (taking the point in interface units, or nothing) when the pointer goes down here.</summary>
    public void BindPointerDown(Component target, string operation) => _down.Add(OperationBinding.CallWithPoint(target, operation));

    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> for every move while held here.</summary>
    public void BindDrag(Component target, string operation) => _drag.Add(OperationBinding.CallWithPoint(target, operation));

    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> when the pointer that went down here is lifted.</summary>
    public void BindPointerUp(Component target, string operation) => _up.Add(OperationBinding.CallWithPoint(target, operation));

    internal void RaiseDown(Vector2 p) { IsHeld = true; Raise(_down, PointerDown, p, "PointerDown"); }
    internal void RaiseDrag(Vector2 p) => Raise(_drag, Drag, p, "Drag");
    internal void RaiseUp(Vector2 p) { IsHeld = false; Raise(_up, PointerUp, p, "PointerUp"); }

    // Raised every frame a finger drags: the bound calls are gone through in a copy (a call may bind or
    // unbind), kept for reuse unless a call raises again inside; the handlers straight from the delegate.
    private Action<Vector2>[] _raising = [];
    private bool _isRaising;

    private void Raise(List<Action<Vector2>> bound, Action<Vector2>? handlers, Vector2 p, string what)
    {
        var n = bound.Count;
        if (n > 0)
        {
            var nested = _isRaising;
            var copy = nested ? new Action<Vector2>[n] : _raising.Length >= n ? _raising : _raising = new Action<Vector2>[Math.Max(n, 4)];
            bound.CopyTo(copy);
            _isRaising = true;
            try
            {
                for (var i = 0; i < n; i++) Run(copy[i], p, what);
            }
            finally
            {
                _isRaising = nested;
                if (!nested) Array.Clear(copy, 0, n);
            }
        }
        if (handlers == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers)) Run(d, p, what);
    }

    private void Run(Action<Vector2> a, Vector2 p, string what)
    {
        try { a(p); }
        catch (Exception ex) { World.Report(this, what, ex); }
    }
}
