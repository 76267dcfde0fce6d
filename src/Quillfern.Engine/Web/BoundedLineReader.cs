using System.Text;

namespace Quillfern.Engine.Web;

/// <summary>
/// Reads UTF-8 text lines (ended by LF, CR LF or CR) from a stream without ever holding more than
/// <see cref="MaxLineBytes"/> of one line: a longer line is refused as soon as it passes the cap, not
/// after it has been read whole.
/// </summary>
public sealed class BoundedLineReader(Stream stream, int maxLineBytes)
{
    private readonly byte[] _buffer = new byte[8192];
    private readonly MemoryStream _line = new();
    private int _start;
    private int _end;
    private bool _skipLineFeed;

    public int MaxLineBytes { get; } = maxLineBytes;

    /// <summary>The next line without its ending; null at the end of the stream (a last unended line is returned first).</summary>
    /// <exception cref="InvalidDataException">The line passed <see cref="MaxLineBytes"/>.</exception>
    public async Task<string?> ReadLineAsync(CancellationToken stop)
    {
        _line.SetLength(0);
        while (true)
        {
            if (_start == _end)
            {
                _start = 0;
                _end = await stream.ReadAsync(_buffer, stop).ConfigureAwait(false);
                if (_end == 0) return _line.Length > 0 ? Text() : null;
            }
            if (_skipLineFeed)
            {
                _skipLineFeed = false;
                if (_buffer[_start] == (byte)'\n') _start++;
                continue;
            }
            var span = _buffer.AsSpan(_start, _end - _start);
            var stopAt = span.IndexOfAny((byte)'\n', (byte)'\r');
            var take = stopAt < 0 ? span.Length : stopAt;
            if (_line.Length + take > MaxLineBytes)
                throw new InvalidDataException($"A line is longer than {MaxLineBytes} bytes.");
            _line.Write(span[..take]);
            if (stopAt < 0)
            {
                _start = _end;
                continue;
            }
            _skipLineFeed = span[stopAt] == (byte)'\r';
            _start += stopAt + 1;
            return Text();
        }
    }

    private string Text() => Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length);
}
