/*
 * Pins down how sequences (iterators a component runs across frames) and delayed calls behave on a
 * headless host, where 60 frames make one second. Each test starts an iterator or a call by name,
 * or adds a system, then steps the host by a chosen number of frames or seconds and checks what
 * was logged or counted. StartSequence runs an iterator up to its first yield before returning, so
 * the expected logs include that step as well as the frames run afterwards.
 */
using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Tests.Timing;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a changed time scale or an
    /// added system stays with one test's host.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
        public int Calls;

        public IEnumerator Waits(float seconds)
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(seconds);
            Steps.Add("after-wait");
        }

        public IEnumerator Frames()
        {
            Steps.Add("f0");
            yield return null;
            Steps.Add("f1");
            yield return null;
            Steps.Add("f2");
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer-begin");
            yield return Inner();
            Steps.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner-end");
        }

        public IEnumerator Forever()
        {
            // Counts before it yields, so Calls is 1 as soon as the sequence starts and grows by
            // one per frame: 4 after three frames.
            while (true) { Calls++; yield return null; }
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("eof");
        }

        public void Ping() => Calls++;
    }

    private Runner Spawn()
    {
        var o = new SceneObject("R");
        var r = o.AddComponent<Runner>();
        _host.Runtime.World.Add(o);
        return r;
    }

    /// <summary>
    /// The checks leave a little slack around the resume: at scale 0.35, 60 / 0.35 is about 171.4
    /// frames, so the wait must still hold after 170 and be over by 173.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]      // 1 s of game time at scale 1: 60 frames
    [InlineData(0.35f, 172)]  // at 0.35 the same wait takes 1/0.35 real seconds
    public void WaitForSecondsCountsGameTime(float scale, int framesToResume)
    {
        _host.Runtime.Clock.TimeScale = scale;
        var r = Spawn();
        r.StartSequence(r.Waits(1f));
        Assert.Equal(new[] { "begin" }, r.Steps); // the first step runs at once
        _host.RunFrames(framesToResume - 2);
        Assert.Single(r.Steps);
        _host.RunFrames(3);
        Assert.Equal(new[] { "begin", "after-wait" }, r.Steps);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeWaitsButNotFrameWaits()
    {
        var r = Spawn();
        _host.Runtime.Clock.TimeScale = 0f;
        r.StartSequence(r.Waits(0.1f));
        r.StartSequence(r.Frames());
        _host.RunFrames(120);
        Assert.Equal(new[] { "begin", "f0", "f1", "f2" }, r.Steps);
        Assert.Equal(0f, _host.Runtime.Clock.Time);
        // The wait makes progress only from here: 0.1 s is 6 frames at scale 1, and running 8
        // leaves two spare.
        _host.Runtime.Clock.TimeScale = 1f;
        _host.RunFrames(8);
        Assert.Contains("after-wait", r.Steps);
    }

    [Fact]
    public void FixedStepsFollowGameTime()
    {
        // At scale 0.35 a 0.007 s step keeps 50 physics steps per real second.
        var steps = new StepCounter();
        _host.Runtime.AddPhysicsSystem(steps);
        _host.Runtime.Clock.TimeScale = 0.35f;
        _host.Runtime.Clock.FixedDeltaTime = 0.007f;
        // 600 frames are 10 real seconds, or 3.5 s of game time at this scale; 3.5 / 0.007 gives
        // 500 steps, with one either way allowed for rounding.
        _host.RunFrames(600);
        Assert.InRange(steps.Count, 499, 501);
    }

    private sealed class StepCounter : IPhysicsStepSystem
    {
        public int Count;
        public void Step(float seconds) => Count++;
    }

    /// <summary>
    /// The single yield return null in Inner is the only frame spent: entering Inner and returning
    /// from it to Outer cost none.
    /// </summary>
    [Fact]
    public void NestedSequencesRunInPlaceAndOneFrameWaitsResumeNextFrame()
    {
        var r = Spawn();
        r.StartSequence(r.Outer());
        Assert.Equal(new[] { "outer-begin", "inner" }, r.Steps);
        _host.RunFrames(1);
        Assert.Equal(new[] { "outer-begin", "inner", "inner-end", "outer-end" }, r.Steps);
    }

    [Fact]
    public void StopByNameStopsOnlyThatSequence()
    {
        var r = Spawn();
        r.StartSequence(r.Forever(), "spin");
        r.StartSequence(r.Frames(), "frames");
        r.StopSequence("spin");
        _host.RunFrames(5);
        Assert.Equal(1, r.Calls);
        Assert.Equal(new[] { "f0", "f1", "f2" }, r.Steps);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSequencesButDisablingTheComponentDoesNot()
    {
        var r = Spawn();
        r.StartSequence(r.Forever());
        r.Enabled = false;
        _host.RunFrames(3);
        Assert.Equal(4, r.Calls);
        r.Object.SetActive(false);
        _host.RunFrames(3);
        // Activating the object again does not revive the sequence, so the count stays at 4: one
        // from the start and three from the frames.
        r.Object.SetActive(true);
        _host.RunFrames(3);
        Assert.Equal(4, r.Calls);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameAfterDrawing()
    {
        var order = new List<string>();
        var r = Spawn();
        _host.Runtime.AddDrawSystem(new Drawer(() => order.Add("draw")));
        r.StartSequence(r.EndOfFrame());
        _host.RunFrames(1);
        Assert.Equal(new[] { "eof" }, r.Steps);
        Assert.Equal(new[] { "draw" }, order);
    }

    private sealed class Drawer : IDrawSystem
    {
        private readonly Action _a;
        public Drawer(Action a) => _a = a;
        public void Draw() => _a();
    }

    [Fact]
    public void WaitUntilAndTasksResumeWhenTheyAreReady()
    {
        var r = Spawn();
        var flag = false;
        var tcs = new TaskCompletionSource();
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => flag);
            r.Steps.Add("flag");
            yield return tcs.Task;
            r.Steps.Add("task");
        }
        r.StartSequence(Routine());
        _host.RunFrames(3);
        Assert.Empty(r.Steps);
        flag = true;
        // Setting the flag moves nothing by itself; the next frame finds it true, logs, and goes
        // on to wait for the task, which is still unfinished.
        _host.RunFrames(1);
        Assert.Equal(new[] { "flag" }, r.Steps);
        tcs.SetResult();
        _host.RunFrames(1);
        Assert.Equal(new[] { "flag", "task" }, r.Steps);
    }

    [Fact]
    public void DelayedCallsRunByNameInGameTimeAndCanBeCancelled()
    {
        var r = Spawn();
        r.Invoke(nameof(Runner.Ping), 0.5f);
        r.Invoke(nameof(Runner.Ping), 0.25f);
        // Has to cancel both calls queued under the name: a surviving 0.25 s call would show at
        // 0.45 s, and a surviving 0.5 s call would make the final count 2.
        r.CancelInvoke(nameof(Runner.Ping));
        r.Invoke(nameof(Runner.Ping), 0.5f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        _host.RunSeconds(0.45f);
        Assert.Equal(0, r.Calls);
        _host.RunSeconds(0.1f);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsInvoking(nameof(Runner.Ping)));
    }

    [Fact]
    public void DelayedCallsAreCancelledByASceneReload()
    {
        Runner? first = null;
        // On the second load ??= finds first already set and skips its right side, so no new
        // Runner is made and first still refers to the one from the first load.
        _host.Runtime.Scenes.Register("S", b => first ??= b.Create("R").AddComponent<Runner>());
        _host.Runtime.Scenes.LoadImmediately("S");
        first!.Invoke(nameof(Runner.Ping), 0.2f);
        first.StartSequence(first.Forever());
        _host.Runtime.Scenes.Load("S");
        _host.RunFrames(1);
        // Read after the frame that carries out the reload, since Forever may still count during
        // it; the 0.5 s that follow also go past the 0.2 s call's time.
        var before = first.Calls;
        _host.RunSeconds(0.5f);
        Assert.True(first.Object.IsDestroyed);
        Assert.Equal(before, first.Calls);
        Assert.Equal(0, _host.Runtime.World.Scheduler.PendingCallCount);
    }
}
