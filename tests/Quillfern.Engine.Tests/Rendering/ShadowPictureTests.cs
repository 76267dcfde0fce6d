using Quillfern.TestSupport;
using Raylib_cs;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>
/// The showcase track drawn with shadows off, hard and soft in one window. The three pictures are also
/// copied to a known folder (<see cref="ShotsFolder"/>) to be looked at side by side.
/// </summary>
public sealed class ShadowPictureTests : IClassFixture<DrawingFixture>
{
    public const string ShotsFolder = "quillfern-shadow-shots";

    private readonly DrawingFixture _fixture;

    public ShadowPictureTests(DrawingFixture fixture) => _fixture = fixture;

    [Fact]
    public void Shadows_darken_the_track_beside_the_obstacles_and_soft_ones_fade_at_the_edge()
    {
        var facts = _fixture.Result("shadows").Facts;
        foreach (var q in new[] { "off", "hard", "soft" })
            PicturesToLookAt.Keep(Path.Combine(_fixture.OutputDir, $"shadows-{q}.png"), ShotsFolder, $"shadows-{q}.png");

        // The checks read this run's own pictures: another suite may be writing the copies.
        Assert.Equal(0, facts.GetProperty("shadows-off-casters").GetInt32());
        var off = Brightness(Path.Combine(_fixture.OutputDir, "shadows-off.png"));
        var hard = Brightness(Path.Combine(_fixture.OutputDir, "shadows-hard.png"));
        var soft = Brightness(Path.Combine(_fixture.OutputDir, "shadows-soft.png"));
        foreach (var (name, shaded) in new[] { ("hard", hard), ("soft", soft) })
        {
            // Only what can shade the view went into the map: the obstacles and the ball, not all of them.
            var casters = facts.GetProperty($"shadows-{name}-casters").GetInt32();
            Assert.InRange(casters, 5, facts.GetProperty($"shadows-{name}-drawn").GetInt32());
            var (shadowed, partial, lighter) = Compare(off, shaded);
            Assert.True(shadowed > 800, $"{name}: only {shadowed} pixels of the track are in shadow");
            // Shadows take light away; they never add any.
            Assert.True(lighter < 50, $"{name}: {lighter} pixels got brighter");
            if (name == "hard") Assert.True(partial < shadowed / 4, $"hard: {partial} half-shaded pixels against {shadowed} shaded");
        }
        // A soft edge is a band of half-shaded pixels; a hard one is a line.
        var hardEdge = Compare(off, hard).Partial / (double)Compare(off, hard).Shadowed;
        var softEdge = Compare(off, soft).Partial / (double)Compare(off, soft).Shadowed;
        Assert.True(softEdge > hardEdge * 1.5, $"soft edges {softEdge:0.00} of the shadow, hard {hardEdge:0.00}");
    }

    /// <summary>
    /// Pixels of the track near the camera that darkened fully, partly, or got lighter. Only grey pixels in
    /// both pictures count: the ball, its trail and the sparks move between the pictures.
    /// </summary>
    private static (int Shadowed, int Partial, int Lighter) Compare(int[,] off, int[,] shaded)
    {
        int full = 0, partial = 0, lighter = 0;
        var h = off.GetLength(1);
        for (var y = h / 3; y < h * 3 / 4; y++)
            for (var x = 0; x < off.GetLength(0); x++)
            {
                if (off[x, y] < 0 || shaded[x, y] < 0) continue;
                var d = off[x, y] - shaded[x, y];
                if (d > 60) full++;
                else if (d > 12) partial++;
                else if (d < -15) lighter++;
            }
        return (full, partial, lighter);
    }

    private static int[,] Brightness(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var b = new int[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var grey = Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 30;
                    b[x, y] = grey ? c.R + c.G + c.B : -1;
                }
            return b;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
