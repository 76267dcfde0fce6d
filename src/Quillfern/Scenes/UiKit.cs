/*
 * Creates interface objects in code for the scene builders. Rect and Fill do the layout: Image,
 * Text and Button start from Rect, Panel starts from Fill, and Modal adds panel behaviour to an
 * object that already exists. Image, Text and Button return their component rather than the scene
 * object, so callers that need the object go through its Object property. The only shared state is
 * the read-only palette.
 */
using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Scenes;

/// <summary>Small builders for the interface, laid out at 1080 × 1920 with the origin at the parent's anchor.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Dim = new(0.08f, 0.09f, 0.16f, 0.72f);
    public static readonly Color Accent = Color.FromHex("#FFB703");
    public static readonly Color Good = Color.FromHex("#2EC4B6");
    public static readonly Color Bad = Color.FromHex("#EF476F");

    /// <summary>A rectangle: anchored at (ax, ay) of its parent (0..1, y up), centred on its pivot, offset and sized in interface units.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = SceneObject.Create(name, Vector3.Zero, parent);
        o.AddComponent<UiRect>(r =>
        {
            // Both anchors are the same point, so SizeDelta is the full size and the offset places
            // the centre. With anchor (1, 1), offset (-250, -330) and size (400, 110), the right
            // edge lies 50 units inside the parent: -250 + 200 = -50.
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = offset;
            r.SizeDelta = size;
        });
        return o;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = SceneObject.Create(name, Vector3.Zero, parent);
        o.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            // The anchors already span the parent, so a zero delta means exactly the parent's
            // size; a positive one would overhang it.
            r.SizeDelta = Vector2.Zero;
        });
        return o;
    }

    /// <summary>A full-screen panel with a group opacity, so it can be faded.</summary>
    public static SceneObject Panel(SceneObject canvas, string name, Color? backdrop = null, bool active = false)
    {
        var p = Fill(canvas, name);
        p.AddComponent<CanvasGroup>();
        // Only a panel with a backdrop gets an image that catches taps; without one, the panel
        // adds no raycast target of its own.
        if (backdrop is { } c) p.AddComponent<UiImage>(i => { i.Color = c; i.RaycastTarget = true; });
        // Hidden unless the caller asks otherwise, so something must activate the panel later.
        p.SetActive(active);
        return p;
    }

    /// <summary>Makes <paramref name="panel"/> one that owns the interface while open (see <see cref="UiPanel"/>).</summary>
    public static UiPanel Modal(SceneObject panel, Component? backTarget = null, string? backOperation = null, bool passesBack = false)
    {
        var p = panel.AddComponent<UiPanel>(u => u.PassesBack = passesBack);
        // Back is bound only when both target and operation are given; passing just one is
        // silently ignored.
        if (backTarget != null && backOperation != null) p.BindBack(backTarget, backOperation);
        return p;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float corner = 0f)
    {
        var o = Rect(parent, name, anchor, offset, size);
        return o.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = corner;
            // Plain images let taps through; a caller that wants them caught must set this on the
            // returned component.
            i.RaycastTarget = false;
        });
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center, bool bold = true, float outline = 0f)
    {
        var o = Rect(parent, name, anchor, offset, size);
        return o.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
            // With no outline asked for, the component's own outline values are left untouched.
            if (outline > 0f)
            {
                t.OutlineWidth = outline;
                t.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
            }
        });
    }

    /// <summary>A rounded button with a caption, bound by name to a component's operation.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Color color, Component target, string operation, float fontSize = 64f)
    {
        var o = Rect(parent, name, anchor, offset, size);
        o.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            // Half the shorter side gives fully rounded ends: a 360 by 120 button gets a radius of
            // 60.
            i.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
            i.RaycastTarget = true;
        });
        var button = o.AddComponent<UiButton>();
        // The operation is a method name held as text, so callers should pass nameof to keep it in
        // step with renames.
        button.Bind(target, operation);
        // An empty caption creates no child, which leaves the button's first child position free
        // for the caller.
        if (caption.Length > 0)
            Text(o, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, Paper);
        return button;
    }
}
