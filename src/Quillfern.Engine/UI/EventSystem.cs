using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>The running engine's interface state: the control pressed last, and whether the pointer is over the interface.</summary>
public static class EventSystem
{
    /// <summary>The object of the control (button or touch area) pressed last; null before any press or with no engine running.</summary>
    public static SceneObject? CurrentSelected
    {
        get => Runtime.HasCurrent ? Runtime.Current.Interface.CurrentSelected : null;
        set => Runtime.Current.Interface.CurrentSelected = value;
    }

    /// <summary>True when this frame's pointer is over a graphic that catches it.</summary>
    public static bool IsPointerOverInterface => Runtime.HasCurrent && Runtime.Current.Interface.IsPointerOverInterface;

    /// <summary>
    /// The Back key went down this frame and no open panel took it: it is for the screen itself (the
    /// scene's own rule). Read this, not the key, so that a panel's Back is never acted on twice.
    /// </summary>
    public static bool BackReachedScreen => Runtime.HasCurrent && Runtime.Current.Interface.BackReachedScreen;

    /// <summary>The open panel on top, which takes the keys and the pointer; null when none is open.</summary>
    public static UiPanel? TopPanel => Runtime.HasCurrent ? Runtime.Current.Interface.Top : null;

    /// <summary>The open panels, bottom first.</summary>
    public static IReadOnlyList<UiPanel> OpenPanels => Runtime.HasCurrent ? Runtime.Current.Interface.Stack : [];

    /// <summary>The button Enter and Space press, once the keys have been used; null before.</summary>
    public static UiButton? FocusedButton => Runtime.HasCurrent ? UiFocus.VisibleButton(Runtime.Current.Interface) : null;
}
