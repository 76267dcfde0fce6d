using System.Diagnostics;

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
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "--data-dir", data, "--replay", file, "--headless" })
            info.ArgumentList.Add(a);
        var state = Directory.CreateTempSubdirectory("qf-replay-state-").FullName;
        info.Environment["XDG_STATE_HOME"] = state;
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        var all = output + await error;
        Assert.True(p.ExitCode == 0, all);
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
        return all;
    }
}
