using Quillfern.Engine.Input;
using System.Numerics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// Once per frame: finds the topmost graphic under the pointer (drawing order, so a panel blocks what
/// lies under it) and turns presses, moves and releases into button clicks and touch-area events.
/// </summary>
internal static class UiInput
{
    private sealed class State
    {
        public UiButton? Pressed;
        public UiTouchArea? Held;
        public Canvas? HeldCanvas;
        public Vector2 LastPixel;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, State> States = new();

    /// <summary>A pointer service if a host set one, else the engine's input when there is any.</summary>
    private static IPointerSource? PointerOf(Runtime runtime)
    {
        var pointer = runtime.TryGetService<IPointerSource>();
        if (pointer != null) return pointer;
        var state = runtime.TryGetService<InputState>();
        if (state == null) return null;
        pointer = new InputStatePointer(state);
        runtime.SetService(pointer);
        return pointer;
    }

    public static void ProcessFrame(World world)
    {
        var reg = UiRegistry.For(world);
        if (reg.LastProcessedFrame == world.Clock.FrameCount) return;
        reg.LastProcessedFrame = world.Clock.FrameCount;
        var pointer = Runtime.HasCurrent ? PointerOf(Runtime.Current) : null;
        if (pointer == null) return;
        reg.Sort();
        var st = States.GetValue(world, static _ => new State());
        var pixel = pointer.Position;

        var hit = HitTest(reg, pixel, out var hitCanvas);
        EventSystem.IsPointerOverInterface = hit != null;

        if (pointer.Down)
        {
            var handler = HandlerOf(hit);
            if (handler is UiButton b && b.IsInteractable)
            {
                b.IsPressed = true;
                st.Pressed = b;
                EventSystem.CurrentSelected = b.Object;
            }
            else if (handler is UiTouchArea area && area.IsActiveAndEnabled)
            {
                st.Held = area;
                st.HeldCanvas = hitCanvas;
                st.LastPixel = pixel;
                EventSystem.CurrentSelected = area.Object;
                area.RaiseDown(hitCanvas!.PixelToCanvas(pixel));
            }
        }
        else if (pointer.Held && st.Held != null && pixel != st.LastPixel)
        {
            st.LastPixel = pixel;
            if (st.Held.IsActiveAndEnabled) st.Held.RaiseDrag(st.HeldCanvas!.PixelToCanvas(pixel));
        }

        if (pointer.Up)
        {
            if (st.Pressed != null)
            {
                var b = st.Pressed;
                st.Pressed = null;
                var wasPressed = b.IsPressed;
                b.IsPressed = false;
                if (wasPressed && b.IsActiveAndEnabled && ReferenceEquals(HandlerOf(hit), b)) b.Click();
            }
            if (st.Held != null)
            {
                var area = st.Held;
                st.Held = null;
                if (area.IsActiveAndEnabled || area.IsHeld) area.RaiseUp(st.HeldCanvas!.PixelToCanvas(pixel));
            }
        }
    }

    /// <summary>The topmost enabled raycast-target graphic under the pixel, or null.</summary>
    public static UiGraphic? HitTest(UiRegistry reg, Vector2 pixel, out Canvas? canvas)
    {
        UiGraphic? hit = null;
        canvas = null;
        foreach (var c in reg.Canvases)
        {
            var p = c.PixelToCanvas(pixel);
            var before = hit;
            Walk(c.Object, c.Rect, UiAffine.Identity, p, ref hit, isCanvasRoot: true);
            if (!ReferenceEquals(before, hit)) canvas = c;
        }
        return hit;
    }

    private static void Walk(SceneObject o, in Rect parent, in UiAffine parentAffine, Vector2 p, ref UiGraphic? hit, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var layout = parent;
        var affine = parentAffine;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return;
            if (!isCanvasRoot && comps[i] is UiRect r) r.Layout(parent, parentAffine, out layout, out affine);
        }
        var shown = affine.Apply(layout);
        if (shown.Contains(p))
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic gr && gr.IsActiveAndEnabled && gr.RaycastTarget) hit = gr;
        for (var i = 0; i < o.Transform.ChildCount; i++)
            Walk(o.Transform.GetChild(i).Object, layout, affine, p, ref hit, false);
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
