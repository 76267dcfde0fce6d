using Quillfern.Engine.Core;

namespace Quillfern.Engine.UI;

/// <summary>The runtime's interface: its enabled canvases and the pointer's hold on them.</summary>
public static class RuntimeInterface
{
    extension(Runtime runtime)
    {
        internal UiRegistry Interface => runtime.Part(static _ => new UiRegistry());
    }
}
