using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quillfern.Content;
using Quillfern.Progress;
using Quillfern.Records;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// The ghost in a real window: the autopilot plays level 1 twice, the same frames exactly, with a record
/// run's ghost two and a half units to its left, once with ghosts shown and once switched off. What differs
/// between the two pictures is the ghost: a ball-sized patch, see-through (the track shows through it) and
/// of the ghost's own violet, not the real ball's white.
/// </summary>
public sealed partial class GhostWindowTests
{
    private const int Frames = 220;
    private const int Every = 10;

    [GeneratedRegex(@"Autoplay: level 1 started at frame (\d+)")]
    private static partial Regex Started();

    private static void SeedGhost(string data)
    {
        // A record run straight down the track, left of the middle, at a steady cruise from the start.
        var path = new GhostPath();
        for (var i = 0; i < 60 * 12; i++)
            path.Add(i / 60f, new Vector3(-2.5f, 0.76f, 9f + i / 60f * 9f));
        using var records = LevelRecords.Open(data);
        records.Submit(1, 3, 12_000, path);
    }

    private static async Task<GameWindowRun> Play(bool ghosts)
    {
        var run = new GameWindowRun();
        SeedGhost(Path.Combine(run.OutputDir, "data"));
        await run.RunGameAsync(ContentResources.ShippedCatalogue(), frames: Frames, every: Every, seed: store =>
        {
            GameWindowRun.GivenTodaysGift(store);
            store.SetInt(GhostBall.PrefKey, ghosts ? 1 : 0);
        }, "--autoplay");
        return run;
    }

    [Fact]
    public async Task The_ghost_is_drawn_see_through_and_apart_from_the_ball()
    {
        await using var shown = await Play(ghosts: true);
        await using var hidden = await Play(ghosts: false);
        var started = long.Parse(Started().Match(shown.Log).Groups[1].Value, CultureInfo.InvariantCulture);
        var frame = (int)((started + 60) / Every * Every);
        var a = PngImage.Load(shown.Shot(frame));
        var b = PngImage.Load(hidden.Shot(frame));

        var ghost = new List<(int X, int Y, (int R, int G, int B) P)>();
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            var p = a[x, y];
            var q = b[x, y];
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 40) continue;
            // The drifting motes differ between two starts too; they are pale specks, the ghost is violet.
            if (!(p.B > p.G + 30 && p.R > p.G)) continue;
            ghost.Add((x, y, p));
        }
        Assert.NotEmpty(ghost);
        // The ghost is one ball: nearly all the violet change lies within a ball's reach of where most of it is.
        var cx = ghost.Select(g => g.X).Order().ElementAt(ghost.Count / 2);
        var cy = ghost.Select(g => g.Y).Order().ElementAt(ghost.Count / 2);
        var ball = ghost.Where(g => Math.Abs(g.X - cx) < 45 && Math.Abs(g.Y - cy) < 45).ToList();
        Assert.InRange(ball.Count, 150, 8000);
        Assert.True(ball.Count >= ghost.Count * 0.8, $"{ghost.Count} violet pixels changed, only {ball.Count} of them around ({cx}, {cy})");
        var differing = ball.Count;
        long r = ball.Sum(g => (long)g.P.R), gsum = ball.Sum(g => (long)g.P.G), bl = ball.Sum(g => (long)g.P.B);
        // Far from the near-white real ball, and not the ghost's own colour laid on opaque: the track shows through.
        var (mr, mg, mb) = (r / differing, gsum / differing, bl / differing);
        Assert.True(mr + mg + mb < 600, $"mean colour of the ghost ({mr}, {mg}, {mb}) could be taken for the white ball");
        var solid = GhostLook.Colour;
        Assert.True(Math.Abs(mb - solid.B * 255) > 15 || Math.Abs(mg - solid.G * 255) > 15, $"the ghost ({mr}, {mg}, {mb}) is drawn opaque");
    }
}
