using System.Collections.Concurrent;

namespace Quillfern.LevelServer;

/// <summary>
/// One game's open stream: its token and the messages waiting to be written to it, held within a byte
/// budget of its own and within the server's budget for every stream. A reader that lets either fill
/// has fallen behind; it is cut off and its queue let go, rather than the server holding messages for
/// it without end.
/// </summary>
public sealed class PushStream(string token, int maxQueuedBytes, PushStream.SharedBudget shared)
{
    /// <summary>Bytes queued on every stream of a server, against one cap.</summary>
    public sealed class SharedBudget(long maxBytes)
    {
        private long _used;

        public long MaxBytes { get; } = maxBytes;
        public long UsedBytes => Interlocked.Read(ref _used);

        internal bool TryTake(int bytes)
        {
            if (Interlocked.Add(ref _used, bytes) <= MaxBytes) return true;
            Interlocked.Add(ref _used, -bytes);
            return false;
        }

        internal void Give(long bytes) => Interlocked.Add(ref _used, -bytes);
    }

    private readonly ConcurrentQueue<(string Text, int Bytes)> _queue = new();
    private readonly SemaphoreSlim _waiting = new(0);
    private readonly CancellationTokenSource _dropped = new();
    private readonly object _gate = new();
    private long _queuedBytes;

    public string Token { get; } = token;

    /// <summary>Bytes of messages waiting to be written.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Cancelled when the reader fell behind and was cut off.</summary>
    public CancellationToken Dropped => _dropped.Token;

    public bool IsDropped => _dropped.IsCancellationRequested;

    /// <summary>Queues a message of <paramref name="bytes"/> bytes; false, and the reader is cut off, when it would pass a budget.</summary>
    public bool TryEnqueue(string text, int bytes)
    {
        lock (_gate)
        {
            if (IsDropped) return false;
            if (_queuedBytes + bytes > maxQueuedBytes || !shared.TryTake(bytes))
            {
                DropLocked();
                return false;
            }
            _queuedBytes += bytes;
            _queue.Enqueue((text, bytes));
        }
        _waiting.Release();
        return true;
    }

    /// <summary>The next message and the bytes it was queued with; waits for one, or throws when <paramref name="stop"/> ends or the stream was dropped.</summary>
    public async Task<(string Text, int Bytes)> DequeueAsync(CancellationToken stop)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(stop, _dropped.Token);
        await _waiting.WaitAsync(either.Token).ConfigureAwait(false);
        if (!_queue.TryDequeue(out var next)) throw new OperationCanceledException(_dropped.Token); // emptied by a drop
        return next;
    }

    /// <summary>A message is on the wire: its bytes leave both budgets.</summary>
    public void Written(int bytes)
    {
        lock (_gate)
        {
            if (IsDropped) return;
            _queuedBytes -= bytes;
            shared.Give(bytes);
        }
    }

    /// <summary>Cuts the reader off and lets go of everything queued for it.</summary>
    public void Drop()
    {
        lock (_gate) DropLocked();
    }

    private void DropLocked()
    {
        if (!_dropped.IsCancellationRequested) _dropped.Cancel();
        _queue.Clear();
        shared.Give(_queuedBytes);
        _queuedBytes = 0;
    }
}
