/*
 * Tests the game icon in two ways: by sampling pixels of a painted picture, and by running the
 * icon command and looking at its exit code, its error text and the file it writes.
 */
using Quillfern.Look;

namespace Quillfern.Tests.Look;

public sealed class GameIconTests
{
    [Fact]
    public void The_icon_is_a_white_ball_on_the_first_themes_track_inside_a_rounded_tile()
    {
        var theme = Palettes.Shipped.Themes[0];
        // The sample points below are tied to this size and to the drawing's layout; a change to
        // either means choosing them again.
        var icon = GameIcon.Paint(128, theme);
        // Rounded corners are see-through; the tile's middle is solid.
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(127, 127).A);
        Assert.Equal(1f, icon.GetPixel(64, 40).A, 3);
        // The ball's lit face is close to white; the near track, either side of it, is the theme's platform colour.
        var ball = icon.GetPixel(58, 86);
        Assert.True(ball.R > 0.85f && ball.G > 0.85f && ball.B > 0.85f, $"ball {ball}");
        var (pr, pg, pb) = theme.Platform.ToUnit();
        var track = icon.GetPixel(22, 120);
        // The margin of 0.04 is about 10 steps of a 0 to 255 channel.
        Assert.InRange(track.R, pr - 0.04f, pr + 0.04f);
        Assert.InRange(track.G, pg - 0.04f, pg + 0.04f);
        Assert.InRange(track.B, pb - 0.04f, pb + 0.04f);
        // Somewhere there is a block in the theme's primary colour.
        var (yr, yg, yb) = theme.Primary.ToUnit();
        var found = false;
        // Both loop conditions test found, so the first match ends the outer loop as well as the
        // inner one.
        for (var y = 0; y < 128 && !found; y++)
        for (var x = 0; x < 128 && !found; x++)
        {
            var c = icon.GetPixel(x, y);
            // Looks for the primary colour at 88 percent brightness: a channel of 1.0 in the theme
            // must be painted between 0.86 and 0.90.
            found = MathF.Abs(c.R - yr * 0.88f) < 0.02f && MathF.Abs(c.G - yg * 0.88f) < 0.02f && MathF.Abs(c.B - yb * 0.88f) < 0.02f;
        }
        Assert.True(found, "no block in the primary colour");
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_command_writes_a_png_of_the_asked_size(int size)
    {
        var dir = Directory.CreateTempSubdirectory("qf-icon-").FullName;
        try
        {
            // The folder "sub" does not exist yet, so the command has to create it before writing.
            var path = Path.Combine(dir, "sub", "icon.png");
            var stdout = new StringWriter();
            var exit = global::Quillfern.Cli.CommandLine.Run(["icon", "--out", path, "--size", size.ToString(System.Globalization.CultureInfo.InvariantCulture)], TextReader.Null, stdout, new StringWriter());
            Assert.Equal(0, exit);
            // Loading the file back proves that it decodes as a PNG, which the exit code alone
            // would not show.
            var image = Drawing.PngImage.Load(path);
            Assert.Equal((size, size), (image.Width, image.Height));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_icon_command_refuses_a_size_it_cannot_draw_well()
    {
        var stderr = new StringWriter();
        // Standard output goes to a writer that nobody reads, so the message naming the option
        // must arrive on standard error.
        var exit = global::Quillfern.Cli.CommandLine.Run(["icon", "--out", "/tmp/never.png", "--size", "8"], TextReader.Null, new StringWriter(), stderr);
        Assert.NotEqual(0, exit);
        Assert.Contains("--size", stderr.ToString());
    }
}
