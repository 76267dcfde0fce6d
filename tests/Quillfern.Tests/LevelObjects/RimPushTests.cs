using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Look;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.LevelObjects;

/// <summary>A loose block near the rim, shoved outward by the ball, falls off the track and scores.</summary>
public sealed class RimPushTests
{
    // Slow, steady and hard shoves: a block pushed only just over the rim once stayed there, tilted.
    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(7f)]
    public void A_block_shoved_over_the_edge_falls_off_and_scores(float sideways)
    {
        using var s = new GameSession(1, "0\n0 0");
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var ball = BallController.Instance!;
        var body = ball.GetComponent<Rigidbody>()!;
        var guard = ball.GetComponent<DontGoThroughThings>()!;
        var cube = s.Runtime.World.FindAllWithTag("Obstacle")
            .Where(o => o.GetComponent<SetColor>() is { isPrimaryObstacle: true } && o.Transform.Position.X > 3.5f)
            .OrderBy(o => o.Transform.Position.Z).First();
        var start = ScoreCheck.Score;
        // Beside the block on its inner side, level with it, pushing straight out at the edge.
        var at = new Vector3(cube.Transform.Position.X - 1.2f, ball.Transform.Position.Y, cube.Transform.Position.Z);
        var cam = Quillfern.Engine.Rendering.Camera.Main!.GetComponent<Rigidbody>()!;
        cam.Position = new Vector3(cam.Position.X, cam.Position.Y, at.Z - 8f);
        cam.Transform.Position = cam.Position;
        ball.Transform.Position = at;
        body.Position = at;
        guard.previousPosition = at;
        var scored = s.RunUntil(() =>
        {
            body.Velocity = new Vector3(sideways, body.Velocity.Y, 0f);
            return ScoreCheck.Score > start;
        }, 4f);
        Assert.True(scored, $"the block stopped at {cube.Transform.Position}, the ball at {ball.Transform.Position}");
        Assert.False(s.Manager.GameEnded);
    }

    // Rolling along a rim sweeps the loose blocks there off the edge, one after another.
    [Fact]
    public void Rolling_along_the_rim_sweeps_its_blocks_off()
    {
        using var s = new GameSession(1, "0\n0 0");
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var ball = BallController.Instance!;
        var body = ball.GetComponent<Rigidbody>()!;
        var guard = ball.GetComponent<DontGoThroughThings>()!;
        var onRim = s.Runtime.World.FindAllWithTag("Obstacle")
            .Where(o => o.GetComponent<SetColor>() is { isPrimaryObstacle: true } && o.Transform.Position.X > 4f)
            .OrderBy(o => o.Transform.Position.Z).ToList();
        Assert.True(onRim.Count >= 3, $"{onRim.Count} blocks on the right rim");
        var at = new Vector3(4.55f, ball.Transform.Position.Y, onRim[0].Transform.Position.Z - 1.5f);
        ball.Transform.Position = at;
        body.Position = at;
        guard.previousPosition = at;
        var cam = Quillfern.Engine.Rendering.Camera.Main!.GetComponent<Rigidbody>()!;
        cam.Position = new Vector3(cam.Position.X, cam.Position.Y, at.Z - 6f);
        cam.Transform.Position = cam.Position;
        var start = ScoreCheck.Score;
        var end = onRim[2].Transform.Position.Z + 2f;
        s.RunUntil(() =>
        {
            body.Velocity = new Vector3(2f, body.Velocity.Y, 3f);
            return ball.Transform.Position.Z > end;
        }, 6f);
        s.Frames(60);
        Assert.True(ScoreCheck.Score - start >= 3, $"scored {ScoreCheck.Score - start} of {onRim.Count}");
    }
}
