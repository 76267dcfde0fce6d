using Quillfern.Engine.Diagnostics;
using Raylib_cs;

namespace Quillfern.Engine.UI;

/// <summary>
/// The system's sans-serif (regular and bold, found through fontconfig by <see cref="SystemFonts"/>) loaded at a few pixel sizes,
/// so text is drawn from an atlas close to its size and stays crisp. Falls back to Raylib's own font.
/// </summary>
internal sealed class FontLibrary
{
    internal static readonly int[] Sizes = [14, 18, 24, 32, 40, 48, 64, 80, 96, 128, 160, 200];
    internal static readonly int[] Codepoints = BuildCodepoints();
    // One slot per size and style (regular, bold): plain arrays, which the start-up need not JIT.
    private readonly Font[] _fonts = new Font[Sizes.Length * 2];
    private readonly bool[] _made = new bool[Sizes.Length * 2];
    private string? _regular;
    private string? _bold;
    private bool _found;

    public Font Get(bool bold, float pixelSize)
    {
        if (!_found) Find();
        var index = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.9f) { index = i; break; }
        var slot = index * 2 + (bold ? 1 : 0);
        if (_made[slot]) return _fonts[slot];
        var size = Sizes[index];
        var path = bold ? _bold ?? _regular : _regular;
        // An atlas the start-up drew ahead on a worker only needs its texture made here.
        var ahead = FontAtlasPrefetch.Take(bold, size);
        var f = ahead != null ? ahead.Upload()
            : path != null ? DropGlyphImages(Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length)) : Raylib.GetFontDefault();
        FontAtlasPrefetch.Note(bold, size);
        // Each atlas is drawn at most about 1.5 times smaller than it was made, which bilinear filtering
        // handles; mipmaps would cost a software renderer some 40 ms at start-up for the largest one.
        if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[slot] = f;
        _made[slot] = true;
        return f;
    }

    /// <summary>
    /// Frees each glyph's own copy of its pixels, which only drawing text into an image on the processor
    /// reads: text is drawn from the atlas texture, and the copies held as much memory again as the atlas.
    /// </summary>
    internal static unsafe Font DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return font;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    public void Unload()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_made[i] && _fonts[i].Texture.Id != def) Raylib.UnloadFont(_fonts[i]);
            _made[i] = false;
            _fonts[i] = default;
        }
    }

    private void Find()
    {
        _found = true;
        (_regular, _bold) = SystemFonts.Lookup.GetAwaiter().GetResult();
        if (_regular == null) Log.Info("No system sans-serif font was found; using the built-in font.");
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation and signs a game's texts use.
        foreach (var c in (int[])[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022, 0x00D7, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713])
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
