using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// One running engine: clock, world, scenes, templates, the main-thread queue and the systems that
/// plug into the frame. The frame, in order (see <see cref="RunFrame"/>):
/// 0 screen covers (a full-screen advert) run on real time and may pause the whole frame;
/// 1 clock; 2 input (every source adds its events to the one <see cref="Input"/>; what a cover takes the game does not see); 3 main-thread queue;
/// 4 join point (removals, additions, start calls); 5 zero or more physics steps, each: per-step calls,
///   then the physics world step with its contact and trigger calls; 6 the interface (the frame's pointer
///   events reach buttons and touch areas, in order); 7 per-frame calls; 8 sequences and delayed calls
///   that are due; 9 after-frame calls; 10 drawing; 11 end-of-frame sequences; 12 destruction, then scene loads.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private readonly List<IInputSource> _input = new();
    private readonly List<IPhysicsStepSystem> _physics = new();
    private readonly List<IDrawSystem> _draw = new();
    private readonly List<IDrawSystem> _overlays = new();
    private readonly List<IScreenCover> _covers = new();
    private readonly Dictionary<Type, object> _services = new();

    public Runtime()
    {
        Clock = new GameClock();
        World = new World(Clock);
        Templates = new TemplateLibrary();
        Scenes = new SceneManager(World, Templates);
        MainThread = new MainThreadQueue();
        Input = new InputState();
    }

    /// <summary>The engine that is running on this process's main thread.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => _current != null;

    public GameClock Clock { get; }
    public World World { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    /// <summary>This frame's input, read by the interface and the game alike.</summary>
    public InputState Input { get; }

    /// <summary>Set by a host that stops running (the window closed, a quit was asked).</summary>
    public bool QuitRequested { get; private set; }

    public void MakeCurrent() => _current = this;

    public static void ClearCurrent() => _current = null;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Adds a source of input; sources are read in the order they were added.</summary>
    public void AddInputSource(IInputSource s) => _input.Add(s);
    public void AddPhysicsSystem(IPhysicsStepSystem s) => _physics.Add(s);
    public void AddDrawSystem(IDrawSystem s) => _draw.Add(s);

    /// <summary>Drawn after the game, and also in the host frames where a cover keeps the game paused.</summary>
    public void AddOverlayDrawSystem(IDrawSystem s) => _overlays.Add(s);

    public void AddScreenCover(IScreenCover c) => _covers.Add(c);

    /// <summary>Host frames in which a cover kept the game from running.</summary>
    public long PausedFrames { get; private set; }

    /// <summary>Services of the platform (physics world, input, audio, preferences, ...) by type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal IEnumerable<IDisposable> DisposableServices()
    {
        foreach (var s in _services.Values)
            if (s is IDisposable d) yield return d;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        if (AdvanceCovers(realSeconds))
        {
            // The game is paused under a cover: nothing of it runs, only the cover sees input and draws.
            PausedFrames++;
            Input.BeginFrame(Clock.FrameCount);
            foreach (var s in _input) s.ReadInput(Input);
            OfferInputToCovers();
            foreach (var d in _overlays) d.Draw();
            return;
        }
        Clock.BeginFrame(realSeconds);
        Input.BeginFrame(Clock.FrameCount);
        foreach (var s in _input) s.ReadInput(Input);
        OfferInputToCovers();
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

        UiInput.ProcessFrame(UiRegistry.For(World), Input);
        World.Update();
        World.Scheduler.RunFrameWaits();
        World.LateUpdate();
        foreach (var d in _draw) d.Draw();
        foreach (var d in _overlays) d.Draw();

        Clock.InEndOfFrame = true;
        World.Scheduler.RunEndOfFrameWaits();
        Clock.InEndOfFrame = false;

        World.ProcessDestroys();
        Scenes.ProcessEndOfFrame();
    }

    /// <summary>Runs every cover on real time; true when one of them pauses the game this frame.</summary>
    private bool AdvanceCovers(float realSeconds)
    {
        var paused = false;
        foreach (var c in _covers)
        {
            c.Advance(Math.Clamp(realSeconds, 0f, Clock.MaximumDeltaTime));
            paused |= c.PausesGame;
        }
        return paused;
    }

    /// <summary>The one place input is kept from the game: whatever a cover takes, the game does not see.</summary>
    private void OfferInputToCovers()
    {
        if (_covers.Count == 0) return;
        var taken = false;
        foreach (var c in _covers) taken |= c.TakeInput(Input) || c.CoversGame;
        if (taken) Input.Withhold();
    }
}
