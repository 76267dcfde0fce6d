namespace Quillfern.Engine.Rendering;

/// <summary>
/// An image kept in memory (RGBA, rows top to bottom) and sent to the GPU the first time it is drawn,
/// so textures can be made and read where there is no window.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Smooth (bilinear, with mipmaps) or blocky (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeats outside 0..1 texture coordinates instead of clamping.</summary>
    public bool Repeat { get; set; } = true;

    internal byte[] Pixels { get; }
    internal uint GpuId { get; set; }
    /// <summary>Rises when the pixels change so the GPU copy is refreshed.</summary>
    internal int Version { get; private set; }

    /// <summary>A texture computed in code: <paramref name="pixel"/>(x, y) with y = 0 the top row.</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color> pixel, string name = "Generated")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = pixel(x, y);
            var i = (y * width + x) * 4;
            data[i] = c.R8; data[i + 1] = c.G8; data[i + 2] = c.B8; data[i + 3] = c.A8;
        }
        return new Texture(name, width, height, data);
    }

    /// <summary>Loads a PNG, JPG, BMP, TGA or QOI file.</summary>
    public static unsafe Texture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No texture file at '{path}'.", path);
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"'{path}' is not an image this engine can read.");
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Texture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, bytes);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>Writes the pixels to a PNG file; needs no window.</summary>
    public unsafe void SavePng(string path)
    {
        fixed (byte* data = Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (!Raylib_cs.Raylib.ExportImage(image, path)) throw new IOException($"Could not write the image '{path}'.");
        }
    }

    /// <summary>Sets these pixels as the icon of the open window.</summary>
    internal unsafe void SetAsWindowIcon()
    {
        fixed (byte* data = Pixels)
        {
            Raylib_cs.Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = data,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";
}
