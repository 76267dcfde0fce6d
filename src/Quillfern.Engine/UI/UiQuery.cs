using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Questions about what the interface would do with the pointer, asked without pressing it.</summary>
public static class UiQuery
{
    /// <summary>True when a press at <paramref name="pixel"/> would go down on a button of <paramref name="world"/>'s interface.</summary>
    public static bool IsButtonAt(World world, Vector2 pixel) => UiInput.IsButtonAt(world.Runtime.Interface, pixel);
}
