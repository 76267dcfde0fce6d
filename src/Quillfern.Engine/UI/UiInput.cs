using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// The interface's step of the frame (after the physics steps, before the per-frame calls): goes through
/// the frame's pointer events in order and gives each to the topmost graphic under it (drawing order, so a
/// panel blocks what lies under it), inside the top open panel only when one is open. A button clicks when
/// the pointer is lifted over the button it went down on; a touch area gets its down, at most one drag a
/// frame while held (as a phone reports a moving finger, whatever the mouse's report rate) and its up.
/// Then the keys: Back, focus movement and presses (<see cref="UiFocus"/>).
/// </summary>
internal static class UiInput
{
    public static void ProcessFrame(UiRegistry reg, InputState input)
    {
        var pixel = reg.PointerPixel; // where the pointer was when the frame began
        reg.PointerPixel = input.PointerPosition;
        reg.BackReachedScreen = false;
        if (reg.Canvases.Count == 0 && reg.Pressed == null && reg.Held == null)
        {
            reg.IsPointerOverInterface = false;
            reg.BackReachedScreen = input.BackPressed;
            return;
        }
        reg.Sort();
        var events = input.FrameEvents;
        var dragPending = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    pixel = e.Position;
                    reg.FocusVisible = false; // the pointer is in use: the keys' focus goes out of sight
                    PointerDown(reg, pixel);
                    break;
                case InputEventKind.Move:
                    pixel = e.Position;
                    if (reg.Held != null && pixel != reg.LastPixel)
                    {
                        reg.LastPixel = pixel;
                        dragPending = true;
                    }
                    break;
                case InputEventKind.Release:
                    if (dragPending) RaiseDrag(reg);
                    dragPending = false;
                    PointerUp(reg, pixel);
                    break;
            }
        }
        if (dragPending) RaiseDrag(reg);
        reg.IsPointerOverInterface = HitTest(reg, input.PointerPosition, out _) != null;
        UiFocus.ProcessKeys(reg, input);
    }

    private static void RaiseDrag(UiRegistry reg)
    {
        if (reg.Held is { IsActiveAndEnabled: true } area && reg.HeldCanvas is { IsDestroyed: false } canvas)
            area.RaiseDrag(canvas.PixelToCanvas(reg.LastPixel));
    }

    private static void PointerDown(UiRegistry reg, Vector2 pixel)
    {
        var hit = HitTest(reg, pixel, out var hitCanvas);
        var handler = HandlerOf(hit);
        if (handler is UiButton b && b.IsInteractable)
        {
            b.IsPressed = true;
            reg.Pressed = b;
            reg.CurrentSelected = b.Object;
        }
        else if (handler is UiTouchArea area && area.IsActiveAndEnabled)
        {
            reg.Held = area;
            reg.HeldCanvas = hitCanvas;
            reg.LastPixel = pixel;
            reg.CurrentSelected = area.Object;
            area.RaiseDown(hitCanvas!.PixelToCanvas(pixel));
        }
    }

    private static void PointerUp(UiRegistry reg, Vector2 pixel)
    {
        if (reg.Pressed != null)
        {
            var b = reg.Pressed;
            reg.Pressed = null;
            var wasPressed = b.IsPressed;
            b.IsPressed = false;
            if (wasPressed && b.IsActiveAndEnabled && ReferenceEquals(HandlerOf(HitTest(reg, pixel, out _)), b)) b.Click();
        }
        if (reg.Held != null)
        {
            var area = reg.Held;
            reg.Held = null;
            // A scene load may have taken the canvas away while the finger was down.
            var canvas = reg.HeldCanvas;
            if ((area.IsActiveAndEnabled || area.IsHeld) && canvas is { IsDestroyed: false, Object.World: not null }) area.RaiseUp(canvas.PixelToCanvas(pixel));
        }
    }

    public static bool IsButtonAt(UiRegistry reg, Vector2 pixel)
    {
        reg.Sort();
        return HandlerOf(HitTest(reg, pixel, out _)) is UiButton { IsInteractable: true };
    }

    /// <summary>
    /// The topmost enabled raycast-target graphic under the pixel, or null. With a panel open only that
    /// panel's graphics count; with none, no closing panel's do.
    /// </summary>
    public static UiGraphic? HitTest(UiRegistry reg, Vector2 pixel, out Canvas? canvas)
    {
        UiGraphic? hit = null;
        canvas = null;
        var top = reg.Top;
        foreach (var c in reg.Canvases)
        {
            var p = c.PixelToCanvas(pixel);
            var before = hit;
            Walk(c.Object, c.Rect, UiAffine.Identity, p, ref hit, top, top == null, isCanvasRoot: true);
            if (!ReferenceEquals(before, hit)) canvas = c;
        }
        return hit;
    }

    private static void Walk(SceneObject o, in Rect parent, in UiAffine parentAffine, Vector2 p, ref UiGraphic? hit, UiPanel? top, bool inScope, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var layout = parent;
        var affine = parentAffine;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return;
            if (comps[i] is UiPanel panel && !UiRegistry.WalksInto(panel, top, ref inScope)) return;
            if (!isCanvasRoot && comps[i] is UiRect r) r.Layout(parent, parentAffine, out layout, out affine);
        }
        var shown = affine.Apply(layout);
        if (inScope && shown.Contains(p))
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic gr && gr.IsActiveAndEnabled && gr.RaycastTarget) hit = gr;
        for (var i = 0; i < o.Transform.ChildCount; i++)
            Walk(o.Transform.GetChild(i).Object, layout, affine, p, ref hit, top, inScope, false);
    }

    /// <summary>The button or touch area the hit graphic belongs to: on its object or the nearest above it.</summary>
    private static Component? HandlerOf(UiGraphic? g)
    {
        if (g == null) return null;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (var i = 0; i < comps.Count; i++)
                if ((comps[i] is UiButton || comps[i] is UiTouchArea) && comps[i].IsActiveAndEnabled) return comps[i];
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
