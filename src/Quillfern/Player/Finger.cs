using System.Numerics;
using Quillfern.Engine.Input;

namespace Quillfern.Player;

/// <summary>The finger's screen position as the steering reads it: pixels from the bottom-left, so up the screen is +y.</summary>
internal static class Finger
{
    public static Vector3 ScreenPosition()
    {
        var p = Input.PointerPosition;
        return new Vector3(p.X, Input.ScreenHeight - p.Y, 0f);
    }
}
