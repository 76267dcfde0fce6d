namespace Quillfern.Tests.Drawing;

/// <summary>
/// A replay's frames have given lengths, so drawing each as soon as the last is shown (--unpaced) must
/// change nothing but the time it takes: the same pictures, frame for frame, and the same end.
/// </summary>
[Collection(nameof(UnpacedWindowTests))] // child processes only
public sealed class UnpacedWindowTests
{
    // Level 1 with a block in the middle: a tap, a drag to the right rim and a release, then the run goes on by itself.
    private const string Catalogue = "0\n0\n15\n30";
    private const string Replay = "20 press 270 760\n24 move 330 760\n28 move 400 760\n32 move 460 760\n36 move 520 760\n40 release\n";
    private const int Frames = 360;
    private const int Every = 60;

    [Fact]
    public async Task A_replay_draws_the_same_frames_and_ends_the_same_paced_and_unpaced()
    {
        await using var paced = new GameWindowRun { Paced = true };
        await using var unpaced = new GameWindowRun();
        await Task.WhenAll(
            paced.RunAsync(Catalogue, Replay, Frames, Every),
            unpaced.RunAsync(Catalogue, Replay, Frames, Every));

        Assert.Equal(ReplayRuns.EndLine(paced.Log), ReplayRuns.EndLine(unpaced.Log));
        var shots = Enumerable.Range(1, Frames / Every - 1).Select(i => i * Every).ToList();
        foreach (var frame in shots)
            AssertSamePicture(paced.Shot(frame), unpaced.Shot(frame), $"frame {frame}");
        AssertSamePicture(Path.Combine(paced.OutputDir, "shot.png"), Path.Combine(unpaced.OutputDir, "shot.png"), $"frame {Frames}");
        // The run moved on between the pictures compared: they are not all one still frame.
        Assert.NotEqual(0, Differing(PngImage.Load(paced.Shot(shots[0])), PngImage.Load(paced.Shot(shots[^1]))));
    }

    private static void AssertSamePicture(string expected, string actual, string what)
    {
        var (a, b) = (PngImage.Load(expected), PngImage.Load(actual));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = Differing(a, b);
        Assert.True(differing == 0, $"{what}: {differing} pixels differ between the paced and the unpaced run ({expected}, {actual})");
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
