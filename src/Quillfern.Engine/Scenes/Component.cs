using System.Collections;
using System.Numerics;
using Quillfern.Engine.Core;

namespace Quillfern.Engine.Scenes;

/// <summary>
/// Base of every behaviour. Lifecycle, in order (the engine README has the whole frame):
/// <see cref="Awake"/> once when its object is first live and active (enabled or not);
/// <see cref="OnEnable"/> each time it becomes active and enabled; <see cref="Start"/> once, at the
/// frame's join point before its first per-frame call; per-frame work through <see cref="IUpdatable"/>,
/// <see cref="IFixedUpdatable"/> and <see cref="ILateUpdatable"/>; <see cref="OnDisable"/> when it stops
/// being active and enabled (also on destroy); <see cref="OnDestroy"/> once, if it was awoken.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>The world this component lives in; throws while the object is free.</summary>
    public World World => Object.World ?? throw new InvalidOperationException($"'{Object.Name}' is not in a world.");

    /// <summary>The engine this component runs in (its world's); throws while the object is free.</summary>
    public Runtime Runtime => World.Runtime;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // A component not yet added to an object only records the flag.
            (Object as SceneObject)?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True between this component's enable and disable calls.</summary>
    public bool IsActiveAndEnabled { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool InFrameLists { get; set; }

    internal void Attach(SceneObject owner) => Object = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Sequences -----------------------------------------------------------------------------

    /// <summary>Starts a timed sequence on this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) =>
        World.Scheduler.Start(this, routine, name);

    /// <summary>Starts the sequence returned by this component's parameterless operation of that name.</summary>
    public Sequence? StartSequence(string operationName)
    {
        var routine = OperationCache.InvokeRoutine(this, operationName);
        return routine == null ? null : World.Scheduler.Start(this, routine, operationName);
    }

    public void StopSequence(string name) => Object.World?.Scheduler.Stop(this, name);
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    // Delayed calls -------------------------------------------------------------------------

    /// <summary>Runs this component's parameterless operation <paramref name="operationName"/> after a delay of game time.</summary>
    public void Invoke(string operationName, float delaySeconds) =>
        World.Scheduler.Invoke(this, operationName, delaySeconds);

    /// <summary>Looks the operation up now, so its first <see cref="Invoke"/> in play finds it ready (and allocates nothing).</summary>
    protected void PrepareInvoke(string operationName) => OperationCache.Find(GetType(), operationName);

    public void CancelInvoke(string operationName) => Object.World?.Scheduler.CancelInvoke(this, operationName);
    public void CancelInvoke() => Object.World?.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string operationName) => Object.World?.Scheduler.IsInvoking(this, operationName) ?? false;

    // Convenience ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    public void Destroy(SceneObject target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);
    public void Destroy(Component target) => World.Destroy(target);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
