using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;

namespace Quillfern.Replays;

/// <summary>
/// Plays a recording back through scripted input. A recorded play, once the play scene loads, puts back
/// the stored preferences and the seed it started from, schedules its events and lends each frame its
/// recorded length. A plain replay schedules its events at their own frames at once, at a fixed 1/60 s a frame.
/// Ask <see cref="SecondsForNextFrame"/> before every frame.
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

    /// <summary>Gives the replay a store of its own with the recorded start in it; call once the services are in, before any scene.</summary>
    public static PlayReplayer Start(Runtime runtime, ScriptedInput finger, PlayRecording play)
    {
        var replayer = new PlayReplayer(runtime, finger, play);
        if (!play.FromPlayScene)
        {
            finger.Play(play.Input);
            return replayer;
        }
        // A replay never touches the player's progress.
        replayer.DataDirectory = Directory.CreateTempSubdirectory("quillfern-replay-").FullName;
        runtime.SetService<IPreferenceStore>(PreferenceStore.Open(replayer.DataDirectory, SynchronousMode.Normal));
        replayer.PutBackStart();
        runtime.Scenes.SceneLoaded += replayer.OnSceneLoaded;
        return replayer;
    }

    private void PutBackStart()
    {
        var store = _runtime.GetService<IPreferenceStore>();
        store.DeleteAll();
        foreach (var (key, i, text) in _play.Preferences)
        {
            if (i is int n) store.SetInt(key, n);
            else store.SetString(key, text ?? "");
        }
    }

    // Whatever the start-up did this time (a catalogue from another server, or none), the play scene
    // starts from what it found when the play was recorded, with the same seed and at frame 0 of the play.
    private void OnSceneLoaded(string name)
    {
        if (_start != null || name != GameBootstrap.PlaySceneName) return;
        var start = _runtime.Clock.FrameCount;
        _start = start;
        PutBackStart();
        if (_play.Seed is int seed) RandomSource.Seed(seed);
        if (_play.StepCarry is float carry) _runtime.Clock.FixedStepCarry = carry;
        foreach (var e in _play.Input.Events) _finger.Schedule(e with { Frame = e.Frame + start });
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
}
