using Quillfern.Content;
using Quillfern.Levels;
using Quillfern.Engine.Rendering;
using Quillfern.Look;

namespace Quillfern.Tests.Look;

public class PalettesTests
{
    // Primary obstacles are safe and secondary ones deadly: they must read apart for everyone.
    private const double ObstacleFloor = 20;
    // Both obstacle colours must also stand out from the ground they sit on.
    private const double PlatformFloor = 20;
    // The ball against everything it rolls among.
    private const double BallFloor = 20;
    // Every sky is pale (CIELAB lightness), so a theme's sky never looks like night over another's track.
    private const double SkyLightness = 78;

    public static TheoryData<string> Visions => new() { "normal", "protanopia", "deuteranopia", "tritanopia" };

    [Fact]
    public void Shipped_palettes_hold_at_least_six_themes()
    {
        Assert.True(Palettes.LoadShipped().Count >= 6);
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void Obstacle_colours_stay_apart_under_each_vision(string vision)
    {
        var matrix = ColourVision.ByName(vision);
        var faults = new List<string>();
        foreach (var t in Palettes.LoadShipped().Themes)
        {
            var primary = ColourVision.Seen(t.Primary, matrix);
            var secondary = ColourVision.Seen(t.Secondary, matrix);
            var platform = ColourVision.Seen(t.Platform, matrix);
            var ps = Ciede2000.Difference(primary, secondary);
            var pp = Ciede2000.Difference(primary, platform);
            var sp = Ciede2000.Difference(secondary, platform);
            if (ps < ObstacleFloor) faults.Add($"{t.Name}: primary/secondary {ps:0.0}");
            if (pp < PlatformFloor) faults.Add($"{t.Name}: primary/platform {pp:0.0}");
            if (sp < PlatformFloor) faults.Add($"{t.Name}: secondary/platform {sp:0.0}");
        }
        Assert.Empty(faults);
    }

    // The ball must never hide among the blocks, the track or the level number, whatever the theme.
    [Theory]
    [MemberData(nameof(Visions))]
    public void The_ball_stands_out_from_blocks_platform_and_digits_under_each_vision(string vision)
    {
        var matrix = ColourVision.ByName(vision);
        var ball = ColourVision.Seen(SceneColours.Ball, matrix);
        var faults = new List<string>();
        foreach (var t in Palettes.LoadShipped().Themes)
        {
            var digits = Over(SceneColours.DigitInk, SceneColours.DigitOpacity, t.Platform);
            foreach (var (what, colour) in new[] { ("primary", t.Primary), ("secondary", t.Secondary), ("platform", t.Platform), ("digits", digits) })
            {
                var d = Ciede2000.Difference(ball, ColourVision.Seen(colour, matrix));
                if (d < BallFloor) faults.Add($"{t.Name}: ball/{what} {d:0.0}");
            }
            var dp = Ciede2000.Difference(ColourVision.Seen(digits, matrix), ColourVision.Seen(t.Platform, matrix));
            if (dp < BallFloor) faults.Add($"{t.Name}: digits/platform {dp:0.0}");
        }
        Assert.Empty(faults);
    }

    // After a move to the next level the sky is the previous theme's, after a retry or a cold start the scene's
    // own background: every sky must read as a pale sky over every theme's track, never a dark one over a pale track.
    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_sky_reads_as_sky_over_every_themes_track(string vision)
    {
        var matrix = ColourVision.ByName(vision);
        var themes = Palettes.LoadShipped().Themes;
        var horizon = new RenderSettings().SkyHorizonColor;
        var scene = new ThemeColour((byte)MathF.Round(horizon.R * 255f), (byte)MathF.Round(horizon.G * 255f), (byte)MathF.Round(horizon.B * 255f));
        var skies = themes.Select(t => (t.Name, t.Sky)).Append(("scene background", scene)).ToList();
        var faults = new List<string>();
        foreach (var (name, sky) in skies)
        {
            var seen = ColourVision.Seen(sky, matrix);
            if (seen.L < SkyLightness) faults.Add($"sky of {name}: lightness {seen.L:0}");
            foreach (var t in themes)
            {
                var d = Ciede2000.Difference(seen, ColourVision.Seen(t.Platform, matrix));
                if (d < PlatformFloor) faults.Add($"sky of {name} over {t.Name}'s track: {d:0.0}");
            }
        }
        Assert.Empty(faults);
    }

    private static ThemeColour Over(ThemeColour ink, float opacity, ThemeColour under)
    {
        byte Mix(byte a, byte b) => (byte)MathF.Round(a * opacity + b * (1f - opacity));
        return new ThemeColour(Mix(ink.R, under.R), Mix(ink.G, under.G), Mix(ink.B, under.B));
    }

    [Fact]
    public void Simulation_collapses_a_red_green_pair_that_normal_vision_separates()
    {
        // Guards the test above: a pair that only differs along red-green must fall under the floor.
        var red = new ThemeColour(0xD0, 0x40, 0x40);
        var green = new ThemeColour(0x70, 0x80, 0x30);
        Assert.True(Ciede2000.Difference(ColourVision.Seen(red, ColourVision.Normal), ColourVision.Seen(green, ColourVision.Normal)) > ObstacleFloor);
        Assert.True(Ciede2000.Difference(ColourVision.Seen(red, ColourVision.Deuteranopia), ColourVision.Seen(green, ColourVision.Deuteranopia)) < ObstacleFloor);
    }

    [Theory]
    [InlineData("theme A primary=#FFFFFF secondary=#000000 platform=#808080", 1, "lacks sky")]
    [InlineData("\ntheme A primary=#FFFFFF secondary=#00000 platform=#808080 sky=#FFFFFF", 2, "#RRGGBB")]
    [InlineData("theme A primary=#FFFFFF secondary=#000000 platform=#808080 sky=#FFFFFF glow=#FFFFFF", 1, "unknown setting 'glow'")]
    [InlineData("# only a comment\npalette A", 2, "expected 'theme NAME")]
    public void Bad_palette_lines_are_named_by_file_and_line(string text, int line, string message)
    {
        var e = Assert.Throws<ContentFileException>(() => Palettes.Load(text, "Bad.txt"));
        var error = Assert.Single(e.Errors);
        Assert.Equal(("Bad.txt", line), (error.File, error.Line));
        Assert.Contains(message, error.Message);
        Assert.StartsWith($"Bad.txt:{line}: ", error.ToString());
    }
}
