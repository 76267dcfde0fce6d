using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a position of the pivot from the anchors and a size added to the
/// anchors' span. The object's local scale scales the element and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Where the element is, in interface units, after every scale above it.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(out var layout, out var affine);
            return affine.Apply(layout);
        }
    }

    /// <summary>The element's centre in interface units; setting it moves the element there.</summary>
    public Vector2 WorldPosition
    {
        get => Rect.Center;
        set
        {
            ResolveParent(Object, out _, out var parentAffine);
            var delta = value - Rect.Center;
            AnchoredPosition += new Vector2(
                parentAffine.Scale.X == 0 ? 0 : delta.X / parentAffine.Scale.X,
                parentAffine.Scale.Y == 0 ? 0 : delta.Y / parentAffine.Scale.Y);
        }
    }

    internal void Layout(in Rect parent, in UiAffine parentAffine, out Rect layout, out UiAffine affine)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivot = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivot - size * Pivot;
        layout = new Rect(min.X, min.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        affine = s.X == 1f && s.Y == 1f ? parentAffine : parentAffine.ThenScaleAbout(pivot, new Vector2(s.X, s.Y));
    }

    internal void Resolve(out Rect layout, out UiAffine affine)
    {
        ResolveParent(Object, out var parent, out var parentAffine);
        Layout(parent, parentAffine, out layout, out affine);
    }

    /// <summary>The layout rectangle and placement children of <paramref name="o"/>'s parent are laid out in.</summary>
    internal static void ResolveParent(SceneObject o, out Rect parent, out UiAffine affine)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var rect = t.Object.GetComponent<UiRect>();
            if (rect != null) { rect.Resolve(out parent, out affine); return; }
            var canvas = t.Object.GetComponent<Canvas>();
            if (canvas != null) { parent = canvas.Rect; affine = UiAffine.Identity; return; }
        }
        parent = new Rect(0, 0, 1080, 1920);
        affine = UiAffine.Identity;
    }
}
