namespace Quillfern.Engine.Storage;

/// <summary>
/// One writing process per data folder: an exclusive lock on a file in the folder, held open while
/// this object lives. The lock is the operating system's (flock on Linux and macOS, an unshared
/// handle on Windows), so it goes with the process however that ends, killed or crashed; the file
/// itself stays behind, empty, and is harmless.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private const int WouldBlock = 11;                     // EAGAIN / EWOULDBLOCK from flock on Linux
    private const int MacWouldBlock = 35;                  // EWOULDBLOCK on macOS
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream? _handle;

    private FolderLock(string path, FileStream? handle, FolderLockState state, string? problem)
    {
        Path = path;
        _handle = handle;
        State = state;
        Problem = problem;
    }

    public string Path { get; }

    public FolderLockState State { get; }

    /// <summary>Why the lock could not be taken when <see cref="State"/> is <see cref="FolderLockState.Unavailable"/>.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock on <paramref name="fileName"/> in <paramref name="folder"/> (the folder is made if
    /// missing). Never throws for a folder that cannot be used: that is <see cref="FolderLockState.Unavailable"/>.
    /// </summary>
    public static FolderLock Acquire(string folder, string fileName)
    {
        var path = System.IO.Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new FolderLock(path, handle, FolderLockState.Held, null);
        }
        catch (IOException e) when (e.HResult is WouldBlock or MacWouldBlock or SharingViolation or LockViolation)
        {
            return new FolderLock(path, null, FolderLockState.HeldElsewhere, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FolderLock(path, null, FolderLockState.Unavailable, e.Message);
        }
    }

    public void Dispose() => _handle?.Dispose();
}
