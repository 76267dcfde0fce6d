using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.UI;

/// <summary>
/// Font atlases drawn ahead on workers and the list of them kept between starts; no window is needed until
/// an atlas becomes a texture (the game's start-up window test shows that picture is the same).
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class FontAtlasPrefetchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qf-fonts-").FullName;

    public void Dispose()
    {
        FontAtlasPrefetch.End();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string RegularFontOrSkip()
    {
        var (regular, _) = SystemFonts.Lookup.GetAwaiter().GetResult();
        Skip.If(regular == null, "No system sans-serif font (fontconfig) on this machine.");
        return regular!;
    }

    [Fact]
    public void A_file_that_is_not_a_font_gives_nothing()
    {
        var bad = Path.Combine(_dir, "bad.ttf");
        File.WriteAllText(bad, "not a font at all");
        Assert.Null(RasterisedFont.Make(bad, 24, FontLibrary.Codepoints));
        Assert.Null(RasterisedFont.Make(Path.Combine(_dir, "missing.ttf"), 24, FontLibrary.Codepoints));
    }

    [SkippableFact]
    public void The_listed_atlases_are_drawn_ahead_and_the_list_follows_what_the_start_drew()
    {
        RegularFontOrSkip();
        var list = Path.Combine(_dir, "state", "startup-fonts.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        // Damaged lines and sizes the library never makes are passed over.
        File.WriteAllLines(list, ["bold 80", "regular 24", "regular 100000", "italic 24", "regular", "", "regular -3", "bold 8O"]);

        FontAtlasPrefetch.Begin(list, () => FontLibrary.Sizes, () => FontLibrary.Codepoints);
        var bold = FontAtlasPrefetch.Take(bold: true, 80);
        var regular = FontAtlasPrefetch.Take(bold: false, 24);
        Assert.NotNull(bold);
        Assert.NotNull(regular);
        bold!.Free();
        regular!.Free();
        Assert.Null(FontAtlasPrefetch.Take(bold: false, 32)); // not listed
        Assert.Null(FontAtlasPrefetch.Take(bold: false, 24)); // taken already
        FontAtlasPrefetch.Note(bold: false, 24);
        FontAtlasPrefetch.Note(bold: false, 32);
        FontAtlasPrefetch.End();
        Assert.Equal(["regular 24", "regular 32"], File.ReadAllLines(list));

        // The same atlases again: the list is left as it is.
        var written = File.GetLastWriteTimeUtc(list);
        File.SetLastWriteTimeUtc(list, written.AddMinutes(-5));
        FontAtlasPrefetch.Begin(list, () => FontLibrary.Sizes, () => FontLibrary.Codepoints);
        FontAtlasPrefetch.Note(bold: false, 32);
        FontAtlasPrefetch.Note(bold: false, 24);
        FontAtlasPrefetch.End(); // the atlases never taken are freed
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(list));
    }

    [Fact]
    public void Without_a_list_nothing_is_drawn_ahead_and_the_first_start_writes_one()
    {
        var list = Path.Combine(_dir, "new", "folder", "startup-fonts.txt");
        FontAtlasPrefetch.Begin(list, () => FontLibrary.Sizes, () => FontLibrary.Codepoints);
        Assert.Null(FontAtlasPrefetch.Take(bold: true, 80));
        FontAtlasPrefetch.Note(bold: true, 80);
        FontAtlasPrefetch.End();
        Assert.Equal(["bold 80"], File.ReadAllLines(list));
        Assert.False(File.Exists(list + ".new"));
    }
}
