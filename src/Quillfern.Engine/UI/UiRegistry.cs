using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>The enabled canvases of one engine, in sort order, kept by their enable and disable calls, and the pointer's hold on them.</summary>
internal sealed class UiRegistry
{
    public readonly List<Canvas> Canvases = new();

    /// <summary>The button the pointer went down on, until it is lifted.</summary>
    public UiButton? Pressed;
    /// <summary>The touch area the pointer went down on, until it is lifted, and the canvas it lies in.</summary>
    public UiTouchArea? Held;
    public Canvas? HeldCanvas;
    public Vector2 LastPixel;
    /// <summary>Where the pointer was at the end of the last frame.</summary>
    public Vector2 PointerPixel;

    /// <summary>The object of the control (button or touch area) pressed last; null before any press.</summary>
    public SceneObject? CurrentSelected;
    /// <summary>True when this frame's pointer is over a graphic that catches it.</summary>
    public bool IsPointerOverInterface;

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
