/*
 * Runs each mover alone in a small scene and compares its position or rotation after a known
 * number of frames. Sliders are sampled after each frame to check range, direction and phase,
 * while turners are compared with the angle that their rate gives for the time run.
 */
using System.Numerics;
using Quillfern.LevelObjects;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.LevelObjects;

/// <summary>The sliders and spinners on the platforms, at 50 frames a second.</summary>
public sealed class MoverTests
{
    private const float Deg = MathF.PI / 180f;

    [Fact]
    public void A_default_slider_runs_between_0_and_5_from_the_middle_towards_5()
    {
        using var scene = new SmallScene();
        var o = scene.Add("Slider", new Vector3(9f, 1f, 2f), x => x.AddComponent<LeftRightMove>());
        var xs = new List<float>();
        for (var i = 0; i < 400; i++) { scene.Frames(1); xs.Add(o.Transform.Position.X); }
        // The middle of 0 to 5 is 2.5, so the slider drops the x of 9 it was placed at, while its
        // y and z stay as placed.
        Assert.InRange(xs[0], 2.5f, 2.7f);
        Assert.True(xs[1] > xs[0]);
        Assert.All(xs, x => Assert.InRange(x, -1e-4f, 5f + 1e-4f));
        Assert.True(xs.Max() > 4.99f);
        Assert.True(xs.Min() < 0.01f);
        Assert.Equal(1f, o.Transform.Position.Y);
        Assert.Equal(2f, o.Transform.Position.Z);
    }

    [Fact]
    public void A_slider_with_equal_ends_stays_put()
    {
        using var scene = new SmallScene();
        var o = scene.Add("Slider", new Vector3(0f, 1f, 2f), x => x.AddComponent<LeftRightMove>(m => { m.minX = 3f; m.maxX = 3f; }));
        for (var i = 0; i < 100; i++) { scene.Frames(1); Assert.Equal(3f, o.Transform.Position.X); }
    }

    [Fact]
    public void The_phase_restarts_at_zero_in_the_frame_it_reaches_a_full_turn()
    {
        using var scene = new SmallScene();
        var o = scene.Add("Slider", Vector3.Zero, x => x.AddComponent<UpDown>());
        var mover = o.GetComponent<UpDown>()!;
        var phases = new List<float>();
        for (var i = 0; i < 200; i++) { scene.Frames(1); phases.Add(mover.Phase); }
        Assert.All(phases, p => Assert.True(p < 6.2831855f));
        var reset = phases.FindIndex(p => p == 0f);
        // At 0.035 a frame a full turn takes 6.2831855 / 0.035, about 180 frames. If the phase
        // never came back to zero the index would be -1, which fails here before it is used below.
        Assert.InRange(reset, 170, 181);
        Assert.True(phases[reset - 1] > 6.2831855f - 0.035f);
    }

    [Theory]
    [InlineData("Y")]
    [InlineData("Z")]
    public void A_spinner_turns_about_its_own_axis_at_its_rate(string axis)
    {
        using var scene = new SmallScene();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Deg);
        var o = scene.Add("Spinner", Vector3.Zero, x =>
        {
            x.Transform.Rotation = tilt;
            if (axis == "Y") x.AddComponent<RotatorY>(r => r.rotationVelocityY = 90f);
            else x.AddComponent<RotatorZ>(r => r.rotationVelocityZ = 90f);
        });
        scene.Frames(50); // one second
        var own = axis == "Y" ? Vector3.UnitY : Vector3.UnitZ;
        // The spin on the right is applied before the tilt and so turns about the object's own
        // axis; the reverse order would turn it about the world's.
        var expected = tilt * Quaternion.CreateFromAxisAngle(own, 90f * Deg);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.Rotation)) > 0.9999f, $"{o.Transform.Rotation} vs {expected}");
    }

    [Fact]
    public void Rotate_turns_about_the_world_vertical_and_keeps_its_tilt()
    {
        using var scene = new SmallScene();
        var o = scene.Add("Turner", Vector3.Zero, x => { x.Transform.EulerAnglesWorld = new Vector3(20f, 10f, 0f); x.AddComponent<Rotate>(); });
        scene.Frames(25); // half a second: 50 degrees
        var e = o.Transform.EulerAnglesWorld;
        // The pitch of 20 stays only if the turn is about the world's vertical; the heading goes
        // from 10 to 60.
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(60f, e.Y, 2);
        Assert.Equal(0f, e.Z, 2);
    }
}
