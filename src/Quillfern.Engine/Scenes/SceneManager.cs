using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Scenes;

/// <summary>
/// Scenes registered by name and built in code. A load asked for during a frame takes effect at the
/// end of that frame: every object not marked to survive loads is destroyed (their disable and
/// destroy calls run), then the scene is built afresh. A background load runs one build step per
/// frame (a build written as an iterator yields between steps) and swaps scenes when the last is done.
/// Class-level fields are never touched.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Func<SceneBuilder, IEnumerable<object?>>> _scenes = new(StringComparer.Ordinal);
    private readonly World _world;
    private readonly TemplateLibrary _templates;
    private SceneLoadOperation? _pending;
    private SceneLoadOperation? _background;

    public SceneManager(World world, TemplateLibrary templates)
    {
        _world = world;
        _templates = templates;
    }

    public string? ActiveSceneName { get; private set; }
    public IEnumerable<string> Names => _scenes.Keys;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene became live, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<SceneBuilder> build) =>
        _scenes[name] = b => { build(b); return Array.Empty<object?>(); };

    /// <summary>Registers a build written as an iterator; each yield ends one background step.</summary>
    public void RegisterInSteps(string name, Func<SceneBuilder, IEnumerable<object?>> build) => _scenes[name] = build;

    public bool IsRegistered(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public SceneLoadOperation Load(string name)
    {
        Require(name);
        _pending = new SceneLoadOperation(name, background: false);
        return _pending;
    }

    /// <summary>Builds a scene over the following frames, then swaps it in at the end of a frame.</summary>
    public SceneLoadOperation LoadInBackground(string name)
    {
        Require(name);
        var op = new SceneLoadOperation(name, background: true);
        op.Builder = new SceneBuilder(name, _templates);
        op.Steps = _scenes[name](op.Builder).GetEnumerator();
        _background = op;
        return op;
    }

    /// <summary>Loads a scene now; for hosts starting up and for tests.</summary>
    public void LoadImmediately(string name)
    {
        Require(name);
        var op = new SceneLoadOperation(name, background: false);
        Swap(op);
    }

    public void MarkSurvivesLoads(SceneObject o) => _world.MarkSurvivesLoads(o);

    /// <summary>True while a scene is being built in the background or readied to be swapped in.</summary>
    public bool LoadingInBackground => _background != null;

    /// <summary>The most frames a built scene waits for its warm-ups before it is swapped in anyway.</summary>
    public const int MostWarmupFrames = 30;

    private readonly List<ISceneWarmup> _warmups = new();

    /// <summary>Adds a system that readies a scene built in the background before it is swapped in.</summary>
    public void AddWarmup(ISceneWarmup warmup) => _warmups.Add(warmup);

    /// <summary>End-of-frame work: a background step, then any load whose time has come.</summary>
    internal void ProcessEndOfFrame()
    {
        if (_background != null)
        {
            var op = _background;
            var more = !op.Built && StepOnce(op);
            if (!more)
            {
                op.Built = true;
                // A plain load asked for in the same frame wins over a background one.
                if (_pending != null) _background = null;
                else if (Warm(op))
                {
                    _background = null;
                    Swap(op);
                }
            }
        }
        if (_pending != null)
        {
            var op = _pending;
            _pending = null;
            Swap(op);
        }
    }

    /// <summary>True when every warm-up is done with the built scene, or it has waited long enough.</summary>
    private bool Warm(SceneLoadOperation op)
    {
        if (_warmups.Count == 0 || op.WarmupFrames++ >= MostWarmupFrames) return true;
        var ready = true;
        // Every warm-up is asked each frame, so each knows what to ready next.
        foreach (var w in _warmups)
        {
            try { ready &= w.IsReady(op.Builder!.Roots); }
            catch (Exception e) { Log.Error($"Readying scene '{op.SceneName}' failed: {e}"); }
        }
        return ready;
    }

    private static bool StepOnce(SceneLoadOperation op)
    {
        bool more;
        try { more = op.Steps!.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.SceneName}' failed: {e}");
            more = false;
        }
        if (more)
        {
            op.StepsDone++;
            op.Progress = MathF.Min(0.9f, 1f - 1f / (1f + op.StepsDone * 0.25f));
        }
        return more;
    }

    private void Swap(SceneLoadOperation op)
    {
        _world.DestroyAllExceptSurvivors();
        if (op.Builder == null)
        {
            op.Builder = new SceneBuilder(op.SceneName, _templates);
            try
            {
                foreach (var _ in _scenes[op.SceneName](op.Builder)) { }
            }
            catch (Exception e)
            {
                Log.Error($"Building scene '{op.SceneName}' failed: {e}");
            }
        }
        ActiveSceneName = op.SceneName;
        LoadCount++;
        _world.AddMany(op.Builder.Roots);
        op.Complete();
        SceneLoaded?.Invoke(op.SceneName);
    }

    private void Require(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new KeyNotFoundException($"No scene named '{name}' is registered.");
    }
}
