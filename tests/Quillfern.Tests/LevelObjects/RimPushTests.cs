using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Look;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.LevelObjects;

/// <summary>A loose block near the rim, shoved outward by the ball, falls off the track and scores.</summary>
public sealed class RimPushTests
{
    /// <summary>Level 1 of two plain platforms, the run started.</summary>
    private static GameSession StartedRun()
    {
        var s = new GameSession(1, "0\n0 0");
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        return s;
    }

    /// <summary>The loose primary blocks right of <paramref name="beyond"/>, nearest first.</summary>
    private static List<Quillfern.Engine.Scenes.SceneObject> RightRimBlocks(GameSession s, float beyond) =>
        s.Runtime.World.FindAllWithTag("Obstacle")
            .Where(o => o.GetComponent<SetColor>() is { isPrimaryObstacle: true } && o.Transform.Position.X > beyond)
            .OrderBy(o => o.Transform.Position.Z).ToList();

    /// <summary>Puts the ball there at once (body and tunnelling guard too) and the camera that far behind it.</summary>
    private static void Place(BallController ball, Vector3 at, float cameraBehind)
    {
        var cam = Quillfern.Engine.Rendering.Camera.Main!.GetComponent<Rigidbody>()!;
        cam.Position = new Vector3(cam.Position.X, cam.Position.Y, at.Z - cameraBehind);
        cam.Transform.Position = cam.Position;
        ball.Transform.Position = at;
        ball.GetComponent<Rigidbody>()!.Position = at;
        ball.GetComponent<DontGoThroughThings>()!.previousPosition = at;
    }

    // Slow, steady and hard shoves: a block pushed only just over the rim once stayed there, tilted.
    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(7f)]
    public void A_block_shoved_over_the_edge_falls_off_and_scores(float sideways)
    {
        using var s = StartedRun();
        var ball = BallController.Instance!;
        var body = ball.GetComponent<Rigidbody>()!;
        var cube = RightRimBlocks(s, beyond: 3.5f).First();
        var start = ScoreCheck.Score;
        // Beside the block on its inner side, level with it, pushing straight out at the edge.
        Place(ball, new Vector3(cube.Transform.Position.X - 1.2f, ball.Transform.Position.Y, cube.Transform.Position.Z), cameraBehind: 8f);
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
        using var s = StartedRun();
        var ball = BallController.Instance!;
        var body = ball.GetComponent<Rigidbody>()!;
        var onRim = RightRimBlocks(s, beyond: 4f);
        Assert.True(onRim.Count >= 3, $"{onRim.Count} blocks on the right rim");
        Place(ball, new Vector3(4.55f, ball.Transform.Position.Y, onRim[0].Transform.Position.Z - 1.5f), cameraBehind: 6f);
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
