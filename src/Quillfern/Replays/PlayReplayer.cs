using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Device;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;

namespace Quillfern.Replays;

/// <summary>
/// Plays a recording back. A recorded play puts back what the play started from: the device's clock and
/// memory, the advert network's options and viewer, the window's size (without a window too: the game and
/// the adverts are laid out as in it), and once the play scene loads the stored preferences, the seed,
/// the engine clock's sums and the advert loads still waiting; then every host frame gets its recorded
/// length, its focus change if any, and its recorded input events, the player's clicks on an advert's
/// close control among them. A plain input file schedules its events at their own
/// frames, at a fixed 1/60 s a frame. Ask <see cref="SecondsForNextFrame"/> before every frame, and add the
/// replayer as an input source.
/// </summary>
public sealed class PlayReplayer : IInputSource
{
    private const float FixedStep = 1f / 60f;
    private readonly Runtime _runtime;
    private readonly PlayRecording _play;
    private readonly Dictionary<long, List<InputEvent>> _events = new();
    private PlayClock? _clock;
    private bool _started;
    private long _frames;

    private PlayReplayer(Runtime runtime, PlayRecording play)
    {
        _runtime = runtime;
        _play = play;
        foreach (var e in play.Input.Events)
        {
            if (!_events.TryGetValue(e.Frame, out var list)) _events[e.Frame] = list = new List<InputEvent>();
            list.Add(e);
        }
    }

    public PlayRecording Play => _play;

    /// <summary>
    /// Call once the services and the adverts are in (a recorded play's store is already one of its own:
    /// see <see cref="LaunchOptionsFor"/>), before any scene. A plain input file goes to <paramref name="finger"/>.
    /// </summary>
    public static PlayReplayer Start(Runtime runtime, ScriptedInput? finger, PlayRecording play)
    {
        var replayer = new PlayReplayer(runtime, play);
        if (!play.IsRecordedPlay)
        {
            finger?.Play(play.Input);
            return replayer;
        }
        runtime.AddInputSource(replayer);
        replayer._clock = new PlayClock(play.Clock ?? DeviceClock.Now);
        DeviceClock.Override(replayer._clock);
        if (play.MemoryMegabytes is int memory) DeviceInfo.OverrideSystemMemory(memory);
        if (runtime.TryGetService<HouseAdNetwork>() is { } adverts)
        {
            // Its loads wait for the play scene, where they take up the recording's waits.
            adverts.Held = true;
            if (play.Adverts is { } recorded) recorded.CopyBehaviourTo(adverts.Options);
            adverts.Viewer = play.AdViewer switch
            {
                PlayRecording.PatientViewer => new PatientAdViewer(),
                PlayRecording.ImpatientViewer => new ImpatientAdViewer(),
                PlayRecording.PlayerViewer => null, // the recorded clicks close them
                _ => adverts.Viewer,
            };
        }
        replayer.PutBackStart();
        runtime.Scenes.SceneLoaded += replayer.OnSceneLoaded;
        return replayer;
    }

    /// <summary>
    /// The options a replay runs with: a recorded play keeps to a throw-away data folder, so nothing of the
    /// player's (progress, reminders, the push token) is read or written; a plain input file runs as given.
    /// </summary>
    public static LaunchOptions LaunchOptionsFor(LaunchOptions options, PlayRecording play, out string? folder)
    {
        folder = null;
        if (!play.IsRecordedPlay) return options;
        folder = Directory.CreateTempSubdirectory("quillfern-replay-").FullName;
        return options with { Paths = options.Paths with { DataDirectory = folder } };
    }

    /// <summary>Deletes a replay's throw-away folder.</summary>
    public static void DeleteFolder(string? folder)
    {
        if (folder == null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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

    // Whatever the start-up did this time (a catalogue from another server, or none; adverts that took
    // longer or shorter to load), the play scene starts from what it found when the play was recorded.
    private void OnSceneLoaded(string name)
    {
        if (_started || name != GameBootstrap.PlaySceneName) return;
        _started = true;
        PutBackStart();
        if (_play.Seed is int seed) RandomSource.Seed(seed);
        if (_play.ClockSums is var (frameTime, fixedTime, unscaled, smooth))
            _runtime.Clock.Readings = new GameClockReadings(frameTime, fixedTime, unscaled, smooth, _play.StepCarry ?? 0f);
        else if (_play.StepCarry is float carry) _runtime.Clock.FixedStepCarry = carry;
        if (_runtime.TryGetService<HouseAdNetwork>() is { } adverts)
        {
            adverts.ResumeLoads(_play.AdTime ?? adverts.Time, _play.AdWaits);
            adverts.Held = false;
        }
    }

    /// <summary>The frame the whole recording has been played by: for a plain input file its last event's frame.</summary>
    public long EndFrame => _play.LastFrame;

    /// <summary>Host frames played since the play scene loaded (a plain input file: engine frames since the start).</summary>
    public long Frames => _play.IsRecordedPlay ? _frames : _runtime.Clock.FrameCount;

    /// <summary>Whether the recording has been played to its end.</summary>
    public bool Finished => _play.IsRecordedPlay ? _started && _frames >= EndFrame : _runtime.Clock.FrameCount >= EndFrame;

    /// <summary>The window size the next frame is laid out at; none for a play without a window.</summary>
    public (int Width, int Height)? WindowForNextFrame() => _play.IsRecordedPlay ? _play.WindowAt(_started ? _frames + 1 : 0) : null;

    public float SecondsForNextFrame() =>
        _started && _play.FrameSeconds.TryGetValue(_frames + 1, out var dt) ? dt : FixedStep;

    /// <summary>Without a window: lays the game and the adverts out as the recorded window had them.</summary>
    public void BeforeHeadlessFrame()
    {
        if (WindowForNextFrame() is var (w, h)) _runtime.SetWindowSize(w, h);
    }

    public void ReadInput(InputState input)
    {
        if (!_started) return;
        var frame = ++_frames;
        if (_play.FrameSeconds.TryGetValue(frame, out var dt)) _clock?.Advance(dt);
        // Told here, at the start of the frame, as the window told it just before the frame.
        if (_play.FocusChanges.TryGetValue(frame, out var focused)) _runtime.World.BroadcastFocus(focused);
        if (!_events.TryGetValue(frame, out var list)) return;
        foreach (var e in list) input.Apply(e);
    }
}
