using Quillfern.Progress;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// The menus in a real window, from one recorded play of level 6: the Back key's exit panel on the start
/// screen, the level-exit panel freezing a run, then the win's rating panel with its star filling from the bottom.
/// </summary>
[Collection(nameof(MenuWindowTests))] // child processes only
public sealed class MenuWindowTests : IClassFixture<MenuWindowTests.RatedLevelRun>
{
    /// <summary>Level 6 is one straight platform (the ball wins untouched), not rated yet.</summary>
    public sealed class RatedLevelRun : IAsyncLifetime
    {
        private static readonly string Catalogue = string.Concat(Enumerable.Repeat("21\n", 10));

        // Back twice on the start screen, a tap to play, Back twice during the run, then Back on the rating panel.
        private const string Replay =
            "100 keydown Escape\n101 keyup Escape\n" +
            "120 keydown Escape\n121 keyup Escape\n" +
            "150 press 270 700\n151 release\n" +
            "400 keydown Escape\n401 keyup Escape\n" +
            "460 keydown Escape\n461 keyup Escape\n" +
            "1400 keydown Escape\n1401 keyup Escape\n";

        public GameWindowRun Run { get; } = new();

        public Task InitializeAsync() => Run.RunAsync(Catalogue, Replay, frames: 1500, every: 10, seed: store =>
        {
            GameWindowRun.GivenTodaysGift(store);
            store.SetInt(PrefKeys.CurrentLevel, 6);
            store.SetInt(PrefKeys.Tutorial, 3);
        });

        public async Task DisposeAsync() => await Run.DisposeAsync();
    }

    private readonly GameWindowRun _run;

    public MenuWindowTests(RatedLevelRun fixture) => _run = fixture.Run;

    private static bool IsCard((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 235;
    private static bool IsStarGold((int R, int G, int B) c) => c.R > 220 && c.G > 150 && c.G < 215 && c.B < 80;
    private static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;


    [Fact]
    public void Back_on_the_start_screen_shows_the_exit_card_over_a_dimmed_screen_and_again_hides_it()
    {
        var before = PngImage.Load(_run.Shot(90));
        var shown = PngImage.Load(_run.Shot(110));
        var hidden = PngImage.Load(_run.Shot(140));
        Assert.False(IsCard(before[270, 480]));
        Assert.True(IsCard(shown[270, 400]), $"no exit card: {shown[270, 400]}");
        Assert.True(Brightness(shown[10, 900]) + 60 < Brightness(before[10, 900]), "the screen is not dimmed behind the exit panel");
        Assert.InRange(Brightness(hidden[10, 900]), Brightness(before[10, 900]) - 20, Brightness(before[10, 900]) + 20);
    }

    [Fact]
    public void The_level_exit_panel_stops_the_run_until_back_resumes_it()
    {
        var paused = PngImage.Load(_run.Shot(420));
        var stillPaused = PngImage.Load(_run.Shot(450));
        var resumed = PngImage.Load(_run.Shot(500));
        Assert.True(IsCard(paused[270, 300]), $"no level-exit card: {paused[270, 300]}");
        // Nothing moves behind the panel: the world below the card is the same picture 30 frames on.
        var changed = 0;
        for (var y = 800; y < 960; y += 4)
            for (var x = 0; x < 540; x += 4)
                if (Math.Abs(Brightness(paused[x, y]) - Brightness(stillPaused[x, y])) > 6) changed++;
        Assert.True(changed < 10, $"{changed} pixels moved while paused");
        Assert.False(IsCard(resumed[270, 300]));
    }

    [Fact]
    public void The_rating_star_fills_from_the_bottom_in_the_shape_of_a_star_and_back_leaves_the_panel_up()
    {
        // The star: centre (270, 424), points 58 px out; the shots between the win and the Back key.
        var shots = Enumerable.Range(80, 60).Select(i => i * 10)
            .Where(f => File.Exists(_run.Shot(f)))
            .Select(f => (Frame: f, Img: PngImage.Load(_run.Shot(f))))
            .Where(s => s.Frame < 1400 && IsCard(s.Img[440, 330]) && IsCard(s.Img[100, 600]))
            .ToList();
        Assert.True(shots.Count >= 6, $"the rating panel shows in {shots.Count} shots");

        int Upper(PngImage img) => img.Count(240, 370, 300, 415, IsStarGold, step: 1);
        int Lower(PngImage img) => img.Count(230, 430, 310, 475, IsStarGold, step: 1);
        var full = shots.MaxBy(s => Upper(s.Img) + Lower(s.Img)).Img;
        Assert.True(IsStarGold(full[270, 372]), $"the top point is not filled: {full[270, 372]}");
        // Between the top point and the next one, inside the star's circle, is card: a star, not a disc or a wedge.
        Assert.True(IsCard(full[298, 385]), $"between two points: {full[298, 385]}");
        Assert.True(IsCard(full[242, 385]), $"between two points: {full[242, 385]}");
        // Partly filled, the gold rises from the bottom.
        Assert.Contains(shots, s => Lower(s.Img) > 200 && Upper(s.Img) < 20);

        var afterBack = PngImage.Load(_run.Shot(1450));
        Assert.True(IsCard(afterBack[440, 330]) && IsCard(afterBack[100, 600]), "the Back key took the rating panel away");
    }
}
