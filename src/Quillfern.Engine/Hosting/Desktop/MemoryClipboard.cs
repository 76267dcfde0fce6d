using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>A clipboard of its own, for headless runs: it holds the last text put on it.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
