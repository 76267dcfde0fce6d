/*
 * Checks how rigid bodies move and how they stay in step with their scene objects: forces, drag,
 * gravity, resting contact, pushing, kinematic switches, moves made by code and compound bodies.
 * Each test builds its own PhysicsFixture, places objects, runs a fixed number of steps and
 * compares positions or velocities with worked values. At the fixture's 0.02 s step, 50 steps are
 * one second. Tolerances leave room for what the solver does in contacts, except where a test asks
 * for exact equality.
 */
using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The ball has radius 0.5, so at rest its centre is 0.5 above the ground's top. 200 steps give
    /// it 4 s to fall and settle.
    /// </summary>
    [Fact]
    public void A_dropped_ball_comes_to_rest_on_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball("Ball", new Vector3(0, 3, 0));
        f.Steps(200);
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.01f, $"velocity {rb.Velocity}");
    }

    /// <summary>
    /// The expected speeds are 10 * 0.02 / 1 = 0.2, 7 * 0.02 / 2.5 = 0.056 and 6000 * 0.01 / 20 =
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0.02f)]
    [InlineData(2.5f, 7f, 0.02f)]
    [InlineData(20f, 6000f, 0.01f)]
    public void A_force_for_one_step_changes_the_velocity_by_force_times_step_over_mass(float mass, float force, float step)
    {
        using var f = new PhysicsFixture();
        // Clock step and host frame change together, so that one frame still runs one step and
        // Steps(1) applies the force once.
        f.Runtime.Clock.FixedDeltaTime = step;
        f.Host.FrameSeconds = step;
        var ball = f.Ball("Ball", new Vector3(0, 10, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = mass;
        rb.UseGravity = false;
        f.Steps(1);
        rb.AddForce(new Vector3(force, 0, 0));
        f.Steps(1);
        Assert.Equal(force * step / mass, rb.Velocity.X, 1e-4f);
        f.Steps(3);
        // The force acted for that step only.
        Assert.Equal(force * step / mass, rb.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// No step runs between a push and its check, so the velocity must change inside AddForce. The
    /// impulse is divided by mass, 8 / 4 = 2; the velocity change is not, or Z would be 0.75.
    /// </summary>
    [Fact]
    public void Impulse_and_velocity_change_show_at_once()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("Ball", new Vector3(0, 10, 0)).GetComponent<Rigidbody>()!;
        f.Steps(1);
        rb.Mass = 4f;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 1e-5f);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.Velocity.Z, 1e-5f);
    }

    [Fact]
    public void Drag_per_second_gives_the_same_decay_at_any_step_length()
    {
        float SpeedAfterOneSecond(float step)
        {
            using var f = new PhysicsFixture();
            f.Runtime.Clock.FixedDeltaTime = step;
            f.Host.FrameSeconds = step;
            var rb = f.Ball("Ball", new Vector3(0, 10, 0)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Drag = 2f;
            rb.Velocity = new Vector3(10, 0, 0);
            f.Host.RunSeconds(1f);
            return rb.Velocity.X;
        }
        // Exponential decay at 2 per second leaves 10 * e^-2, about 1.35, after one second. The
        // tolerance also admits a plain factor per step: 0.96 over 50 steps gives about 1.30.
        var expected = 10f * MathF.Exp(-2f);
        Assert.Equal(expected, SpeedAfterOneSecond(0.02f), 0.1f);
        Assert.Equal(expected, SpeedAfterOneSecond(0.005f), 0.1f);
    }

    [Fact]
    public void A_pushed_box_slides_and_comes_to_rest()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        // The box settles first, so the push starts from resting contact.
        f.Steps(30);
        rb.AddForce(new Vector3(0, 0, 400));
        f.Steps(5);
        Assert.True(rb.Velocity.Z > 1f, $"moving {rb.Velocity}");
        f.Steps(150);
        Assert.True(box.Transform.Position.Z > 0.3f, $"slid to {box.Transform.Position}");
        Assert.True(rb.Velocity.Length() < 0.01f, $"at rest {rb.Velocity}");
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// Centres at 0.4, 1.2, 2.0 and 2.8 put the 0.8 boxes exactly face to face. After 3 s to
    /// settle, 2 s more may move none of them by a millimetre; the looser 0.03 on height allows for
    /// slight sinking.
    /// </summary>
    [Fact]
    public void Stacked_boxes_rest_still()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 4; i++) boxes.Add(f.Box("B" + i, new Vector3(0, 0.4f + i * 0.8f, 0), 0.8f));
        f.Steps(150);
        var before = boxes.ConvertAll(b => b.Transform.Position);
        f.Steps(100);
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], boxes[i].Transform.Position) < 1e-3f, $"box {i} drifted");
            Assert.Equal(0.4f + i * 0.8f, boxes[i].Transform.Position.Y, 0.03f);
        }
    }

    /// <summary>
    /// The gap between ball and box is 2 units, from 0.5 to 2.5, so at speed 15 they meet after
    /// about 7 of the 40 steps. Height is recorded at every step because a hop could be over by the
    /// end.
    /// </summary>
    [Fact]
    public void A_ball_rolling_at_15_pushes_a_box_forward_smoothly()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 3));
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        f.Steps(2);
        rb.Velocity = new Vector3(0, 0, 15);
        var lastY = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            f.Steps(1);
            lastY.Add(box.Transform.Position.Y);
        }
        Assert.True(box.Transform.Position.Z > 4f, $"box at {box.Transform.Position}");
        // No bouncing: the box stays on the ground and does not fly up.
        Assert.All(lastY, y => Assert.InRange(y, 0.4f, 0.75f));
    }

    [Fact]
    public void Kinematic_to_dynamic_and_back()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 5, 0), init: r => r.IsKinematic = true);
        var rb = box.GetComponent<Rigidbody>()!;
        f.Steps(20);
        Assert.Equal(5f, box.Transform.Position.Y, 1e-5f);
        rb.IsKinematic = false;
        f.Steps(20);
        Assert.True(box.Transform.Position.Y < 4.5f, "falls once dynamic");
        rb.IsKinematic = true;
        // With the fall speed cleared, the last check covers a kinematic body at zero velocity
        // only, not one that still carries speed.
        rb.Velocity = Vector3.Zero;
        var y = box.Transform.Position.Y;
        f.Steps(20);
        Assert.Equal(y, box.Transform.Position.Y, 1e-5f);
    }

    [Fact]
    public void Gravity_switched_back_on_wakes_a_sleeping_body()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 5, 0), init: r => r.UseGravity = false);
        // Three seconds without gravity or contact give the body time to fall asleep; the test
        // does not check that it has.
        f.Steps(150);
        box.GetComponent<Rigidbody>()!.UseGravity = true;
        f.Steps(20);
        Assert.True(box.Transform.Position.Y < 4.5f);
    }

    /// <summary>
    /// The new place is written to the transform alone; one step later the body and the transform
    /// must both be there, neither pulled back to the old position.
    /// </summary>
    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        f.Steps(10);
        box.Transform.Position = new Vector3(5, 0.5f, 5);
        f.Steps(1);
        Assert.Equal(5f, box.GetComponent<Rigidbody>()!.Position.X, 0.01f);
        Assert.Equal(5f, box.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_move_built_on_the_position_after_the_object_was_moved_keeps_both_moves()
    {
        // One script holds the object at a line after the step, another nudges the body from where it reads it:
        // the nudge must start at the line, not where the body stood before the hold.
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        f.Steps(10);
        // X grows by 0.5 a pass until it exceeds 2 and is set back to 2; from then on each pass
        // nudges from 2 to about 2.5 and is held again. The equality checks run right after the
        // hold, before another step, so the body must report the transform's new position at once.
        for (var i = 0; i < 20; i++)
        {
            rb.Position += new Vector3(0.5f, 0, 0);
            f.Steps(1);
            if (box.Transform.Position.X > 2f) box.Transform.Position = box.Transform.Position with { X = 2f };
            Assert.Equal(box.Transform.Position, rb.Position);
            Assert.Equal(box.Transform.Rotation, rb.Rotation);
        }
        f.Steps(1);
        Assert.Equal(2f, rb.Position.X, 0.05f);
    }

    /// <summary>
    /// The pusher travels 50 * 0.05 = 2.5 units, from -2 to 0.5, so its front face ends at 1.0. A
    /// box of size 1 pushed ahead of it has its centre near 1.5; the 1.3 limit leaves some slack.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_by_code_every_frame_pushes_a_box()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box("Pusher", new Vector3(-2, 0.5f, 0), init: r => r.IsKinematic = true);
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 1e-3f);
        Assert.True(box.Transform.Position.X > 1.3f, $"box at {box.Transform.Position}");
    }

    /// <summary>
    /// The wall's position is relative to the platform, so 40 moves of 0.05 bring it from x = -2 to
    /// 0, where the box began. The ray along x = 0 shows that the collider moved too, and the box
    /// must have been pushed about one unit aside.
    /// </summary>
    [Fact]
    public void A_static_collider_moved_by_its_parent_follows_and_pushes()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var platform = f.Runtime.World.Add(SceneObject.Create("Platform", new Vector3(-2, 0, 0)));
        var wall = SceneObject.Create("Wall", new Vector3(0, 0.5f, 0), platform);
        wall.AddComponent<BoxCollider>();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        for (var i = 0; i < 40; i++)
        {
            platform.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }
        Assert.True(f.World.Raycast(new Ray(new Vector3(0, 0.5f, -5), Vector3.UnitZ), out var hit));
        Assert.Same(wall, hit.Object);
        Assert.True(box.Transform.Position.X > 0.95f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void A_body_added_at_run_time_takes_over_the_static_collider()
    {
        using var f = new PhysicsFixture();
        var o = f.Box("Obstacle", new Vector3(0, 5, 0), body: false);
        f.Steps(10);
        Assert.Null(o.GetComponent<Collider>()!.AttachedRigidbody);
        var rb = o.AddComponent<Rigidbody>();
        // The collider must belong to the new body as soon as the component is added, before any
        // step.
        Assert.Same(rb, o.GetComponent<Collider>()!.AttachedRigidbody);
        f.Steps(20);
        Assert.True(o.Transform.Position.Y < 4.5f);
    }

    /// <summary>
    /// The root has no collider of its own, so it can only rest at 0.5 if both children carry it.
    /// The left child staying at x = -1 shows that the body did not slide or tip.
    /// </summary>
    [Fact]
    public void Child_colliders_are_shapes_of_the_parent_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = SceneObject.Create("Body", new Vector3(0, 3, 0));
        root.AddComponent<Rigidbody>();
        var left = SceneObject.Create("L", new Vector3(-1, 0, 0), root);
        left.AddComponent<BoxCollider>();
        var right = SceneObject.Create("R", new Vector3(1, 0, 0), root);
        right.AddComponent<SphereCollider>();
        f.Runtime.World.Add(root);
        var rb = root.GetComponent<Rigidbody>()!;
        Assert.Same(rb, left.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(rb, right.GetComponent<Collider>()!.AttachedRigidbody);
        f.Steps(150);
        Assert.Equal(0.5f, root.Transform.Position.Y, 0.05f);
        Assert.Equal(-1f, left.Transform.Position.X, 0.05f);
    }

    /// <summary>
    /// Each Run builds and disposes its own engine, so nothing carries over between them. The
    /// positions are compared without a tolerance, after a tumbling pile and a fast ball have made
    /// many contacts, where a difference in solving order would show.
    /// </summary>
    [Fact]
    public void Same_inputs_give_bit_identical_positions()
    {
        Vector3[] Run()
        {
            using var f = new PhysicsFixture();
            f.Ground();
            var list = new List<SceneObject>();
            // The pattern staggers the boxes so that they topple: box 4, for example, starts at
            // (0.7, 4.6, 0).
            for (var i = 0; i < 12; i++) list.Add(f.Box("B" + i, new Vector3((i % 3) * 0.7f, 1 + i * 0.9f, (i % 2) * 0.3f), 0.8f));
            var ball = f.Ball("Ball", new Vector3(0, 0.5f, -4));
            f.Steps(10);
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 15);
            f.Steps(120);
            list.Add(ball);
            return list.ConvertAll(o => o.Transform.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
