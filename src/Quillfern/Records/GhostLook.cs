using Quillfern.Engine.Rendering;

namespace Quillfern.Records;

/// <summary>
/// How the ghost looks: a deep violet, half see-through. The real ball is near-white in every theme, so a
/// dark glassy ball is never taken for it, and no theme uses this hue for its blocks.
/// </summary>
public static class GhostLook
{
    public static readonly Color Colour = new(0.22f, 0.1f, 0.42f, 0.5f);
}
