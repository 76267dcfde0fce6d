namespace Quillfern.Engine.Web;

/// <summary>
/// The outcome of one GET: either <see cref="Error"/> is set (no connection, time-out, error status,
/// body too large) and <see cref="Text"/> is empty, or the request succeeded and <see cref="Text"/>
/// holds the body decoded as UTF-8.
/// </summary>
public sealed record WebGetResult(string? Error, string Text, int StatusCode)
{
    public bool Succeeded => Error == null;

    /// <summary>The body as it came, for callers with a decoding rule of their own; empty on failure.</summary>
    public byte[] Body { get; init; } = Array.Empty<byte>();

    /// <summary>The response's entity tag (ETag header), as sent; null when it had none.</summary>
    public string? ETag { get; init; }

    /// <summary>A conditional request was answered "304 Not Modified": the caller's own copy is current; no body.</summary>
    public bool NotModified { get; init; }

    public static WebGetResult Failure(string error, int statusCode = 0) => new(error, "", statusCode);

    public static WebGetResult Success(string text, int statusCode) => new(null, text, statusCode);
}
