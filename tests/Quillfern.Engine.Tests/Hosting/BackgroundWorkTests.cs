/*
 * Checks how BackgroundWork treats its two kinds of work. WaitForAll must return only after a
 * piece given to Run has ended, yet must return while a piece given to Prepare is still blocked. A
 * piece that throws is logged under its name, and neither the wait nor the task from Prepare
 * passes the exception on.
 */
using Quillfern.Engine.Core;

namespace Quillfern.Engine.Tests.Hosting;

public sealed class BackgroundWorkTests
{
    [Fact]
    public async Task Closing_waits_for_writes_but_not_for_work_that_only_prepares_something()
    {
        var work = new BackgroundWork();
        using var preparing = new ManualResetEventSlim();
        using var released = new ManualResetEventSlim();
        var written = false;
        // Blocks until released is set, so it is still unfinished when WaitForAll returns; the
        // time limit ends the block if that never happens.
        var prepared = work.Prepare("parse", () => { preparing.Set(); released.Wait(TimeSpan.FromSeconds(10)); });
        _ = work.Run("write", () => { Thread.Sleep(50); written = true; });
        Assert.True(preparing.Wait(TimeSpan.FromSeconds(5)));

        Assert.True(work.WaitForAll(TimeSpan.FromSeconds(5)));
        Assert.True(written);
        Assert.False(prepared.IsCompleted);

        released.Set();
        await prepared.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_failing_piece_is_logged_and_does_not_stop_the_wait()
    {
        var work = new BackgroundWork();
        var lines = new List<string>();
        var previous = Engine.Diagnostics.Log.Listener;
        // The pieces may log from other threads, so the list is locked here and again when it is
        // read.
        Engine.Diagnostics.Log.Listener = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            _ = work.Run("a broken write", () => throw new InvalidOperationException("disk gone"));
            await work.Prepare("a broken parse", () => throw new FormatException("bad file")).WaitAsync(TimeSpan.FromSeconds(5));
            Assert.True(work.WaitForAll(TimeSpan.FromSeconds(5)));
        }
        finally { Engine.Diagnostics.Log.Listener = previous; }
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("Background work 'a broken write' failed") && l.Contains("disk gone"));
            Assert.Contains(lines, l => l.Contains("Background work 'a broken parse' failed") && l.Contains("bad file"));
        }
    }
}
