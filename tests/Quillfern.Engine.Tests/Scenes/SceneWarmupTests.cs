/*
 * Steps a background load frame by frame against stub warm-ups with a set readiness, counting the
 * frames until the new scene replaces the old one. A limit on the waiting and a competing plain
 * load are covered as well.
 */
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Scenes;

/// <summary>A scene built in the background waits, with the old scene still running, until its warm-ups have readied it.</summary>
public sealed class SceneWarmupTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Says ready from the readyAfter-th ask onwards, or throws at every ask when told to.
    /// </summary>
    private sealed class Warmup(int readyAfter, bool throws = false) : ISceneWarmup
    {
        public int Asked;
        public IReadOnlyList<SceneObject>? Roots;

        public bool IsReady(IReadOnlyList<SceneObject> roots)
        {
            // Recorded before the throw, so the closing check on the roots holds for a failing
            // warm-up too.
            Roots = roots;
            if (throws) throw new InvalidOperationException("no GPU");
            return ++Asked >= readyAfter;
        }
    }

    [Theory]
    // warm-ups' frames to ready (one that throws counts as ready), frames until the swap
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 4 }, 4)]
    [InlineData(new[] { 2, 5 }, 5)]
    [InlineData(new[] { 1000 }, SceneManager.MostWarmupFrames + 1)]
    [InlineData(new[] { -1 }, 1)]
    public void The_swap_waits_for_every_warmup_and_not_for_ever(int[] readyAfter, int framesToSwap)
    {
        var scenes = _host.Runtime.Scenes;
        scenes.Register("Start", b => b.Create("Loading"));
        scenes.Register("Play", b => b.Create("Track"));
        // A negative number in the test data selects the throwing kind; its readyAfter value is
        // then never reached.
        var warmups = readyAfter.Select(n => new Warmup(n, throws: n < 0)).ToArray();
        foreach (var w in warmups) scenes.AddWarmup(w);
        scenes.LoadImmediately("Start");

        var op = scenes.LoadInBackground("Play");
        var frames = 0;
        // The bound of 100 ends the loop if the swap never comes. The case with 1000 cannot become
        // ready within it, so only the manager's own limit can bring about that swap.
        while (!op.IsDone && frames < 100)
        {
            Assert.NotNull(_host.Runtime.World.Find("Loading")); // the old scene runs on meanwhile
            _host.RunFrames(1);
            frames++;
        }
        // With warm-ups ready after 2 and 5 frames the swap comes at 5: the slowest one decides.
        Assert.Equal(framesToSwap, frames);
        Assert.Equal("Play", scenes.ActiveSceneName);
        // Each was shown the built scene, before it was live.
        Assert.All(warmups, w => Assert.Equal("Track", Assert.Single(w.Roots!).Name));
    }

    [Fact]
    public void A_plain_load_asked_meanwhile_wins_over_the_waiting_scene()
    {
        var scenes = _host.Runtime.Scenes;
        scenes.Register("Start", b => b.Create("Loading"));
        scenes.Register("Play", b => b.Create("Track"));
        scenes.Register("Menu", b => b.Create("Menu"));
        // Far from ready in the six frames run here, so the built scene is still waiting when the
        // menu is asked for.
        scenes.AddWarmup(new Warmup(1000));
        scenes.LoadImmediately("Start");
        var waiting = scenes.LoadInBackground("Play");
        _host.RunFrames(3);
        scenes.Load("Menu");
        _host.RunFrames(3);
        Assert.Equal("Menu", scenes.ActiveSceneName);
        // The overtaken operation is not reported as done, and its scene's objects do not enter
        // the world.
        Assert.False(waiting.IsDone);
        Assert.Null(_host.Runtime.World.Find("Track"));
    }
}
