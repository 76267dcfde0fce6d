using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;

namespace Quillfern.Replays;

/// <summary>
/// Writes down a play as it happens. From the play scene's first load it keeps what the play started
/// from (stored preferences, the seed of the random draws, the physics carry, the window's size, the
/// advert network's options and who closes its adverts), and for every host frame after it (also those
/// in which an advert holds the game still) the frame's length and every input event any source gave,
/// before an advert takes its share. Install it as the last input source, so it sees what all the others
/// gave. The device's clock is the play's own from the start (<see cref="PlayClock"/>), so a replay reads
/// the same dates.
/// </summary>
public sealed class PlayRecorder : IInputSource
{
    private readonly Runtime _runtime;
    private readonly PlayClock _clock;
    private (int Width, int Height)? _window;
    private bool _started;
    private bool? _focus;

    private PlayRecorder(Runtime runtime)
    {
        _runtime = runtime;
        _clock = new PlayClock(DeviceClock.Now);
        Recording.Clock = _clock.Start;
        Recording.MemoryMegabytes = DeviceInfo.SystemMemoryMegabytes;
    }

    public PlayRecording Recording { get; } = new() { IsRecordedPlay = true };

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Starts listening; call once the services and the adverts are in, before any scene loads, then add it as the last input source.</summary>
    public static PlayRecorder Start(Runtime runtime)
    {
        var recorder = new PlayRecorder(runtime);
        DeviceClock.Override(recorder._clock);
        runtime.Scenes.SceneLoaded += recorder.OnSceneLoaded;
        // The window tells the game of focus between two frames; it is kept with the frame that follows.
        runtime.World.FocusBroadcast += focused => recorder._focus = focused;
        return recorder;
    }

    // The play scene has just been put in place and nothing in it has started: what it is about to read is
    // what a replay must give it. From here on every host frame counts.
    private void OnSceneLoaded(string name)
    {
        if (_started || name != GameBootstrap.PlaySceneName) return;
        _started = true;
        _focus = null; // a change during the start-up is no part of the play
        var seed = Environment.TickCount & 0x7FFFFFFF;
        Recording.Seed = seed;
        var clock = _runtime.Clock.Readings;
        Recording.StepCarry = clock.FixedStepCarry;
        Recording.ClockSums = (clock.FrameTime, clock.FixedTime, clock.UnscaledTime, clock.SmoothDeltaTime);
        RandomSource.Seed(seed);
        if (_runtime.TryGetService<HouseAdNetwork>() is { } adverts)
        {
            Recording.AdTime = adverts.Time;
            Recording.AdWaits.AddRange(adverts.WaitingLoads());
            Recording.Adverts = CopyOf(adverts.Options);
            Recording.AdViewer = adverts.Viewer switch
            {
                null => PlayRecording.PlayerViewer,
                PatientAdViewer => PlayRecording.PatientViewer,
                ImpatientAdViewer => PlayRecording.ImpatientViewer,
                var other => Unknown(other),
            };
        }
        _window = _runtime.WindowSize;
        Recording.Window = _window;
        foreach (var entry in _runtime.GetService<IPreferenceStore>().ReadAll())
        {
            if (entry.Value is int i) Recording.Preferences.Add((entry.Key, i, null));
            else if (entry.Value is long l && l is >= int.MinValue and <= int.MaxValue) Recording.Preferences.Add((entry.Key, (int)l, null));
            else if (entry.Value is string s) Recording.Preferences.Add((entry.Key, null, s));
        }
    }

    private static string Unknown(IAdViewer viewer)
    {
        Log.Error($"The recording cannot name the advert viewer {viewer.GetType().Name}; it says the player closed the adverts.");
        return PlayRecording.PlayerViewer;
    }

    public void ReadInput(InputState input)
    {
        if (!_started) return;
        var frame = ++Frames;
        var seconds = _runtime.RealFrameSeconds;
        Recording.FrameSeconds[frame] = seconds;
        _clock.Advance(seconds);
        if (_runtime.WindowSize is { } size && size != _window)
        {
            _window = size;
            if (Recording.Window == null) Recording.Window = size;
            else Recording.WindowChanges[frame] = size;
        }
        if (_focus is bool focused)
        {
            Recording.FocusChanges[frame] = focused;
            _focus = null;
        }
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++) Recording.Input.Events.Add(events[i] with { Frame = frame });
    }

    /// <summary>Ends the recording with where the play ended and writes it.</summary>
    public void Save(string path, string endLine)
    {
        Recording.End = Frames;
        Recording.EndLine = endLine;
        Recording.Save(path);
    }

    internal static HouseAdOptions CopyOf(HouseAdOptions o)
    {
        var copy = new HouseAdOptions();
        o.CopyBehaviourTo(copy);
        return copy;
    }
}
