using System.Diagnostics;

namespace Quillfern.Tests.Autopilot;

[Collection(nameof(CrossProcessTests))] // child processes only
public sealed class CrossProcessTests
{
    // Level 31 pushes a row of mirrored loose cubes early on; a solver order that depends on the
    // process sent the ball off differently from one run to the next.
    [Fact]
    public async Task A_played_level_ends_bit_for_bit_the_same_in_two_processes()
    {
        var first = PlayInChild();
        var second = PlayInChild();
        var a = await first;
        var b = await second;
        Assert.Contains("\nend ball ", a.Trace);
        Assert.Equal(a.Output, b.Output);
        Assert.Equal(a.Trace, b.Trace);
    }

    private static async Task<(string Output, string Trace)> PlayInChild()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "levels", "play", "--level", "31", "--seed", "5", "--trace" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        var trace = await error;
        Assert.True(process.ExitCode == 0, trace);
        // Log lines on standard error carry the wall-clock second; two runs may straddle one.
        var untimed = System.Text.RegularExpressions.Regex.Replace(trace.Replace("\r\n", "\n"), @"^\d\d:\d\d:\d\d ", "",
            System.Text.RegularExpressions.RegexOptions.Multiline);
        return (output, untimed);
    }
}
