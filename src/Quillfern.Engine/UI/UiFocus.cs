using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// The keys' share of the interface step. The Back key goes to the top open panel (and on down through
/// panels that pass it, to the screen); Tab, Shift+Tab and the arrows move the focus between the usable
/// buttons of the top panel (of the screen when no panel is open); Enter and Space press the focused one.
/// The arrows are left to steering while the pointer is held.
/// </summary>
internal static class UiFocus
{
    /// <summary>A button the focus can reach: where it is (for the order of Tab) and where its focus shows (for drawing and the arrows), in pixels.</summary>
    internal readonly record struct Target(UiButton Button, Rect Own, Rect Pixels);

    // Reused every frame a focus key goes down: no allocation while playing.
    private static readonly ThreadLocal<List<Target>> Scratch = new(() => new List<Target>());

    public static void ProcessKeys(UiRegistry reg, InputState input)
    {
        if (input.BackPressed) RouteBack(reg);
        var tab = input.GetKeyDown(Key.Tab);
        var direction = !input.PointerHeld ? ArrowOf(input) : Vector2.Zero;
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (!tab && direction == Vector2.Zero && !press) return;

        var targets = Scratch.Value!;
        Collect(reg, targets);
        var current = CurrentFocus(reg, targets);
        if ((tab || direction != Vector2.Zero) && !reg.FocusVisible)
        {
            // The first focus key shows where the focus is before it moves it.
            reg.FocusVisible = current >= 0;
        }
        else if (tab) Focus(reg, targets, Step(targets, current, ShiftHeldAtTab(input) ? -1 : 1));
        else if (direction != Vector2.Zero) Focus(reg, targets, Toward(targets, current, direction));
        else if (current >= 0)
        {
            var b = targets[current].Button;
            reg.CurrentSelected = b.Object;
            targets.Clear();
            b.Click();
        }
        targets.Clear();
    }

