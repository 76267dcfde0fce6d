namespace Quillfern.Look;

/// <summary>
/// The colours that stay the same in every theme: the ball, above every theme's colours in lightness, and
/// the level number's ink, dark and a little see-through over the platform colour.
/// </summary>
public static class SceneColours
{
    public static readonly ThemeColour Ball = new(0xFA, 0xFA, 0xFA);
    public static readonly ThemeColour DigitInk = new(0x10, 0x10, 0x18);
    public const float DigitOpacity = 0.82f;
}
