using System.Text;

using Quillfern.Levels;

namespace Quillfern.Content;

/// <summary>The data files under Content/, embedded in the game's assembly.</summary>
public static class ContentResources
{
    public const string LevelsFile = "Levels.txt";
    public const string PlatformsFile = "Platforms.txt";
    public const string DigitsFile = "Digits.txt";
    public const string PalettesFile = "Palettes.txt";

    /// <summary>The text of Content/<paramref name="fileName"/>.</summary>
    public static string ReadText(string fileName)
    {
        using var stream = Open(fileName);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The shipped catalogue, the text resource "Levels", read by the same rules as a downloaded one.</summary>
    public static string ShippedCatalogue()
    {
        using var stream = Open(LevelsFile);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return CatalogueText.TryDecode(bytes.GetBuffer().AsSpan(0, (int)bytes.Length), out var text, out var fault)
            ? text
            : throw new ContentFileException([new ContentError(LevelsFile, 0, fault)]);
    }

    private static Stream Open(string fileName)
    {
        var name = "Quillfern.Content." + fileName;
        return typeof(ContentResources).Assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"The game carries no content file '{fileName}'.", name);
    }
}
