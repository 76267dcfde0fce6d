using Quillfern.Content;
using System.Diagnostics;
using System.Text.Json;
using Quillfern.Levels;

namespace Quillfern.Tests.Autopilot;

/// <summary>
/// Every shipped level, played by `levels play` in a child process (play is the same in every process),
/// several at once: the autopilot wins each on its first attempt, a player who only taps to start loses
/// from level 3 on, pushing blocks off scores everywhere, and a new player who only chases bright blocks
/// scores too. The first test to ask starts every sweep at once, so the others find theirs done or nearly.
/// </summary>
[Collection(nameof(EveryShippedLevelTests))] // child processes only
public sealed class EveryShippedLevelTests
{
    [Fact]
    public async Task TheAutopilotWinsEveryShippedLevelOnTheFirstAttempt()
    {
        var results = await PlayEveryLevelAsync();
        var lost = results.Where(r => r.Outcome != "win").Select(r => $"level {r.Level}: {r.Outcome} {r.Detail}").ToList();
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    // Levels 1 and 2 may be won by steering a little; from level 3 on a player who only taps to start must lose.
    [Fact]
    public async Task From_level_3_on_no_shipped_level_is_won_without_steering()
    {
        var results = await PlayEveryLevelAsync("--idle");
        var won = results.Where(r => r.Level >= 3 && r.Outcome != "death").Select(r => $"level {r.Level}: {r.Outcome} {r.Detail}").ToList();
        Assert.True(won.Count == 0, string.Join("\n", won));
    }

    // Every shipped level has loose blocks a player can knock off for points, and pushing them is no way to die.
    [Fact]
    public async Task Pushing_blocks_off_scores_on_every_shipped_level_and_still_wins_it()
    {
        var results = await PlayEveryLevelAsync("--score");
        // Every level gives a few points to a player who sweeps the rims; half of them give ten or more.
        var bad = results.Where(r => r.Outcome != "win" || r.Score < 3).Select(r => $"level {r.Level}: {r.Outcome} score {r.Score} {r.Detail}").ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        var median = Median(results);
        Assert.True(median >= 10, $"median score {median}: " + Scores(results));
    }

    // A new player steers at the nearest bright block and swerves only from what is about to break the ball:
    // the blocks stand where that pushes them off, so such a player scores on nearly every level they win,
    // and the first levels are won and scored that way.
    [Fact]
    public async Task A_new_player_who_steers_into_bright_blocks_scores()
    {
        var results = await PlayEveryLevelAsync("--naive");
        var won = results.Where(r => r.Outcome == "win").ToList();
        var scored = won.Count(r => r.Score >= 1);
        Assert.True(won.Count > 0 && scored >= 0.9 * won.Count, $"scored on {scored} of {won.Count} levels won: " + Scores(results));
        Assert.True(Median(results) >= 5, $"median score {Median(results)}: " + Scores(results));
        var first = results.Where(r => r.Level <= 3 && (r.Outcome != "win" || r.Score < 1)).Select(r => $"level {r.Level}: {r.Outcome} score {r.Score} {r.Detail}").ToList();
        Assert.True(first.Count == 0, string.Join("\n", first));
    }

    private static float Median(IReadOnlyList<Played> results)
    {
        var scores = results.Select(r => r.Score).Order().ToList();
        var mid = scores.Count / 2;
        return scores.Count % 2 == 1 ? scores[mid] : (scores[mid - 1] + scores[mid]) / 2f;
    }

    private static string Scores(IEnumerable<Played> results) =>
        string.Join(" ", results.Select(r => $"{r.Level}:{r.Outcome[0]}{r.Score}"));

    // Every sweep the tests ask for, started together on first use through one gate.
    private static readonly string[][] Modes = [[], ["--idle"], ["--score"], ["--naive"]];
    private static readonly Lazy<Dictionary<string, Task<Played[]>>> Sweeps = new(StartEverySweep);

    private static Task<Played[]> PlayEveryLevelAsync(params string[] mode) => Sweeps.Value[string.Join(" ", mode)];

    private static Dictionary<string, Task<Played[]>> StartEverySweep()
    {
        var levels = LevelCatalogue.Parse(ContentResources.ShippedCatalogue()).LineCount - 1;
        Assert.True(levels >= 60, $"only {levels} shipped levels");
        var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        return Modes.ToDictionary(m => string.Join(" ", m), m => Task.Run(() => Task.WhenAll(Enumerable.Range(1, levels).Select(async level =>
        {
            await gate.WaitAsync();
            try { return await PlayAsync(level, m); }
            finally { gate.Release(); }
        }))));
    }

    private sealed record Played(int Level, string Outcome, int Score, string Detail);

    private static async Task<Played> PlayAsync(int level, string[] mode)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "levels", "play", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(mode))
            info.ArgumentList.Add(a);
        // Every run keeps its log in a state folder of its own: runs side by side (and other suites) never share one.
        var state = Directory.CreateTempSubdirectory("qf-sweep-state-").FullName;
        info.Environment["XDG_STATE_HOME"] = state;
        try { return await RunAsync(info, level); }
        finally { try { Directory.Delete(state, recursive: true); } catch (IOException) { } }
    }

    private static async Task<Played> RunAsync(ProcessStartInfo info, int level)
    {
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await p.WaitForExitAsync(timeout.Token);
        var line = (await output).Trim();
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            return new Played(level, root.GetProperty("outcome").GetString() ?? "?", root.GetProperty("score").GetInt32(), "");
        }
        catch (JsonException)
        {
            return new Played(level, "no result", 0, line + (await error));
        }
    }
}
