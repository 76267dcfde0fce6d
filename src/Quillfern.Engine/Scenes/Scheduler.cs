using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Scenes;

/// <summary>Runs timed sequences and delayed calls for the components of one world.</summary>
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly List<Sequence> _sequences = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _dueCalls = new();
    // Calls are asked for in play (a delayed destroy, a sound's end): spent ones are reused, so asking allocates nothing.
    private readonly Stack<DelayedCall> _spare = new();
    private readonly List<Task> _pendingTasks = new();
    // Calls due at the same time run in the order they were asked for.
    private long _callsAsked;
    private const int SpareCalls = 16;
    private readonly Comparison<DelayedCall> _dueOrder = static (a, b) => a.Due.CompareTo(b.Due) != 0 ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    public Scheduler(GameClock clock)
    {
        _clock = clock;
        for (var i = 0; i < SpareCalls; i++) _spare.Push(new DelayedCall());
        _calls.Capacity = _dueCalls.Capacity = SpareCalls;
    }

    public int PendingCallCount => _calls.Count;

    /// <summary>Adds every unfinished task that a running sequence waits on to <paramref name="into"/>.</summary>
    public void CollectPendingTasks(List<Task> into)
    {
        foreach (var s in _sequences)
            if (s.PendingTask is { } t) into.Add(t);
    }

    /// <summary>
    /// Waits, at most <paramref name="limit"/> of real time, for the tasks that running sequences wait on
    /// (a web request): a host whose frames do not follow the clock calls it before each frame, so a
    /// sequence resumes at the same frame however fast the machine or the network is.
    /// </summary>
    internal void WaitForPendingTasks(TimeSpan limit)
    {
        _pendingTasks.Clear();
        CollectPendingTasks(_pendingTasks);
        if (_pendingTasks.Count == 0) return;
        try { Task.WaitAll(_pendingTasks.ToArray(), limit); }
        catch (AggregateException) { } // a faulted task is the sequence's business, seen when it resumes
        _pendingTasks.Clear();
    }

    public Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        if (!owner.Object.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a sequence on '{owner.Object.Name}': the object is inactive.");
        var s = new Sequence(owner, routine, name, _clock);
        _sequences.Add(s);
        s.Advance(); // the first step runs at once
        return s;
    }

    public void Stop(Component owner, string name)
    {
        foreach (var s in _sequences)
            if (s.Owner == owner && s.Name == name) s.Stop();
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _sequences)
            if (s.Owner == owner) s.Stop();
    }

    public void Invoke(Component owner, string operationName, float delay)
    {
        var op = OperationCache.Find(owner.GetType(), operationName);
        if (op == null)
        {
            Log.Error($"Delayed call '{operationName}' not found on {owner.GetType().Name}.");
            return;
        }
        var call = _spare.Count > 0 ? _spare.Pop() : new DelayedCall();
        call.Set(owner, operationName, op, _clock.Time + MathF.Max(0f, delay), ++_callsAsked);
        _calls.Add(call);
    }

    public void CancelInvoke(Component owner, string? operationName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (operationName == null || c.Name == operationName)) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string operationName)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == operationName) return true;
        return false;
    }

    /// <summary>Stops a destroyed component's sequences and cancels its delayed calls.</summary>
    internal void Forget(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Resumes sequences whose wait is over (frames, seconds, conditions, tasks), then due delayed calls.</summary>
    public void RunFrameWaits()
    {
        var n = _sequences.Count; // sequences started during this pass already ran their first step
        for (var i = 0; i < n; i++)
        {
            var s = _sequences[i];
            if (!s.IsRunning || s.WaitsForEndOfFrame) continue;
            if (s.IsReady()) s.Advance();
        }
        RunDueCalls();
        Prune();
    }

    /// <summary>Resumes sequences waiting for the end of the frame.</summary>
    public void RunEndOfFrameWaits()
    {
        var n = _sequences.Count;
        for (var i = 0; i < n; i++)
        {
            var s = _sequences[i];
            if (s.IsRunning && s.WaitsForEndOfFrame && s.IsReady()) s.Advance();
        }
        Prune();
    }

    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        _dueCalls.Clear();
        foreach (var c in _calls)
            if (!c.Cancelled && _clock.Time + 1e-6f >= c.Due) _dueCalls.Add(c);
        // Earliest first; equal times keep the order they were asked in.
        _dueCalls.Sort(_dueOrder);
        foreach (var c in _dueCalls)
        {
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            c.Cancelled = true;
            try { c.Operation(c.Owner); }
            catch (Exception e) { World.Report(c.Owner, $"Delayed call {c.Name}", e); }
        }
        _dueCalls.Clear();
        RemoveCancelledCalls();
    }

    private void RemoveCancelledCalls()
    {
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled)
            {
                c.Clear();
                _spare.Push(c);
            }
            else _calls[kept++] = c;
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private void Prune()
    {
        for (var i = _sequences.Count - 1; i >= 0; i--)
            if (!_sequences[i].IsRunning) _sequences.RemoveAt(i);
    }

    private sealed class DelayedCall
    {
        public Component Owner { get; private set; } = null!;
        public string Name { get; private set; } = "";
        public Action<Component> Operation { get; private set; } = static _ => { };
        public float Due { get; private set; }
        public long Order { get; private set; }
        public bool Cancelled { get; set; }

        public void Set(Component owner, string name, Action<Component> op, float due, long order)
        {
            Owner = owner; Name = name; Operation = op; Due = due;
            Order = order;
            Cancelled = false;
        }

        /// <summary>Lets go of the component, so a spare call keeps nothing alive.</summary>
        public void Clear() => Owner = null!;
    }
}
