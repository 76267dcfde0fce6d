using System.Numerics;

namespace Quillfern.Engine.UI;

/// <summary>This frame's primary pointer, as the interface reads it. Pixels, top-left origin, y down.</summary>
internal interface IPointerSource
{
    bool Down { get; }
    bool Held { get; }
    bool Up { get; }
    Vector2 Position { get; }
}
