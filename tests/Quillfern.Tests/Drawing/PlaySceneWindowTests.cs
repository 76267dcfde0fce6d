namespace Quillfern.Tests.Drawing;

/// <summary>
/// The play scene in a real window: the start screen's pixels, then a run into a deadly wall
/// (the ball breaks, the camera swoops, the death panel comes up), from one recorded run.
/// </summary>
[Collection(nameof(PlaySceneWindowTests))] // child processes only
public sealed class PlaySceneWindowTests : IClassFixture<PlaySceneWindowTests.DeathRun>
{
    /// <summary>One recorded run shared by the checks: level 1 is one platform whose first piece is a deadly wall across the middle.</summary>
    public sealed class DeathRun : IAsyncLifetime
    {
        private const string Catalogue = "0\n10";
        // A tap on the start panel once the catalogue has surely arrived, then no steering: the ball rolls straight into the wall.
        private const string Replay = "150 press 270 700\n151 release\n";

        public GameWindowRun Run { get; } = new();

        public Task InitializeAsync() => Run.RunAsync(Catalogue, Replay, frames: 580, every: 10);

        public async Task DisposeAsync() => await Run.DisposeAsync();
    }

    private readonly GameWindowRun _run;

    public PlaySceneWindowTests(DeathRun fixture) => _run = fixture.Run;

    private static bool IsWhite((int R, int G, int B) c) => c.R > 225 && c.G > 225 && c.B > 225;
    // The first theme's primary, a warm orange, lit or in shade.
    private static bool IsPrimaryOrange((int R, int G, int B) c) => c.R > 170 && c.G > 95 && c.G < 200 && c.B < 90;
    private static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;


    [Fact]
    public void TheStartScreenShowsSkyTrackBallAndPanel()
    {
        var img = PngImage.Load(_run.Shot(140));
        Assert.Equal((540, 960), (img.Width, img.Height));
        // The sky of the track's own theme (the first, Sunrise: #FBE3C8), never the scene's default blue.
        var sky = img[4, 300];
        Assert.True(Math.Abs(sky.R - 0xFB) + Math.Abs(sky.G - 0xE3) + Math.Abs(sky.B - 0xC8) < 24, $"sky {sky}");
        var track = img[270, 900];
        // A mid-tone track under a pale sky.
        Assert.True(Brightness(track) + 120 < Brightness(sky), $"track {track} against sky {sky}");
        // The ball: white pixels straight ahead, between the level number and the caption.
        Assert.True(img.Count(250, 380, 290, 640, IsWhite) > 40, "no white ball in the middle of the screen");
        // "TAP TO PLAY" in white over the track.
        var caption = img.Count(120, 670, 420, 730, c => c.R > 245 && c.G > 245 && c.B > 245);
        Assert.True(caption > 100, $"no start caption ({caption} white pixels)");
        // The current level's badge takes the theme's secondary colour: dark against the sky.
        Assert.True(Brightness(img[78, 85]) < 300, $"badge {img[78, 85]}");
    }

    [Fact]
    public void ADeathBreaksTheBallSwoopsTheCameraAndShowsTheDeathPanel()
    {
        var rolling = PngImage.Load(_run.Shot(370));
        var broken = PngImage.Load(_run.Shot(480));
        var panel = PngImage.Load(_run.Shot(570));

        // Rolling: the white ball ahead of the camera, nothing yellow where it will break.
        Assert.True(rolling.Count(230, 440, 310, 640, IsWhite) > 30, "the ball is not on screen before the crash");
        // Broken: fragments in the primary colour where the camera has swooped down to the crash.
        var before = rolling.Count(160, 500, 380, 760, IsPrimaryOrange);
        var after = broken.Count(160, 500, 380, 760, IsPrimaryOrange);
        Assert.True(after > before + 150, $"yellow pixels {before} -> {after}: no fragments");
        // The death panel: a white card in the middle, the rest dimmed.
        Assert.True(IsWhite(panel[70, 480]), $"card {panel[70, 480]}");
        Assert.True(Brightness(panel[10, 900]) + 60 < Brightness(rolling[10, 900]), "the screen is not dimmed behind the panel");
    }
}
