using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Quillfern.Levels;

/// <summary>
/// The one way a catalogue's bytes become text, for the download, <c>levels check</c> and the level
/// tools alike: at most <see cref="MaxBytes"/>, UTF-8 and nothing else (a UTF-8 byte-order mark is
/// dropped; UTF-16 and UTF-32 are refused even with their marks, since the game could not read them).
/// </summary>
public static class CatalogueText
{
    public const int MaxBytes = 256 * 1024;

    private static readonly (byte[] Mark, string Name)[] ForeignMarks =
    {
        // UTF-32 first: its little-endian mark begins with UTF-16's.
        (new byte[] { 0xFF, 0xFE, 0x00, 0x00 }, "UTF-32"),
        (new byte[] { 0x00, 0x00, 0xFE, 0xFF }, "UTF-32"),
        (new byte[] { 0xFF, 0xFE }, "UTF-16"),
        (new byte[] { 0xFE, 0xFF }, "UTF-16"),
    };

    /// <summary>The text of <paramref name="bytes"/>, or the rule they break.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string text, out string fault)
    {
        text = "";
        if (bytes.Length > MaxBytes)
        {
            fault = $"the text is larger than {MaxBytes} bytes ({MaxBytes / 1024} KiB), the most a catalogue may be.";
            return false;
        }
        foreach (var (mark, name) in ForeignMarks)
        {
            if (!bytes.StartsWith(mark)) continue;
            fault = $"the text is {name} (it starts with a {name} byte-order mark); a catalogue is UTF-8.";
            return false;
        }
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];

        var chars = new char[bytes.Length];
        var status = Utf8.ToUtf16(bytes, chars, out var read, out var written, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
        {
            fault = read < bytes.Length
                ? $"the text is not UTF-8: byte {read + 1} (0x{bytes[read]:X2}) is not part of a UTF-8 character; a catalogue is UTF-8."
                : "the text is not UTF-8: it ends inside a character; a catalogue is UTF-8.";
            return false;
        }
        text = new string(chars, 0, written);
        fault = "";
        return true;
    }

    /// <summary>
    /// Reads a catalogue file, never more than one byte past the cap, and decodes it. A file that cannot be
    /// read at all throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>) for the caller to report.
    /// </summary>
    public static bool TryReadFile(string path, out string text, out string fault)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        int n;
        while (length < buffer.Length && (n = file.Read(buffer, length, buffer.Length - length)) > 0) length += n;
        return TryDecode(buffer.AsSpan(0, length), out text, out fault);
    }
}
