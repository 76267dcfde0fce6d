using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;

namespace Quillfern.LevelServer;

/// <summary>
/// The catalogue file's bytes with their validators, read again only when the file's size or time changes,
/// so a request costs one stat of the file and a designer's new catalogue still goes out without a restart.
/// </summary>
public sealed class CatalogueFileCache
{
    private Entry? _entry;

    public sealed record Entry(byte[] Bytes, EntityTagHeaderValue ETag, DateTimeOffset LastModified, long Length, DateTime WrittenUtc);

    /// <summary>The file as it is now; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read.</summary>
    public async Task<Entry> GetAsync(string path, CancellationToken token)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("No such file.", path);
        var current = Volatile.Read(ref _entry);
        if (current != null && current.Length == info.Length && current.WrittenUtc == info.LastWriteTimeUtc) return current;

        var bytes = await File.ReadAllBytesAsync(path, token);
        // The tag is the content's hash, so instances behind one balancer agree on it without sharing anything.
        var hash = SHA256.HashData(bytes);
        var tag = new EntityTagHeaderValue("\"" + Convert.ToHexStringLower(hash, 0, 16) + "\"");
        // HTTP dates have whole seconds; a validator must not claim a finer time than it can be compared at.
        var written = info.LastWriteTimeUtc;
        var modified = new DateTimeOffset(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        var entry = new Entry(bytes, tag, modified, info.Length, written);
        // The file may have changed while it was read: the next request sees a new size or time and reads again.
        Volatile.Write(ref _entry, entry);
        return entry;
    }
}
