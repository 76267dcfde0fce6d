using System.Collections.Concurrent;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Core;

/// <summary>Work posted from any thread, run on the main thread right after input is read each frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Count => _queue.Count;

    /// <summary>Runs what was posted before this call began; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Error($"Main-thread work failed: {e}"); }
        }
    }
}
