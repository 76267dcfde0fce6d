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
}
