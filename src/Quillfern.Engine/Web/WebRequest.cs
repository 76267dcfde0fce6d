namespace Quillfern.Engine.Web;

/// <summary>
/// A GET in flight. A timed sequence yields <see cref="Completion"/> (the scheduler polls it on the
/// main thread) and then reads <see cref="Error"/> and <see cref="Text"/>.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(Uri address, Task<WebGetResult> completion)
    {
        Address = address;
        Completion = completion;
    }

    public Uri Address { get; }

    /// <summary>Never faults: every failure ends in a result with <see cref="WebGetResult.Error"/> set.</summary>
    public Task<WebGetResult> Completion { get; }

    public bool IsDone => Completion.IsCompleted;

    /// <summary>The finished result; throws while the request is still running.</summary>
    public WebGetResult Result => IsDone
        ? Completion.Result
        : throw new InvalidOperationException($"The request for {Address} has not finished.");

    /// <summary>Null on success or while running.</summary>
    public string? Error => IsDone ? Completion.Result.Error : null;

    /// <summary>The body; empty on failure or while running.</summary>
    public string Text => IsDone ? Completion.Result.Text : "";
}
