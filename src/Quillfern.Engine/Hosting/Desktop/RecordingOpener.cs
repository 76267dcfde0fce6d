using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>For headless runs: keeps every address that passed the checks instead of starting a program.</summary>
public sealed class RecordingOpener : DesktopOpener
{
    private readonly List<string> _opened = new();
    private readonly object _gate = new();

    public IReadOnlyList<string> Opened
    {
        get { lock (_gate) return _opened.ToArray(); }
    }

    protected override bool Launch(string address)
    {
        lock (_gate) _opened.Add(address);
        return true;
    }
}
