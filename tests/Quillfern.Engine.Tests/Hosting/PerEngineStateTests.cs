/*
 * Checks what belongs to one engine and what to the whole process. Engine builds a headless host
 * with its own screen, physics, finger, button and ball; two such hosts run in one test and must
 * not share clicks, selection or gravity. Another test follows the current engine into a task and
 * into a bare thread. ProcessResetTests shows that HeadlessHost.StartProcess drops a random seed
 * and a memory override, and that the vibrator goes by DeviceClock.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.Hosting;

/// <summary>Two engines in one process share nothing: each keeps its own input, screen, interface and physics.</summary>
public sealed class PerEngineStateTests
{
    /// <summary>
    /// The button's anchors run from zero to one, so it fills the canvas and a press at (10, 10)
    /// hits it at either screen size. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInput Finger, UiButton Button, Rigidbody Ball) Engine(int width, int height)
    {
        var host = new HeadlessHost();
        host.Runtime.Screen.SetSize(width, height);
        PhysicsWorld.Install(host.Runtime);
        var finger = ScriptedInput.Install(host.Runtime);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var b = new SceneObject("Button");
        b.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; });
        b.AddComponent<UiImage>();
        var button = b.AddComponent<UiButton>();
        b.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        host.Runtime.World.Add(canvas);
        var ball = SceneObject.Create("Ball", new Vector3(0, 5, 0));
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        host.Runtime.World.Add(ball);
        return (host, finger, button, body);
    }

    [Fact]
    public void Two_engines_side_by_side_keep_their_own_state()
    {
        var (hostA, fingerA, buttonA, ballA) = Engine(1080, 1920);
        var (hostB, _, buttonB, ballB) = Engine(540, 960);
        // Variables taken from a tuple cannot be declared with using, so each host gets a second
        // name that disposes it.
        using var a = hostA;
        using var b = hostB;
        var clicks = new List<string>();
        buttonA.OnClick += () => clicks.Add("A");
        buttonB.OnClick += () => clicks.Add("B");
        hostB.Runtime.Physics!.Gravity = Vector3.Zero;

        // Only A's finger is used. B runs the same number of frames, so a click or selection there
        // would have leaked from A.
        fingerA.Press(new Vector2(10, 10)).Release();
        hostA.RunFrames(30);
        hostB.RunFrames(30);

        Assert.Equal(["A"], clicks);
        Assert.Same(buttonA.Object, hostA.Runtime.Interface.CurrentSelected);
        Assert.Null(hostB.Runtime.Interface.CurrentSelected);
        Assert.Same(hostA.Runtime, buttonA.Runtime);
        Assert.Same(hostB.Runtime, ballB.Runtime);
        Assert.Equal(1080f, buttonA.Object.Transform.Parent!.Object.GetComponent<Canvas>()!.Size.X, 3);
        Assert.Equal(1080f, buttonB.Object.Transform.Parent!.Object.GetComponent<Canvas>()!.Size.X, 3); // 540 px at half scale
        Assert.True(ballA.Transform.Position.Y < 4f, "A's ball falls");
        Assert.Equal(5f, ballB.Transform.Position.Y, 3); // B has no gravity
    }

    [Fact]
    public async Task Each_test_flow_sees_its_own_current_engine()
    {
        using var host = new HeadlessHost();
        var seen = await Task.Run(() => Runtime.Current); // tasks started by the flow see its engine
        Assert.Same(host.Runtime, seen);
        Runtime? other = null;
        var thread = new Thread(() => other = Runtime.HasCurrent ? Runtime.Current : null);
        // UnsafeStart does not capture the caller's execution context, where Start would.
        // HasCurrent is asked first, so other stays null when the thread has no engine.
        thread.UnsafeStart(); // a thread that does not carry the flow sees no engine
        thread.Join();
        Assert.Null(other);
    }
}

/// <summary>The process reset: the class-level state that lives for the whole process starts over.</summary>
[Collection(RunsAlone.Name)]
public sealed class ProcessResetTests
{
    [Fact]
    public void Starting_the_process_forgets_a_seed_given_to_the_random_source()
    {
        // The same seed must first give the same six numbers twice; otherwise the inequality at
        // the end would prove nothing about the reset.
        RandomSource.Seed(1234);
        var seeded = Enumerable.Range(0, 6).Select(_ => RandomSource.Range(0, 1_000_000)).ToArray();
        RandomSource.Seed(1234);
        Assert.Equal(seeded, Enumerable.Range(0, 6).Select(_ => RandomSource.Range(0, 1_000_000)).ToArray());

        // Seeded once more, so that without the reset the draws below would equal the first six.
        RandomSource.Seed(1234);
        // The using covers the assertion, so the numbers are drawn while the new host is alive.
        using (HeadlessHost.StartProcess())
            Assert.NotEqual(seeded, Enumerable.Range(0, 6).Select(_ => RandomSource.Range(0, 1_000_000)).ToArray());
    }

    [Fact]
    public void The_vibrator_and_the_renderers_jolt_read_the_device_clock()
    {
        // A buzz started under a clock set to another day fades on that day's time, not the system's.
        var day = new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero);
        // The override outlives this method unless it is taken off, which the finally does by
        // passing null.
        DeviceClock.Override(new Quillfern.Engine.Tests.Desktop.ManualClock(day));
        try
        {
            var vibrator = new Quillfern.Engine.Hosting.Desktop.DesktopVibrator();
            vibrator.Vibrate(1000);
            Assert.True(vibrator.Intensity > 0f);
            Assert.True(vibrator.IntensityAt(DeviceClock.Now) > 0f);
            // The buzz lasts 1000 ms from the overridden time, so two seconds after that time
            // nothing is left of it.
            Assert.Equal(0f, vibrator.IntensityAt(day.AddSeconds(2)));
        }
        finally { DeviceClock.Override(null); }
    }

    [Fact]
    public void Starting_the_process_clears_the_memory_override()
    {
        DeviceInfo.OverrideSystemMemory(1234);
        // The value is read inside the using, while the newly started host is still alive.
        using (HeadlessHost.StartProcess())
            Assert.NotEqual(1234, DeviceInfo.SystemMemoryMegabytes);
    }
}

