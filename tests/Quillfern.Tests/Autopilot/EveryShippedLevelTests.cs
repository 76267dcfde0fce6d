using Quillfern.Content;
using System.Diagnostics;
using System.Text.Json;
using Quillfern.Levels;

namespace Quillfern.Tests.Autopilot;

/// <summary>
/// No shipped level may be unwinnable: the autopilot must win every one on its first attempt. Each
/// level is played by `levels play` in a child process (play is the same in every process), several at once.
/// </summary>
public sealed class EveryShippedLevelTests
{
    [Fact]
    public async Task TheAutopilotWinsEveryShippedLevelOnTheFirstAttempt()
    {
        var levels = LevelCatalogue.Parse(ContentResources.ShippedCatalogue()).LineCount - 1;
        Assert.True(levels >= 60, $"only {levels} shipped levels");
        using var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        var runs = Enumerable.Range(1, levels).Select(async level =>
        {
            await gate.WaitAsync();
            try { return await PlayAsync(level); }
            finally { gate.Release(); }
        }).ToList();
        var results = await Task.WhenAll(runs);
        var lost = results.Where(r => r.Outcome != "win").Select(r => $"level {r.Level}: {r.Outcome} {r.Detail}").ToList();
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    private sealed record Played(int Level, string Outcome, string Detail);

    private static async Task<Played> PlayAsync(int level)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "levels", "play", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "quillfern-test-state");
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await p.WaitForExitAsync(timeout.Token);
        var line = (await output).Trim();
        try
        {
            using var json = JsonDocument.Parse(line);
            return new Played(level, json.RootElement.GetProperty("outcome").GetString() ?? "?", "");
        }
        catch (JsonException)
        {
            return new Played(level, "no result", line + (await error));
        }
    }
}
