using Quillfern.Engine.Core;
using System.Numerics;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Scenes;

/// <summary>
/// Every live object and component, their lifecycle calls, deferred joins and destruction.
/// Components added during a frame join the per-frame lists at the join point at the start of the
/// next frame; removals are applied there first.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<IUpdatable> _updates = new();
    private readonly List<Component> _updateOwners = new();
    private readonly List<IFixedUpdatable> _fixedUpdates = new();
    private readonly List<Component> _fixedOwners = new();
    private readonly List<ILateUpdatable> _lateUpdates = new();
    private readonly List<Component> _lateOwners = new();
    private readonly List<Component> _joining = new();
    private readonly List<Component> _startQueue = new();
    // Destroys come in play (many objects knocked away at once): the lists start with room for many.
    private List<SceneObject> _destroyNow = new(64);
    private List<SceneObject> _destroyBatch = new(64);
    private readonly List<(SceneObject Target, float Due)> _destroyLater = new(64);
    private readonly List<Component> _componentsToDestroy = new(16);
    private bool _listsNeedCompaction;

    internal World(Runtime runtime, GameClock clock)
    {
        Runtime = runtime;
        Clock = clock;
        Scheduler = new Scheduler(clock);
        for (var i = 0; i < 4; i++) _spareComponentLists.Push(new List<Component>(32));
        // A child leaving its parent's list compares transforms; the runtime makes that comparer on first use.
        _ = EqualityComparer<Transform>.Default;
    }

    /// <summary>The engine this world belongs to.</summary>
    public Runtime Runtime { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Raised when a component becomes active and enabled, after its own enable call.</summary>
    public event Action<Component>? ComponentEnabled;
    /// <summary>Raised when a component stops being active and enabled, after its own disable call.</summary>
    public event Action<Component>? ComponentDisabled;

    // Adding ---------------------------------------------------------------------------------

    /// <summary>Makes a free object tree live at the scene root; active components get their creation and enable calls now.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.World != null) throw new InvalidOperationException($"'{root.Name}' is already live.");
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead.");
        _roots.Add(root);
        Adopt(root);
        return root;
    }

    /// <summary>Adds several trees; every creation call of the batch runs before any enable call outside it.</summary>
    public void AddMany(IReadOnlyList<SceneObject> roots)
    {
        foreach (var r in roots)
        {
            if (r.World != null) throw new InvalidOperationException($"'{r.Name}' is already live.");
            _roots.Add(r);
            Register(r);
        }
        var all = new List<Component>();
        foreach (var r in roots) CollectActive(r, all);
        Wake(all);
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = template.Build();
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (parent != null)
        {
            if (parent.Object.World != this) throw new InvalidOperationException("The parent is not in this world.");
            // keepWorldPose so the given position and rotation are world values, as callers expect.
            copy.Transform.SetParent(parent, keepWorldPose: true);
        }
        else Add(copy);
        return copy;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var copy = template.Build();
        if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: false);
        else Add(copy);
        return copy;
    }

    internal void SetRoot(SceneObject o, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(o)) _roots.Add(o); }
        else _roots.Remove(o);
    }

    internal void Adopt(SceneObject subtreeRoot)
    {
        if (subtreeRoot.World == null) Register(subtreeRoot);
        WakeTree(subtreeRoot);
    }

    private void Register(SceneObject root) => root.Walk(o =>
    {
        o.World = this;
        foreach (var c in o.Components) TrackComponent(c);
    });

    private void TrackComponent(Component c)
    {
        _components.Add(c);
        _joining.Add(c);
    }

    private void WakeTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        // Creation calls of the whole tree first, then the enable calls, so siblings can find each other.
        // A panel shown in play must not allocate: the list is a spare one, and an enable call that
        // shows more takes another.
        var awake = RentComponents();
        CollectActive(root, awake);
        try { Wake(awake); }
        finally { ReturnComponents(awake); }
    }

    private void Wake(List<Component> awake)
    {
        foreach (var c in awake)
            if (!c.Awoken) { c.Awoken = true; c.Object.Awoken = true; Call(c, static x => x.Awake(), "Awake"); }
        foreach (var c in awake) UpdateEnabledState(c);
    }

    private static void CollectActive(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        for (var i = 0; i < o.Components.Count; i++) into.Add(o.Components[i]);
        for (var i = 0; i < o.Transform.ChildCount; i++) CollectActive(o.Transform.GetChild(i).Object, into);
    }

    internal void OnComponentAdded(Component c)
    {
        TrackComponent(c);
        if (!c.Object.ActiveInHierarchy) return;
        c.Awoken = true;
        Call(c, static x => x.Awake(), "Awake");
        UpdateEnabledState(c);
    }

    // Active and enabled ----------------------------------------------------------------------

    internal void OnActiveInHierarchyChanged(SceneObject o, bool active)
    {
        if (active)
        {
            WakeTree(o);
            return;
        }
        var list = RentComponents();
        CollectAll(o, list);
        try
        {
            foreach (var c in list) UpdateEnabledState(c);
            foreach (var c in list) Scheduler.StopAll(c);
        }
        finally { ReturnComponents(list); }
    }

    private static void CollectAll(SceneObject o, List<Component> into)
    {
        for (var i = 0; i < o.Components.Count; i++) into.Add(o.Components[i]);
        for (var i = 0; i < o.Transform.ChildCount; i++) CollectAll(o.Transform.GetChild(i).Object, into);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Object.ActiveInHierarchy) return;
        if (!c.Awoken) return;
        UpdateEnabledState(c);
    }

    private void UpdateEnabledState(Component c)
    {
        var want = c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy && c.Awoken;
        if (want == c.IsActiveAndEnabled) return;
        c.IsActiveAndEnabled = want;
        if (want)
        {
            Call(c, static x => x.OnEnable(), "OnEnable");
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
            ComponentEnabled?.Invoke(c);
        }
        else
        {
            Call(c, static x => x.OnDisable(), "OnDisable");
            ComponentDisabled?.Invoke(c);
        }
    }

    // The frame -----------------------------------------------------------------------------

    /// <summary>The join point: removals, then additions, then start calls of newly enabled components.</summary>
    public void Join()
    {
        if (_listsNeedCompaction) Compact();
        if (_joining.Count > 0)
        {
            foreach (var c in _joining)
            {
                if (c.IsDestroyed || c.InFrameLists) continue;
                c.InFrameLists = true;
                if (c is IUpdatable u) { _updates.Add(u); _updateOwners.Add(c); }
                if (c is IFixedUpdatable f) { _fixedUpdates.Add(f); _fixedOwners.Add(c); }
                if (c is ILateUpdatable l) { _lateUpdates.Add(l); _lateOwners.Add(c); }
            }
            _joining.Clear();
        }
        // Start calls may enable further components; those are queued and started in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        _startQueue.Clear();
    }

    public void FixedUpdate()
    {
        var n = _fixedUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _fixedOwners[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { _fixedUpdates[i].FixedUpdate(); }
            catch (Exception e) { Report(c, "FixedUpdate", e); }
        }
    }

    public void Update()
    {
        var n = _updates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updateOwners[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { _updates[i].Update(); }
            catch (Exception e) { Report(c, "Update", e); }
        }
    }

    public void LateUpdate()
    {
        var n = _lateUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _lateOwners[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { _lateUpdates[i].LateUpdate(); }
            catch (Exception e) { Report(c, "LateUpdate", e); }
        }
    }

    /// <summary>Raised with every focus change told to the world (a recorder keeps them).</summary>
    public event Action<bool>? FocusBroadcast;

    public void BroadcastFocus(bool hasFocus)
    {
        FocusBroadcast?.Invoke(hasFocus);
        foreach (var c in _components.ToArray())
            if (c.IsActiveAndEnabled && c is IFocusListener f)
                try { f.OnFocusChanged(hasFocus); }
                catch (Exception e) { Report(c, "OnFocusChanged", e); }
    }

    // Destroying ------------------------------------------------------------------------------

    /// <summary>Destroys an object and its subtree at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.World != this) return;
        if (delaySeconds > 0f) { _destroyLater.Add((target, Clock.Time + delaySeconds)); return; }
        if (target.DestroyPending) return;
        target.DestroyPending = true;
        _destroyNow.Add(target);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed || _componentsToDestroy.Contains(target)) return;
        _componentsToDestroy.Add(target);
    }

    /// <summary>Applies the destruction due now; called at the end of the frame.</summary>
    public void ProcessDestroys()
    {
        for (var i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var (t, due) = _destroyLater[i];
            if (t.IsDestroyed) { _destroyLater.RemoveAt(i); continue; }
            if (Clock.Time + 1e-6f < due) continue;
            _destroyLater.RemoveAt(i);
            Destroy(t);
        }
        if (_componentsToDestroy.Count > 0)
        {
            var list = RentComponents();
            list.AddRange(_componentsToDestroy);
            _componentsToDestroy.Clear();
            foreach (var c in list) DestroyComponentNow(c);
            ReturnComponents(list);
        }
        // Destroying may destroy more (from destroy calls); loop until settled. The batch swaps with a
        // spare list, so a destroy in play allocates nothing.
        while (_destroyNow.Count > 0)
        {
            var batch = _destroyNow;
            _destroyNow = _destroyBatch;
            _destroyBatch = batch;
            foreach (var o in batch) DestroyImmediate(o);
            batch.Clear();
        }
    }

    /// <summary>Destroys at once, running the disable and destroy calls of the subtree.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed || target.World != this) return;
        var list = RentComponents();
        CollectAll(target, list);
        // Marked first so the subtree reads as inactive to everything its disable calls touch.
        target.Walk(_markDestroyed);
        foreach (var c in list) UpdateEnabledState(c);
        foreach (var c in list)
        {
            Scheduler.Forget(c);
            if (c.Awoken) Call(c, _callOnDestroy, "OnDestroy");
            c.IsDestroyed = true;
        }
        // Removing from the parent without re-running activation logic.
        if (target.Transform.Parent != null) target.Transform.DetachForDestroy();
        else _roots.Remove(target);
        target.Walk(_leaveWorld);
        _listsNeedCompaction = true;
        ReturnComponents(list);
    }

    // Made with the world rather than at the first destroy, which comes in play.
    private readonly Action<SceneObject> _markDestroyed = static o => o.IsDestroyed = true;
    private readonly Action<SceneObject> _leaveWorld = static o => o.World = null;
    private readonly Action<Component> _callOnDestroy = static x => x.OnDestroy();

    // Lists for the components of a subtree being destroyed, shown or hidden; a call made on one may
    // destroy, show or hide more inside it.
    private readonly Stack<List<Component>> _spareComponentLists = new(8);

    private List<Component> RentComponents() => _spareComponentLists.Count > 0 ? _spareComponentLists.Pop() : new List<Component>();

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _spareComponentLists.Push(list);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c.IsActiveAndEnabled)
        {
            c.IsActiveAndEnabled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
            ComponentDisabled?.Invoke(c);
        }
        Scheduler.Forget(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.Object.RemoveComponentEntry(c);
        _listsNeedCompaction = true;
    }

    /// <summary>Destroys every root not marked to survive loads; used by scene loads.</summary>
    public void DestroyAllExceptSurvivors()
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesLoads) DestroyImmediate(r);
        _destroyLater.RemoveAll(d => d.Target.IsDestroyed);
        _destroyNow.RemoveAll(o => o.IsDestroyed);
        Compact();
    }

    public void MarkSurvivesLoads(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        root.SurvivesLoads = true;
    }

    private void Compact()
    {
        _listsNeedCompaction = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _joining.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        CompactPair(_updates, _updateOwners);
        CompactPair(_fixedUpdates, _fixedOwners);
        CompactPair(_lateUpdates, _lateOwners);
    }

    private static void CompactPair<T>(List<T> items, List<Component> owners)
    {
        var w = 0;
        for (var r = 0; r < owners.Count; r++)
        {
            if (owners[r].IsDestroyed) continue;
            items[w] = items[r];
            owners[w] = owners[r];
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        owners.RemoveRange(w, owners.Count - w);
    }

    // Finding ---------------------------------------------------------------------------------

    /// <summary>The first active object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindInTree(r, o => o.Tag == tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectInTree(r, o => o.Tag == tag, list);
        return list;
    }

    /// <summary>An active object by name, or by path from a root ("RatePanel/starfill", "/Canvas/Panel").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/');
            var slash = parts.IndexOf('/');
            var first = slash < 0 ? parts : parts[..slash];
            var rest = slash < 0 ? "" : parts[(slash + 1)..];
            if (!nameOrPath.StartsWith('/'))
            {
                // A relative path may start at any active object.
                SceneObject? hit = null;
                foreach (var r in _roots)
                {
                    hit = FindInTree(r, o => o.Name == first && (rest.Length == 0 || IsActivePath(o, rest)));
                    if (hit != null) break;
                }
                return hit == null ? null : rest.Length == 0 ? hit : hit.Transform.Find(rest)!.Object;
            }
            foreach (var r in _roots)
                if (r.Name == first && r.ActiveSelf)
                {
                    if (rest.Length == 0) return r;
                    if (IsActivePath(r, rest)) return r.Transform.Find(rest)!.Object;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindInTree(r, o => o.Name == nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static bool IsActivePath(SceneObject from, string rest)
    {
        var t = from.Transform.Find(rest);
        return t != null && t.Object.ActiveInHierarchy;
    }

    private static SceneObject? FindInTree(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (match(o)) return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var f = FindInTree(o.Transform.GetChild(i).Object, match);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectInTree(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (match(o)) into.Add(o);
        for (var i = 0; i < o.Transform.ChildCount; i++)
            CollectInTree(o.Transform.GetChild(i).Object, match, into);
    }

    /// <summary>Every live component of type T on an active object, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Object.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Object.ActiveInHierarchy) return t;
        return null;
    }


    // Calls -----------------------------------------------------------------------------------

    private static void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Report(c, what, e); }
    }

    internal static void Report(Component c, string what, Exception e) =>
        Log.Error($"{what} of {c.GetType().Name} on '{c.Object?.Name}' failed: {e}");
}
