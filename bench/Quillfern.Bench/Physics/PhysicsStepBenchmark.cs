/*
 * Builds the same pile of boxes twice, once as scene objects with colliders and rigid bodies and
 * once directly in a Jitter2 world, and times single steps of each. Both builds take their
 * positions from BoxPosition and use the same step length, settling steps and sample count, so a
 * change to one has to be made in the other or the ratio stops being a comparison. Each returns
 * its median in seconds, which Run prints as milliseconds.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Bench.Physics;

/// <summary>
/// 300 boxes of size 0.8 on a static ground plus a ball: one physics step through our layer against
/// bare Jitter2 with the same bodies and settings, both awake (sleeping off) and asleep.
/// </summary>
public static class PhysicsStepBenchmark
{
    private const int Boxes = 300;
    private const float Dt = 0.02f;
    private const int Samples = 400;

    public static void Run(TextWriter o)
    {
        foreach (var awake in new[] { true, false })
        {
            var ours = Ours(awake, out var oursBytes);
            var bare = Bare(awake);
            o.WriteLine($"physics step, {Boxes} boxes + ball, {(awake ? "awake" : "asleep")}: ours {ours * 1000:F3} ms, bare Jitter2 {bare * 1000:F3} ms, ratio {ours / bare:F2}, {oursBytes:F1} bytes allocated per step");
        }
    }

    /// <summary>
    /// Three layers of 10 by 10, with boxes 1.0 apart sideways (a gap of 0.2) and touching
    /// vertically. Box 234 is at x -0.5, y 2.0, z -1.5. The lowest layer's centres are at 0.4, half
    /// a box above the ground's top at y 0.
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 10) * 1.0f - 4.5f, 0.4f + (i / 100) * 0.8f, ((i / 10) % 10) * 1.0f - 4.5f);

    private static double Ours(bool awake, out double bytesPerStep)
    {
        using var host = new HeadlessHost(Dt);
        var runtime = host.Runtime;
        var world = PhysicsWorld.Install(runtime);
        world.AllowSleeping = !awake;
        var ground = SceneObject.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        runtime.World.Add(ground);
        for (var i = 0; i < Boxes; i++)
        {
            var b = SceneObject.Create("Box", BoxPosition(i));
            b.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            b.AddComponent<Rigidbody>();
            runtime.World.Add(b);
        }
        var ball = SceneObject.Create("Ball", new Vector3(0, 0.5f, -10));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        runtime.World.Add(ball);
        // Six simulated seconds let the pile settle and, where sleeping is allowed, give the
        // bodies time to fall asleep before the timing starts.
        for (var i = 0; i < 300; i++) world.Step(Dt);

        // Sized in advance so that adding samples inside the measured loop does not grow the list
        // and count as bytes allocated by the step.
        var times = new List<double>(Samples);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Samples; i++)
        {
            sw.Restart();
            world.Step(Dt);
            times.Add(sw.Elapsed.TotalSeconds);
        }
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Samples;
        return Stats.Median(times);
    }

    private static double Bare(bool awake)
    {
        using var world = new Jitter2.World();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SolverIterations = (8, 4);
        world.SubstepCount = 2;
        world.SolveMode = Jitter2.SolveMode.Deterministic; // as our layer runs it
        world.AllowDeactivation = !awake;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < Boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.8f));
            var p = BoxPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            // Turns a decay rate of 0.05 per second into the share of angular velocity lost in one
            // step: 1 - exp(-0.001), about 0.001. Linear damping is zero.
            b.Damping = (0f, 1f - MathF.Exp(-0.05f * Dt));
        }
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new JVector(0, 0.5f, -10);
        // The false turns off Jitter2's multithreading, so the bare step runs on the calling
        // thread.
        for (var i = 0; i < 300; i++) world.Step(Dt, false);

        var times = new List<double>(Samples);
        var sw = new Stopwatch();
        for (var i = 0; i < Samples; i++)
        {
            sw.Restart();
            world.Step(Dt, false);
            times.Add(sw.Elapsed.TotalSeconds);
        }
        return Stats.Median(times);
    }
}
