using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Storage;

namespace Quillfern.Cli;

/// <summary>
/// One game (or <c>data reset</c>) at a time on a data folder, so two windows never write the same
/// progress over each other. Commands that only look (<c>data show</c>, <c>notifications list</c>) run
/// beside it.
/// </summary>
public static class DataFolderGuard
{
    public const string LockFileName = "instance.lock";

    /// <summary>
    /// The lock to hold for the rest of the command; null when another process holds the folder, after
    /// writing the one line that says so to <paramref name="error"/>. A folder that cannot be locked
    /// (it cannot be used at all) is logged and the command runs: its stores fall back to memory.
    /// </summary>
    public static FolderLock? Take(string dataDirectory, TextWriter error)
    {
        var held = Take(dataDirectory, error, out var unavailable);
        if (unavailable != null) Log.Error(unavailable);
        return held;
    }

    /// <summary>
    /// As <see cref="Take(string, TextWriter)"/>, for a caller whose log is not wired yet: the line to log
    /// when the folder cannot be locked comes back in <paramref name="unavailable"/> instead.
    /// </summary>
    public static FolderLock? Take(string dataDirectory, TextWriter error, out string? unavailable)
    {
        unavailable = null;
        var held = FolderLock.Acquire(dataDirectory, LockFileName);
        switch (held.State)
        {
            case FolderLockState.HeldElsewhere:
                error.WriteLine($"Quillfern is already running on the data folder {dataDirectory}; close it first, or give another --data-dir.");
                held.Dispose();
                return null;
            case FolderLockState.Unavailable:
                unavailable = $"The data folder {dataDirectory} cannot be locked ({held.Problem}); running without the one-instance guard.";
                break;
        }
        return held;
    }
}
