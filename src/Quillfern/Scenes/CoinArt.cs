using Quillfern.Engine.Rendering;

namespace Quillfern.Scenes;

/// <summary>The coin picture of the counters, prices and burst: a gold disc with a rim, an inner ring and a shine.</summary>
internal static class CoinArt
{
    private static readonly Lazy<Texture> Coin = new(Draw);

    public static Texture Texture => Coin.Value;

    private static Texture Draw()
    {
        const int size = 96;
        var rim = Color.FromHex("#D98E04");
        var face = Color.FromHex("#FFC53D");
        var ring = Color.FromHex("#F2A900");
        var shine = Color.FromHex("#FFF1B8");
        return Texture.Generate(size, size, (x, y) =>
        {
            var dx = x + 0.5f - size / 2f;
            var dy = y + 0.5f - size / 2f;
            var r = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
            var alpha = Math.Clamp((1f - r) * size / 2f, 0f, 1f);
            Color c;
            if (r > 0.84f) c = rim;
            else if (r > 0.62f && r < 0.7f) c = ring;
            else c = face;
            // A soft highlight towards the top left.
            var hx = dx / (size / 2f) + 0.35f;
            var hy = dy / (size / 2f) + 0.35f;
            var glow = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / 0.45f, 0f, 1f);
            if (r <= 0.84f) c = Color.Lerp(c, shine, glow * 0.7f);
            return c.WithAlpha(alpha);
        }, "Coin");
    }
}
