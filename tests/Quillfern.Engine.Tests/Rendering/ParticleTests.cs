/*
 * Drives particle emitters and a trail through a headless host whose frames last 0.02 s. xUnit
 * creates the class anew for each test, so each has its own host, closed by Dispose. Tests set up
 * a component, advance the host by frames or seconds, then read counts and flags.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Rendering;

public class ParticleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess(0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs one frame after adding the object, so the emitter has already been through a frame when
    /// the test starts using it.
    /// </summary>
    private ParticleEmitter Add(Action<ParticleEmitter> init)
    {
        var o = new SceneObject("Effect");
        var e = o.AddComponent(init);
        _host.Runtime.World.Add(o);
        _host.RunFrames(1);
        return e;
    }

    [Fact]
    public void A_burst_lives_for_its_lifetime_in_game_time()
    {
        var e = Add(p => { p.Lifetime = 0.5f; p.Gravity = new Vector3(0, -10, 0); });
        e.Burst(30);
        Assert.Equal(30, e.AliveCount);
        _host.Runtime.Clock.TimeScale = 0f;
        _host.RunSeconds(2f);
        Assert.Equal(30, e.AliveCount); // frozen while the game is paused
        _host.Runtime.Clock.TimeScale = 1f;
        // Game time reaches 0.4 s here and 0.6 s after the next run, either side of the 0.5 s
        // lifetime; the 2 s at time scale 0 add nothing.
        _host.RunSeconds(0.4f);
        Assert.Equal(30, e.AliveCount);
        _host.RunSeconds(0.2f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_until_stopped()
    {
        var e = Add(p => { p.EmissionRate = 50; p.Lifetime = 10f; });
        e.Play();
        _host.RunSeconds(1f);
        // 50 a second for 1 s gives about 50, with slack for frame rounding. The 10 s lifetime
        // means none die during the test.
        Assert.InRange(e.AliveCount, 48, 51);
        e.Stop();
        _host.RunSeconds(1f);
        Assert.InRange(e.AliveCount, 48, 51);
        Assert.True(e.IsPlaying); // still alive, no longer emitting
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void A_timed_effect_stops_after_its_duration_and_replaying_while_running_changes_nothing()
    {
        var e = Add(p => { p.Looping = false; p.Duration = 0.5f; p.EmissionRate = 20; p.Lifetime = 0.1f; });
        e.Play();
        _host.RunSeconds(0.3f);
        e.Play();
        // 0.6 s have now passed since the first Play, beyond the 0.5 s duration. Had the second
        // Play restarted the effect, it would be only 0.3 s in and still emitting.
        _host.RunSeconds(0.3f);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Size_and_colour_change_over_life()
    {
        var e = Add(p => { p.StartSize = 1f; p.EndSize = 0f; p.StartColor = Color.White; p.EndColor = Color.Black; });
        Assert.Equal(0.5f, e.SizeAt(0.5f), 4);
        Assert.Equal(0.5f, e.ColorAt(0.5f).R, 4);
    }

    [Fact]
    public void A_trail_keeps_only_its_recent_points()
    {
        var o = new SceneObject("Ball");
        var trail = o.AddComponent<TrailRenderer>(t => { t.Time = 0.2f; t.MinVertexDistance = 0.05f; });
        _host.Runtime.World.Add(o);
        // Each step of 0.1 is twice MinVertexDistance, so distance never holds back a point. Fifty
        // frames make 1 s, five times the trail's 0.2 s, so old points must have been dropped by
        // the end.
        for (var i = 0; i < 50; i++)
        {
            o.Transform.Position = new Vector3(0, 0, i * 0.1f);
            _host.RunFrames(1);
        }
        // 0.2 s at 0.02 s a frame: about eleven points, the newest where the ball is.
        Assert.InRange(trail.PointCount, 10, 12);
        Assert.Equal(o.Transform.Position, trail.GetPoint(trail.PointCount - 1));
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}
