using System.Collections.Concurrent;

namespace Quillfern.LevelServer;

/// <summary>
/// One game's open stream: its token and the messages waiting to be written to it, held within a byte
/// budget. A reader that lets the budget fill has fallen behind; it is cut off and its queue let go,
/// rather than the server holding messages for it without end.
/// </summary>
public sealed class PushStream(string token, int maxQueuedBytes)
{
    private readonly ConcurrentQueue<string> _queue = new();
    private readonly SemaphoreSlim _waiting = new(0);
    private readonly CancellationTokenSource _dropped = new();
    private long _queuedBytes;

    public string Token { get; } = token;

    /// <summary>Bytes of messages waiting to be written.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Cancelled when the reader fell behind and was cut off.</summary>
    public CancellationToken Dropped => _dropped.Token;

    public bool IsDropped => _dropped.IsCancellationRequested;

    /// <summary>Queues a message of <paramref name="bytes"/> bytes; false, and the reader is cut off, when it would pass the budget.</summary>
    public bool TryEnqueue(string text, int bytes)
    {
        if (IsDropped) return false;
        if (Interlocked.Add(ref _queuedBytes, bytes) > maxQueuedBytes)
        {
            Drop();
            return false;
        }
        _queue.Enqueue(text);
        _waiting.Release();
        return true;
    }

    /// <summary>The next message; waits for one, or throws when <paramref name="stop"/> ends or the stream was dropped.</summary>
    public async Task<(string Text, int Bytes)> DequeueAsync(CancellationToken stop, Func<string, int> size)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(stop, _dropped.Token);
        await _waiting.WaitAsync(either.Token).ConfigureAwait(false);
        _queue.TryDequeue(out var text);
        var bytes = size(text!);
        return (text!, bytes);
    }

    /// <summary>A message is on the wire: its bytes leave the budget.</summary>
    public void Written(int bytes)
    {
        if (!IsDropped) Interlocked.Add(ref _queuedBytes, -bytes);
    }

    /// <summary>Cuts the reader off and lets go of everything queued for it.</summary>
    public void Drop()
    {
        if (!_dropped.IsCancellationRequested)
        {
            try { _dropped.Cancel(); }
            catch (ObjectDisposedException) { }
        }
        _queue.Clear();
        Interlocked.Exchange(ref _queuedBytes, 0);
    }
}
