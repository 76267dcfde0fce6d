/*
 * Loads the play scene at level 1, taps the centre and runs 120 frames, checking that the track
 * built without error, that the tap started the run, and that the ball rolled forward while its
 * height stayed between 0.8 and 1.2.
 */
using System.Numerics;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;

namespace Quillfern.Tests.Game;

public sealed class PlaySceneSmokeTests
{
    [Fact]
    public void TapStartsTheRunAndTheBallRollsForward()
    {
        using var s = new GameSession(level: 1);
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Null(spawner.BuildError);
        Assert.NotEmpty(spawner.Generated_Platform_1);
        var ball = BallController.Instance!;
        var z0 = ball.Transform.Position.Z;
        s.Tap(GameSession.Centre);
        Assert.True(s.Manager.GameStarted);
        s.Frames(120);
        Assert.True(ball.Transform.Position.Z > z0 + 3f, $"ball z {ball.Transform.Position.Z} from {z0}");
        Assert.InRange(ball.Transform.Position.Y, 0.8f, 1.2f);
    }
}
