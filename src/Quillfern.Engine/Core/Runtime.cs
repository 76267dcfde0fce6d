using Quillfern.Engine.Device;

namespace Quillfern.Engine.Core;

/// <summary>
/// One running engine: its clock, main-thread queue, background work, the systems that plug into the
/// frame, the services the host gives the game, and every part of per-engine state the facilities keep
/// (the world and its scenes, input, screen size, interface, drawables, render settings, physics, audio).
/// Each facility reaches its own part through a property of its own namespace (<c>runtime.World</c>,
/// <c>runtime.Input</c>, <c>runtime.Physics</c>, ...), so this type names none of them and two engines in one
/// process never share any. A component reaches its own engine through its <c>Runtime</c>. The frame itself,
/// which runs the facilities in their order, is <see cref="Frame.FrameLoop"/>.
/// </summary>
public sealed class Runtime
{
    // Per logical flow, so engines run side by side (tests in parallel) each see their own.
    private static readonly AsyncLocal<Runtime?> CurrentRuntime = new();
    private readonly List<IPhysicsStepSystem> _physics = new();
    private readonly List<IDrawSystem> _draw = new();
    private readonly List<IDrawSystem> _overlays = new();
    // The engine's parts and the host's services, by type (see RuntimeSlot); written under the lock, read without it.
    private readonly object _partsLock = new();
    private volatile object?[] _slots = new object?[16];
    private readonly List<object> _disposeOrder = new();

    public Runtime()
    {
        Clock = new GameClock();
        MainThread = new MainThreadQueue();
        Background = new BackgroundWork();
    }

    /// <summary>The engine made current on this thread (and the tasks it starts): the one the shorthands (<c>Time</c>, <c>Input</c>, <c>Preferences</c>) read.</summary>
    public static Runtime Current => CurrentRuntime.Value ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => CurrentRuntime.Value != null;

    public GameClock Clock { get; }

    /// <summary>This engine's random numbers, which <see cref="RandomSource"/> reads while it is current.</summary>
    public RandomStream Random { get; } = new();

    public MainThreadQueue MainThread { get; }
    public BackgroundWork Background { get; }

    /// <summary>Set by a host that stops running (the window closed, a quit was asked).</summary>
    public bool QuitRequested { get; private set; }

    public void MakeCurrent()
    {
        CurrentRuntime.Value = this;
        RandomSource.Use(Random);
    }

    public static void ClearCurrent()
    {
        CurrentRuntime.Value = null;
        RandomSource.Use(null);
    }

    public void RequestQuit() => QuitRequested = true;

    public void AddPhysicsSystem(IPhysicsStepSystem s) => _physics.Add(s);
    public void AddDrawSystem(IDrawSystem s) => _draw.Add(s);

    /// <summary>Drawn after the game, and also in the host frames where a cover keeps the game paused.</summary>
    public void AddOverlayDrawSystem(IDrawSystem s) => _overlays.Add(s);

    internal List<IPhysicsStepSystem> PhysicsSystems => _physics;
    internal List<IDrawSystem> DrawSystems => _draw;
    internal List<IDrawSystem> OverlayDrawSystems => _overlays;

    /// <summary>The real seconds the host gave the frame now running (or the last one), paused or not.</summary>
    public float RealFrameSeconds { get; internal set; }

    /// <summary>Host frames in which a cover kept the game from running.</summary>
    public long PausedFrames { get; internal set; }

    /// <summary>
    /// Services the host gives the game (preferences, reminders, web access, an audio device, ...) by type.
    /// The engine's own parts (the world, input, screen, render settings, physics, the renderer) are found
    /// here by type too, but only their facility sets them, so each is kept in one place.
    /// </summary>
    public void SetService<T>(T service) where T : class
    {
        if (RuntimeSlot<T>.IsEnginePart)
            throw new InvalidOperationException($"{typeof(T).Name} is part of the engine: use its property on the runtime (or its Install).");
        Store(service);
    }

    public T GetService<T>() where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public T? TryGetService<T>() where T : class
    {
        var slots = _slots;
        var i = RuntimeSlot<T>.Index;
        return i < slots.Length ? slots[i] as T : null;
    }

    /// <summary>The engine's own part of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    internal T Part<T>(Func<Runtime, T> make) where T : class => TryGetService<T>() ?? MakePart(make);

    /// <summary>Sets an engine part that its facility's install made; <paramref name="disposeWithServices"/> puts it first among what the host disposes.</summary>
    internal void SetPart<T>(T part, bool disposeWithServices = false) where T : class
    {
        RuntimeSlot<T>.IsEnginePart = true;
        lock (_partsLock)
        {
            Store(part);
            if (disposeWithServices) _disposeOrder.Insert(0, part);
        }
    }

    private T MakePart<T>(Func<Runtime, T> make) where T : class
    {
        RuntimeSlot<T>.IsEnginePart = true;
        // One lock for every part: a part made from another (the scenes from the world) takes it again, which Monitor allows.
        lock (_partsLock)
        {
            if (TryGetService<T>() is { } made) return made;
            var part = make(this);
            Store(part);
            return part;
        }
    }

    private void Store<T>(T value) where T : class
    {
        lock (_partsLock)
        {
            var i = RuntimeSlot<T>.Index;
            var slots = _slots;
            if (i >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
            }
            else slots = (object?[])slots.Clone();
            var old = slots[i];
            slots[i] = value;
            _slots = slots;
            if (old != null) _disposeOrder.Remove(old);
            if (!RuntimeSlot<T>.IsEnginePart) _disposeOrder.Add(value);
        }
    }

    /// <summary>The draw systems and overlays that hold something to free (programs, textures, buffers), in the order they were added.</summary>
    internal IEnumerable<IDisposable> DisposableDrawSystems()
    {
        foreach (var d in _draw)
            if (d is IDisposable disposable) yield return disposable;
        foreach (var d in _overlays)
            if (d is IDisposable disposable) yield return disposable;
    }

    /// <summary>Waits a while for background work still running, then the disposable services in turn.</summary>
    internal IEnumerable<IDisposable> DisposableServices()
    {
        Background.WaitForAll(TimeSpan.FromSeconds(5));
        List<object> order;
        lock (_partsLock) order = _disposeOrder.ToList();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var s in order)
            if (s is IDisposable d && seen.Add(d)) yield return d;
    }
}
