/*
 * Exercises three kinds of steering by pressing, moving and releasing a simulated finger, then
 * reading positions and velocities after a set number of frames. Follow and Hole each build a
 * scene, run one set-up frame and hand the scene over; the caller then owns it and must dispose
 * it. Movement is measured from one frame to the next, so tests press, run a frame, move and run
 * another. The expected numbers rest on a frame step of 0.02 seconds, which makes 50 frames one
 * second.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.LevelObjects;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>The tutorial's steering, the follow steering and the steerable hole, each in a small scene of its own.</summary>
public sealed class AlternativeSteeringTests
{
    private static readonly Vector2 Start = new(270f, 600f);

    /// <summary>
    /// The limit is exclusive: a drag of exactly 0.1 must not move the ball. The diagonal case is
    /// about 0.085 pixels long, so it stays below the limit both per axis and in length.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.06f, -0.06f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(0f, -8f, true)]
    [InlineData(-6f, 4f, true)]
    public void The_tutorial_steering_carries_its_object_by_the_finger_and_ignores_a_tenth_of_a_pixel(float dx, float dy, bool moves)
    {
        using var scene = new SmallScene();
        scene.Camera(new Vector3(0f, 12f, -3.5f));
        var ball = scene.Add("Ball", new Vector3(1f, 0.5f, 2f), o => o.AddComponent<HoleController_Tutorial>());
        var steering = ball.GetComponent<HoleController_Tutorial>()!;
        // Set by hand, so the drag is under way without the press having to land on the ball.
        steering._is_mouse_down = true;
        // From the window's left edge, so a tenth of a pixel is exactly that in floating point.
        var from = new Vector2(0f, 600f);
        scene.Session.Input.Press(from);
        scene.Frames(1);
        var before = ball.Transform.Position;
        scene.Session.Input.MoveTo(from + new Vector2(dx, dy));
        scene.Frames(1);
        // Screen y runs down, the track runs up the screen: a drag up (dy < 0) carries the ball forward.
        var expected = moves ? new Vector3(dx, 0f, -dy) * Time.SmoothDeltaTime * 1.5f : Vector3.Zero;
        // With a smoothed delta of 0.02, each pixel is worth 0.02 × 1.5 = 0.03 units, so the drag
        // (−6, 4) should move the ball by −0.18 in x and −0.12 in z.
        var moved = ball.Transform.Position - before;
        Assert.Equal(expected.X, moved.X, 4);
        Assert.Equal(0f, moved.Y, 4);
        Assert.Equal(expected.Z, moved.Z, 4);
    }

    [Fact]
    public void Lifting_the_finger_ends_the_tutorial_drag()
    {
        using var scene = new SmallScene();
        scene.Camera(new Vector3(0f, 12f, -3.5f));
        var steering = scene.Add("Ball", Vector3.Zero, o => o.AddComponent<HoleController_Tutorial>()).GetComponent<HoleController_Tutorial>()!;
        steering._is_mouse_down = true;
        scene.Session.Input.Press(Start);
        scene.Frames(1);
        scene.Session.Input.Release();
        // The steering notices the release while a frame runs, so the flag can be checked only
        // after one.
        scene.Frames(1);
        Assert.False(steering._is_mouse_down);
    }

    /// <summary>A ball with the follow steering <paramref name="ahead"/> units in front of a gliding camera, the run under way.</summary>
    private static (SmallScene Scene, Rigidbody Ball, Rigidbody Camera) Follow(float ahead, bool floor = true)
    {
        var scene = new SmallScene();
        scene.Manager().GameStarted = true;
        // Kinematic and without gravity, so the camera keeps the velocity its steering expects and
        // does not fall from its height of 12.
        var camera = scene.Camera(new Vector3(0f, 12f, -3.5f), o => o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; }));
        // The floor is what the point under the finger is found on; without it GetHitPoint returns
        // zero.
        if (floor) scene.Box("Floor", new Vector3(0f, 0f, 40f), new Vector3(40f, 1f, 200f));
        // The ball's z starts from the camera's −3.5, so ahead is exactly the gap along the track:
        // 20 puts the ball at 16.5.
        var ball = scene.Body("Ball", new Vector3(0f, 3f, -3.5f + ahead), build: o => o.AddComponent<ControllerOverride>());
        // One frame measures the distance; the next frame's step acts on it.
        scene.Frames(1);
        return (scene, ball.GetComponent<Rigidbody>()!, camera.GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// The band opens just above 6.5: at 6.5 the ball gets the camera's speed of 4, at 6.6 its own
    /// 5. At 40 it is already outside the far end.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f)]
    [InlineData(6.6f, 5f)]
    [InlineData(6.5f, 4f)]
    [InlineData(3f, 4f)]
    [InlineData(40f, 4f)]
    [InlineData(55f, 4f)]
    public void The_follow_steering_holds_the_ball_at_its_speed_inside_the_band_and_at_the_cameras_outside(float ahead, float speed)
    {
        var (scene, ball, camera) = Follow(ahead);
        using (scene)
        {
            scene.Frames(1);
            // The whole vector is compared, so the steering must also leave no sideways or falling
            // speed, although the ball starts in the air.
            Assert.Equal(new Vector3(0f, 0f, speed), ball.Velocity);
            Assert.Equal(new Vector3(0f, 0f, 4f), camera.Velocity);
        }
    }

    [Theory]
    [InlineData(20f, 12f, 5f)]          // "Mouse Y" 1.2 inside the band: too small to count
    [InlineData(20f, 20f, 23f)]         // 2: eases a step of 0.3 of the way to 2 × 30 + 5 = 65
    [InlineData(20f, -30f, -22f)]       // −3: eases towards −85
    [InlineData(20f, -5f, 5f)]          // −0.5: too small
    [InlineData(3f, 20f, 22.3f)]        // too close: an upward swipe speeds it up from the camera's 4 towards 65
    [InlineData(3f, -20f, 4f)]          // too close: a downward swipe does nothing
    [InlineData(48f, -20f, -13.7f)]     // too far: a downward swipe slows it from 4 towards −55
    [InlineData(48f, 20f, 4f)]          // too far: an upward swipe does nothing
    public void Swipes_up_and_down_ease_the_balls_speed(float ahead, float pixelsUp, float speed)
    {
        var (scene, ball, _) = Follow(ahead);
        using (scene)
        {
            var input = scene.Session.Input;
            // The finger rests there first, so landing on it is no movement.
            input.MoveTo(Start);
            scene.Frames(1);
            input.Press(Start);
            scene.Frames(1);
            input.MoveTo(Start - new Vector2(0f, pixelsUp));
            scene.Frames(1);
            // The second move is as long as the first, which keeps the swipe's reading steady
            // across both frames. The speed is read after exactly one easing step: 5 + 0.3 × (65 −
            // 5) = 23. A further step would already give 35.6, so adding a frame here changes
            // every expected value that eases.
            input.MoveTo(Start - new Vector2(0f, 2f * pixelsUp));
            scene.Frames(1);
            Assert.Equal(speed, ball.Velocity.Z, 3);
        }
    }

    [Fact]
    public void The_ball_follows_the_world_point_under_the_finger_and_stays_put_when_nothing_is_under_it()
    {
        var (scene, ball, _) = Follow(12f);
        using (scene)
        {
            var input = scene.Session.Input;
            input.Press(Start);
            scene.Frames(1);
            // Read after the press has had a frame, so only movement caused by the drag counts
            // towards the one unit required below.
            var x0 = ball.Position.X;
            input.MoveTo(Start + new Vector2(120f, 0f));
            scene.Frames(30);
            Assert.True(ball.Position.X > x0 + 1f, $"the ball stayed at x {ball.Position.X}");
        }
        // Built only after the first scene has been disposed, so one scene is alive at a time.
        // With no floor, nothing lies under the finger and the same 120-pixel drag must leave the
        // ball's x at 0.
        var (empty, loose, _) = Follow(12f, floor: false);
        using (empty)
        {
            var steering = loose.Object.GetComponent<ControllerOverride>()!;
            empty.Session.Input.Press(Start);
            empty.Frames(1);
            Assert.Equal(Vector3.Zero, steering.GetHitPoint());
            empty.Session.Input.MoveTo(Start + new Vector2(120f, 0f));
            empty.Frames(10);
            Assert.Equal(0f, loose.Position.X, 4);
        }
    }

    /// <summary>A hole 15 units ahead of a still camera, its run under way.</summary>
    private static (SmallScene Scene, HoleController Hole) Hole(Vector3? at = null)
    {
        var scene = new SmallScene();
        scene.Manager().GameStarted = true;
        // With the camera at the origin, the hole's z is also its distance ahead of the camera,
        // which the limit test relies on.
        scene.Camera(Vector3.Zero);
        var hole = scene.Add("Hole", at ?? new Vector3(0f, 0f, 15f), o =>
        {
            // A trigger reports an obstacle entering it without physically pushing it away.
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 2f, 2f); c.IsTrigger = true; });
            o.AddComponent<HoleController>();
        }, "Hole");
        // The hole already glides during this frame, by 2 × 0.02 = 0.04, so tests read its
        // position afterwards instead of assuming the starting z.
        scene.Frames(1);
        return (scene, hole.GetComponent<HoleController>()!);
    }

    [Fact]
    public void The_hole_glides_at_2_alone_at_2_6_under_a_still_finger_and_with_the_finger_when_it_moves()
    {
        var (scene, hole) = Hole();
        using (scene)
        {
            Assert.Equal(2f, hole.holeSpeed);
            var z = hole.Transform.Position.Z;
            // Fifty frames last one second, so the distance covered equals the speed. The hole
            // stays near 17, well short of the limit at 27 that would cut the glide off.
            scene.Frames(50);
            Assert.Equal(z + 2f, hole.Transform.Position.Z, 3);

            scene.Session.Input.Press(Start);
            scene.Frames(1);
            // Read again after the press frame, so the second measurement covers only frames with
            // the finger already down and still.
            z = hole.Transform.Position.Z;
            scene.Frames(50);
            Assert.Equal(z + 2.6f, hole.Transform.Position.Z, 3);

            var before = hole.Transform.Position;
            scene.Session.Input.MoveTo(Start + new Vector2(20f, 0f));
            scene.Frames(1);
            Assert.Equal(before.X + 20f * Time.SmoothDeltaTime * 1.5f, hole.Transform.Position.X, 3);
            // In a frame where the finger moves, the drag replaces the glide: x shifts by 20 ×
            // 0.02 × 1.5 = 0.6, and z does not advance at all.
            Assert.Equal(before.Z, hole.Transform.Position.Z, 4);
        }
    }

    /// <summary>
    /// The first two cases run into the side limits of ±3.2 with z left alone; the last two start
    /// too near at 4 and too far at 40, and are brought to 10 and 27.
    /// </summary>
    [Theory]
    [InlineData(5f, 15f, 3.2f, 15f)]
    [InlineData(-9f, 15f, -3.2f, 15f)]
    [InlineData(0f, 4f, 0f, 10f)]
    [InlineData(0f, 40f, 0f, 27f)]
    public void The_hole_stays_on_the_track_and_within_10_to_27_ahead_of_the_camera(float x, float z, float limitedX, float limitedZ)
    {
        var (scene, hole) = Hole(new Vector3(x, 0f, z));
        using (scene)
        {
            // Stops the glide, so in the next frame only the limits can change the position.
            hole.holeSpeed = 0f;
            scene.Frames(1);
            Assert.Equal(limitedX, hole.Transform.Position.X, 3);
            // Within the glide of the set-up frame (0.04).
            Assert.Equal(limitedZ, hole.Transform.Position.Z, 1);
        }
    }

    [Fact]
    public void The_hole_swallows_an_obstacle_pushing_it_to_the_middle_and_on_but_leaves_one_that_hit_a_boundary_unpushed()
    {
        // The three cases are a fresh obstacle, one that has already hit a boundary, and a fresh
        // one during the tutorial.
        foreach (var (collided, tutorial) in new[] { (false, false), (true, false), (false, true) })
        {
            var (scene, hole) = Hole(new Vector3(1f, 0f, 15f));
            using (scene)
            {
                hole.holeSpeed = 0f;
                var gm = Quillfern.Game.GameManager.Instance!;
                // The panel is in place before the block exists, so the hole's first contact with
                // the block already happens under tutorial conditions.
                if (tutorial) gm.TutorialPanel = scene.Add("TutorialPanel", Vector3.Zero);
                // The block starts inside the hole's trigger, so no movement is needed to bring
                // them together.
                var block = scene.Add("Block", new Vector3(1.2f, 0.5f, 15f), o =>
                {
                    // Starting kinematic and without gravity makes the swallowing visible: the
                    // hole has to switch both over for the block to fall.
                    o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
                    o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
                    o.AddComponent<ObstacleController>(c => c._is_collision = collided);
                }, "Obstacle");
                scene.Frames(2);
                var body = block.GetComponent<Rigidbody>()!;
                if (tutorial)
                {
                    // During the tutorial the block must stay kinematic, so the mass, gravity and
                    // push checks do not apply; continue still disposes the scene.
                    Assert.True(body.IsKinematic);
                    continue;
                }
                Assert.False(body.IsKinematic);
                Assert.True(body.UseGravity);
                Assert.Equal(20f, body.Mass);
                Assert.Same(block, hole.obj);
                if (collided)
                {
                    // This block is released to fall like the fresh one but gets no push. Its
                    // vertical speed is left unchecked because gravity is acting on it.
                    Assert.Equal(0f, body.Velocity.X, 3);
                    Assert.Equal(0f, body.Velocity.Z, 3);
                }
                else
                {
                    // The hole is right of the middle: pushed left (800 × 0.02 / 20) and on (6000 × 0.02 / 20).
                    Assert.True(body.Velocity.X < -0.5f, $"x velocity {body.Velocity.X}");
                    // One step of the push gives 0.8 to the left and 6 forward, so the limits of
                    // 0.5 and 5 leave some room below those values.
                    Assert.True(body.Velocity.Z > 5f, $"z velocity {body.Velocity.Z}");
                }
            }
        }
    }
}
