using System.Numerics;
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>Sends meshes and textures to the GPU the first time they are drawn. Window only.</summary>
internal static unsafe class GpuResources
{
    /// <summary>
    /// Keyed by instance, so two textures with equal contents still get an upload each.
    /// </summary>
    private static readonly Dictionary<Texture, Texture2D> Textures = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Texture, int> Versions = new(ReferenceEqualityComparer.Instance);

    public static void EnsureUploaded(Rendering.Mesh mesh)
    {
        // Later edits to the vertices are not sent while this flag stays set.
        if (mesh.Uploaded) return;
        var n = mesh.Vertices.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // Raylib frees these arrays itself when a mesh is unloaded, so they must come from its own
        // allocator and not from managed memory.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // Indices are 16 bits wide, so a mesh can address vertices 0 to 65535.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            var no = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = no.X; m.Normals[i * 3 + 1] = no.Y; m.Normals[i * 3 + 2] = no.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        mesh.Gpu = m;
        mesh.Uploaded = true;
    }

    public static Texture2D Get(Texture texture)
    {
        if (Textures.TryGetValue(texture, out var t))
        {
            if (Versions[texture] == texture.Version) return t;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(t, p);
            if (texture.Smooth) Raylib.GenTextureMipmaps(ref t);
            Versions[texture] = texture.Version;
            Textures[texture] = t;
            return t;
        }
        // A smooth texture goes up with its smaller sizes made here: a software renderer makes them far
        // more slowly (tens of milliseconds for the ground), and a card gets the same picture either way.
        var (pixels, levels) = texture.Smooth ? WithMipmaps(texture.Pixels, texture.Width, texture.Height) : (texture.Pixels, 1);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth) Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        else Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Textures[texture] = t;
        Versions[texture] = texture.Version;
        return t;
    }

    /// <summary>
    /// The RGBA pixels followed by each smaller size down to 1 × 1 (half the size each time, as OpenGL
    /// sizes them), each pixel the mean of the two by two it covers; and how many sizes there are.
    /// </summary>
    internal static (byte[] Pixels, int Levels) WithMipmaps(byte[] pixels, int width, int height)
    {
        var total = 0;
        var levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var all = new byte[total];
        Array.Copy(pixels, all, width * height * 4);
        int from = 0, to = width * height * 4, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4, c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4;
                    var o = to + (y * dw + x) * 4;
                    for (var k = 0; k < 4; k++) all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return (all, levels);
    }

    /// <summary>Raylib takes matrices with column vectors; System.Numerics uses row vectors.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Forgets every upload; the window that owned them is gone.</summary>
    public static void Forget()
    {
        Textures.Clear();
        Versions.Clear();
    }
}
