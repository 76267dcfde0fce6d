using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Draws every canvas over the scene; installed after the renderer, so the interface is drawn last of the game.</summary>
public sealed class CanvasDrawSystem : IDrawSystem, IDisposable
{
    private readonly Runtime _runtime;
    private readonly UiRenderer _ui = new();
    private bool _loaded;

    private CanvasDrawSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Adds the interface's drawing to the frame (once). Call once the window is open, after <see cref="RenderSystem.Install"/>.</summary>
    public static CanvasDrawSystem Install(Runtime runtime)
    {
        if (runtime.TryGetService<CanvasDrawSystem>() is { } existing) return existing;
        var system = new CanvasDrawSystem(runtime);
        runtime.SetPart(system);
        runtime.AddDrawSystem(system);
        return system;
    }

    public void Draw()
    {
        if (!_loaded)
        {
            _ui.Load();
            _loaded = true;
        }
        _ui.Draw(_runtime.World, _runtime.Screen.Width, _runtime.Screen.Height);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _ui.Unload();
        _loaded = false;
    }
}
