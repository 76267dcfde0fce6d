/*
 * Places zones and obstacles in a small scene and lets physics bring tagged bodies to them, then
 * reads back flags, mass, position or destruction. Bodies either start inside a trigger or get a
 * velocity after a first frame and run into something. Whether a component reacts depends on the
 * other object's tag, and trigger and solid colliders are covered separately where both matter.
 * PullDown and Resting build the zone and the still blocks for the pull-down tests.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.LevelObjects;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.LevelObjects;

/// <summary>What the track's zones and obstacles do to what touches them, each in a scene of its own.</summary>
public sealed class ObstacleRulesTests
{
    /// <summary>
    /// Each row gives the three flags, the hitter's tag and then the expected Enabled of RotatorY,
    /// RotatorZ, LeftRightMove and Rotate. A set flag stops its own mover and leaves Rotate
    /// running; with no flag set, Rotate is the one that stops, as in the third row. An untagged
    /// hitter stops nothing, whatever the flags say.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "Ball", false, true, false, true)]
    [InlineData(false, true, false, "Obstacle", true, false, true, true)]
    [InlineData(false, false, false, "Ball", true, true, true, false)]
    [InlineData(false, false, true, "Obstacle", true, true, false, true)]
    [InlineData(true, false, true, "Untagged", true, true, true, true)]
    public void The_disabler_stops_the_movers_its_flags_name_when_the_ball_or_an_obstacle_hits_it(
        bool y, bool z, bool moveX, string hitter, bool rotatorY, bool rotatorZ, bool leftRight, bool rotate)
    {
        using var scene = new SmallScene();
        var movers = scene.Add("Movers", new Vector3(30f, 0f, 0f), o =>
        {
            o.AddComponent<RotatorY>();
            o.AddComponent<RotatorZ>();
            // Equal ends hold the movers at x = 30, away from the wall and the hitter.
            o.AddComponent<LeftRightMove>(m => { m.minX = 30f; m.maxX = 30f; });
            o.AddComponent<Rotate>();
        });
        var wall = scene.Box("Disabler", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.5f));
        wall.AddComponent<ScriptDisabler>(d => { d.objectWithRotatorScript = movers; d.isRotatorY = y; d.isRotatorZ = z; d.isMoveX = moveX; });
        var body = scene.Body("Hitter", new Vector3(0f, 1f, 0f), hitter);
        scene.Frames(1);
        // At 8 units a second, 30 frames cover up to 4.8 units, enough to reach the wall's near
        // face at z = 2.75.
        body.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 8f);
        scene.Frames(30);
        // Shows that the wall held the body back, so it was met as a solid and not passed through.
        Assert.True(body.Transform.Position.Z < 3f);
        Assert.Equal(new[] { rotatorY, rotatorZ, leftRight, rotate },
            new[] { movers.GetComponent<RotatorY>()!.Enabled, movers.GetComponent<RotatorZ>()!.Enabled, movers.GetComponent<LeftRightMove>()!.Enabled, movers.GetComponent<Rotate>()!.Enabled });
    }

    [Fact]
    public void An_obstacle_entering_the_boundary_becomes_a_trigger_and_falls_through_the_floor()
    {
        using var scene = new SmallScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The trigger spans x from 5.1 to 5.8 and the floor runs on to x = 10, so the block meets
        // the boundary while there is still floor beneath it.
        var edge = scene.Box("Boundary", new Vector3(5.45f, 1f, 0f), new Vector3(0.7f, 4f, 20f), trigger: true);
        edge.AddComponent<Boundary_Collider>();
        var block = scene.Add("Block", new Vector3(3f, 0.5f, 0f), o =>
        {
            o.AddComponent<Rigidbody>(r => r.Mass = 1f);
            o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        }, "Obstacle");
        var ball = scene.Body("Ball", new Vector3(3f, 0.5f, 4f), "Ball");
        ball.GetComponent<Rigidbody>()!.UseGravity = true;
        scene.Frames(1);
        block.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0f, 0f);
        // The ball gets the block's push and gravity too, so it also heads for the boundary, yet
        // its collider has to stay solid.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0f, 0f);
        scene.Frames(60);
        Assert.True(block.GetComponent<BoxCollider>()!.IsTrigger);
        // The floor's slab lies between y = 0 and y = -1, so a centre below -1 has gone right
        // through it.
        Assert.True(block.Transform.Position.Y < -1f, $"block at {block.Transform.Position}");
        Assert.False(ball.GetComponent<SphereCollider>()!.IsTrigger);
    }

    [Fact]
    public void An_obstacle_touching_a_solid_boundary_is_marked()
    {
        using var scene = new SmallScene();
        var edge = scene.Box("Boundary", new Vector3(3f, 1f, 0f), new Vector3(0.7f, 4f, 20f));
        edge.AddComponent<Boundary_Collider>();
        var block = scene.Body("Block", new Vector3(0f, 1f, 0f), "Obstacle", build: o => o.AddComponent<ObstacleController>());
        scene.Frames(1);
        // Read before the push, so the mark below can come only from the touch.
        Assert.False(block.GetComponent<ObstacleController>()!._is_collision);
        block.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0f, 0f);
        scene.Frames(30);
        Assert.True(block.GetComponent<ObstacleController>()!._is_collision);
    }

    /// <summary>
    /// The zone reaches 20 units each way from (0, 5, 0), so the blocks in these tests are inside
    /// it from the start. The force scales the pull velocity.
    /// </summary>
    private static SceneObject PullDown(SmallScene scene, float force = 1f)
    {
        var zone = scene.Box("PullDown", new Vector3(0f, 5f, 0f), new Vector3(40f, 40f, 40f), trigger: true);
        zone.AddComponent<Force_Down_Obstacle>(f => f.force_value = force);
        return zone;
    }

    /// <summary>
    /// Kinematic and without gravity, so the block stays put until something else changes its body.
    /// </summary>
    private static SceneObject Resting(SmallScene scene, string name, Vector3 at) =>
        scene.Add(name, at, o =>
        {
            o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        }, "Obstacle");

    [Fact]
    public void The_pull_down_waits_while_the_tutorial_panel_shows_and_then_pulls_at_once()
    {
        using var scene = new SmallScene();
        var gm = scene.Manager();
        gm.TutorialPanel = scene.Add("TutorialPanel", Vector3.Zero);
        PullDown(scene);
        var block = Resting(scene, "Block", new Vector3(2f, 1f, 3f));
        scene.Frames(10);
        var body = block.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        // Ten frames inside the zone have changed nothing, because the manager's panel is still
        // active.
        Assert.Equal(new Vector3(2f, 1f, 3f), block.Transform.Position);
        gm.TutorialPanel.SetActive(false);
        // The block entered long ago, so one frame is enough only if the zone acts on bodies that
        // stay inside and not just on those that enter.
        scene.Frames(1);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.Equal(20f, body.Mass);
        Assert.True(body.Velocity.Y < 0f);
    }

    [Fact]
    public void The_pull_down_velocity_grows_with_the_distance_to_the_pull_point()
    {
        using var scene = new SmallScene();
        var zone = PullDown(scene, force: 0.5f);
        var near = Resting(scene, "Near", new Vector3(0f, 0f, 0f));
        var far = Resting(scene, "Far", new Vector3(0f, 10f, 0f));
        scene.Frames(2); // enter, then the first stay
        var pull = new Vector3(zone.Transform.Position.X, -10f, zone.Transform.Position.Z);
        foreach (var o in new[] { near, far })
        {
            // The velocity is the vector to the pull point times the force: from y = 0 it is (-10
            // - 0) * 0.5 = -5, and from y = 10 it is (-10 - 10) * 0.5 = -10, hence the ratio of 2
            // below.
            var expected = (pull - o.Transform.Position) * 0.5f;
            var v = o.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(expected.Y, v.Y, 3);
        }
        var ratio = far.GetComponent<Rigidbody>()!.Velocity.Length() / near.GetComponent<Rigidbody>()!.Velocity.Length();
        Assert.Equal(2f, ratio, 1);
    }

    [Fact]
    public void The_removal_zone_destroys_obstacles_and_leaves_the_ball()
    {
        using var scene = new SmallScene();
        var zone = scene.Box("RemovalZone", new Vector3(0f, -16f, 0f), new Vector3(80f, 2f, 80f), trigger: true);
        zone.AddComponent<ObjectDestroyer>();
        // The same component on a solid collider, so destruction is checked for a collision as
        // well as for a trigger overlap.
        var solid = scene.Box("SolidRemoval", new Vector3(20f, 0f, 0f), new Vector3(2f, 2f, 2f));
        solid.AddComponent<ObjectDestroyer>();
        var obstacle = scene.Body("Obstacle", new Vector3(0f, -16f, 0f), "Obstacle");
        var ball = scene.Body("Ball", new Vector3(3f, -16f, 0f), "Ball");
        var touching = scene.Body("Ball2", new Vector3(18f, 0f, 0f), "Ball");
        var pushed = scene.Body("Pushed", new Vector3(22f, 0f, 0f), "Obstacle");
        scene.Frames(1);
        touching.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f);
        pushed.GetComponent<Rigidbody>()!.Velocity = new Vector3(-5f, 0f, 0f);
        // At 5 units a second this covers 2 units, while the side bodies' centres start only 1
        // unit from the solid box's faces.
        scene.Frames(20);
        Assert.True(obstacle.IsDestroyed);
        Assert.True(pushed.IsDestroyed);
        Assert.False(ball.IsDestroyed);
        Assert.False(touching.IsDestroyed);
    }

    /// <summary>
    /// The limit itself is still solid: 10 and -10 keep a normal collider, and only values beyond
    /// them turn it into a trigger.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(-10f, false)]
    [InlineData(10.01f, true)]
    [InlineData(-10.01f, true)]
    [InlineData(0f, false)]
    public void A_hole_obstacle_past_ten_either_side_becomes_a_trigger(float x, bool trigger)
    {
        using var scene = new SmallScene();
        var o = scene.Add("HoleObstacle", new Vector3(x, 1f, 0f), b =>
        {
            b.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            b.AddComponent<ObstacleController_Demo>();
        }, "Obstacle");
        scene.Frames(2);
        Assert.Equal(trigger, o.GetComponent<BoxCollider>()!.IsTrigger);
        // The test adds no body itself, so this one comes with the ObstacleController_Demo, and it
        // must start kinematic and without gravity on both sides of the limit.
        var body = o.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
    }

    [Fact]
    public void A_hole_takes_the_obstacle_off_its_platform_and_lets_it_fall_with_mass_20()
    {
        using var scene = new SmallScene();
        var platform = scene.Add("Platform", new Vector3(0f, 0.5f, 20f));
        // Zero is the offset from the platform, so the obstacle starts at the platform's own
        // position.
        var obstacle = SceneObject.Create("HoleObstacle", Vector3.Zero, platform);
        obstacle.Tag = "Obstacle";
        obstacle.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        obstacle.AddComponent<ObstacleController_Demo>();
        scene.Frames(1);
        var body = obstacle.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        // Added only after the kinematic state has been checked, and right over the obstacle, so a
        // single frame has to bring the release.
        scene.Box("Hole", new Vector3(0f, 0.5f, 20f), new Vector3(3f, 2f, 3f), "Hole", trigger: true);
        var before = obstacle.Transform.Position;
        scene.Frames(1);
        Assert.Null(obstacle.Parent);
        Assert.Equal(before.X, obstacle.Transform.Position.X, 3);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.Equal(20f, body.Mass);
        scene.Frames(20);
        Assert.True(obstacle.Transform.Position.Y < 0.3f);
    }

    [Fact]
    public void Reactivating_an_auto_close_object_restarts_its_full_wait()
    {
        using var scene = new SmallScene();
        var o = scene.Add("Toast", Vector3.Zero, b => b.AddComponent<AutoClose>(a => a.activeTimeInSeconds = 1f));
        scene.Frames(30); // 0.6 s
        o.SetActive(false);
        o.SetActive(true);
        scene.Frames(30); // 1.2 s since the first activation, 0.6 s since the second
        // A wait counted from the first activation would have closed the object at 1 s, before
        // this check.
        Assert.True(o.ActiveSelf);
        scene.Frames(25);
        // Now 1.1 s have passed since the second activation, just over the full wait.
        Assert.False(o.ActiveSelf);
    }
}
