using Quillfern.Engine.Core;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Tests.Storage;

namespace Quillfern.Engine.Tests.Timing;

/// <summary>Delayed calls by name: their order, their reuse once spent, and the operations they can reach.</summary>
[Collection(RunsAlone.Name)] // one test sets the process-wide log
public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    private class Base : Component
    {
        public readonly List<string> Log = new();

        // Private on the base: found by name from the derived type too.
        private void BaseOnly() => Log.Add("base-only");

        public virtual void Hook() => Log.Add("base-hook");
    }

    private sealed class Caller : Base
    {
        public List<int>? Ran;
        public int Id;

        public override void Hook() => Log.Add("derived-hook");

        public void Tick()
        {
            Log.Add("tick");
            Ran?.Add(Id);
        }

        public void Boom() => throw new InvalidOperationException("delayed boom");
    }

    private Caller Spawn()
    {
        var o = new SceneObject("C");
        var c = o.AddComponent<Caller>();
        _host.Runtime.World.Add(o);
        return c;
    }

    [Fact]
    public void Many_calls_run_earliest_first_and_in_asking_order_at_equal_times_wave_after_wave()
    {
        var ran = new List<int>();
        var callers = Enumerable.Range(0, 40).Select(i => { var c = Spawn(); c.Id = i; c.Ran = ran; return c; }).ToList();
        // Two waves of 40, more than the scheduler keeps spare: the second reuses the first's spent calls.
        for (var wave = 0; wave < 2; wave++)
        {
            ran.Clear();
            // Asked latest first, three to each time: due order is by time, then by asking.
            var due = callers.Select(c => (c.Id, Delay: 0.05f * (1 + (39 - c.Id) / 3))).ToList();
            foreach (var (id, delay) in due) callers[id].Invoke(nameof(Caller.Tick), delay);
            _host.RunSeconds(1f);
            Assert.Equal(due.OrderBy(d => d.Delay).ThenBy(d => d.Id).Select(d => d.Id), ran);
            Assert.Equal(0, _host.Runtime.World.Scheduler.PendingCallCount);
        }
    }

    [Fact]
    public void A_cancelled_call_stays_cancelled_after_its_place_is_reused()
    {
        var c = Spawn();
        c.Invoke(nameof(Base.Hook), 0.2f);
        c.CancelInvoke(nameof(Base.Hook));
        _host.RunFrames(2); // the cancelled call is dropped and kept spare
        c.Invoke(nameof(Caller.Tick), 0.1f);
        _host.RunSeconds(0.5f);
        Assert.Equal(["tick"], c.Log);
        Assert.False(c.IsInvoking(nameof(Base.Hook)));
    }

    [Theory]
    [InlineData("BaseOnly", "base-only")]
    [InlineData(nameof(Base.Hook), "derived-hook")]
    public void Calls_reach_private_operations_of_a_base_and_the_override_of_a_virtual_one(string operation, string ran)
    {
        var c = Spawn();
        c.Invoke(operation, 0f);
        _host.RunFrames(1);
        Assert.Equal([ran], c.Log);
    }

    [Fact]
    public void A_call_that_throws_is_logged_with_its_own_error_and_the_others_still_run()
    {
        using var folder = new TempFolder();
        var file = folder.File("quillfern.log");
        var c = Spawn();
        using (LogSetup.Start("Quillfern", file, console: false))
        {
            c.Invoke(nameof(Caller.Boom), 0.1f);
            c.Invoke(nameof(Caller.Tick), 0.1f);
            _host.RunSeconds(0.3f);
        }
        Assert.Equal(["tick"], c.Log);
        var line = Assert.Single(File.ReadAllLines(file), l => l.Contains("delayed boom"));
        Assert.Contains("Delayed call Boom of Caller", line);
        Assert.Contains("System.InvalidOperationException", line);
        Assert.DoesNotContain("TargetInvocationException", line);
    }
}
