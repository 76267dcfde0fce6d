using Quillfern.Tests.Reliability;

namespace Quillfern.Tests.Drawing;

/// <summary>Replays of a recorded play, and the line that sums up how a play ended.</summary>
public static class ReplayRuns
{
    /// <summary>The last "play end:" line the game printed.</summary>
    public static string EndLine(string log) =>
        log.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("play end:", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException("no 'play end' line:\n" + log);

    /// <summary>Replays <paramref name="file"/> headless in a child process with <paramref name="data"/> as its data folder; everything it printed.</summary>
    public static async Task<string> RunHeadlessAsync(string file, string data)
    {
        var state = Directory.CreateTempSubdirectory("qf-replay-state-").FullName;
        using var p = GameProcess.Start(state, "--data-dir", data, "--replay", file, "--headless");
        var (code, output, error) = await Task.Run(() => GameProcess.Finish(p, timeoutSeconds: 120));
        var all = output + error;
        Assert.True(code == 0, all);
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
        return all;
    }
}
