using System.Diagnostics;
using Quillfern.Engine.Storage;
using Quillfern.Progress;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// A play recorded in the window (--record) replays to the same end, digit for digit: headless and in the
/// window again. The autopilot's finger stands in for the player's: it reaches the game by the same input path.
/// </summary>
public sealed class RecordReplayWindowTests
{
    // Two short levels: the recording wins the first, presses NEXT and plays into the second.
    private const string Catalogue = "0\n0\n15\n30";

    private static string EndLine(string log) =>
        log.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("play end:", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException("no 'play end' line:\n" + log);

    [Fact]
    public async Task A_recorded_play_replays_to_the_same_end_headless_and_in_the_window()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("qf-record-").FullName, "play.txt");
        string recorded;
        await using (var record = new GameWindowRun())
        {
            await record.RunGameAsync(Catalogue, frames: 1100, every: 0, seed: null, "--autoplay", "--record", file);
            recorded = EndLine(record.Log);
        }
        Assert.Contains("level 2", recorded); // the first level was won and the second begun
        Assert.Contains("0 play 2", await File.ReadAllTextAsync(file));

        Assert.Equal(recorded, EndLine(await RunHeadlessReplay(file)));

        await using var window = new GameWindowRun();
        await window.RunGameAsync(Catalogue, frames: 0, every: 0, seed: null, "--replay", file);
        Assert.Equal(recorded, EndLine(window.Log));
        // The replay kept its recorded start in a store of its own: the player's progress is untouched.
        using var store = PreferenceStore.Open(Path.Combine(window.OutputDir, "data"));
        Assert.Equal(1, store.GetInt(PrefKeys.CurrentLevel, 1));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    private static async Task<string> RunHeadlessReplay(string file)
    {
        var data = Directory.CreateTempSubdirectory("qf-replay-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "--data-dir", data, "--replay", file, "--headless" })
            info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(data, "state");
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        var all = output + await error;
        Assert.True(p.ExitCode == 0, all);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return all;
    }
}
