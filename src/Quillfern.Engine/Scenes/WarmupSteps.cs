using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Scenes;

/// <summary>
/// The bookkeeping of an <see cref="ISceneWarmup"/>: which waiting scene it readies, its steps (planned at
/// the first frame of the wait), a fixed number of them run each frame, failures logged and passed over.
/// </summary>
public sealed class WarmupSteps
{
    private readonly string _what;
    private readonly int _perFrame;
    private readonly Func<IReadOnlyList<SceneObject>, Queue<Action>> _plan;
    private IReadOnlyList<SceneObject>? _roots;
    private Queue<Action>? _steps;
    private bool _done;

    /// <param name="what">What is readied, for the log ("the next scene's drawing").</param>
    /// <param name="perFrame">Steps a frame: a count, not a time, so a replay draws the same frames on any machine.</param>
    /// <param name="plan">The steps for a scene's roots.</param>
    public WarmupSteps(string what, int perFrame, Func<IReadOnlyList<SceneObject>, Queue<Action>> plan)
    {
        _what = what;
        _perFrame = perFrame;
        _plan = plan;
    }

    /// <summary>What <see cref="ISceneWarmup.IsReady"/> answers: the first ask only notes the scene.</summary>
    public bool IsReady(IReadOnlyList<SceneObject> roots)
    {
        if (!ReferenceEquals(roots, _roots))
        {
            _roots = roots;
            _steps = null;
            _done = false;
            return false;
        }
        if (!_done) return false;
        _roots = null;
        _steps = null;
        return true;
    }

    /// <summary>Runs this frame's steps for the waiting scene, if there is one; false when there was nothing to do.</summary>
    public bool RunFrame()
    {
        if (_roots == null || _done) return false;
        if (_steps == null)
        {
            try { _steps = _plan(_roots); }
            catch (Exception e)
            {
                // Nothing is readied, and the scene's first frame does it all, as without a warm-up.
                Log.Error($"Readying {_what} failed: {e.Message}");
                _steps = new();
            }
        }
        for (var n = 0; n < _perFrame && _steps.TryDequeue(out var step); n++)
        {
            try { step(); }
            catch (Exception e) { Log.Error($"Readying {_what} failed: {e.Message}"); }
        }
        _done = _steps.Count == 0;
        return true;
    }
}
