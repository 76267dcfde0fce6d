using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Something drawn in the interface over its object's <see cref="UiRect"/>; it can catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer stops at this graphic (and so cannot reach what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic covers, in interface units.</summary>
    public Rect Rect => GetComponent<UiRect>()?.Rect ?? default;
}
