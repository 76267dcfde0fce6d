using Quillfern.Engine.Rendering;

namespace Quillfern.Look;

/// <summary>
/// The game's icon, painted in code from the first colour theme: a white ball on a track running into
/// the distance, two blocks it may push and one it must dodge, on a rounded tile of sky. The same
/// picture is the window's icon, the launcher's and the reminders'.
/// </summary>
public static class GameIcon
{
    /// <summary>The file name of the icon beside the game's binaries in a build made for players.</summary>
    public const string FileName = "quillfern.png";

    /// <summary>Sizes written into a build; the desktop picks the nearest.</summary>
    public static readonly int[] PackagedSizes = [256, 128, 64, 48, 32];

    private const int Samples = 4;

    public static Texture Paint(int size, ColourTheme? theme = null)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "An icon is at least 8 pixels wide.");
        var colours = IconColours.From(theme ?? Palettes.Shipped.Themes[0]);
        return Texture.Generate(size, size, (x, y) => Pixel(x, y, size, colours), "Icon");
    }

    /// <summary>Writes the icon as a PNG file, making its folder if needed.</summary>
    public static void Write(string path, int size, ColourTheme? theme = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Paint(size, theme).SavePng(path);
    }

    /// <summary>
    /// An icon file a notification can name: the one shipped beside the binaries when there is one,
    /// else a copy painted once into <paramref name="cacheDirectory"/>; null when neither can be had.
    /// </summary>
    public static string? FileFor(string cacheDirectory)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(shipped)) return shipped;
        try
        {
            var cached = Path.Combine(cacheDirectory, "icon-128.png");
            if (!File.Exists(cached)) Write(cached, 128);
            return cached;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    // Each pixel averages a 4 × 4 grid of samples, so the edges are smooth at every size.
    private static Color Pixel(int px, int py, int size, IconColours c)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < Samples; sy++)
        for (var sx = 0; sx < Samples; sx++)
        {
            var u = (px + (sx + 0.5f) / Samples) / size;
            var v = (py + (sy + 0.5f) / Samples) / size;
            var s = Sample(u, v, c);
            // Premultiplied, so transparent samples do not darken the edge.
            r += s.R * s.A; g += s.G * s.A; b += s.B * s.A; a += s.A;
        }
        if (a <= 0f) return Color.Clear;
        return new Color(r / a, g / a, b / a, a / (Samples * Samples));
    }

    /// <summary>The colour at (u, v), both 0..1 with v down.</summary>
    private static Color Sample(float u, float v, IconColours c)
    {
        if (!InRoundedSquare(u, v, 0.02f, 0.2f)) return Color.Clear;
        var colour = Color.Lerp(c.SkyTop, c.Sky, v);

        // The track: a band narrowing to the horizon, a darker side face below its right edge.
        const float horizon = 0.16f;
        if (v > horizon)
        {
            var depth = (v - horizon) / (1f - horizon);
            var half = 0.1f + 0.36f * depth;
            var left = 0.5f - half;
            var right = 0.5f + half;
            if (u >= left && u <= right) colour = Color.Lerp(c.PlatformFar, c.Platform, depth);
            else if (u > right && u <= right + 0.035f * depth) colour = c.PlatformSide;
            // A seam across the track where two platforms meet.
            if (u >= left && u <= right && MathF.Abs(v - 0.45f) < 0.004f) colour = c.PlatformSide;
        }

        colour = Block(u, v, 0.37f, 0.36f, 0.09f, c.Primary, colour);
        colour = Block(u, v, 0.64f, 0.47f, 0.11f, c.Primary, colour);
        colour = Block(u, v, 0.53f, 0.27f, 0.07f, c.Secondary, colour);

        // The ball's soft shadow, then the ball, lit from the upper left with a small highlight.
        var sdx = (u - 0.53f) / 0.19f;
        var sdy = (v - 0.875f) / 0.05f;
        var shadow = sdx * sdx + sdy * sdy;
        if (shadow < 1f) colour = Color.Lerp(colour, c.Shadow, 0.6f * (1f - shadow));
        var bx = (u - 0.5f) / 0.175f;
        var by = (v - 0.72f) / 0.175f;
        var d2 = bx * bx + by * by;
        if (d2 <= 1f)
        {
            var nz = MathF.Sqrt(1f - d2);
            var lambert = MathF.Max(0f, -0.45f * bx - 0.55f * by + 0.7f * nz);
            var shade = 0.62f + 0.38f * lambert;
            var spot = MathF.Pow(MathF.Max(0f, 1f - ((bx + 0.38f) * (bx + 0.38f) + (by + 0.42f) * (by + 0.42f)) * 5f), 2f);
            var lit = (c.Ball * shade) with { A = 1f };
            colour = Color.Lerp(lit, Color.White, spot);
        }
        return colour;
    }

    /// <summary>A cube seen from a little above: a front face and a lighter top.</summary>
    private static Color Block(float u, float v, float cx, float bottom, float width, Color face, Color under)
    {
        var half = width / 2f;
        var top = bottom - width;
        var lid = width * 0.35f;
        if (u >= cx - half && u <= cx + half && v <= bottom && v >= top) return (face * 0.88f) with { A = 1f };
        if (v < top && v >= top - lid)
        {
            // The lid leans right as it goes back, as the track does past the centre.
            var shift = (top - v) / lid * width * 0.18f * MathF.Sign(cx - 0.5f);
            if (u >= cx - half + shift && u <= cx + half + shift) return Color.Lerp(face, Color.White, 0.25f);
        }
        return under;
    }

    private static bool InRoundedSquare(float u, float v, float margin, float radius)
    {
        var x = MathF.Abs(u - 0.5f) - (0.5f - margin - radius);
        var y = MathF.Abs(v - 0.5f) - (0.5f - margin - radius);
        if (x <= 0f || y <= 0f) return x <= radius && y <= radius;
        return x * x + y * y <= radius * radius;
    }

    private readonly record struct IconColours(Color Sky, Color SkyTop, Color Platform, Color PlatformFar, Color PlatformSide,
        Color Primary, Color Secondary, Color Ball, Color Shadow)
    {
        public static IconColours From(ColourTheme theme)
        {
            static Color Of(ThemeColour t) { var (r, g, b) = t.ToUnit(); return new Color(r, g, b); }
            var sky = Of(theme.Sky);
            var platform = Of(theme.Platform);
            return new IconColours(
                Sky: sky,
                SkyTop: Color.Lerp(sky, Color.White, 0.45f),
                Platform: platform,
                PlatformFar: Color.Lerp(platform, sky, 0.35f),
                PlatformSide: (platform * 0.7f) with { A = 1f },
                Primary: Of(theme.Primary),
                Secondary: Of(theme.Secondary),
                Ball: Color.White,
                Shadow: Of(theme.Secondary));
        }
    }
}
