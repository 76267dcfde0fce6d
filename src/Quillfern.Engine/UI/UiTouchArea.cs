using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// An area that reports the pointer going down on it, each move while held (once per move) and the
/// pointer going up, with positions in interface units. Needs a raycast-target graphic to be hit.
/// </summary>
public sealed class UiTouchArea : Component
{
    public event Action<Vector2>? PointerDown;
    public event Action<Vector2>? Drag;
    public event Action<Vector2>? PointerUp;

    /// <summary>True between this area's pointer down and pointer up.</summary>
    public bool IsHeld { get; internal set; }

    internal void RaiseDown(Vector2 p) { IsHeld = true; Raise(PointerDown, p, "PointerDown"); }
    internal void RaiseDrag(Vector2 p) => Raise(Drag, p, "Drag");
    internal void RaiseUp(Vector2 p) { IsHeld = false; Raise(PointerUp, p, "PointerUp"); }

    private void Raise(Action<Vector2>? e, Vector2 p, string what)
    {
        if (e == null) return;
        try { e(p); }
        catch (Exception ex) { World.Report(this, what, ex); }
    }
}
