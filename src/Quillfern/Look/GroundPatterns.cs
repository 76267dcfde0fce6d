using Quillfern.Engine.Rendering;

namespace Quillfern.Look;

/// <summary>
/// The shop's ground textures, drawn in code. Each is a grey pattern between a light and a mid tone
/// that tiles seamlessly; the ground tints it with the theme's platform colour, so every pattern
/// takes the hue of every theme instead of fighting it.
/// </summary>
public static class GroundPatterns
{
    public const int Size = 128;
    private const float Low = 0.62f;

    /// <summary>The shop's list, cheapest first: two wins buy the first, twenty the last.</summary>
    public static readonly string[] Names = { "Checks", "Stripes", "Dots", "Bricks", "Waves", "Hexagons", "Wood", "Marble", "Terrazzo" };

    public static readonly int[] Prices = { 100, 150, 200, 300, 400, 500, 600, 800, 1000 };

    public static int Count => Names.Length;

    /// <summary>Every texture of the list, in order.</summary>
    public static Texture[] Generate() => Enumerable.Range(0, Count).Select(Generate).ToArray();

    public static Texture Generate(int pattern) =>
        Texture.Generate(Size, Size, (x, y) =>
        {
            var g = Low + (1f - Low) * Math.Clamp(Shade(pattern, x, y), 0f, 1f);
            return new Color(g, g, g);
        }, Names[pattern]);

    /// <summary>Pattern <paramref name="pattern"/> at pixel (x, y), 1 the light tone and 0 the dark.</summary>
    public static float Shade(int pattern, int x, int y) => pattern switch
    {
        0 => Checks(x, y),
        1 => Stripes(x, y),
        2 => Dots(x, y),
        3 => Bricks(x, y),
        4 => Waves(x, y),
        5 => Hexagons(x, y),
        6 => Wood(x, y),
        7 => Marble(x, y),
        8 => Terrazzo(x, y),
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "No such ground pattern."),
    };

    private static float Checks(int x, int y)
    {
        var light = ((x / 32) + (y / 32)) % 2 == 0;
        // A faint bevel on each square's edge keeps it from looking flat.
        var ex = Math.Min(x % 32, 31 - x % 32);
        var ey = Math.Min(y % 32, 31 - y % 32);
        var bevel = Math.Min(ex, ey) < 2 ? 0.12f : 0f;
        return (light ? 1f : 0.3f) - bevel;
    }

    private static float Stripes(int x, int y)
    {
        // Diagonal bands, period 32 along x + y, with soft edges.
        var p = ((x + y) % 32) / 32f;
        return Smooth(0.42f, 0.5f, p) - Smooth(0.92f, 1f, p) + 0.1f * (1f - Smooth(0f, 0.08f, p));
    }

    private static float Dots(int x, int y)
    {
        var cell = 32f;
        var row = (int)(y / cell);
        var ox = row % 2 == 0 ? 0f : cell / 2f;
        var cx = Wrap(x - ox, cell) - cell / 2f;
        var cy = Wrap(y, cell) - cell / 2f;
        var d = MathF.Sqrt(cx * cx + cy * cy);
        return Smooth(8f, 9.5f, d);
    }

    private static float Bricks(int x, int y)
    {
        const int h = 16, w = 32;
        var row = y / h;
        var bx = (x + (row % 2) * w / 2) % w;
        var by = y % h;
        var mortar = bx < 2 || by < 2;
        if (mortar) return 0f;
        // Each brick a slightly different tone.
        var brick = (x + (row % 2) * w / 2) / w % (Size / w);
        return 0.75f + 0.25f * Hash(brick, row % (Size / h), 3);
    }

    private static float Waves(int x, int y)
    {
        var offset = 5f * MathF.Sin(x / (float)Size * MathF.Tau * 2f);
        var p = Wrap(y + offset, 16f);
        var d = MathF.Abs(p - 8f);
        return Smooth(1.5f, 3f, d);
    }

    private static float Hexagons(int x, int y)
    {
        // A hexagon lattice with 5 columns and 6 rows in the tile (4 % from regular), so it repeats.
        const float cols = 5f, rows = 6f;
        var dx = Size / cols;
        var dy = Size / rows;
        float best = float.MaxValue, second = float.MaxValue;
        var j0 = (int)MathF.Floor(y / dy);
        for (var j = j0 - 1; j <= j0 + 1; j++)
        {
            var shift = ((j % 2) + 2) % 2 == 1 ? dx / 2f : 0f;
            var i0 = (int)MathF.Floor((x - shift) / dx);
            for (var i = i0 - 1; i <= i0 + 1; i++)
            {
                var px = i * dx + shift + dx / 2f;
                var py = j * dy + dy / 2f;
                var d = (x - px) * (x - px) + (y - py) * (y - py) * 1.15f;
                if (d < best) { second = best; best = d; }
                else if (d < second) second = d;
            }
        }
        var edge = MathF.Sqrt(second) - MathF.Sqrt(best);
        return Smooth(1f, 2.5f, edge);
    }

    private static float Wood(int x, int y)
    {
        // Planks 32 wide along y, each with its own grain and a dark seam.
        var plank = x / 32;
        var seam = x % 32 < 1 ? 0.35f : 0f;
        var n = Fractal(x, y + plank * 37, 4, 3);
        var grain = 0.5f + 0.5f * MathF.Sin((x % 32) * 0.55f + n * 9f + plank * 1.7f);
        return 0.45f + 0.5f * grain * grain - seam;
    }

    private static float Marble(int x, int y)
    {
        var turbulence = Fractal(x, y, 4, 11);
        var v = MathF.Sin((x + y) / (float)Size * MathF.Tau * 2f + turbulence * 7f);
        // Thin dark veins where the wave crosses zero.
        return Smooth(0.02f, 0.35f, MathF.Abs(v));
    }

    private static float Terrazzo(int x, int y)
    {
        var chips = ValueNoise(x, y, 16, 5);
        var small = ValueNoise(x, y, 32, 8);
        var v = 1f;
        if (chips > 0.72f) v = 0.25f;
        else if (small > 0.8f) v = 0.5f;
        return v - 0.1f * Fractal(x, y, 8, 2);
    }

    private static float Smooth(float e0, float e1, float v)
    {
        var t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Wrap(float v, float period) => ((v % period) + period) % period;

    /// <summary>Four octaves of value noise, the coarsest with <paramref name="cells"/> cells across the tile.</summary>
    private static float Fractal(int x, int y, int cells, int seed)
    {
        float sum = 0f, weight = 0f, amplitude = 1f;
        for (var octave = 0; octave < 4; octave++, cells *= 2, amplitude *= 0.5f)
        {
            sum += amplitude * ValueNoise(x, y, cells, seed + octave * 13);
            weight += amplitude;
        }
        return sum / weight;
    }

    /// <summary>Smooth value noise on a lattice of <paramref name="cells"/> × <paramref name="cells"/> that wraps at the tile's edge.</summary>
    private static float ValueNoise(int x, int y, int cells, int seed)
    {
        var fx = x / (float)Size * cells;
        var fy = y / (float)Size * cells;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float At(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        var top = At(ix, iy) + (At(ix + 1, iy) - At(ix, iy)) * tx;
        var bottom = At(ix, iy + 1) + (At(ix + 1, iy + 1) - At(ix, iy + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private static float Hash(int i, int j, int seed)
    {
        unchecked
        {
            var h = (uint)(i * 374761393 + j * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
