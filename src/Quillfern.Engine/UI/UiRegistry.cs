using System.Numerics;
using System.Runtime.CompilerServices;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>The enabled canvases of one world, in sort order, kept by their enable and disable calls, and the pointer's hold on them.</summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<World, UiRegistry> ByWorld = new();

    public readonly List<Canvas> Canvases = new();

    /// <summary>The button the pointer went down on, until it is lifted.</summary>
    public UiButton? Pressed;
    /// <summary>The touch area the pointer went down on, until it is lifted, and the canvas it lies in.</summary>
    public UiTouchArea? Held;
    public Canvas? HeldCanvas;
    public Vector2 LastPixel;

    public static UiRegistry For(World world) => ByWorld.GetValue(world, static _ => new UiRegistry());

    /// <summary>Sorts in place by sort order, keeping enable order among equals (no allocation).</summary>
    public void Sort()
    {
        var list = Canvases;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }
}
