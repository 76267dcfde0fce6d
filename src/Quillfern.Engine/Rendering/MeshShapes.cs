/*
 * Works out positions, normals and texture coordinates for each shape, then joins them into
 * triangles through AddQuad and AddTriangle. Those two read the positions to choose the winding,
 * so vertices must be in the list before the indices that name them. Nothing is kept between
 * calls: the arrays are new each time and pass to the Mesh, which stores them without copying.
 */
using System.Numerics;

namespace Quillfern.Engine.Rendering;

/// <summary>Builds the standard shapes with outward normals and clockwise-from-outside triangles.</summary>
internal static class MeshShapes
{
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        // Corners are not shared between faces, because each face needs its own normal and texture
        // coordinates: 6 faces × 4 corners = 24 vertices, and 6 × 2 triangles × 3 = 36 indices.
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<ushort>(36);
        // Each face: outward normal, the face's right and up axes as seen from outside.
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return new Mesh("Box", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());

        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            // Taken before the corners are added, so it is the index of this face's first one: 0,
            // 4, 8 and so on.
            var b = (ushort)v.Count;
            var c = normal * h;
            var r = right * h;
            var u = up * h;
            v.Add(c - r - u); uv.Add(new Vector2(0, 1));
            v.Add(c - r + u); uv.Add(new Vector2(0, 0));
            v.Add(c + r + u); uv.Add(new Vector2(1, 0));
            v.Add(c + r - u); uv.Add(new Vector2(1, 1));
            for (var i = 0; i < 4; i++) n.Add(normal);
            AddQuad(idx, b, (ushort)(b + 1), (ushort)(b + 2), (ushort)(b + 3), v, normal);
        }
    }

    public static Mesh Sphere(float radius, int slices, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings; // 0 at the top
            // Runs to slices inclusive: the last column repeats the first one's place but has u =
            // 1 instead of 0, so the texture does not run backwards across the seam.
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius);
                n.Add(dir);
                uv.Add(new Vector2((float)s / slices, (float)r / rings));
            }
        }
        var idx = new List<ushort>();
        var row = slices + 1;
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < slices; s++)
        {
            // Indices are 16-bit, so (rings + 1) × (slices + 1) must not exceed 65536. With 32
            // slices a row is 33 long, and r = 1, s = 2 gives the quad 35, 36, 69, 68. At the
            // poles a row shrinks to a point, leaving one triangle of each quad with practically
            // no area.
            var a = (ushort)(r * row + s);
            var b = (ushort)(a + row);
            AddQuad(idx, a, (ushort)(a + 1), (ushort)(b + 1), b, v, null);
        }
        return new Mesh("Sphere", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        var hy = height * 0.5f;
        for (var s = 0; s <= slices; s++)
        {
            var t = 2f * MathF.PI * s / slices;
            var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            v.Add(dir * radius + new Vector3(0, hy, 0)); n.Add(dir); uv.Add(new Vector2((float)s / slices, 0));
            v.Add(dir * radius - new Vector3(0, hy, 0)); n.Add(dir); uv.Add(new Vector2((float)s / slices, 1));
        }
        for (var s = 0; s < slices; s++)
        {
            // Side vertices come in pairs, top at 2s and bottom at 2s + 1, so the next column is
            // two further on.
            var a = (ushort)(s * 2);
            AddQuad(idx, a, (ushort)(a + 2), (ushort)(a + 3), (ushort)(a + 1), v, null);
        }
        Cap(hy, Vector3.UnitY);
        Cap(-hy, -Vector3.UnitY);
        return new Mesh("Cylinder", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());

        void Cap(float y, Vector3 normal)
        {
            // Caps get their own vertices since their normals differ from the side's. With 32
            // slices the side takes 0 to 65, so the first cap has its centre at 66 and its rim at
            // 67 to 99.
            var centre = (ushort)v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= slices; s++)
            {
                var t = 2f * MathF.PI * s / slices;
                v.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius)); n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
            }
            for (var s = 0; s < slices; s++)
                AddTriangle(idx, centre, (ushort)(centre + 1 + s), (ushort)(centre + 2 + s), v, normal);
        }
    }

    public static Mesh Plane(float width, float depth)
    {
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        var v = new[] { new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) };
        var idx = new List<ushort>();
        // The corners go round the edge in order, as AddQuad needs.
        AddQuad(idx, 0, 1, 2, 3, v, Vector3.UnitY);
        return new Mesh("Plane", v, n, uv, idx.ToArray());
    }

    // Adds a quad as two triangles, flipping them if needed so they face along the wanted normal.
    private static void AddQuad(List<ushort> idx, ushort a, ushort b, ushort c, ushort d, IReadOnlyList<Vector3> v, Vector3? outward)
    {
        // Both halves share the diagonal a to c and are tested against the same direction. A null
        // outward means a curved surface, where the direction comes from the corners themselves.
        AddTriangle(idx, a, b, c, v, outward ?? OutwardOf(v, a, b, c));
        AddTriangle(idx, a, c, d, v, outward ?? OutwardOf(v, a, b, c));
    }

    /// <summary>
    /// The middle of the triangle, seen from the origin, points outwards only for a convex shape
    /// centred there. Its length does not matter, as just the sign of the dot product is used.
    /// </summary>
    private static Vector3 OutwardOf(IReadOnlyList<Vector3> v, ushort a, ushort b, ushort c) => (v[a] + v[b] + v[c]) / 3f;

    private static void AddTriangle(List<ushort> idx, ushort a, ushort b, ushort c, IReadOnlyList<Vector3> v, Vector3 outward)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Swapping two corners reverses the winding. On a cap, x then z gives a cross product
        // along -y, so the top's triangles are swapped and the bottom's kept. A triangle without
        // area gives 0 and stays as it is.
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }
}
