using Quillfern.Engine.Audio;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Core;

/// <summary>
/// One running engine: clock, world, scenes, templates, the main-thread queue, the systems that plug
/// into the frame, and every piece of per-engine state (input, screen size, interface, drawables, render
/// settings, physics, audio) as a plain field, so two engines in one process never share any. A
/// component reaches its own engine through <see cref="Component.Runtime"/>. The frame, in order (see <see cref="RunFrame"/>):
/// 0 screen covers (a full-screen advert) run on real time and may pause the whole frame;
/// 1 clock; 2 input (every source adds its events to the one <see cref="Input"/>; what a cover takes the game does not see); 3 main-thread queue;
/// 4 join point (removals, additions, start calls); 5 zero or more physics steps, each: per-step calls,
///   then the physics world step with its contact and trigger calls; 6 the interface (the frame's pointer
///   events reach buttons and touch areas, in order); 7 per-frame calls; 8 sequences and delayed calls
///   that are due; 9 after-frame calls; 10 drawing; 11 end-of-frame sequences; 12 destruction, then scene loads.
/// </summary>
public sealed class Runtime
{
    // Per logical flow, so engines run side by side (tests in parallel) each see their own.
    private static readonly AsyncLocal<Runtime?> CurrentRuntime = new();
    private readonly List<IInputSource> _input = new();
    private readonly List<IPhysicsStepSystem> _physics = new();
    private readonly List<IDrawSystem> _draw = new();
    private readonly List<IDrawSystem> _overlays = new();
    private readonly List<IScreenCover> _covers = new();
    private readonly Dictionary<Type, object> _services = new();

    public Runtime()
    {
        Clock = new GameClock();
        World = new World(this, Clock);
        Templates = new TemplateLibrary();
        Scenes = new SceneManager(World, Templates);
        MainThread = new MainThreadQueue();
        Background = new BackgroundWork();
        Screen = new ScreenSize();
        Input = new InputState(Screen);
    }

    /// <summary>The engine made current on this thread (and the tasks it starts): the one the shorthands (<c>Time</c>, <c>Input</c>, <c>Preferences</c>) read.</summary>
    public static Runtime Current => CurrentRuntime.Value ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => CurrentRuntime.Value != null;

    public GameClock Clock { get; }
    public World World { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public BackgroundWork Background { get; }
    /// <summary>This frame's input, read by the interface and the game alike.</summary>
    public InputState Input { get; }
    /// <summary>The drawing area in pixels; the window host keeps it up to date.</summary>
    public ScreenSize Screen { get; }
    /// <summary>Shadows, fog and the sky.</summary>
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>The physics world, once <see cref="PhysicsWorld.Install"/> has made it.</summary>
    public PhysicsWorld? Physics { get; internal set; }
    /// <summary>The audio device, once <see cref="AudioDevice.Install"/> has chosen it.</summary>
    public IAudioDevice? Audio { get; internal set; }
    /// <summary>The drawing, once the window host has installed it.</summary>
    public RenderSystem? Renderer { get; internal set; }
    /// <summary>The enabled canvases and the pointer's hold on them.</summary>
    internal UiRegistry Interface { get; } = new();
    /// <summary>The enabled cameras, renderers, lights, particles and trails.</summary>
    internal RenderRegistry Drawables { get; } = new();

    /// <summary>Set by a host that stops running (the window closed, a quit was asked).</summary>
    public bool QuitRequested { get; private set; }

    public void MakeCurrent() => CurrentRuntime.Value = this;

    public static void ClearCurrent() => CurrentRuntime.Value = null;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Adds a source of input; sources are read in the order they were added.</summary>
    public void AddInputSource(IInputSource s) => _input.Add(s);
    public void AddPhysicsSystem(IPhysicsStepSystem s) => _physics.Add(s);
    public void AddDrawSystem(IDrawSystem s) => _draw.Add(s);

    /// <summary>Drawn after the game, and also in the host frames where a cover keeps the game paused.</summary>
    public void AddOverlayDrawSystem(IDrawSystem s) => _overlays.Add(s);

    public void AddScreenCover(IScreenCover c) => _covers.Add(c);

    /// <summary>The real seconds the host gave the frame now running (or the last one), paused or not.</summary>
    public float RealFrameSeconds { get; private set; }

    /// <summary>Host frames in which a cover kept the game from running.</summary>
    public long PausedFrames { get; private set; }

    /// <summary>
    /// Services the host gives the game (preferences, reminders, web access, ...) by type. The engine's own
    /// parts (input, screen, render settings, physics, audio, renderer) are the fields above; asked for by
    /// type they are found there (and an audio device set by type goes into its field), so each is kept in one place.
    /// </summary>
    public void SetService<T>(T service) where T : class
    {
        switch (service)
        {
            case IAudioDevice audio when typeof(T) == typeof(IAudioDevice): Audio = audio; return;
            case PhysicsWorld or RenderSystem or InputState or ScreenSize or Rendering.RenderSettings:
                throw new InvalidOperationException($"{typeof(T).Name} is part of the engine: use its field on the runtime (or its Install).");
        }
        _services[typeof(T)] = service;
    }

    public T GetService<T>() where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public T? TryGetService<T>() where T : class
    {
        var own = typeof(T) == typeof(IAudioDevice) ? Audio
            : typeof(T) == typeof(PhysicsWorld) ? Physics
            : typeof(T) == typeof(RenderSystem) ? Renderer
            : typeof(T) == typeof(InputState) ? Input
            : typeof(T) == typeof(ScreenSize) ? Screen
            : typeof(T) == typeof(RenderSettings) ? (object)RenderSettings
            : null;
        if (own != null) return (T)own;
        return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>Waits a while for background work still running, then the disposable services in turn.</summary>
    internal IEnumerable<IDisposable> DisposableServices()
    {
        Background.WaitForAll(TimeSpan.FromSeconds(5));
        if (Physics != null) yield return Physics;
        if (Audio is IDisposable audio) yield return audio;
        foreach (var s in _services.Values)
            if (s is IDisposable d && !ReferenceEquals(d, Physics) && !ReferenceEquals(d, Audio)) yield return d;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        RealFrameSeconds = realSeconds;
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

        UiInput.ProcessFrame(Interface, Input);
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
