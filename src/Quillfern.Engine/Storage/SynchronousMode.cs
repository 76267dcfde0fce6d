namespace Quillfern.Engine.Storage;

/// <summary>How hard SQLite works to keep a committed write (its <c>synchronous</c> setting, in WAL mode).</summary>
public enum SynchronousMode
{
    /// <summary>Survives a killed process; the last writes can roll back on power loss.</summary>
    Normal,

    /// <summary>Every commit is on the disk when it returns; survives power loss too.</summary>
    Full,
}
