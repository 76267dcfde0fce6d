using System.Runtime.InteropServices;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// Which OpenGL renderer the window gets: a graphics card's, or one that draws on the processor. The
/// window's multisampling must be chosen before the window (and so OpenGL) exists, so the choice goes by
/// what the environment says (Mesa told to draw in software), else by the renderer the last start saw
/// (noted in a small file); with neither, it is left off: a graphics card's first start is a little
/// rougher at the edges, where a processor's would have been twice as slow. (Asking the X server
/// beforehand would mean calling Xlib before the window's library sets it up for threads.)
/// </summary>
internal static partial class GraphicsRenderer
{
    private const int GlRenderer = 0x1F01;

    /// <summary>Whether 4× multisampling is asked for, and why.</summary>
    public static (bool On, string Reason) Choose(Multisampling setting, string? noteFile, Func<string, string?>? environment = null)
    {
        if (setting == Multisampling.On) return (true, "asked for");
        if (setting == Multisampling.Off) return (false, "asked for");
        environment ??= Environment.GetEnvironmentVariable;
        // Mesa told to draw in software does so whatever the last start saw.
        var told = EnvironmentSays(environment) ?? (ReadNote(noteFile) is { } last ? (IsSoftware(last), $"the renderer was {last}") : null);
        return told is { } t ? (!t.Software, t.Why) : (false, "the renderer is not known yet");
    }

    /// <summary>True for Mesa's and Microsoft's processor renderers, by their OpenGL renderer string.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>Software when Mesa is told to draw in software; null when the environment does not say.</summary>
    public static (bool Software, string Why)? EnvironmentSays(Func<string, string?> environment)
    {
        var always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase))
            return (true, "LIBGL_ALWAYS_SOFTWARE is set");
        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return (true, $"GALLIUM_DRIVER is {driver}");
        return null;
    }

    /// <summary>The renderer of the current OpenGL context (the window's thread, once it is open), or null.</summary>
    public static string? CurrentName()
    {
        try
        {
            var text = glGetString(GlRenderer);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Keeps the renderer for the next start's choice; a failure only means the next start guesses.</summary>
    public static void Note(string? noteFile, string renderer)
    {
        if (noteFile == null || ReadNote(noteFile) == renderer) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(noteFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(noteFile + ".new", renderer + "\n");
            File.Move(noteFile + ".new", noteFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Could not note the renderer in {noteFile}: {e.Message}");
        }
    }

    private static string? ReadNote(string? noteFile)
    {
        if (noteFile == null) return null;
        try
        {
            if (!File.Exists(noteFile)) return null;
            var line = File.ReadLines(noteFile).FirstOrDefault()?.Trim();
            // A damaged note is ignored: only a short printable line is a renderer's name.
            return string.IsNullOrEmpty(line) || line.Length > 200 || line.Any(char.IsControl) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(int name);
}
