/*
 * Runs a catalogue download inside a game sequence on a headless host. The Fetcher component
 * yields the request's completion, and the test steps frames until the component has stored its
 * choice or ten seconds have passed. The thread and frame noted on resuming show that the sequence
 * went on within the frame loop.
 */
using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Web;
using Quillfern.Levels;

namespace Quillfern.Tests.LevelServer;

public class CatalogueSequenceTests
{
    /// <summary>Fetches the catalogue the way the start-up's loading sequence does.</summary>
    private sealed class Fetcher : Component
    {
        public CatalogueLoader? Loader;
        public CatalogueChoice? Choice;
        public int ResumedOnThread;
        public long ResumedOnFrame = -1;

        protected override void Start() => StartSequence(Fetch());

        private IEnumerator Fetch()
        {
            yield return null;
            var request = Loader!.Start();
            yield return request.Completion;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedOnFrame = World.Clock.FrameCount;
            Choice = Loader.Decide(request.Result);
        }
    }

    [Fact]
    public async Task A_sequence_waits_for_the_download_and_resumes_on_the_main_thread()
    {
        const string served = "0\n4 5 6";
        await using var server = await LevelServerFixture.StartAsync(served);
        using var host = HeadlessHost.StartProcess();
        var o = new SceneObject("Loader");
        var fetcher = o.AddComponent<Fetcher>();
        fetcher.Loader = new CatalogueLoader(new CatalogueSource(server.BaseAddress), new WebGetService(), "0", 60);
        host.Runtime.World.Add(o);

        // Read after the last await that precedes the frames. The loop sleeps instead of awaiting,
        // because an await could continue the test on another thread and make the comparison below
        // meaningless.
        var mainThread = Environment.CurrentManagedThreadId;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (fetcher.Choice == null && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            Thread.Sleep(1); // frames run faster than real time here; give the request a moment
        }

        Assert.NotNull(fetcher.Choice);
        Assert.Equal(served, fetcher.Choice.Text);
        Assert.Equal(mainThread, fetcher.ResumedOnThread);
        // One frame is given up by the first yield and at least one more by waiting for the
        // request, so resuming before frame 2 would mean a wait was skipped.
        Assert.True(fetcher.ResumedOnFrame >= 2);
    }
}
