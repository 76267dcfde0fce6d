using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>The runtime's interface: its enabled canvases and the pointer's hold on them.</summary>
public static class RuntimeInterface
{
    extension(Runtime runtime)
    {
        internal UiRegistry Interface => runtime.Part(static r =>
        {
            var registry = new UiRegistry();
            // A scene load takes the old scene's panels, focus and pointer hold with it.
            r.Scenes.SceneLoaded += _ => registry.SceneLoaded();
            return registry;
        });
    }
}
