using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Process-wide interface state: the control pressed last, and whether the pointer is over the interface.</summary>
public static class EventSystem
{
    static EventSystem() => ProcessState.Register(Reset);

    /// <summary>The object of the control (button or touch area) pressed last; null before any press.</summary>
    public static SceneObject? CurrentSelected { get; set; }

    /// <summary>True when this frame's pointer is over a graphic that catches it.</summary>
    public static bool IsPointerOverInterface { get; internal set; }

    private static void Reset()
    {
        CurrentSelected = null;
        IsPointerOverInterface = false;
    }
}
