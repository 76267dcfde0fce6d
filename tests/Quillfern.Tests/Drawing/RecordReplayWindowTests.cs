using Quillfern.Engine.Storage;
using Quillfern.Progress;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// A play recorded in the window (--record) with the autopilot's finger replays to the same end, digit for
/// digit: headless and in the window again, and without touching the player's data folder.
/// </summary>
[Collection(nameof(RecordReplayWindowTests))] // child processes only
public sealed class RecordReplayWindowTests
{
    // Two short levels: the recording wins the first, presses NEXT and plays into the second.
    private const string Catalogue = "0\n0\n15\n30";

    [Fact]
    public async Task A_recorded_play_replays_to_the_same_end_headless_and_in_the_window()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("qf-record-").FullName, "play.txt");
        string recorded;
        await using (var record = new GameWindowRun())
        {
            await record.RunGameAsync(Catalogue, frames: 1100, every: 0, seed: null, "--autoplay", "--record", file);
            recorded = ReplayRuns.EndLine(record.Log);
        }
        Assert.Contains("level 2", recorded); // the first level was won and the second begun
        Assert.Contains("0 play 3", await File.ReadAllTextAsync(file));

        // A recorded play replays in a folder of its own: the one given is not even made. Both replays at once.
        var neverMade = Path.Combine(Path.GetTempPath(), "qf-replay-" + Guid.NewGuid().ToString("N"));
        var headless = ReplayRuns.RunHeadlessAsync(file, neverMade);
        await using var window = new GameWindowRun();
        await window.RunGameAsync(Catalogue, frames: 0, every: 0, seed: null, "--replay", file);
        Assert.Equal(recorded, ReplayRuns.EndLine(await headless));
        Assert.False(Directory.Exists(neverMade));
        Assert.Equal(recorded, ReplayRuns.EndLine(window.Log));
        // The replay kept its recorded start in a store of its own: the player's progress is untouched.
        using var store = PreferenceStore.Open(Path.Combine(window.OutputDir, "data"));
        Assert.Equal(1, store.GetInt(PrefKeys.CurrentLevel, 1));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
