using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;

namespace Quillfern.Replays;

/// <summary>
/// Plays a recording back through scripted input. A recorded play puts back the stored preferences and the
/// seed first, then, once the play scene runs, schedules its events and lends each frame its recorded
/// length. A plain replay schedules its events at their own frames at once, at a fixed 1/60 s a frame.
/// Call <see cref="AfterFrame"/> after every frame and ask <see cref="SecondsForNextFrame"/> before it.
/// </summary>
public sealed class PlayReplayer
{
    private readonly Runtime _runtime;
    private readonly ScriptedInput _finger;
    private readonly PlayRecording _play;
    private long? _start;

    private PlayReplayer(Runtime runtime, ScriptedInput finger, PlayRecording play)
    {
        _runtime = runtime;
        _finger = finger;
        _play = play;
    }

    /// <summary>Puts back what the recording found stored and its seed; call once the services are in, before any scene.</summary>
    public static PlayReplayer Start(Runtime runtime, ScriptedInput finger, PlayRecording play)
    {
        var replayer = new PlayReplayer(runtime, finger, play);
        if (!play.FromPlayScene)
        {
            finger.Play(play.Input);
            return replayer;
        }
        // The recorded start in a store of its own: a replay never touches the player's progress.
        replayer.DataDirectory = Directory.CreateTempSubdirectory("quillfern-replay-").FullName;
        var store = PreferenceStore.Open(replayer.DataDirectory, SynchronousMode.Normal);
        runtime.SetService<IPreferenceStore>(store);
        foreach (var (key, i, text) in play.Preferences)
        {
            if (i is int n) store.SetInt(key, n);
            else store.SetString(key, text ?? "");
        }
        if (play.Seed is int seed) RandomSource.Seed(seed);
        return replayer;
    }

    /// <summary>The throw-away folder of a recorded play's preferences; delete it when the replay is over.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The frame the whole recording has been played by, once known; for a plain replay its last event's frame.</summary>
    public long? EndFrame => _play.FromPlayScene ? _start + _play.LastFrame : _play.LastFrame;

    /// <summary>Frames played since the play scene began (a plain replay: since the game began).</summary>
    public long Frames => _runtime.Clock.FrameCount - (_start ?? 0);

    public float SecondsForNextFrame()
    {
        const float fixedStep = 1f / 60f;
        if (_start is not long start) return fixedStep;
        return _play.FrameSeconds.TryGetValue(_runtime.Clock.FrameCount + 1 - start, out var dt) ? dt : fixedStep;
    }

    public void AfterFrame()
    {
        if (_start != null || !_play.FromPlayScene) return;
        if (_runtime.Scenes.ActiveSceneName != GameBootstrap.PlaySceneName) return;
        var start = _runtime.Clock.FrameCount;
        _start = start;
        foreach (var e in _play.Input.Events) _finger.Schedule(e with { Frame = e.Frame + start });
    }
}
