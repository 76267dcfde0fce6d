/*
 * Checks that the light or the dark focus ring stands out against each theme colour and each
 * listed interface colour, and that ring width grows slowly with button height. Surroundings
 * supplies the colours as hex text, which the test parses back before comparing. The contrast is
 * computed here from relative luminance, as WCAG defines it, so the check doesn't lean on the code
 * under test.
 */
using Quillfern.Engine.Rendering;
using Quillfern.Engine.UI;
using Quillfern.Look;
using Quillfern.Scenes;

namespace Quillfern.Tests.Look;

/// <summary>The keys' focus stands out in every theme: one of its two rings contrasts with anything a button or its backdrop can be.</summary>
public sealed class FocusRingContrastTests
{
    public static TheoryData<string, string> Surroundings()
    {
        var data = new TheoryData<string, string>();
        foreach (var theme in Palettes.LoadShipped().Themes)
        {
            data.Add($"{theme.Name} primary", theme.Primary.ToString());
            data.Add($"{theme.Name} secondary", theme.Secondary.ToString());
            data.Add($"{theme.Name} platform", theme.Platform.ToString());
            data.Add($"{theme.Name} sky", theme.Sky.ToString());
        }
        foreach (var (name, c) in new[] { ("card", UiKit.Paper), ("ink", UiKit.Ink), ("good", UiKit.Good), ("bad", UiKit.Bad), ("accent", UiKit.Accent) })
            data.Add(name, Hex(c));
        return data;
    }

    [Theory]
    [MemberData(nameof(Surroundings))]
    public void One_ring_of_the_focus_contrasts_at_least_3_to_1(string what, string hex)
    {
        var around = Color.FromHex(hex);
        // One ring is enough: a pale surrounding may swallow the light ring as long as the dark
        // one reaches 3.
        var best = Math.Max(Contrast(FocusRing.Light, around), Contrast(FocusRing.Dark, around));
        Assert.True(best >= 3.0, $"the focus ring on {what} ({hex}) contrasts only {best:0.00}:1");
    }

    [Theory]
    [InlineData(20f, 2f)]
    [InlineData(72f, 4f)]
    [InlineData(400f, 6f)]
    public void The_rings_are_a_few_pixels_wide_whatever_the_buttons_size(float height, float width) =>
        Assert.Equal(width, FocusRing.Width(height));

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so argument order doesn't matter: black and white give
        // 1.05 / 0.05 = 21, equal colours 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve, since luminance weights apply to linear light; the short straight
    /// piece covers the darkest values.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Rounds each channel to a byte, so 0.2 becomes 51 and prints as 33. Alpha is left out.
    /// </summary>
    private static string Hex(Color c) => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
