using System.Diagnostics;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c>), started with an argument list and never
/// through a shell, on a worker so a slow opener never holds up a frame. Without an opener each request
/// logs one line and the game carries on.
/// </summary>
public sealed class XdgOpener : DesktopOpener
{
    private readonly Lazy<string?> _program;
    private readonly string _name;
    private readonly SerialWorker _worker = new();

    /// <param name="programPath">The opener to run; null looks for <c>xdg-open</c> on the PATH.</param>
    public XdgOpener(string? programPath = null)
    {
        _name = programPath ?? "xdg-open";
        _program = new Lazy<string?>(() => programPath != null
            ? (File.Exists(programPath) ? programPath : null)
            : DesktopPrograms.Find("xdg-open"));
    }

    public bool IsAvailable => _program.Value != null;

    /// <summary>Done when every address asked for so far has been handed to the opener.</summary>
    public Task Idle => _worker.Idle;

    protected override bool Launch(string address)
    {
        var program = _program.Value;
        if (program == null)
        {
            Log.Error($"No program to open '{address}' was found ({_name} is missing).");
            return false;
        }
        _worker.Post($"open '{address}'", () =>
        {
            try
            {
                var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
                info.ArgumentList.Add(address);
                using var process = Process.Start(info);
            }
            catch (Exception e)
            {
                Log.Error($"Could not open '{address}' with {program}: {e.Message}");
            }
        });
        return true;
    }
}
