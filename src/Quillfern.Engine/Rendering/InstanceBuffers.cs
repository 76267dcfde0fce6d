using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// The per-instance vertex buffers of the lit scene's instanced draws: one per batch of the frame, kept
/// from frame to frame and grown (doubled) only when a batch has more instances than its buffer holds.
/// Raylib's own instanced draw makes and frees a buffer on every call. Each instance carries the rows of
/// its world transform and of its normal matrix, the latter worked out here once per instance rather than
/// per vertex in the shader. Window thread only.
/// </summary>
internal sealed unsafe class InstanceBuffers
{
    // Where the shader reads the instance (see Shaders.LitVertex): three rows of the transform, then
    // three of the normal matrix; within the 16 locations every OpenGL 3.3 driver has.
    public const int FirstLocation = 10;
    private const int GlFloat = 0x1406;

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Vector4 Row0, Row1, Row2;
        public Vector3 Normal0, Normal1, Normal2;
    }

    private static readonly int Stride = sizeof(Instance);
    private static readonly (int Components, int Offset)[] Attributes =
    [
        (4, 0), (4, 16), (4, 32), (3, 48), (3, 60), (3, 72),
    ];

    private readonly List<uint> _ids = new();
    private readonly List<int> _capacities = new();
    private Instance[] _staging = new Instance[64];

    /// <summary>Grows the staging array for <paramref name="instances"/>; a frame that adds renderers calls it, so play does not.</summary>
    public void MakeRoom(int instances)
    {
        if (_staging.Length < instances) _staging = new Instance[Math.Max(instances, _staging.Length * 2)];
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> once per renderer of <paramref name="list"/>[start..end) with the shader
    /// already in use, through the buffer of batch <paramref name="batch"/> of this frame.
    /// </summary>
    public void Draw(int batch, Rendering.Mesh mesh, List<MeshRenderer> list, int start, int end)
    {
        var n = end - start;
        if (n <= 0) return;
        MakeRoom(n);
        for (var i = 0; i < n; i++) Fill(ref _staging[i], list[start + i].Transform.LocalToWorld);
        while (_ids.Count <= batch) { _ids.Add(0); _capacities.Add(0); }

        var vao = mesh.Gpu.VaoId;
        Rlgl.EnableVertexArray(vao);
        fixed (Instance* data = _staging)
        {
            if (_capacities[batch] < n)
            {
                if (_ids[batch] != 0) Rlgl.UnloadVertexBuffer(_ids[batch]);
                var capacity = Math.Max(n, Math.Max(16, _capacities[batch] * 2));
                _ids[batch] = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
                _capacities[batch] = capacity;
            }
            Rlgl.UpdateVertexBuffer(_ids[batch], data, n * Stride, 0);
        }
        // The vertex array remembers the buffer each location reads, so it is pointed at this batch's.
        Rlgl.EnableVertexBuffer(_ids[batch]);
        for (var i = 0; i < Attributes.Length; i++)
        {
            var location = (uint)(FirstLocation + i);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, Attributes[i].Components, GlFloat, false, Stride, Attributes[i].Offset);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// The transform's columns as rows (world = row · (position, 1)) and the rows of the inverse of its
    /// linear part, which carries normals correctly under any scale (normalised in the shader).
    /// </summary>
    private static void Fill(ref Instance instance, in Matrix4x4 m)
    {
        instance.Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        instance.Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        instance.Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        // Positions are row vectors here, so a normal n goes to inverse(A) · n with A the upper 3 × 3.
        var c0 = new Vector3(m.M22 * m.M33 - m.M23 * m.M32, m.M23 * m.M31 - m.M21 * m.M33, m.M21 * m.M32 - m.M22 * m.M31);
        var det = m.M11 * c0.X + m.M12 * c0.Y + m.M13 * c0.Z;
        // A flattened object has no inverse; its adjugate still points its normals the right way.
        var scale = MathF.Abs(det) > 1e-20f ? 1f / det : 1f;
        instance.Normal0 = new Vector3(c0.X, m.M13 * m.M32 - m.M12 * m.M33, m.M12 * m.M23 - m.M13 * m.M22) * scale;
        instance.Normal1 = new Vector3(c0.Y, m.M11 * m.M33 - m.M13 * m.M31, m.M13 * m.M21 - m.M11 * m.M23) * scale;
        instance.Normal2 = new Vector3(c0.Z, m.M12 * m.M31 - m.M11 * m.M32, m.M11 * m.M22 - m.M12 * m.M21) * scale;
    }

    public void Unload()
    {
        foreach (var id in _ids)
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        _ids.Clear();
        _capacities.Clear();
    }
}
