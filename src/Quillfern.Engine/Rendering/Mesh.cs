using System.Numerics;
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// Triangle geometry kept in memory and sent to the GPU on first draw. Triangles are clockwise when
/// seen from outside (the cross product of their first two edges points out of the surface).
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> SharedBox = new(() => MeshShapes.Box(Vector3.One));
    private static readonly Lazy<Mesh> SharedSphere = new(() => MeshShapes.Sphere(0.5f, 32, 20));
    private static readonly Lazy<Mesh> SharedCylinder = new(() => MeshShapes.Cylinder(0.5f, 2f, 32));
    private static readonly Lazy<Mesh> SharedPlane = new(() => MeshShapes.Plane(10f, 10f));

    internal Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; }
    public int TriangleCount => Indices.Length / 3;

    internal Raylib_cs.Mesh Gpu;
    internal bool Uploaded;

    /// <summary>A 1 × 1 × 1 cube centred on the origin (shared; do not change it).</summary>
    public static Mesh Box => SharedBox.Value;
    /// <summary>A sphere of radius 0.5 (shared).</summary>
    public static Mesh Sphere => SharedSphere.Value;
    /// <summary>A cylinder of radius 0.5 and height 2 along y (shared).</summary>
    public static Mesh Cylinder => SharedCylinder.Value;
    /// <summary>A 10 × 10 square in the x-z plane facing +y (shared).</summary>
    public static Mesh Plane => SharedPlane.Value;

    public static Mesh CreatePlane(float width, float depth) => MeshShapes.Plane(width, depth);

    /// <summary>
    /// A mesh from its data. Normals may be null (then they are computed from the triangles) and
    /// texture coordinates may be null (all zero).
    /// </summary>
    public static Mesh FromData(Vector3[] vertices, Vector3[]? normals, Vector2[]? uvs, int[] indices, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException($"A mesh holds at most {ushort.MaxValue} vertices.", nameof(vertices));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes, one triangle each.", nameof(indices));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("One texture coordinate per vertex.", nameof(uvs));
        var idx = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException($"Index {indices[i]} has no vertex.", nameof(indices));
            idx[i] = (ushort)indices[i];
        }
        return new Mesh(name, (Vector3[])vertices.Clone(), normals != null ? (Vector3[])normals.Clone() : ComputeNormals(vertices, idx),
            uvs != null ? (Vector2[])uvs.Clone() : new Vector2[vertices.Length], idx);
    }

    private static Vector3[] ComputeNormals(Vector3[] v, ushort[] idx)
    {
        var n = new Vector3[v.Length];
        for (var i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            n[idx[i]] += face; n[idx[i + 1]] += face; n[idx[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        var min = v[0];
        var max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({Vertices.Length} vertices, {TriangleCount} triangles)";
}
