using Quillfern.Engine.Rendering;

namespace Quillfern.Records;

/// <summary>
/// How the ghost looks: a violet ball, a little more than half see-through. The real ball is near-white in
/// every theme, so a coloured glassy ball is never taken for it, and it shows on light and dark tracks alike.
/// </summary>
public static class GhostLook
{
    public static readonly Color Colour = new(0.52f, 0.25f, 0.95f, 0.55f);
}
