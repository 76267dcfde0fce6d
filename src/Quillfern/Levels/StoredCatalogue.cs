using System.Security.Cryptography;
using System.Text;
using Quillfern.Engine.Storage;
using Quillfern.Progress;

namespace Quillfern.Levels;

/// <summary>
/// The downloaded catalogue kept under "All_level_Txt" with the server's entity tag for it, so the next start
/// can ask "has it changed?" and take a 304 instead of the whole file. The tag is stored with a hash of the
/// text it belongs to: a text replaced by the shipped copy, or written without its tag by a killed start,
/// no longer matches and is simply downloaded again.
/// </summary>
public sealed record StoredCatalogue(string Text, string ETag)
{
    /// <summary>The stored "tag, tab, text hash" line.</summary>
    public const string TagKey = "All_level_Txt_ETag";

    /// <summary>The stored copy with its tag, or null when there is none that belongs to the stored text.</summary>
    public static StoredCatalogue? Read()
    {
        var line = Preferences.GetString(TagKey, "");
        var tab = line.IndexOf('\t');
        if (tab <= 0) return null;
        var text = Preferences.GetString(PrefKeys.AllLevelText, "");
        return line.AsSpan(tab + 1).SequenceEqual(Hash(text)) ? new StoredCatalogue(text, line[..tab]) : null;
    }

    /// <summary>Stores the chosen catalogue text, and its tag when it came from the server with one.</summary>
    public static void Write(string text, string? etag)
    {
        Preferences.SetString(PrefKeys.AllLevelText, text);
        // Tabs and line breaks cannot stand in an HTTP header, so a tag that holds one is no tag.
        if (string.IsNullOrEmpty(etag) || etag.AsSpan().IndexOfAny('\t', '\n', '\r') >= 0) Preferences.DeleteKey(TagKey);
        else Preferences.SetString(TagKey, etag + "\t" + Hash(text));
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
