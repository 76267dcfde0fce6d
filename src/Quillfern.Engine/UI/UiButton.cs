using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// A control clicked by pressing and releasing the pointer over it. It needs a graphic with
/// <see cref="UiGraphic.RaycastTarget"/> on its object or below it to be hit. While held it looks
/// pressed (darker and a little smaller); when not usable it looks faded and ignores the pointer.
/// </summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _bound = new();

    public bool Interactable { get; set; } = true;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Takes the keyboard's focus first in its panel (or on the screen); otherwise the first button in reading order does.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// Where the focus is drawn and the arrows measure from, for a button whose own rectangle says little (a
    /// whole-screen tap area shows its focus on its caption); the button's own rectangle when null.
    /// </summary>
    public UiRect? FocusShownOn { get; set; }

    /// <summary>True while the pointer that went down on this button is still held.</summary>
    public bool IsPressed { get; internal set; }

    public event Action? OnClick;

    /// <summary>Usable: its own switch and every group above it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.Object.GetComponent<CanvasGroup>();
                if (g != null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Calls <paramref name="operation"/>, a public operation with no argument of <paramref name="target"/>, on click.</summary>
    public void Bind(Component target, string operation) => _bound.Add(OperationBinding.Call(target, operation));

    /// <summary>Calls <paramref name="operation"/>(<paramref name="argument"/>), a public operation of <paramref name="target"/> taking one integer, on click.</summary>
    public void Bind(Component target, string operation, int argument)
    {
        var call = OperationBinding.CallWithInt(target, operation);
        _bound.Add(() => call(argument));
    }

    /// <summary>Runs the click as if the pointer had pressed and released the button.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        foreach (var b in _bound.ToArray()) Run(b);
        var handlers = OnClick;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList()) Run((Action)d);
    }

    private void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { World.Report(this, "Button click", e); }
    }

    protected internal override void OnDisable() => IsPressed = false;
}
