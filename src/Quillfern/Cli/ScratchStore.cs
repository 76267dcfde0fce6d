using Quillfern.Engine.Storage;

namespace Quillfern.Cli;

/// <summary>
/// A throw-away data folder holding a snapshot of a player's stores (the preferences, the records), for
/// tools that read them or run the game on them: whatever the tool writes lands here and is deleted with the folder.
/// </summary>
public sealed class ScratchStore : IDisposable
{
    private ScratchStore(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>An empty throw-away folder, for a tool that puts its own snapshot in it.</summary>
    public static ScratchStore Empty() => new(Directory.CreateTempSubdirectory("quillfern-scratch-").FullName);

    /// <summary>
    /// Copies the store in <paramref name="dataDirectory"/>; a damaged one is not copied (the tool starts
    /// from a fresh store) and <paramref name="error"/> is told why.
    /// </summary>
    public static ScratchStore CopyOf(string dataDirectory, TextWriter error)
    {
        var scratch = Empty();
        var source = Path.Combine(dataDirectory, PreferenceStore.FileName);
        try
        {
            if (PreferenceStore.CopyFile(source, Path.Combine(scratch.Folder, PreferenceStore.FileName)) is { } damage)
                error.WriteLine($"The preference store {source} is damaged ({damage}); building from a fresh store.");
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The preference store {source} could not be read ({e.Message}); building from a fresh store.");
        }
        return scratch;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
