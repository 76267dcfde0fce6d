using System.Numerics;

namespace Quillfern.Scenes;

/// <summary>How large one tile of a shop texture is on the ground, so every surface shows the pattern at the same size.</summary>
internal static class GroundTile
{
    public const float Size = 2.5f;

    /// <summary>Repeats across a surface <paramref name="width"/> wide (x) and <paramref name="length"/> long (z).</summary>
    public static Vector2 Repeats(float width, float length) => new(width / Size, length / Size);
}
