using System.Text.Json;
using Raylib_cs;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>Pixels of real frames drawn in a window under Xvfb.</summary>
public sealed class DrawingTests : IClassFixture<DrawingFixture>
{
    // Colours the scenarios use (kept here, not imported, so the test states what it expects).
    private static readonly (int R, int G, int B) Background = (0x20, 0x40, 0x60);
    private const int Tolerance = 3;

    private readonly DrawingFixture _fixture;

    public DrawingTests(DrawingFixture fixture) => _fixture = fixture;

    [Fact]
    public void The_scene_shows_background_cubes_a_faded_panel_and_a_quarter_radial_fill()
    {
        var result = _fixture.Result("scene");
        using var img = new Picture(result.ImagePath);
        var f = result.Facts;
        Assert.Equal(540, img.Width);
        Assert.Equal(960, img.Height);

        AssertColor(Background, img.At(40, 900), "background");

        // Lit head-on with white light and ambient 0.2: albedo × (0.2 × 0.85 + 1), plus the 0.18 highlight.
        var redX = F(f, "RedX");
        var redY = F(f, "RedY");
        Assert.Equal(270f, redX, 1);
        AssertColor((225, 76, 76), img.At((int)redX, (int)redY), "red cube");

        // The cube at +x is right of centre and green.
        var greenX = F(f, "GreenX");
        Assert.True(greenX > 270 + 50, $"the +x cube is at {greenX}, not right of centre");
        var g = img.At((int)greenX, (int)F(f, "GreenY"));
        Assert.True(g.G > 200 && g.R < 110 && g.B < 130, $"green cube pixel is {g}");
        // Its side face gets ambient light only: each face keeps its own normal.
        var side = img.At((int)F(f, "GreenSideX") + 2, (int)F(f, "GreenSideY"));
        Assert.True(side.G < 60, $"the green cube's side face is lit: {side}");

        // Nothing drawn where the culled cube would be; one of three was culled.
        Assert.Equal(2, f.GetProperty("drawn").GetInt32());
        Assert.Equal(1, f.GetProperty("culled").GetInt32());

        // White at half group opacity over the background.
        var panel = Box(f, "PanelImage");
        AssertColor((144, 160, 176), img.At(panel.CenterX, panel.CenterY), "faded panel");

        // 0.25 radial fill from the top, clockwise: only the top-right quarter is painted.
        var radial = Box(f, "Radial");
        AssertColor((0xFF, 0xD0, 0x00), img.At(radial.X(0.75f), radial.Y(0.25f)), "filled quarter");
        AssertColor(Background, img.At(radial.X(0.25f), radial.Y(0.25f)), "top-left quarter");
        AssertColor(Background, img.At(radial.X(0.75f), radial.Y(0.75f)), "bottom-right quarter");
        AssertColor(Background, img.At(radial.X(0.25f), radial.Y(0.75f)), "bottom-left quarter");
    }

    [Theory]
    [InlineData("landscape", 960, 540)]
    [InlineData("portrait", 540, 960)]
    public void The_interface_refits_the_window(string scenario, int width, int height)
    {
        var result = _fixture.Result(scenario);
        using var img = new Picture(result.ImagePath);
        Assert.Equal(width, img.Width);
        Assert.Equal(height, img.Height);
        var scale = MathF.Min(width / 1080f, height / 1920f);

        // The stretched bar covers the whole top edge, 200 units deep.
        var barPixels = 200 * scale;
        AssertColor((255, 255, 255), img.At(2, 2), "bar, left end");
        AssertColor((255, 255, 255), img.At(width - 3, (int)(barPixels - 3)), "bar, right end");
        AssertColor(Background, img.At(width / 2, (int)(barPixels + 3)), "below the bar");

        // The 400-unit square stays square and centred.
        var half = 200 * scale;
        int cx = width / 2, cy = height / 2;
        foreach (var (dx, dy) in new[] { (0.9f, 0f), (-0.9f, 0f), (0f, 0.9f), (0f, -0.9f) })
            AssertColor((255, 0, 0), img.At((int)(cx + dx * half), (int)(cy + dy * half)), "inside the square");
        foreach (var (dx, dy) in new[] { (1.1f, 0f), (-1.1f, 0f), (0f, 1.1f), (0f, -1.1f) })
            AssertColor(Background, img.At((int)(cx + dx * half), (int)(cy + dy * half)), "outside the square");
    }

    private static float F(JsonElement facts, string name) => facts.GetProperty(name).GetSingle();

    private static PixelBox Box(JsonElement facts, string name)
    {
        var a = facts.GetProperty(name);
        return new PixelBox(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
    }

    private static void AssertColor((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= Tolerance && Math.Abs(want.G - got.G) <= Tolerance && Math.Abs(want.B - got.B) <= Tolerance,
            $"{what}: expected {want}, got {got}");

    private readonly record struct PixelBox(float Left, float Top, float Width, float Height)
    {
        public int CenterX => X(0.5f);
        public int CenterY => Y(0.5f);
        public int X(float fx) => (int)(Left + Width * fx);
        public int Y(float fy) => (int)(Top + Height * fy);
    }

    /// <summary>A PNG read on the CPU (no window needed).</summary>
    private sealed class Picture : IDisposable
    {
        private Image _image;

        public Picture(string path)
        {
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            _image = Raylib.LoadImage(path);
        }

        public int Width => _image.Width;
        public int Height => _image.Height;

        public (int R, int G, int B) At(int x, int y)
        {
            var c = Raylib.GetImageColor(_image, x, y);
            return (c.R, c.G, c.B);
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
