/*
 * Tests what physics reports to listeners and what happens when a collider's role, size or layer
 * changes during play. TriggerLog, placed on a zone or a solid object, records the calls, and the
 * tests compare its counts and call list with the number of steps run. The later tests cover
 * layers, collider bounds and sending a trigger call by hand. Falling distances are used as
 * evidence that a contact has gone.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Physics;

public class TriggerAndContactTests
{
    /// <summary>
    /// The zone has no rigidbody, so it stays where it is put. Size and trigger flag are set in the
    /// initialiser, before the object joins the world.
    /// </summary>
    private static SceneObject Zone(PhysicsFixture f, Vector3 at, Vector3 size)
    {
        var z = SceneObject.Create("Zone", at);
        z.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        z.AddComponent<TriggerLog>();
        return f.Runtime.World.Add(z);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_gets_enter_once_then_stay_every_step_also_asleep()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = Zone(f, new Vector3(0, 1, 0), new Vector3(4, 2, 4)).GetComponent<TriggerLog>()!;
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        var boxLog = box.AddComponent<TriggerLog>();
        f.Steps(200);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, "the box should have fallen asleep");
        Assert.Equal(1, zone.Enters);
        // The step that raises the enter raises no stay, so 200 steps give 1 + 199. The count
        // holds only if stays continue after the box falls asleep, and the box's own log must
        // agree with the zone's.
        Assert.Equal(199, zone.Stays);
        Assert.Equal(0, zone.Exits);
        Assert.Equal((1, 199), (boxLog.Enters, boxLog.Stays));
    }

    /// <summary>
    /// Three ways to end an overlap without moving out: the object is removed, the object is
    /// switched off, or only its collider is.
    /// </summary>
    public enum Removal { Destroy, Deactivate, DisableCollider }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    public void Leaving_the_world_raises_the_exit(Removal how)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = Zone(f, new Vector3(0, 1, 0), new Vector3(4, 2, 4)).GetComponent<TriggerLog>()!;
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        f.Steps(100);
        switch (how)
        {
            case Removal.Destroy: f.Runtime.World.Destroy(box); break;
            case Removal.Deactivate: box.SetActive(false); break;
            case Removal.DisableCollider: box.GetComponent<Collider>()!.Enabled = false; break;
        }
        // The exit is looked for after further steps, and must come exactly once. Stays are not in
        // Calls, so the list is the same however long the box was inside.
        f.Steps(5);
        Assert.Equal(1, zone.Exits);
        Assert.Equal(new[] { "enter Box", "exit Box" }, zone.Calls);
    }

    [Fact]
    public void A_body_passing_through_gets_enter_and_exit()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(f, new Vector3(0, 0, 0), new Vector3(2, 2, 2)).GetComponent<TriggerLog>()!;
        var ball = f.Ball("Ball", new Vector3(0, 0, -3));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 5);
        // At 0.1 a step the ball goes from z = -3 to 3. It overlaps the zone for about 30 steps,
        // one of which is the enter, so about 29 stays are expected.
        f.Steps(60);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zone.Calls);
        // Inside from |z| < 1.5 with radius 0.5: 3 units at 0.1 a step.
        Assert.InRange(zone.Stays, 27, 31);
    }

    [Fact]
    public void A_solid_made_a_trigger_falls_through_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        // The box must first be at rest on the ground, so that the change to a trigger has to undo
        // an existing contact.
        f.Steps(100);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        box.GetComponent<Collider>()!.IsTrigger = true;
        f.Steps(50);
        Assert.True(box.Transform.Position.Y < -2f, $"at {box.Transform.Position}");
    }

    [Fact]
    public void A_block_made_a_trigger_drops_through_one_floor_at_once_and_made_solid_again_lands_on_the_next()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Ground(-5f);
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        f.Steps(100);
        var collider = box.GetComponent<Collider>()!;
        collider.IsTrigger = true;
        f.Steps(10);
        // Free fall from rest for 0.2 s is 0.2 units: the floor's old contact no longer holds it.
        Assert.True(box.Transform.Position.Y < 0.4f, $"at {box.Transform.Position}");
        // At y = -2 the top of the box is at -1.5, clear of the upper slab, which ends at -1, and
        // still well above the lower one, whose top is at -5. Made solid earlier, it could be
        // caught inside the first floor. The last assert expects -5 + 0.5.
        Assert.True(f.Host.RunUntil(() => box.Transform.Position.Y < -2f, 200));
        collider.IsTrigger = false;
        f.Steps(150);
        Assert.Equal(-4.5f, box.Transform.Position.Y, 0.05f);
    }

    // A floor that is scaled in play (a pulsing platform) keeps its shape and gives it the new size: a box on it
    // rides up or settles down to the new top, also when the floor sits on a child of a body and is placed in it.
    [Theory]
    [InlineData(false, 2f, 1.0f)]     // own static body: the top goes from 0 to 0.5
    [InlineData(false, 0.5f, 0.25f)]  // and down to -0.25
    [InlineData(true, 2f, -1.5f)]     // on a held child 1.5 below the holder: the top goes from -1 to -2
    [InlineData(true, 0.5f, 0f)]      // and up to -0.5
    public void A_box_rests_on_the_new_top_of_a_floor_scaled_in_play(bool onABody, float heightScale, float restsAt)
    {
        using var f = new PhysicsFixture();
        Transform scaled;
        float startsAt;
        if (onABody)
        {
            var holder = f.Runtime.World.Add(SceneObject.Create("Holder", Vector3.Zero));
            holder.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            var floor = SceneObject.Create("Floor", new Vector3(0, -1.5f, 0), holder);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            // Scaling the holder scales the floor's height and its place below the holder alike.
            scaled = holder.Transform;
            startsAt = -0.5f;
        }
        else
        {
            scaled = f.Ground().Transform;
            startsAt = 0.5f;
        }
        var box = f.Box("Box", new Vector3(0, startsAt, 0));
        f.Steps(50);
        Assert.Equal(startsAt, box.Transform.Position.Y, 0.02f);
        // Scaling works about the scaled object's origin. The ground, centred at -0.5 with height
        // 1, doubles to reach from -1.5 to 0.5, so the box rests at 1. On the holder, the floor's
        // centre also moves from -1.5 to -3, which puts its top at -2 and the box at -1.5.
        scaled.LocalScale = new Vector3(1f, heightScale, 1f);
        f.Steps(100);
        Assert.True(MathF.Abs(restsAt - box.Transform.Position.Y) < 0.05f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void Contact_begin_reaches_both_objects_with_the_other_side_and_its_tag()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        ground.Tag = "Floor";
        // The log is added after the ground has joined the world, so listeners must be found even
        // when they arrive late.
        var groundLog = ground.AddComponent<TriggerLog>();
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        ball.Tag = "Ball";
        var ballLog = ball.AddComponent<TriggerLog>();
        f.Steps(100);
        // A count of one over 100 steps means that only the start of the contact is reported, not
        // its continuation.
        Assert.Equal(1, ballLog.Contacts);
        Assert.Equal(1, groundLog.Contacts);
        Assert.Equal("Floor", ballLog.LastContact.Tag);
        Assert.Same(ground, ballLog.LastContact.Object);
        Assert.Equal("Ball", groundLog.LastContact.Tag);
        Assert.True(ballLog.LastContact.IsAlive);
        Assert.InRange(ballLog.LastContact.Point.Y, -0.1f, 0.1f);
        // The normal points from the other side towards the receiver.
        Assert.True(ballLog.LastContact.Normal.Y > 0.9f, $"normal {ballLog.LastContact.Normal}");
        Assert.True(groundLog.LastContact.Normal.Y < -0.9f);
    }

    [Fact]
    public void Send_trigger_enter_reaches_every_listener_of_the_target()
    {
        using var f = new PhysicsFixture();
        var target = f.Box("Target", new Vector3(0, 5, 0), body: false);
        var a = target.AddComponent<TriggerLog>();
        var b = target.AddComponent<TriggerLog>();
        var other = f.Ball("Ball", new Vector3(5, 5, 5)).GetComponent<Collider>()!;
        // No step is run and the ball is far from the target, so both enters come from this call
        // alone.
        f.World.SendTriggerEnter(target, other);
        Assert.Equal((1, 1), (a.Enters, b.Enters));
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through()
    {
        using var f = new PhysicsFixture();
        f.World.Layers.Define(8, "Ghost");
        // The pair is set as (0, 8) and read below as (8, 0), so the rule must work in both
        // directions. Layer 8 still collides with itself.
        f.World.Layers.SetCollides(0, 8, false);
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 1, 0));
        box.Layer = f.World.Layers.NameToLayer("Ghost");
        f.Steps(60);
        Assert.True(box.Transform.Position.Y < -2f);
        Assert.False(f.World.Layers.Collides(8, 0));
        Assert.True(f.World.Layers.Collides(8, 8));
    }

    [Fact]
    public void Collider_bounds_follow_scale_and_rotation()
    {
        using var f = new PhysicsFixture();
        var o = SceneObject.Create("O", new Vector3(1, 2, 3));
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 1, 3); b.Center = new Vector3(0, 1, 0); });
        f.Runtime.World.Add(o);
        // Size (1, 1, 3) scaled by (2, 1, 1) is (2, 1, 3), and the quarter turn about y swaps x
        // and z to give (3, 1, 2). The centre offset lies on the turning axis, so it only adds 1
        // to y.
        var bounds = box.Bounds;
        Assert.Equal(new Vector3(1, 3, 3), Round(bounds.Center));
        Assert.Equal(new Vector3(3, 1, 2), Round(bounds.Size));
    }

    /// <summary>
    /// A quarter turn in floats leaves tiny remainders, which would break the exact vector
    /// comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
