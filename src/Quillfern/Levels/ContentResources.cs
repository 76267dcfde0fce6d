using System.Reflection;
using System.Text;

namespace Quillfern.Levels;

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
        var assembly = typeof(ContentResources).Assembly;
        var name = "Quillfern.Content." + fileName;
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"The game carries no content file '{fileName}'.", name);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The shipped catalogue, the text resource "Levels".</summary>
    public static string ShippedCatalogue() => ReadText(LevelsFile);
}
