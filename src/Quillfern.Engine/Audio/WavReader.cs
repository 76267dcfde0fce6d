/*
 * Turns the bytes of a WAV file into interleaved float samples with their rate and channel count.
 * Read checks the header, then walks the chunks, remembering the layout from "fmt " and skipping
 * unknown ones, until "data" hands its bytes to Decode. Unusable input ends in
 * InvalidDataException carrying the caller's name for the file.
 */
using System.Buffers.Binary;

namespace Quillfern.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and 32-bit float, one or two channels.</summary>
internal static class WavReader
{
    public static (float[] Samples, int SampleRate, int Channels) Read(ReadOnlySpan<byte> data, string what)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{what}' is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // Cut to the bytes present, so a file that ends early still yields the samples it has.
            var body = data.Slice(pos + 8, Math.Min(size, data.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible header keeps the real format code at offset 24; Decode needs that
                // 1 or 3.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also catches "data" arriving before "fmt ", since channels is still 0 then.
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"'{what}': unsupported WAV layout ({channels} channels, {rate} Hz).");
                return (Decode(body, format, bits, what), rate, channels);
            }
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"'{what}' has no sound data.");
    }

    private static float[] Decode(ReadOnlySpan<byte> body, int format, int bits, string what)
    {
        var bytesPer = bits / 8;
        if (bytesPer == 0) throw new InvalidDataException($"'{what}': {bits}-bit samples are not supported.");
        // Counts single samples across channels, not frames; leftover bytes short of a whole
        // sample are dropped.
        var n = body.Length / bytesPer;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var b = body.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. For 24 bits,
            // shifting up and back down copies the sign bit: FF FF FF becomes -1, not 16777215.
            s[i] = (format, bits) switch
            {
                (1, 8) => (b[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (1, 24) => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => throw new InvalidDataException($"'{what}': WAV format {format} with {bits} bits is not supported."),
            };
        }
        return s;
    }
}
