using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Questions about what the interface would do with the pointer, asked without pressing it.</summary>
public static class UiQuery
{
    /// <summary>True when a press at <paramref name="pixel"/> would go down on a button of <paramref name="world"/>'s interface.</summary>
    public static bool IsButtonAt(World world, Vector2 pixel) => UiInput.IsButtonAt(world.Runtime.Interface, pixel);

    /// <summary>True when a press at <paramref name="pixel"/> would be a drag over the game: no panel is open and no button is there.</summary>
    public static bool IsFreeForDrag(World world, Vector2 pixel) => world.Runtime.Interface.Top == null && !IsButtonAt(world, pixel);
}
