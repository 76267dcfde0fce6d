/*
 * Checks that a ghost path survives being stored as text, gives positions by time, and is refused
 * when the stored text is damaged. Path builds short paths through Add, while Unpack and Pack open
 * and close the stored form (base64 over deflate), so a test can alter the raw bytes and still
 * hand Decode a well-packed text. Decode answers bad input with null and a reason, and the tests
 * check both.
 */
using System.Numerics;
using Quillfern.Records;

namespace Quillfern.Tests.Records;

public sealed class GhostPathTests
{
    private static GhostPath Path(params (float T, float Z)[] points)
    {
        var path = new GhostPath();
        foreach (var (t, z) in points) path.Add(t, new Vector3(0.5f, 0.7f, z));
        return path;
    }

    [Fact]
    public void A_stored_path_reads_back_point_for_point()
    {
        var path = new GhostPath();
        var random = new Random(3);
        // Random sideways positions keep the points from compressing as one repeated value; the
        // fixed seed repeats the same path on each run.
        for (var i = 0; i < 500; i++)
            path.Add(i / 60f, new Vector3((float)random.NextDouble() * 9f - 4.5f, 0.74f, i * 0.31f));
        var text = path.Encode();
        var read = GhostPath.Decode(text, out var fault);
        Assert.Null(fault);
        Assert.Equal(path.Count, read!.Count);
        for (var i = 0; i < path.Count; i++)
        {
            Assert.Equal(path.TimeAt(i), read.TimeAt(i));
            Assert.Equal(path.PointAt(i), read.PointAt(i));
        }
        // The 500 points must fit in under 8,000 characters; 16 raw bytes each in plain base64
        // would take 10,668.
        Assert.True(text.Length < path.Count * 16, $"{text.Length} characters for {path.Count} points is not compact");
    }

    [Fact]
    public void The_ghost_is_at_the_recorded_point_at_a_recorded_time_and_between_two_points_between()
    {
        var path = Path((0f, 0f), (0.5f, 10f), (1f, 14f));
        Assert.Equal(new Vector3(0.5f, 0.7f, 10f), path.At(0.5f));
        // Halfway from 0.5 to 1 lies halfway from 10 to 14, so Z is 12.
        Assert.Equal(12f, path.At(0.75f)!.Value.Z, 4);
        Assert.Null(path.At(-0.01f));
        Assert.Null(path.At(1.01f)); // past the finish the ghost is gone
    }

    [Theory]
    [InlineData("not base64 at all!", "not base64")]
    [InlineData("////", "not deflated data")]
    public void A_damaged_stored_path_is_no_path(string text, string fault)
    {
        Assert.Null(GhostPath.Decode(text, out var why));
        Assert.Equal(fault, why);
    }

    [Fact]
    public void A_path_cut_short_or_out_of_order_is_no_path()
    {
        var good = Path((0f, 0f), (0.5f, 1f)).Encode();
        var raw = Unpack(good);
        // Two points are 32 raw bytes; dropping three leaves 29, which is not a whole number of
        // 16-byte points.
        Assert.Null(GhostPath.Decode(Pack(raw[..^3]), out var cut));
        Assert.Equal("cut short", cut);
        // The second point's time before the first's.
        BitConverter.TryWriteBytes(raw.AsSpan(16), -1f);
        Assert.Null(GhostPath.Decode(Pack(raw), out var order));
        Assert.Contains("point 2", order);
    }

    [Fact]
    public void A_small_text_that_would_unpack_past_any_path_is_refused()
    {
        // One point over the limit, all zeros, packs into a short text, so only the unpacked size
        // can give it away.
        var huge = new byte[(GhostPath.MaxPoints + 1) * 16];
        Assert.Null(GhostPath.Decode(Pack(huge), out var fault));
        Assert.Equal("longer than a path may be", fault);
    }

    private static byte[] Unpack(string text)
    {
        using var deflate = new System.IO.Compression.DeflateStream(new MemoryStream(Convert.FromBase64String(text)), System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        deflate.CopyTo(raw);
        return raw.ToArray();
    }

    private static string Pack(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The inner using ends the deflate stream, which writes its last block, before the bytes
        // are read.
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(raw);
        return Convert.ToBase64String(packed.ToArray());
    }
}