    private static void RouteBack(UiRegistry reg)
    {
        var stack = reg.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var p = stack[i];
            if (p.TakesBack)
            {
                p.RaiseBack();
                return;
            }
            if (!p.PassesBack) return;
        }
        reg.BackReachedScreen = true;
    }

    /// <summary>
    /// Whether Shift was down when Tab went down. A quick Shift+Tab can go down and up inside one frame, so
    /// the state at the frame's end says nothing: the frame's events are gone through in order.
    /// </summary>
    private static bool ShiftHeldAtTab(InputState input)
    {
        var events = input.FrameEvents;
        // Held at the frame's start unless the frame's first Shift event is its going down.
        var shift = input.GetKey(Key.LeftShift);
        for (var i = 0; i < events.Count; i++)
            if (events[i].Key == Key.LeftShift)
            {
                shift = events[i].Kind == InputEventKind.KeyUp;
                break;
            }
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Key == Key.LeftShift) shift = e.Kind == InputEventKind.KeyDown;
            else if (e.Key == Key.Tab && e.Kind == InputEventKind.KeyDown) return shift;
        }
        return shift;
    }

    private static Vector2 ArrowOf(InputState input)
    {
        if (input.GetKeyDown(Key.Up)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.Down)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.Left)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.Right)) return new Vector2(1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>The focused button's index in <paramref name="targets"/>: kept while it is usable and in the top layer, else the layer's own.</summary>
    private static int CurrentFocus(UiRegistry reg, List<Target> targets)
    {
        var top = reg.Top;
        if (!reg.HasFocusLayer || !ReferenceEquals(reg.FocusLayer, top))
        {
            // Another layer came to the top: remember where the old one was, take up where the new one was left.
            if (reg.HasFocusLayer)
            {
                if (reg.FocusLayer == null) reg.ScreenLastFocused = reg.Focused;
                else reg.FocusLayer.LastFocused = reg.Focused;
            }
            reg.FocusLayer = top;
            reg.HasFocusLayer = true;
            reg.Focused = top == null ? reg.ScreenLastFocused : top.LastFocused;
        }
        var at = IndexOf(targets, reg.Focused);
        if (at >= 0) return at;
        at = DefaultOf(targets);
        reg.Focused = at >= 0 ? targets[at].Button : null;
        return at;
    }

    private static int DefaultOf(List<Target> targets)
    {
        for (var i = 0; i < targets.Count; i++)
            if (targets[i].Button.FocusFirst) return i;
        return targets.Count > 0 ? 0 : -1;
    }

    private static int IndexOf(List<Target> targets, UiButton? b)
    {
        if (b == null) return -1;
        for (var i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].Button, b)) return i;
        return -1;
    }

    private static void Focus(UiRegistry reg, List<Target> targets, int index)
    {
        if (index < 0) return;
        reg.Focused = targets[index].Button;
        reg.FocusVisible = true;
    }

    private static int Step(List<Target> targets, int current, int by)
    {
        if (targets.Count == 0) return -1;
        if (current < 0) return 0;
        return ((current + by) % targets.Count + targets.Count) % targets.Count;
    }

    /// <summary>The nearest button in the arrow's direction (straight ahead counts more than aside); failing one, the next or previous in reading order.</summary>
    private static int Toward(List<Target> targets, int current, Vector2 direction)
    {
        if (current < 0) return Step(targets, current, 1);
        var from = targets[current].Pixels.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == current) continue;
            var v = targets[i].Pixels.Center - from;
            var along = Vector2.Dot(v, direction);
            if (along <= 0.5f) continue;
            var aside = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            var score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best >= 0 ? best : Step(targets, current, direction.X + direction.Y > 0f ? 1 : -1);
    }

    /// <summary>The usable, visible buttons of the top layer, in reading order (top to bottom, then left to right), with their rectangles in pixels.</summary>
    public static void Collect(UiRegistry reg, List<Target> targets)
    {
        targets.Clear();
        var top = reg.Top;
        foreach (var c in reg.Canvases)
            Walk(c, c.Object, c.Rect, UiAffine.Identity, top, top == null, targets, isCanvasRoot: true);
        targets.Sort(static (a, b) =>
        {
            var ya = MathF.Round(a.Own.Y / 8f);
            var yb = MathF.Round(b.Own.Y / 8f);
            return ya != yb ? ya.CompareTo(yb) : a.Own.X.CompareTo(b.Own.X);
        });
    }

    private static void Walk(Canvas canvas, SceneObject o, in Rect parent, in UiAffine parentAffine, UiPanel? top, bool inScope,
        List<Target> targets, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var layout = parent;
        var affine = parentAffine;
        var comps = o.Components;
        UiButton? button = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A panel fading in takes the keys from its first frame, as it takes Back: no opacity test here.
            if (c is UiPanel p)
            {
                if (!UiRegistry.WalksInto(p, top, ref inScope)) return;
            }
            else if (!isCanvasRoot && c is UiRect r) r.Layout(parent, parentAffine, out layout, out affine);
            else if (c is UiButton b && b.IsActiveAndEnabled) button = b;
        }
        if (inScope && button != null && button.IsInteractable)
        {
            var own = affine.Apply(layout);
            var shown = button.FocusShownOn is { IsActiveAndEnabled: true } mark ? mark.Rect : own;
            targets.Add(new Target(button, ToPixels(canvas, own), ToPixels(canvas, shown)));
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
            Walk(canvas, o.Transform.GetChild(i).Object, layout, affine, top, inScope, targets, false);
    }

    /// <summary>Interface units (origin bottom-left) to a pixel rectangle (origin top-left).</summary>
    public static Rect ToPixels(Canvas canvas, in Rect r)
    {
        var s = canvas.ScaleFactor;
        var topLeft = canvas.CanvasToPixel(new Vector2(r.X, r.Y + r.Height));
        return new Rect(topLeft.X, topLeft.Y, r.Width * s, r.Height * s);
    }

    /// <summary>The focused button's rectangle in pixels when the focus is to be drawn.</summary>
    public static Rect? VisibleFocus(UiRegistry reg) => Visible(reg)?.Pixels;

    /// <summary>The focused button when the focus is shown, after a panel that came to the top has taken it.</summary>
    public static UiButton? VisibleButton(UiRegistry reg) => Visible(reg)?.Button;

    private static Target? Visible(UiRegistry reg)
    {
        if (!reg.FocusVisible) return null;
        var targets = Scratch.Value!;
        Collect(reg, targets);
        var at = CurrentFocus(reg, targets);
        Target? t = at >= 0 ? targets[at] : null;
        targets.Clear();
        return t;
    }
}
