namespace Quillfern.Tests.Drawing;

/// <summary>
/// A new player's first play in a real window, with the tutorial's hint and finger over the track, and the
/// bonus round reached from the start screen with the hole among its blocks. The frames are kept in
/// the test output's "shots" folder to be looked at.
/// </summary>
[Collection(nameof(TutorialAndBonusWindowTests))] // child processes only
public sealed class TutorialAndBonusWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "shots");

    private static void Keep(GameWindowRun run, int frame, string name)
    {
        Directory.CreateDirectory(Shots);
        File.Copy(run.Shot(frame), Path.Combine(Shots, name), overwrite: true);
    }

    private static bool IsWhite((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 235;
    private static bool IsBlack((int R, int G, int B) c) => c.R < 30 && c.G < 30 && c.B < 35;


    [Fact]
    public async Task A_new_player_sees_the_typed_hint_over_the_track()
    {
        await using var run = new GameWindowRun();
        // A tap to play; the tutorial follows a second later and types its hint.
        const string replay = "150 press 270 600\n151 release\n";
        await run.RunAsync("0\n3 8 3 8\n5", replay, frames: 300, every: 20);
        Keep(run, 280, "tutorial.png");
        var shot = PngImage.Load(run.Shot(280));
        // The hint's dark card near the bottom, with the white letters of the whole hint on it.
        static bool Dark((int R, int G, int B) c) => c.R + c.G + c.B < 250;
        var card = shot.Count(60, 790, 480, 850, Dark);
        var before = PngImage.Load(run.Shot(140)).Count(60, 790, 480, 850, Dark);
        Assert.True(card > before + 800, $"no hint card ({before} dark pixels before the run, {card} after)");
        Assert.True(shot.Count(50, 800, 490, 840, IsWhite) > 150, "no hint text");
    }

    [Fact]
    public async Task The_bonus_round_shows_its_hole_among_the_blocks()
    {
        await using var run = new GameWindowRun();
        const string replay = "150 press 85 220\n151 release\n220 press 270 700\n221 release\n";
        await run.RunAsync("0\n3 8 3 8\n5", replay, frames: 420, every: 20);
        Keep(run, 200, "bonus-intro.png");
        Keep(run, 400, "bonus-round.png");
        var shot = PngImage.Load(run.Shot(400));
        // The hole's mouth: a black disc in the middle of the track.
        Assert.True(shot.Count(150, 250, 390, 600, IsBlack) > 200, "no hole on the track");
    }
}
