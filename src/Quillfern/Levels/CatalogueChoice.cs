using Quillfern.Engine.Diagnostics;

namespace Quillfern.Levels;

/// <summary>
/// What the start-up stores under "All_level_Txt": the downloaded text when it is a valid catalogue,
/// else the shipped one, with the reason in <see cref="ErrorLine"/>.
/// </summary>
public sealed record CatalogueChoice(string Text, bool Downloaded, string? ErrorLine)
{
    /// <summary>Writes the error line, or an information line for a good download.</summary>
    public void WriteLog()
    {
        if (ErrorLine != null) Log.Error(ErrorLine);
        else Log.Info("Level catalogue downloaded.");
    }
}
