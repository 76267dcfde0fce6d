using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.UI;

/// <summary>
/// How the keys' focus is drawn: a dark ring round the focused button inside a light one, each a few pixels
/// wide, so that one of the two stands out against whatever the button and its backdrop are.
/// </summary>
public static class FocusRing
{
    public static readonly Color Light = Color.FromHex("#FFFFFF");
    public static readonly Color Dark = Color.FromHex("#14213D");

    /// <summary>The width of each ring in pixels for a button <paramref name="buttonHeight"/> pixels high: 2 to 6.</summary>
    public static float Width(float buttonHeight) => Math.Clamp(MathF.Round(buttonHeight * 0.05f), 2f, 6f);
}
