/*
 * Copies meshes and textures to the GPU through Raylib and keeps the handles so that later draws
 * reuse them. A mesh carries its own handle and Uploaded flag, whereas textures are tracked in two
 * dictionaries with the same keys, one for the handle and one for the Version last sent. Get
 * compares that version with the texture's own and sends the pixels again when they differ.
 */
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
            // This overwrites the existing GPU image, so the texture must keep the size it was
            // created with. Only the base level is replaced, which is why a smooth texture
            // rebuilds its mipmaps next.
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(t, p);
            if (texture.Smooth) Raylib.GenTextureMipmaps(ref t);
            Versions[texture] = texture.Version;
            // Texture2D is a struct and the mipmap call changes the local copy, so it has to be
            // stored back.
            Textures[texture] = t;
            return t;
        }
        // The pixels are pinned only while Raylib reads them; the Image merely borrows the managed
        // array and must not be unloaded.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Textures[texture] = t;
        Versions[texture] = texture.Version;
        return t;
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
