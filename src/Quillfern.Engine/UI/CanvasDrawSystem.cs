using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// Draws every canvas over the scene; installed after the renderer, so the interface is drawn last of the
/// game. While a scene built in the background waits to be swapped in, it readies that scene's interface a
/// few steps a frame (a count, not a time, so a replay draws the same frames on any machine): the
/// textures of its shown images, the font atlases its shown texts need, and one drawing
/// of its canvases, all but transparent (under the showing interface), so a software renderer compiles
/// what the first frame will need then.
/// </summary>
public sealed class CanvasDrawSystem : IDrawSystem, ISceneWarmup, IDisposable
{
    private const int WarmupStepsPerFrame = 3;
    // Just above what drawing skips and still nothing on screen (it rounds to a transparent byte).
    private const float OutOfSightAlpha = 0.0015f;
    private WarmupSteps? _warmup;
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
        runtime.Scenes.AddWarmup(system);
        return system;
    }

    public void Draw()
    {
        if (!_loaded)
        {
            _ui.Load();
            _loaded = true;
        }
        WarmUpWaitingScene();
        _ui.Draw(_runtime.World, _runtime.Screen.Width, _runtime.Screen.Height);
    }

    bool ISceneWarmup.IsReady(IReadOnlyList<SceneObject> roots) =>
        (_warmup ??= new WarmupSteps("the next scene's interface", WarmupStepsPerFrame, PlanWarmup)).IsReady(roots);

    private void WarmUpWaitingScene() => _warmup?.RunFrame();

    private Queue<Action> PlanWarmup(IReadOnlyList<SceneObject> roots)
    {
        var steps = new Queue<Action>();
        foreach (var texture in All<UiImage>(roots).Where(i => i.Object.ActiveInHierarchy).Select(i => i.Texture).OfType<Texture>().Distinct())
            steps.Enqueue(() => GpuResources.Get(texture));
        // Atlases for the texts the first frame shows, at the size the window draws them: those of panels
        // shown later are made then, as a start would otherwise make (and note for the next) too many.
        var screen = _runtime.Screen;
        foreach (var (bold, size) in All<UiText>(roots).Where(t => t.Object.ActiveInHierarchy).Select(t => (t.Bold, t.FontSize * (t.Object.GetComponentInParent<Canvas>()?.ScaleOn(screen) ?? 1f))).Distinct())
            steps.Enqueue(() => _ui.WarmFont(bold, size));
        var canvases = All<Canvas>(roots).ToList();
        if (canvases.Count > 0)
        {
            canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
            steps.Enqueue(() => _ui.DrawOutOfSight(canvases, screen, OutOfSightAlpha));
        }
        return steps;
    }

    /// <summary>Every <typeparamref name="T"/> of the waiting scene, shown or not, in hierarchy order.</summary>
    private static IEnumerable<T> All<T>(IReadOnlyList<SceneObject> roots) where T : class =>
        roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true));

    public void Dispose()
    {
        if (!_loaded) return;
        _ui.Unload();
        _loaded = false;
    }
}
