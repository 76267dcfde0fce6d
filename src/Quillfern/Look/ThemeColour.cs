using System.Globalization;

namespace Quillfern.Look;

/// <summary>An sRGB colour of a theme, 8 bits a channel, written "#RRGGBB" in the palettes file.</summary>
public readonly record struct ThemeColour(byte R, byte G, byte B)
{
    public static bool TryParse(string text, out ThemeColour colour)
    {
        colour = default;
        if (text.Length != 7 || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        colour = new ThemeColour((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Channels from 0 to 1, still gamma-encoded, as a renderer's colour takes them.</summary>
    public (float R, float G, float B) ToUnit() => (R / 255f, G / 255f, B / 255f);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}
