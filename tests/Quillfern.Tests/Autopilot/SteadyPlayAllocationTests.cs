using Quillfern.Player;

namespace Quillfern.Tests.Autopilot;

/// <summary>
/// Once a run has settled, a frame of play allocates nothing, so the collector never pauses the game:
/// the play benchmark's check on long levels, with the physics' first contacts, blocks pushed off, and a
/// new player's tutorial (its typed hint and its panels hidden in play).
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData(60, null, AutopilotMode.Steer, false)]  // the longest shipped level: many first contacts
    [InlineData(60, null, AutopilotMode.Steer, true)]   // the same with the tutorial
    [InlineData(501, 11, AutopilotMode.Score, false)]   // generated, twelve platforms, blocks pushed off
    public void Steady_play_allocates_nothing(int level, int? seed, AutopilotMode mode, bool newPlayer)
    {
        var run = SteadyPlay.Measure(level, seed, mode, newPlayer);
        Assert.Equal("win", run.Outcome);
        Assert.True(run.SteadyFrames > 1000, $"only {run.SteadyFrames} frames of steady play");
        Assert.True(run.Allocating.Count == 0,
            $"{run.Allocating.Count} of {run.SteadyFrames} frames of steady play allocate (play frame: bytes, where): {run.Describe()}");
    }
}
