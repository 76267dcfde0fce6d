/*
 * Checks that the autopilot wins chosen levels, and how the levels play command reports a result
 * or refuses its options. The first test calls AutopilotRun.Play in this process; the others go
 * through a CliSandbox of their own, which hands back the exit code, the output and the error
 * text.
 */
using System.Text.Json;
using Quillfern.Player;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Autopilot;

public sealed class AutopilotTests
{
    /// <summary>
    /// Only the generated level is given a seed, which pins its track to the same one on each run.
    /// </summary>
    [Theory]
    [InlineData(1, null)]    // one still deadly block among loose cubes
    [InlineData(24, null)]   // sliders, lifts and spinners about both axes
    [InlineData(29, null)]   // sliders, a spinner and a pit across the track
    [InlineData(501, 11)]    // generated, twelve platforms
    public void Wins_the_level_on_the_first_attempt(int level, int? seed)
    {
        var result = AutopilotRun.Play(level, seed: seed);
        Assert.True(result.Won, result.Error);
        Assert.True(result.Frames > 0 && result.Seconds > 0f);
    }

    [Fact]
    public void Levels_play_prints_one_json_object_with_the_outcome()
    {
        using var sandbox = new CliSandbox();
        var (code, output, error) = sandbox.Run("", "levels", "play", "--level", "2");
        Assert.True(code == 0, error);
        // Parsing throws if anything follows the first JSON value, so a stray line on standard
        // output fails the test too.
        using var json = JsonDocument.Parse(output.Trim());
        var root = json.RootElement;
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        Assert.Equal("win", root.GetProperty("outcome").GetString());
        Assert.True(root.GetProperty("seconds").GetSingle() > 0f);
        Assert.True(root.GetProperty("frames").GetInt32() > 0);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("score").ValueKind);
    }

    [Theory]
    [InlineData("levels", "play")]
    [InlineData("levels", "play", "--level", "1", "--all")]
    public void Levels_play_wants_either_a_level_or_all(params string[] args)
    {
        using var sandbox = new CliSandbox();
        var (code, _, _) = sandbox.Run("", args);
        Assert.Equal(2, code);
    }

    /// <summary>
    /// The three rows are the three possible pairs of the flags, so no pair can slip through.
    /// </summary>
    [Theory]
    [InlineData("--idle", "--score")]
    [InlineData("--idle", "--naive")]
    [InlineData("--score", "--naive")]
    public void Levels_play_takes_one_way_of_playing_at_a_time(string one, string other)
    {
        using var sandbox = new CliSandbox();
        var (code, _, error) = sandbox.Run("", "levels", "play", "--level", "1", one, other);
        Assert.Equal(2, code);
        Assert.Contains("Give at most one of --idle, --score and --naive.", error);
    }
}
