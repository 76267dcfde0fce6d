using Quillfern.Levels;

namespace Quillfern.Cli;

/// <summary>The <c>--catalogue FILE</c> of the level tools, read by the same rules as a downloaded catalogue.</summary>
internal static class CatalogueFile
{
    /// <summary>The file's text; false, with the reason on standard error, when it cannot be used.</summary>
    public static bool TryRead(string path, CliIo io, out string text)
    {
        try
        {
            if (CatalogueText.TryReadFile(path, out text, out var fault)) return true;
            io.Error.WriteLine($"{path}: {fault}");
            return false;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            io.Error.WriteLine($"No such catalogue file: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            io.Error.WriteLine($"Cannot read the catalogue file {path}: {e.Message}");
        }
        text = "";
        return false;
    }
}
