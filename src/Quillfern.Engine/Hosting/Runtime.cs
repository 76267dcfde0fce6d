using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// One running engine: clock, world, scenes, templates, the main-thread queue and the systems that
/// plug into the frame. The frame, in order (see <see cref="RunFrame"/>):
/// 1 clock; 2 input; 3 main-thread queue; 4 join point (removals, additions, start calls);
/// 5 zero or more physics steps, each: per-step calls, then the physics world step with its contact
///   and trigger calls; 6 per-frame calls; 7 sequences and delayed calls that are due; 8 after-frame
///   calls; 9 drawing; 10 end-of-frame sequences; 11 destruction, then scene loads.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private readonly List<IInputSystem> _input = new();
    private readonly List<IPhysicsStepSystem> _physics = new();
    private readonly List<IDrawSystem> _draw = new();
    private readonly Dictionary<Type, object> _services = new();

    public Runtime()
    {
        Clock = new GameClock();
        World = new World(Clock);
        Templates = new TemplateLibrary();
        Scenes = new SceneManager(World, Templates);
        MainThread = new MainThreadQueue();
        Background = new BackgroundWork();
    }

    /// <summary>The engine that is running on this process's main thread.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => _current != null;

    public GameClock Clock { get; }
    public World World { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public BackgroundWork Background { get; }

    /// <summary>Set by a host that stops running (the window closed, a quit was asked).</summary>
    public bool QuitRequested { get; private set; }

    public void MakeCurrent() => _current = this;

    public static void ClearCurrent() => _current = null;

    public void RequestQuit() => QuitRequested = true;

    public void AddInputSystem(IInputSystem s) => _input.Add(s);
    public void AddPhysicsSystem(IPhysicsStepSystem s) => _physics.Add(s);
    public void AddDrawSystem(IDrawSystem s) => _draw.Add(s);

    /// <summary>Services of the platform (physics world, input, audio, preferences, ...) by type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Waits a while for background work still running, then the disposable services in turn.</summary>
    internal IEnumerable<IDisposable> DisposableServices()
    {
        Background.WaitForAll(TimeSpan.FromSeconds(5));
        foreach (var s in _services.Values)
            if (s is IDisposable d) yield return d;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        Clock.BeginFrame(realSeconds);
        foreach (var s in _input) s.ReadInput();
        MainThread.Drain();
        World.Join();

        var steps = Clock.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Clock.AdvanceFixedTime();
            try
            {
                World.FixedUpdate();
                foreach (var p in _physics) p.Step(Clock.FixedDeltaTime);
            }
            finally { Clock.InFixedStep = false; }
        }

        World.Update();
        World.Scheduler.RunFrameWaits();
        World.LateUpdate();
        foreach (var d in _draw) d.Draw();

        Clock.InEndOfFrame = true;
        World.Scheduler.RunEndOfFrameWaits();
        Clock.InEndOfFrame = false;

        World.ProcessDestroys();
        Scenes.ProcessEndOfFrame();
    }
}
