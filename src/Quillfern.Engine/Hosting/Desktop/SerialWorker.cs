using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Runs work off the calling thread, one piece at a time and in the order posted, so a slow desktop
/// program never holds up a frame and two requests never overtake each other. A failure is logged and
/// the next piece still runs.
/// </summary>
public sealed class SerialWorker
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Queues <paramref name="work"/> behind everything posted before it.</summary>
    public Task Post(string what, Action work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) { Log.Error($"Could not {what}: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return _tail;
        }
    }

    /// <summary>Done when everything posted so far has run.</summary>
    public Task Idle
    {
        get { lock (_gate) return _tail; }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the queue to empty; false if it did not.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        try { return Idle.Wait(timeout); }
        catch (AggregateException) { return true; }
    }
}
