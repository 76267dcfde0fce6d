using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Storage;

namespace Quillfern.Replays;

/// <summary>
/// Writes down a play as it happens: what was stored when the play scene first loaded, the seed of the
/// random draws from then on, and from that load on every frame's length and every input event the frame
/// read, whichever source gave it (mouse, touch, keys or the autopilot's finger).
/// Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class PlayRecorder
{
    private readonly Runtime _runtime;
    private long? _start;

    private PlayRecorder(Runtime runtime) => _runtime = runtime;

    public PlayRecording Recording { get; } = new() { FromPlayScene = true };

    /// <summary>Starts listening; call once the services are in, before any scene loads.</summary>
    public static PlayRecorder Start(Runtime runtime)
    {
        var recorder = new PlayRecorder(runtime);
        runtime.Scenes.SceneLoaded += recorder.OnSceneLoaded;
        return recorder;
    }

    // The play scene has just been put in place and nothing in it has started: what it is about to read is
    // what a replay must give it. From here on every frame counts.
    private void OnSceneLoaded(string name)
    {
        if (_start != null || name != GameBootstrap.PlaySceneName) return;
        _start = _runtime.Clock.FrameCount;
        var seed = Environment.TickCount & 0x7FFFFFFF;
        Recording.Seed = seed;
        Recording.StepCarry = _runtime.Clock.FixedStepCarry;
        RandomSource.Seed(seed);
        foreach (var entry in _runtime.GetService<IPreferenceStore>().ReadAll())
        {
            if (entry.Value is int i) Recording.Preferences.Add((entry.Key, i, null));
            else if (entry.Value is long l && l is >= int.MinValue and <= int.MaxValue) Recording.Preferences.Add((entry.Key, (int)l, null));
            else if (entry.Value is string s) Recording.Preferences.Add((entry.Key, null, s));
        }
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _start is long s ? _runtime.Clock.FrameCount - s : 0;

    public void AfterFrame()
    {
        // The frame in which the play scene was loaded read its input before the load.
        if (_start is not long start || _runtime.Clock.FrameCount <= start) return;
        var frame = _runtime.Clock.FrameCount - start;
        Recording.FrameSeconds[frame] = _runtime.Clock.UnscaledDeltaTime;
        foreach (var e in _runtime.Input.FrameEvents) Recording.Input.Events.Add(e with { Frame = frame });
    }

    public void Save(string path) => Recording.Save(path);
}
