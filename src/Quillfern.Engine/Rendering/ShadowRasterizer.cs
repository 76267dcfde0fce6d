using System.Numerics;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// Draws casters' depth as the light sees it into plain arrays, on the processor. The light's view is
/// orthographic, so depth is a plane across each triangle and needs no perspective division. Drawing
/// here rather than into a framebuffer spares a software rasteriser a second scene every frame (its
/// threads must all start and meet again for each one), which cost more than the drawing itself.
/// Depths run from 0 nearest the light to 1 at the box's far side; 1 also means nothing is there.
/// </summary>
internal sealed class ShadowRasterizer
{
    private Vector3[] _points = new Vector3[64];

    public ShadowRasterizer(int size)
    {
        Size = size;
        Still = new float[size * size];
        Live = new float[size * size];
        Clear(Still);
        Clear(Live);
    }

    public int Size { get; }
    /// <summary>Casters that stand still; drawn again only when they or the light's box change.</summary>
    public float[] Still { get; }
    /// <summary>A copy of <see cref="Still"/> with this frame's moving casters drawn over it.</summary>
    public float[] Live { get; }

    public static void Clear(float[] depth) => Array.Fill(depth, 1f);

    /// <summary>Copies the still layer's rows from <paramref name="firstRow"/> up to (not including) <paramref name="endRow"/> into the live one.</summary>
    public void CopyStillToLive(int firstRow = 0, int endRow = int.MaxValue)
    {
        endRow = Math.Min(endRow, Size);
        if (endRow <= firstRow) return;
        Still.AsSpan(firstRow * Size, (endRow - firstRow) * Size).CopyTo(Live.AsSpan(firstRow * Size));
    }

    /// <summary>
    /// Draws <paramref name="mesh"/>'s faces that look away from the light (back faces keep lit faces
    /// free of self-shadow speckle). <paramref name="toMap"/> takes the mesh's own space to map texels
    /// (x, y, row 0 at the bottom) and depth (z). Returns the rows it may have written, end excluded.
    /// </summary>
    public (int FirstRow, int EndRow) Draw(float[] depth, Mesh mesh, in Matrix4x4 toMap)
    {
        var vertices = mesh.Vertices;
        if (_points.Length < vertices.Length) _points = new Vector3[Math.Max(vertices.Length, _points.Length * 2)];
        var points = _points;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = points[i] = Vector3.Transform(vertices[i], toMap);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
            Triangle(depth, points[indices[t]], points[indices[t + 1]], points[indices[t + 2]]);
        if (!(low <= high)) return (0, 0);
        return (Math.Clamp((int)MathF.Floor(low), 0, Size), Math.Clamp((int)MathF.Ceiling(high) + 1, 0, Size));
    }

    private void Triangle(float[] depth, Vector3 a, Vector3 b, Vector3 c)
    {
        // Counter-clockwise on the map (x right, y up) is a face turned away from the light.
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (!(area > 1e-12f)) return;
        var size = Size;
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;

        // Edge functions at texel centres; each is positive inside, and divided by the area they are the
        // weights of the opposite corners.
        var dx0 = b.Y - c.Y; var dy0 = c.X - b.X;
        var dx1 = c.Y - a.Y; var dy1 = a.X - c.X;
        var dx2 = a.Y - b.Y; var dy2 = b.X - a.X;
        var inv = 1f / area;
        var zx = (dx0 * a.Z + dx1 * b.Z + dx2 * c.Z) * inv;
        var px = minX + 0.5f;
        for (var y = minY; y <= maxY; y++)
        {
            var py = y + 0.5f;
            var e0 = (px - b.X) * dx0 + (py - b.Y) * dy0;
            var e1 = (px - c.X) * dx1 + (py - c.Y) * dy1;
            var e2 = (px - a.X) * dx2 + (py - a.Y) * dy2;
            // The run of this row inside all three edges, found from where each edge crosses it.
            var from = 0;
            var to = maxX - minX;
            if (!Span(e0, dx0, ref from, ref to) || !Span(e1, dx1, ref from, ref to) || !Span(e2, dx2, ref from, ref to)) continue;
            var z = (e0 * a.Z + e1 * b.Z + e2 * c.Z) * inv + zx * from;
            var row = y * size + minX;
            for (var x = from; x <= to; x++)
            {
                // Beyond the box's near or far side is cut away, as a depth clip would.
                if (z >= 0f && z < depth[row + x]) depth[row + x] = z;
                z += zx;
            }
        }
    }

    /// <summary>
    /// Narrows the run [from, to] (steps along the row) to where an edge that is <paramref name="start"/>
    /// at step 0 and grows by <paramref name="step"/> per step stays at or above zero. False when nothing is left.
    /// </summary>
    private static bool Span(float start, float step, ref int from, ref int to)
    {
        // Compared as floats first: a nearly flat edge crosses far off, beyond what an int holds.
        if (step > 0f)
        {
            var cross = -start / step;
            if (cross > to) return false;
            if (cross > from) from = (int)MathF.Ceiling(cross);
        }
        else if (step < 0f)
        {
            var cross = start / -step;
            if (cross < from) return false;
            if (cross < to) to = (int)MathF.Floor(cross);
        }
        else if (start < 0f) return false;
        return from <= to;
    }
}
