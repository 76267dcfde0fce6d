/*
 * Checks that a headless frame waits in real time for a task that a sequence has yielded, but no
 * longer than TaskHoldLimit. Start puts a Waiter in the world, and its sequence yields the task
 * and then notes the frame on which it went on. The tests compare that note, and a stopwatch, with
 * the frames they ran.
 */
using System.Collections;
using System.Diagnostics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Hosting;

/// <summary>A headless run is a function of its inputs: a task a sequence waits on holds the frames.</summary>
public sealed class HeadlessTaskHoldTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Component
    {
        public Func<Task> Work = () => Task.CompletedTask;
        /// <summary>
        /// Stays -1 until the sequence gets past its yield.
        /// </summary>
        public long ResumedOnFrame = -1;

        public IEnumerator Run()
        {
            yield return Work();
            ResumedOnFrame = World.Clock.FrameCount;
        }
    }

    private Waiter Start(Func<Task> work)
    {
        var o = new SceneObject("Waiter");
        var w = o.AddComponent<Waiter>();
        w.Work = work;
        _host.Runtime.World.Add(o);
        _host.RunFrames(1);
        w.StartSequence(w.Run());
        return w;
    }

    [Fact]
    public void A_slow_task_is_over_by_the_next_frame_however_long_it_takes()
    {
        var w = Start(() => Task.Delay(400));
        var started = _host.Runtime.Clock.FrameCount;
        var clock = Stopwatch.StartNew();
        _host.RunFrames(1);
        // Part of the 400 ms may have passed before the stopwatch started, hence the lower bound
        // of 350.
        Assert.True(clock.ElapsedMilliseconds >= 350, $"the frame did not wait ({clock.ElapsedMilliseconds} ms)");
        Assert.Equal(started + 1, w.ResumedOnFrame);
    }

    [Fact]
    public void A_task_that_never_ends_holds_each_frame_no_longer_than_the_limit()
    {
        _host.TaskHoldLimit = TimeSpan.FromMilliseconds(50);
        var never = new TaskCompletionSource();
        var w = Start(() => never.Task);
        var clock = Stopwatch.StartNew();
        _host.RunFrames(3);
        // Three frames held for 50 ms each make about 150 ms.
        Assert.InRange(clock.ElapsedMilliseconds, 140, 5000);
        Assert.Equal(-1, w.ResumedOnFrame);
        never.SetResult();
        _host.RunFrames(1);
        Assert.NotEqual(-1, w.ResumedOnFrame);
    }
}
