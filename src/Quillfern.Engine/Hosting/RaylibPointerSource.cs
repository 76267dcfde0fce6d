using System.Numerics;
using Quillfern.Engine.UI;
using Raylib_cs;

namespace Quillfern.Engine.Hosting;

/// <summary>The mouse as the interface's pointer (the finger on a phone).</summary>
internal sealed class RaylibPointerSource : IPointerSource, IInputSystem
{
    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }

    public void ReadInput()
    {
        Down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        Up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // Mouse coordinates are in screen points; the drawing is in render pixels (they differ on high-DPI screens).
        var scale = Raylib.GetWindowScaleDPI();
        Position = Raylib.GetMousePosition() * scale;
    }
}
