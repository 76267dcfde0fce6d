using System.IO.Compression;
using System.Numerics;

namespace Quillfern.Records;

/// <summary>
/// The ball's path through one run: its position at the end of every frame with the run's time then.
/// Stored compact (deflated little-endian floats, as base64 text); a later run of the level asks where
/// the ball was at its own time and gets the recorded point when the times agree, else the straight
/// line between the two around it.
/// </summary>
public sealed class GhostPath
{
    /// <summary>Past this many points (over half an hour at 60 frames a second) a path is not kept or read.</summary>
    public const int MaxPoints = 120_000;

    private const int PointBytes = 16;
    private readonly List<float> _times;
    private readonly List<Vector3> _points;

    public GhostPath() : this(new List<float>(), new List<Vector3>()) { }

    /// <summary>An empty path with room for <paramref name="points"/> points before it grows.</summary>
    public static GhostPath WithRoom(int points) => new(new List<float>(points), new List<Vector3>(points));

    /// <summary>Empties the path, keeping its room.</summary>
    public void Clear()
    {
        _times.Clear();
        _points.Clear();
    }

    private GhostPath(List<float> times, List<Vector3> points)
    {
        _times = times;
        _points = points;
    }

    public int Count => _points.Count;

    public float TimeAt(int index) => _times[index];

    public Vector3 PointAt(int index) => _points[index];

    /// <summary>Adds the ball's place at run time <paramref name="time"/>; times go forward, a full path takes no more.</summary>
    public void Add(float time, Vector3 point)
    {
        if (_points.Count >= MaxPoints || !float.IsFinite(time) || !IsFinite(point)) return;
        if (_times.Count > 0 && time < _times[^1]) return;
        _times.Add(time);
        _points.Add(point);
    }

    /// <summary>Where the ball was at <paramref name="time"/>; null before the first point and after the last.</summary>
    public Vector3? At(float time)
    {
        if (_times.Count == 0 || time < _times[0] || time > _times[^1]) return null;
        var i = _times.BinarySearch(time);
        if (i >= 0) return _points[i];
        var after = ~i;
        var before = after - 1;
        var span = _times[after] - _times[before];
        return span <= 0f ? _points[after] : Vector3.Lerp(_points[before], _points[after], (time - _times[before]) / span);
    }

    public string Encode()
    {
        var raw = new byte[_points.Count * PointBytes];
        for (var i = 0; i < _points.Count; i++)
        {
            var at = raw.AsSpan(i * PointBytes);
            BitConverter.TryWriteBytes(at, _times[i]);
            BitConverter.TryWriteBytes(at[4..], _points[i].X);
            BitConverter.TryWriteBytes(at[8..], _points[i].Y);
            BitConverter.TryWriteBytes(at[12..], _points[i].Z);
        }
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>A stored path, or null (with the reason) when the text is not one: a damaged path is no path.</summary>
    public static GhostPath? Decode(string text, out string? fault)
    {
        fault = null;
        byte[] packed;
        try { packed = Convert.FromBase64String(text); }
        catch (FormatException) { fault = "not base64"; return null; }
        var raw = new MemoryStream();
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = deflate.Read(buffer)) > 0)
            {
                // Read with a cap, so a small stored text cannot unpack into all memory.
                if (raw.Length + n > (long)MaxPoints * PointBytes) { fault = "longer than a path may be"; return null; }
                raw.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException) { fault = "not deflated data"; return null; }
        if (raw.Length % PointBytes != 0) { fault = "cut short"; return null; }
        if (raw.Length < 2 * PointBytes) { fault = "holds no path"; return null; }
        var bytes = raw.GetBuffer().AsSpan(0, (int)raw.Length);
        var count = bytes.Length / PointBytes;
        var times = new List<float>(count);
        var points = new List<Vector3>(count);
        for (var i = 0; i < count; i++)
        {
            var at = bytes[(i * PointBytes)..];
            var t = BitConverter.ToSingle(at);
            var p = new Vector3(BitConverter.ToSingle(at[4..]), BitConverter.ToSingle(at[8..]), BitConverter.ToSingle(at[12..]));
            if (!float.IsFinite(t) || !IsFinite(p) || (times.Count > 0 && t < times[^1])) { fault = $"point {i + 1} is out of order or not a number"; return null; }
            times.Add(t);
            points.Add(p);
        }
        return new GhostPath(times, points);
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
}
