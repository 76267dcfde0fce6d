namespace Quillfern.Tests.Drawing;

/// <summary>
/// A continue through a rewarded advert in a real window: the ball breaks on the wall, the continue
/// control is pressed, the advert covers the game with its countdown, is watched to the end and closed,
/// and the level comes back on the continue panel. The key frames are copied to <see cref="ShotsFolder"/>.
/// </summary>
[Collection(nameof(AdvertWindowTests))] // child processes only
public sealed class AdvertWindowTests : IClassFixture<AdvertWindowTests.ContinueRun>
{
    public static string ShotsFolder => Path.Combine(Path.GetTempPath(), "quillfern-advert-window");

    public sealed class ContinueRun : IAsyncLifetime
    {
        private const string Catalogue = "0\n10";
        // Start at frame 150; the death panel is up by frame 510; press the continue control (above the banner) at 540.
        private const string Replay = "150 press 270 700\n151 release\n540 press 270 467\n541 release\n";

        public GameWindowRun Run { get; } = new()
        {
            // Adverts that load at once, a rewarded one of two seconds; the start-up interstitial not ready
            // before the play scene starts, so the only advert is the one the continue asks for.
            Settings = new[] { "Ads:LoadDelaySeconds=0.2", "Ads:FirstInterstitialLoadDelaySeconds=0.2", "Ads:RewardedSeconds=2" },
        };

        public async Task InitializeAsync()
        {
            await Run.RunAsync(Catalogue, Replay, frames: 800, every: 10);
            Directory.CreateDirectory(ShotsFolder);
            foreach (var f in Directory.GetFiles(Run.OutputDir, "shot-*.png"))
                File.Copy(f, Path.Combine(ShotsFolder, Path.GetFileName(f)), overwrite: true);
        }

        public async Task DisposeAsync() => await Run.DisposeAsync();
    }

    private readonly GameWindowRun _run;

    public AdvertWindowTests(ContinueRun fixture) => _run = fixture.Run;


    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want) =>
        Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 24;

    private static (int R, int G, int B) Rgb(Engine.Rendering.Color c) => ((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f));

    /// <summary>The frames (every 10th) in which the rewarded advert covers the window.</summary>
    private List<(int Frame, PngImage Image)> AdvertFrames()
    {
        var list = new List<(int, PngImage)>();
        for (var f = 10; f < 800; f += 10)
        {
            var img = PngImage.Load(_run.Shot(f));
            // Full screen in one of the house adverts' backgrounds, top to bottom.
            var covered = Quillfern.Ads.HouseAdverts.Cards.Any(c => Near(img[4, 300], Rgb(c.Background)) && Near(img[536, 800], Rgb(c.Background)));
            if (covered) list.Add((f, img));
        }
        return list;
    }

    [Fact]
    public void The_rewarded_advert_covers_the_game_and_its_countdown_fills_until_watched()
    {
        var frames = AdvertFrames();
        // Two seconds of advert at 60 frames a second: about a dozen shots, all after the press.
        Assert.InRange(frames.Count, 9, 14);
        Assert.All(frames, f => Assert.True(f.Frame > 540));
        var card = Quillfern.Ads.HouseAdverts.Cards.First(c => Near(frames[0].Image[4, 300], Rgb(c.Background)));
        var accent = Rgb(card.Accent);
        // The progress bar along the bottom edge grows from shot to shot.
        var bars = frames.Select(f => f.Image.Count(0, 952, 540, 954, c => Near(c, accent), step: 1)).ToList();
        Assert.True(bars.Zip(bars.Skip(1)).All(p => p.Second >= p.First), string.Join(",", bars));
        Assert.True(bars[0] < 200 && bars[^1] > 900, string.Join(",", bars));
        // The close control at the top right: a light pill on the advert.
        Assert.True(frames[0].Image.Count(380, 24, 515, 68, c => c.R > 200 && c.G > 200 && c.B > 200, step: 1) > 1500);
    }

    [Fact]
    public void After_the_advert_the_level_comes_back_on_the_continue_panel_above_the_banner()
    {
        var last = AdvertFrames()[^1].Frame;
        var start = PngImage.Load(_run.Shot(140));
        var resumed = PngImage.Load(_run.Shot(Math.Min(last + 60, 790)));
        // "TAP TO CONTINUE" in white across the middle, as wide as "TAP TO PLAY" was.
        bool White((int R, int G, int B) c) => c.R > 245 && c.G > 245 && c.B > 245;
        Assert.True(resumed.Count(60, 600, 480, 680, White, step: 1) > 300, "no continue caption");
        // The continued level leaves out the big level number that the fresh start shows on the track.
        // The digits are dark ink on the track.
        bool Ink((int R, int G, int B) c) => c.R + c.G + c.B < 160;
        var digitBefore = start.Count(230, 300, 310, 390, Ink, step: 1);
        var digitAfter = resumed.Count(230, 300, 310, 390, Ink, step: 1);
        Assert.True(digitBefore > 150 && digitAfter < digitBefore / 3, $"level digit {digitBefore} -> {digitAfter}");
        // The banner's strip at the bottom, in one of the house adverts' colours, below the interface.
        Assert.Contains(Quillfern.Ads.HouseAdverts.Cards, c => Near(resumed[270, 955], Rgb(c.Background)) || Near(start[270, 955], Rgb(c.Background)));
        Assert.Contains("HandleRewardedAdRewarded event received for 1 Reward", _run.Log);
        Assert.Contains("Delegate Called =====", _run.Log);
    }
}
