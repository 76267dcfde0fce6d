/*
 * Turns a theme colour into the CIELAB value that a viewer with a given kind of colour vision
 * sees. ByName picks a matrix, and Seen takes the colour through Linear, the matrix and
 * LinearToLab. The result has the shape that Ciede2000.Difference takes.
 */
using Quillfern.Look;

namespace Quillfern.Tests.Look;

/// <summary>
/// Colour-vision deficiency simulation after Machado, Oliveira and Fernandes (2009), severity 1.0,
/// applied to linear RGB; and the sRGB (D65) to CIELAB conversion the difference needs.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// The identity matrix, so normal vision goes through the same steps as the others.
    /// </summary>
    public static readonly double[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    /// <summary>
    /// Rows are output channels and columns input channels. Each row sums to 1 within rounding, so
    /// greys stay grey.
    /// </summary>
    public static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    public static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    public static readonly double[,] Tritanopia =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public static double[,] ByName(string name) => name switch
    {
        "normal" => Normal,
        "protanopia" => Protanopia,
        "deuteranopia" => Deuteranopia,
        "tritanopia" => Tritanopia,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>The CIELAB colour a viewer with <paramref name="vision"/> sees for an sRGB colour.</summary>
    public static (double L, double A, double B) Seen(ThemeColour colour, double[,] vision)
    {
        double[] rgb = { Linear(colour.R), Linear(colour.G), Linear(colour.B) };
        var sim = new double[3];
        // The clamp is needed because a product can leave the range: under Protanopia pure green
        // gives a red of 1.052583 and pure blue one of -0.204868.
        for (var i = 0; i < 3; i++)
            sim[i] = Math.Clamp(vision[i, 0] * rgb[0] + vision[i, 1] * rgb[1] + vision[i, 2] * rgb[2], 0, 1);
        return LinearToLab(sim[0], sim[1], sim[2]);
    }

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static (double, double, double) LinearToLab(double r, double g, double b)
    {
        var x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        // The divisors are the sums of the matrix rows above, so white gives 1 for all three and
        // comes out as L 100, a 0, b 0.
        double fx = F(x / 0.95047), fy = F(y / 1.0), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>
    /// The two branches meet at the threshold, where both give 24/116; at t = 0 the result is
    /// 16/116, which makes the lightness of black 0.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
}
