using System.Numerics;
using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.UI;

/// <summary>A pointer driven by code (tests, the headless host): presses, moves and releases take effect at the next frame's input step.</summary>
internal sealed class ScriptedPointer : IPointerSource, IInputSystem
{
    private readonly Queue<(int Kind, Vector2 Position)> _pending = new();

    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }

    public static ScriptedPointer Install(Runtime runtime)
    {
        var p = new ScriptedPointer();
        runtime.SetService<IPointerSource>(p);
        runtime.AddInputSystem(p);
        return p;
    }

    public void Press(Vector2 pixels) => _pending.Enqueue((0, pixels));
    public void Move(Vector2 pixels) => _pending.Enqueue((1, pixels));
    public void Release() => _pending.Enqueue((2, Vector2.Zero));

    public void ReadInput()
    {
        Down = false;
        Up = false;
        // One event per frame, so a press and release queued together still read as two frames.
        if (_pending.Count == 0) return;
        var (kind, p) = _pending.Dequeue();
        switch (kind)
        {
            case 0: Position = p; Down = true; Held = true; break;
            case 1: Position = p; break;
            default: Up = true; Held = false; break;
        }
    }
}
