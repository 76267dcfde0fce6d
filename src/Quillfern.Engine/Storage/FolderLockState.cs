namespace Quillfern.Engine.Storage;

/// <summary>The outcome of <see cref="FolderLock.Acquire"/>.</summary>
public enum FolderLockState
{
    /// <summary>This process holds the folder.</summary>
    Held,

    /// <summary>Another process (or another part of this one) holds it.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made there (the folder cannot be used); nothing is locked.</summary>
    Unavailable,
}
