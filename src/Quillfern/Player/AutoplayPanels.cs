using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Player;

/// <summary>
/// Finds the control a player would press to play on once a run is over: the win panel's next button,
/// the rating prompt's "not now", an advert's close control, the death panel's retry. Never a control
/// that costs the player something (a continue or skip through an advert).
/// </summary>
internal static class AutoplayPanels
{
    // In order of preference: the first of these that is shown and usable is pressed.
    private static readonly string[] Forward = { "Next", "Close", "NoThanksButton" };

    /// <summary>The window pixel to tap, or null when no such control is showing.</summary>
    public static Vector2? ControlToPress(World world)
    {
        var buttons = world.FindAll<UiButton>();
        foreach (var name in Forward)
            foreach (var b in buttons)
                if (b.Object.Name == name && Usable(b) && Centre(b) is Vector2 at) return at;
        foreach (var b in buttons)
            if (b.Object.Name == "Skip" && UnderRatePrompt(b) && Usable(b) && Centre(b) is Vector2 at) return at;
        return null;
    }

    private static bool Usable(UiButton b) => b.Enabled && b.Object.ActiveInHierarchy && b.IsInteractable && Opaque(b);

    // A panel fading in is not yet usable to a player's eye; wait until it is fully shown.
    private static bool Opaque(UiButton b)
    {
        for (var t = b.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g != null && g.Alpha < 0.99f) return false;
        }
        return true;
    }

    private static bool UnderRatePrompt(UiButton b)
    {
        for (var t = b.Transform; t != null; t = t.Parent)
            if (t.Object.Name == "RatePanel") return true;
        return false;
    }

    private static Vector2? Centre(UiButton b)
    {
        var rect = b.GetComponent<UiRect>();
        Canvas? canvas = null;
        for (var t = b.Transform; t != null && canvas == null; t = t.Parent) canvas = t.Object.GetComponent<Canvas>();
        if (rect == null || canvas == null) return null;
        return canvas.CanvasToPixel(rect.Rect.Center);
    }
}
