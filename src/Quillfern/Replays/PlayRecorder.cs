using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Storage;

namespace Quillfern.Replays;

/// <summary>
/// Writes down a play as it happens: what was stored when the game started, the seed of its random draws,
/// and from the first frame of the play scene on every frame's length and every input event the frame
/// read, whichever source gave it (mouse, touch, keys or the autopilot's finger).
/// Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class PlayRecorder
{
    private readonly Runtime _runtime;
    private long? _start;

    private PlayRecorder(Runtime runtime) => _runtime = runtime;

    public PlayRecording Recording { get; } = new() { FromPlayScene = true };

    /// <summary>Takes note of the stored preferences and seeds the random draws; call once the services are in.</summary>
    public static PlayRecorder Start(Runtime runtime)
    {
        var recorder = new PlayRecorder(runtime);
        var seed = Environment.TickCount & 0x7FFFFFFF;
        recorder.Recording.Seed = seed;
        RandomSource.Seed(seed);
        foreach (var entry in runtime.GetService<IPreferenceStore>().ReadAll())
        {
            if (entry.Value is int i) recorder.Recording.Preferences.Add((entry.Key, i, null));
            else if (entry.Value is long l && l is >= int.MinValue and <= int.MaxValue) recorder.Recording.Preferences.Add((entry.Key, (int)l, null));
            else if (entry.Value is string s) recorder.Recording.Preferences.Add((entry.Key, null, s));
        }
        return recorder;
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _start is long s ? _runtime.Clock.FrameCount - s : 0;

    public void AfterFrame()
    {
        var clock = _runtime.Clock;
        if (_start is not long start)
        {
            if (_runtime.Scenes.ActiveSceneName == GameBootstrap.PlaySceneName) _start = clock.FrameCount;
            return;
        }
        var frame = clock.FrameCount - start;
        Recording.FrameSeconds[frame] = clock.UnscaledDeltaTime;
        foreach (var e in _runtime.Input.FrameEvents) Recording.Input.Events.Add(e with { Frame = frame });
    }

    public void Save(string path) => Recording.Save(path);
}
