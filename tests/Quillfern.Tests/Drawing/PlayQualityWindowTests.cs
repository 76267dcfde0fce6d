using System.Globalization;
using System.Text.RegularExpressions;
using Quillfern.Look;
using Quillfern.Tests.Look;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// The autopilot plays a long level in a real window, one fixed 1/60 s a frame: 30 s in, the ball sits in
/// the lower half of the view, clear of the interface, and the floor shows its palette colour; at the finish
/// line the win bursts into confetti and fireworks.
/// </summary>
[Collection(nameof(PlayQualityWindowTests))] // child processes only
public sealed partial class PlayQualityWindowTests : IClassFixture<PlayQualityWindowTests.LongRun>
{
    public sealed class LongRun : IAsyncLifetime
    {
        // Six gentle platforms: about 38 s from the tap to the finish line.
        public const string Catalogue = "0\n0 15 30 45 0 15";
        public const int Every = 10;

        public GameWindowRun Run { get; } = new();

        public Task InitializeAsync() => Run.RunGameAsync(Catalogue, frames: 2450, every: Every, seed: null, "--autoplay");

        public async Task DisposeAsync() => await Run.DisposeAsync();
    }

    private readonly GameWindowRun _run;

    public PlayQualityWindowTests(LongRun fixture) => _run = fixture.Run;

    [GeneratedRegex(@"Autoplay: level 1 (started|won) at frame (\d+)")]
    private static partial Regex AutoplayLine();

    private long Frame(string what)
    {
        foreach (Match m in AutoplayLine().Matches(_run.Log))
            if (m.Groups[1].Value == what) return long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        throw new Xunit.Sdk.XunitException($"no '{what}' line in the log:\n{_run.Log}");
    }

    private string ShotNear(long frame) => _run.Shot((int)(Math.Round(frame / (double)LongRun.Every) * LongRun.Every));

    private static bool IsBall((int R, int G, int B) c) => c.R > 232 && c.G > 232 && c.B > 232;

    [Fact]
    public void Thirty_seconds_in_the_ball_is_in_the_lower_half_clear_of_the_interface()
    {
        var shot = ShotNear(Frame("started") + 30 * 60);
        var img = PngImage.Load(shot);
        long sumY = 0, n = 0;
        // Below the interface (the level bar, the score and the best score end about a quarter down):
        // a ball that climbed under them is not found, and fails.
        for (var y = img.Height * 27 / 100; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2)
                if (IsBall(img[x, y])) { sumY += y; n++; }
        Assert.True(n > 40, $"no ball in {shot}");
        var ballY = sumY / (double)n / img.Height;
        // Below the middle, and well above the bottom edge.
        Assert.InRange(ballY, 0.5, 0.85);
    }

    // The sun and the ambient light add up to about 1 on a face turned up, so a floor shows the palette's colour.
    [Fact]
    public void The_lit_floor_is_close_to_its_palette_colour()
    {
        var img = PngImage.Load(ShotNear(Frame("started") + 30 * 60));
        var platform = Palettes.LoadShipped().Themes[0].Platform;
        // The floor low on the screen, left of the ball's lane: of its pixels, the most common shade (a block
        // passing through the patch is outvoted), then the median of the pixels of that shade.
        var pixels = new List<(int R, int G, int B)>();
        for (var y = 760; y < 950; y += 3)
            for (var x = 20; x < 140; x += 3)
                pixels.Add(img[x, y]);
        var shade = pixels.GroupBy(c => (c.R / 24, c.G / 24, c.B / 24)).MaxBy(g => g.Count())!.ToList();
        static byte Median(IEnumerable<int> v) { var l = v.Order().ToList(); return (byte)l[l.Count / 2]; }
        var seen = new ThemeColour(Median(shade.Select(c => c.R)), Median(shade.Select(c => c.G)), Median(shade.Select(c => c.B)));
        var error = Ciede2000.Difference(ColourVision.Seen(seen, ColourVision.Normal), ColourVision.Seen(platform, ColourVision.Normal));
        Console.WriteLine($"floor drawn {seen}, palette {platform}: CIEDE2000 {error:0.0}");
        Assert.True(error < 6, $"floor drawn {seen}, palette {platform}: CIEDE2000 {error:0.0}");
    }

    private static readonly (int R, int G, int B)[] Party =
        { (0xFF, 0x4D, 0x6D), (0x3E, 0xC1, 0xD3), (0x9B, 0x5D, 0xE5), (0x06, 0xD6, 0xA0) }; // none of them in the first theme

    private static int PartyPixels(PngImage img)
    {
        var n = 0;
        for (var y = 0; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2)
            {
                var c = img[x, y];
                foreach (var p in Party)
                    if (Math.Abs(c.R - p.R) + Math.Abs(c.G - p.G) + Math.Abs(c.B - p.B) < 60) { n++; break; }
            }
        return n;
    }

    [Fact]
    public void A_win_bursts_into_confetti_and_fireworks()
    {
        var won = Frame("won");
        var before = PartyPixels(PngImage.Load(ShotNear(won - 20)));
        var during = PartyPixels(PngImage.Load(ShotNear(won + 50)));
        Assert.True(during > before + 400, $"celebration pixels {before} before the line, {during} after ({ShotNear(won + 50)})");
    }
}
