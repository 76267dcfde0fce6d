using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// A panel that owns the interface while it is open: the topmost open panel (in drawing order) takes the
/// Back key, Enter, Space, the focus keys and the pointer, and everything under it is inert. A panel is
/// open while its object is active and it has not begun to close (<see cref="BeginClosing"/>, for a panel
/// that fades out); it joins and leaves the interface's stack by itself, and a scene load takes it away
/// with its object.
/// </summary>
public sealed class UiPanel : Component
{
    private readonly List<Action> _back = new();
    private bool _closing;

    /// <summary>The button focus starts on when this panel comes to the top; the first in reading order when none is given.</summary>
    public UiButton? DefaultButton { get; set; }

    /// <summary>
    /// Back is not this panel's own: it goes on to the panel under it, or to the screen when none is
    /// (<see cref="EventSystem.BackReachedScreen"/>). A panel with neither this nor a bound Back ignores the key.
    /// </summary>
    public bool PassesBack { get; set; }

    /// <summary>True while the panel is on the stack: shown, and not closing.</summary>
    public bool IsOpen => IsActiveAndEnabled && !_closing;

    /// <summary>The button that had the focus when the panel last was on top, to return to.</summary>
    internal UiButton? LastFocused { get; set; }

    /// <summary>Order of opening, for panels drawn at the same depth.</summary>
    internal long OpenedAt { get; private set; }

    /// <summary>Calls <paramref name="operation"/>, a public operation with no argument of <paramref name="target"/>, when Back reaches this panel.</summary>
    public void BindBack(Component target, string operation) => _back.Add(OperationBinding.Call(target, operation));

    /// <summary>True when Back does something of this panel's own.</summary>
    public bool TakesBack => _back.Count > 0;

    /// <summary>The panel stays on screen (fading out, say) but no longer owns the interface.</summary>
    public void BeginClosing()
    {
        if (_closing) return;
        _closing = true;
        Runtime.Interface.PanelClosed(this);
    }

    /// <summary>Opens the panel again if it had begun closing (a fade-in over a fade-out); an active panel is open already.</summary>
    public void Reopen()
    {
        if (!_closing) return;
        _closing = false;
        if (IsActiveAndEnabled) Opened();
    }

    internal void RaiseBack()
    {
        foreach (var b in _back.ToArray())
        {
            try { b(); }
            catch (Exception e) { World.Report(this, "Back", e); }
        }
    }

    protected internal override void OnEnable()
    {
        _closing = false;
        Opened();
    }

    protected internal override void OnDisable()
    {
        _closing = false;
        Runtime.Interface.PanelClosed(this);
    }

    private void Opened()
    {
        var reg = Runtime.Interface;
        OpenedAt = ++reg.PanelsOpened;
        reg.PanelOpened(this);
    }
}
