using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// The enabled canvases of one engine, in sort order, kept by their enable and disable calls; the pointer's
/// hold on them; the stack of open panels and the keyboard's focus.
/// </summary>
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

    // Panels -------------------------------------------------------------------------------------

    /// <summary>Open panels in no order; <see cref="Stack"/> orders them.</summary>
    private readonly List<UiPanel> _open = new();
    private readonly List<UiPanel> _stack = new();
    private bool _stackDirty;
    private int _canvasCount = -1;
    public long PanelsOpened;

    /// <summary>The Back key went down this frame and no open panel took it.</summary>
    public bool BackReachedScreen;

    // Focus --------------------------------------------------------------------------------------

    /// <summary>The button Enter and Space press; null when the top panel (or the screen) has none.</summary>
    public UiButton? Focused;
    /// <summary>The panel the focus belongs to (null: the screen), to notice when another comes to the top.</summary>
    public UiPanel? FocusLayer;
    public bool HasFocusLayer;
    /// <summary>Where the focus was on the screen under the panels, to return to when they close.</summary>
    public UiButton? ScreenLastFocused;
    /// <summary>Drawn once the keys have moved the focus, until the pointer is used again.</summary>
    public bool FocusVisible;

    public void PanelOpened(UiPanel p)
    {
        if (!_open.Contains(p)) _open.Add(p);
        _stackDirty = true;
    }

    public void PanelClosed(UiPanel p)
    {
        if (_open.Remove(p)) _stackDirty = true;
        if (ReferenceEquals(Pressed?.Object is { } o ? PanelOf(o) : null, p)) Pressed = null;
    }

    /// <summary>Open panels bottom first, in drawing order (canvas sort order, then hierarchy order).</summary>
    public IReadOnlyList<UiPanel> Stack
    {
        get
        {
            if (_stackDirty || _canvasCount != Canvases.Count) Rebuild();
            return _stack;
        }
    }

    /// <summary>The open panel drawn on top, or null when only the screen is up.</summary>
    public UiPanel? Top => Stack.Count == 0 ? null : _stack[^1];

    /// <summary>After a scene load: nothing of the old scene keeps the focus or the pointer.</summary>
    public void SceneLoaded()
    {
        _open.RemoveAll(p => p.Object.IsDestroyed);
        _stackDirty = true;
        Focused = null;
        FocusLayer = null;
        HasFocusLayer = false;
        ScreenLastFocused = null;
        if (Pressed is { Object.IsDestroyed: true }) Pressed = null;
    }

    private void Rebuild()
    {
        _stackDirty = false;
        Sort();
        _canvasCount = Canvases.Count;
        _stack.Clear();
        if (_open.Count == 0) return;
        foreach (var c in Canvases) Collect(c.Object);
        // A panel outside every enabled canvas is not drawn; it cannot be on top of anything.
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var panel = o.GetComponent<UiPanel>();
        if (panel != null && panel.IsOpen && _open.Contains(panel)) _stack.Add(panel);
        for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Object);
    }

    /// <summary>
    /// Whether a walk of the interface that meets <paramref name="panel"/> goes on into it. With a panel open,
    /// only what lies inside the top one counts (<paramref name="inScope"/> turns true on reaching it); with
    /// none, what lies outside every panel (closing ones are leaving).
    /// </summary>
    public static bool WalksInto(UiPanel panel, UiPanel? top, ref bool inScope)
    {
        if (ReferenceEquals(panel, top)) inScope = true;
        else if (top == null || inScope) return false;
        return true;
    }

    /// <summary>The nearest panel at or above <paramref name="o"/>, or null.</summary>
    public static UiPanel? PanelOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<UiPanel>() is { } p) return p;
        return null;
    }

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
