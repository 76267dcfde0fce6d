using Raylib_cs;

namespace Quillfern.Engine.UI;

/// <summary>
/// A font's glyphs drawn at one pixel size into an atlas image, all in main memory: the part of loading a
/// font that needs no GPU, so any thread may make it. <see cref="Upload"/> (on the window's thread) turns it
/// into the same font Raylib's own loading gives; <see cref="Free"/> drops it unused.
/// </summary>
/// <remarks>
/// The only Raylib calls made off the window's thread in the whole engine are the ones here outside
/// <see cref="Upload"/>: LoadFontData, GenImageFontAtlas, ImageFromImage, UnloadImage, UnloadFontData and
/// MemFree. They are safe from a worker because they work only on their arguments and the C heap
/// (stb_truetype rasterises, stb_rect_pack packs, malloc and free hold the memory): none reads or writes
/// the window, the OpenGL context or other state of Raylib's (a warning line only reads the log level), so several may run at once, beside the
/// window's thread. Everything that makes a texture stays on the window's thread.
/// </remarks>
internal sealed unsafe class RasterisedFont
{
    // What Raylib puts around each glyph of a TrueType atlas.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;
    private readonly int _size;

    private RasterisedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> from a TrueType or OpenType file; null if the file cannot be read or drawn.</summary>
    public static RasterisedFont? Make(string file, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
                Raylib.UnloadImage(atlas);
                return null;
            }
            // As Raylib's loading does: each glyph's own image becomes its piece of the atlas.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new RasterisedFont(size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    /// <summary>The font, its atlas now a texture; this object then owns nothing. Only on the window's thread.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("This font was already uploaded or freed.");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        FontLibrary.DropGlyphImages(font);
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was made, if it was not uploaded.</summary>
    public void Free()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
    }
}
