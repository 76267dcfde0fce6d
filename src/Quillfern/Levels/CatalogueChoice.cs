using Quillfern.Engine.Diagnostics;

namespace Quillfern.Levels;

/// <summary>
/// What the start-up stores under "All_level_Txt": the downloaded text when it is a valid catalogue,
/// else the shipped one, with the reason in <see cref="ErrorLine"/>.
/// </summary>
public sealed record CatalogueChoice(string Text, bool Downloaded, string? ErrorLine)
{
    /// <summary>The server's entity tag for a downloaded text, kept with it for the next start's conditional request.</summary>
    public string? ETag { get; init; }

    /// <summary>The server answered that the stored copy is current (304): nothing was downloaded.</summary>
    public bool NotModified { get; init; }

    /// <summary>Writes the error line, or an information line for a good download.</summary>
    public void WriteLog()
    {
        if (ErrorLine != null) Log.Error(ErrorLine);
        else if (NotModified) Log.Info("Level catalogue unchanged on the server; using the stored copy.");
        else Log.Info("Level catalogue downloaded.");
    }
}
