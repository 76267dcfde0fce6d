/*
 * Decodes a PNG into memory so the window tests can check single pixels and count matching ones in
 * a box. Load walks the chunks, joins the compressed image data, inflates it in one go and undoes
 * each row's filter with Paeth's help. The result is always four bytes a pixel, so the indexer
 * needs no knowledge of the file's channel count, and Count reads through the indexer.
 */
using System.IO.Compression;

namespace Quillfern.Tests.Drawing;

/// <summary>Reads the 8-bit RGB or RGBA PNG files the game writes, enough to check pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Rows lie top to bottom without padding: in an image 540 wide, pixel (10, 2) starts
            // at (2 * 540 + 10) * 4 = 4360.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>How many pixels of the box match, looking at every <paramref name="step"/>-th row and column.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match, int step = 2)
    {
        // The right and bottom edges are excluded and only sampled pixels count, so a fully
        // matching 10 by 10 box gives 25 at step 2.
        var n = 0;
        for (var y = y0; y < y1; y += step)
        for (var x = x0; x < x1; x += step)
            if (match(this[x, y])) n++;
        return n;
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= bytes.Length;)
        {
            var length = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = pos + 8;
            if (type == "IHDR")
            {
                width = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
                height = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
                if (bytes[data + 8] != 8) throw new NotSupportedException("Only 8-bit PNG files are read here.");
                channels = bytes[data + 9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("Only RGB and RGBA PNG files are read here.") };
            }
            else if (type == "IDAT") idat.Write(bytes, data, length);
            else if (type == "IEND") break;
            // Steps over the data and its four-byte checksum, which is not verified: a 13-byte
            // header chunk at 8 puts the next chunk at 33.
            pos = data + length + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one leading filter byte before its pixels.
        var raw = new byte[(stride + 1) * height];
        var read = 0;
        while (read < raw.Length)
        {
            // A read may return fewer bytes than asked for, hence the loop; zero means the stream
            // has ended.
            var n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("The PNG image data ends early.");
            read += n;
        }
        var rgba = new byte[width * height * 4];
        // The finished row above, as the filters need it; all zeros for the first row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left, one whole pixel back; line is decoded in place, so
                // the left byte is already final.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: 10, 20, 15 predicts
        // 15 and returns c.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
