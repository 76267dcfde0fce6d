using System.Diagnostics;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// The clipboard through the desktop's own tool: <c>wl-copy</c> on Wayland, else <c>xclip</c> or
/// <c>xsel</c> on X11. The text goes through standard input, never the command line, and the tool is
/// started on a worker so a slow one never holds up a frame; copies keep their order.
/// </summary>
public sealed class CommandClipboard : IClipboard
{
    private readonly string _program;
    private readonly string[] _arguments;
    private readonly SerialWorker _worker = new();

    private CommandClipboard(string program, string[] arguments)
    {
        _program = program;
        _arguments = arguments;
    }

    public string Program => _program;

    /// <summary>Done when every copy asked for so far has reached the tool.</summary>
    public Task Idle => _worker.Idle;

    /// <summary>The first clipboard tool found for this session, or null when there is none.</summary>
    public static CommandClipboard? Find(Func<string, string?>? find = null, Func<string, string?>? environment = null)
    {
        find ??= DesktopPrograms.Find;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && find("wl-copy") is { } wl)
            return new CommandClipboard(wl, Array.Empty<string>());
        if (string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        if (find("xclip") is { } xclip) return new CommandClipboard(xclip, new[] { "-selection", "clipboard" });
        if (find("xsel") is { } xsel) return new CommandClipboard(xsel, new[] { "--clipboard", "--input" });
        return null;
    }

    /// <summary>Hands the text to the tool in the background; true once it is queued.</summary>
    public bool SetText(string text)
    {
        _worker.Post("copy to the clipboard", () => Copy(text));
        return true;
    }

    private void Copy(string text)
    {
        // The tools stay behind to serve the selection, so their output is not waited for.
        var info = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardInput = true, CreateNoWindow = true };
        foreach (var a in _arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return;
            process.StandardInput.Write(text);
            process.StandardInput.Close();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Error($"Could not copy to the clipboard with {_program}: {e.Message}");
        }
    }
}
