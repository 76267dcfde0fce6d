using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Tests.Hosting;

/// <summary>Multisampling doubles a frame's cost where OpenGL draws on the processor: it is left off there unless asked for.</summary>
public sealed class MultisamplingChoiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qf-renderer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    // setting, renderer the last start noted (null: none), environment as NAME=VALUE; expected
    [InlineData(Multisampling.On, "llvmpipe (LLVM 15.0.6, 256 bits)", "LIBGL_ALWAYS_SOFTWARE=1", true)]
    [InlineData(Multisampling.Off, "AMD Radeon RX 6600 (radeonsi, navi23)", "", false)]
    [InlineData(Multisampling.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", "", false)]
    [InlineData(Multisampling.Auto, "softpipe", "", false)]
    [InlineData(Multisampling.Auto, "NVIDIA GeForce GTX 1060/PCIe/SSE2", "", true)]
    // Mesa told to draw in software wins over a card the last start saw.
    [InlineData(Multisampling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "LIBGL_ALWAYS_SOFTWARE=1", false)]
    [InlineData(Multisampling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "LIBGL_ALWAYS_SOFTWARE=0", true)]
    [InlineData(Multisampling.Auto, null, "GALLIUM_DRIVER=llvmpipe", false)]
    [InlineData(Multisampling.Auto, null, "GALLIUM_DRIVER=radeonsi", false)] // not known until the window has opened once
    // Nothing known yet (a first start): off, the cheap mistake on a graphics card.
    [InlineData(Multisampling.Auto, null, "", false)]
    public void Is_chosen_by_the_setting_then_the_environment_then_the_last_renderer(Multisampling setting, string? noted, string environment, bool expected)
    {
        var note = Path.Combine(_dir, "renderer.txt");
        if (noted != null) GraphicsRenderer.Note(note, noted);
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var (on, reason) = GraphicsRenderer.Choose(setting, note, name => variables.GetValueOrDefault(name));
        Assert.True(expected == on, $"multisampling {(on ? "on" : "off")}: {reason}");
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    [Fact]
    public void A_damaged_note_is_ignored_and_the_next_renderer_replaces_it()
    {
        var note = Path.Combine(_dir, "renderer.txt");
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(note, [0x6c, 0x6c, 0x76, 0x00, 0x01, 0xff, 0x0a]);
        Assert.Equal("the renderer is not known yet", GraphicsRenderer.Choose(Multisampling.Auto, note, _ => null).Reason);
        GraphicsRenderer.Note(note, "AMD Radeon RX 6600 (radeonsi, navi23)");
        Assert.True(GraphicsRenderer.Choose(Multisampling.Auto, note, _ => null).On);
        Assert.Equal("AMD Radeon RX 6600 (radeonsi, navi23)\n", File.ReadAllText(note));
    }
}
