/*
 * Compares the two ways of steering by what they do to the ball and the camera in a loaded play
 * scene. The choice is made before the scene loads, or changed through the settings switch while
 * the ball waits. It shows in whether the ball's ControllerOverride is enabled: on for following,
 * off for dragging.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Look;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>The follow steering chosen in the settings, in the real play scene, with the ball controller still judging the run.</summary>
public sealed class FollowSteeringTests
{
    private const string Catalogue = "0\n3 8 3 8\n5";

    private static GameSession Session(bool follow)
    {
        var s = new GameSession(1, Catalogue);
        Steering.Choose(follow ? Steering.Follow : Steering.Drag);
        s.LoadPlayScene();
        return s;
    }

    [Fact]
    public void The_choice_is_stored_and_the_waiting_ball_takes_it_at_once()
    {
        using var s = Session(follow: false);
        var ball = BallController.Instance!;
        Assert.False(ball.GetComponent<ControllerOverride>()!.Enabled);
        // Inactive objects are searched too, so the switch is found even while its panel is
        // closed.
        var toggle = s.Runtime.World.FindAll<SteeringSwitch>(includeInactive: true).Single();
        toggle.Toggle_Steering();
        Assert.Equal(Steering.Follow, Preferences.GetInt(PrefKeys.Steering, 0));
        Assert.True(ball.GetComponent<ControllerOverride>()!.Enabled);
        Assert.Equal("FOLLOW", toggle.Caption!.Text);
        toggle.Toggle_Steering();
        Assert.False(ball.GetComponent<ControllerOverride>()!.Enabled);
        Assert.Equal("DRAG", toggle.Caption.Text);
    }

    [Fact]
    public void Following_the_ball_runs_at_the_follow_speeds_and_not_the_drag_steerings()
    {
        using var s = Session(follow: true);
        s.Tap(GameSession.Centre);
        s.Frames(60);
        var ball = BallController.Instance!.Transform;
        var camera = Camera.Main!.GetComponent<Rigidbody>()!;
        Assert.Equal(4f, camera.Velocity.Z, 3);
        // Held at 5 inside the band (4 at its ends), not the drag steering's cruise at the camera's 3.
        var z = ball.Position.Z;
        s.Frames(60);
        // Sixty frames are one second, so the distance equals the mean speed; a ball cruising at
        // the camera's 3 would fall short of 3.8.
        Assert.InRange(ball.Position.Z - z, 3.8f, 5.4f);
    }

    [Fact]
    public void A_deadly_block_still_ends_a_run_steered_by_following()
    {
        using var s = Session(follow: true);
        s.Tap(GameSession.Centre);
        s.Frames(20);
        var at = BallController.Instance!.Transform.Position;
        var block = SceneObject.Create("Block", new Vector3(at.X, at.Y, at.Z + 1.6f));
        block.Tag = "Obstacle";
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 2f, 0.6f));
        // Left without the primary mark, so the block is a deadly one.
        block.AddComponent<SetColor>();
        s.Runtime.World.Add(block);
        Assert.True(s.RunUntil(() => s.Manager.GameEnded, 2f));
        // The panel may open some time after the run has ended, so it is given up to 3 seconds
        // more.
        Assert.True(s.Manager.Isdiepanelopen || s.RunUntil(() => s.Manager.Isdiepanelopen, 3f));
    }
}
