using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Core;

/// <summary>
/// Work the main thread hands to the thread pool so a frame need not wait for it (writes to a store, say).
/// Each piece given to <see cref="Run"/> is kept until it finishes, and the hosts wait for what is still
/// running before they close the services it may use, so a quick exit loses none of it. Work that only
/// makes something in memory for later (<see cref="Prepare"/>) is not waited for: an exit drops it.
/// A failure is logged, never thrown at the game; results that the game needs go back through
/// <see cref="Runtime.MainThread"/>.
/// </summary>
public sealed class BackgroundWork
{
    private readonly object _gate = new();
    private readonly List<Task> _running = new();

    /// <summary>Work that must be done before the services close (the hosts wait for it).</summary>
    public Task Run(string what, Action work)
    {
        var task = Start(what, work);
        lock (_gate)
        {
            _running.RemoveAll(t => t.IsCompleted);
            _running.Add(task);
        }
        return task;
    }

    /// <summary>Work that writes nothing and whose result is only wanted later in this process: an exit does not wait for it.</summary>
    public Task Prepare(string what, Action work) => Start(what, work);

    /// <summary>Waits for every piece handed to <see cref="Run"/> so far; false if some were still running at the time limit.</summary>
    public bool WaitForAll(TimeSpan limit)
    {
        Task[] pending;
        lock (_gate) pending = _running.ToArray();
        return Task.WaitAll(pending, limit);
    }

    private static Task Start(string what, Action work) => Task.Run(() =>
    {
        try { work(); }
        catch (Exception e) { Log.Error($"Background work '{what}' failed: {e}"); }
    });
}
