using Quillfern.Engine.Core;
using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Replays;

namespace Quillfern.Tests.Replays;

/// <summary>
/// The window's focus comes and goes between frames (the rating panel goes back to the win panel when the
/// player returns from the store page); a recording keeps each change with the frame after it, and a
/// replay tells the game at the start of that frame.
/// </summary>
public sealed class FocusReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qf-focus-").FullName;

    public void Dispose()
    {
        DeviceClock.Override(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Notes each focus change it is told with the replay frame it came in (or the recorder's).</summary>
    public sealed class FocusLog : Component, IFocusListener
    {
        public static readonly List<(bool Focused, long Frame)> Seen = new();
        public static Func<long> Frame = () => 0;

        public void OnFocusChanged(bool hasFocus) => Seen.Add((hasFocus, Frame()));
    }

    private static HeadlessHost Host(string store)
    {
        var host = HeadlessHost.StartProcess();
        host.Runtime.SetService<IPreferenceStore>(PreferenceStore.Open(store));
        host.Runtime.Scenes.Register(GameBootstrap.PlaySceneName, b => b.Create("Listener").AddComponent<FocusLog>());
        return host;
    }

    [Fact]
    public void A_focus_change_between_frames_is_replayed_at_the_start_of_the_frame_after_it()
    {
        PlayRecording recording;
        FocusLog.Seen.Clear();
        using (var host = Host(Path.Combine(_folder, "recorded")))
        {
            var recorder = PlayRecorder.Start(host.Runtime);
            host.Runtime.AddInputSource(recorder);
            FocusLog.Frame = () => recorder.Frames + 1; // told between frames: it belongs to the next one
            host.Runtime.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
            host.RunFrames(2);
            host.Runtime.World.BroadcastFocus(false); // as the window does, before its next frame
            host.RunFrames(2);
            host.Runtime.World.BroadcastFocus(true);
            host.RunFrames(1);
            recorder.Recording.End = recorder.Frames;
            recording = PlayRecording.Parse(recorder.Recording.ToText());
        }
        Assert.Equal([(false, 3L), (true, 5L)], FocusLog.Seen);
        Assert.Equal(new Dictionary<long, bool> { [3] = false, [5] = true }, recording.FocusChanges);

        FocusLog.Seen.Clear();
        using (var host = Host(Path.Combine(_folder, "replayed")))
        {
            var replayer = PlayReplayer.Start(host.Runtime, null, recording);
            FocusLog.Frame = () => replayer.Frames;
            host.Runtime.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
            while (!replayer.Finished) host.RunFrames(1);
        }
        Assert.Equal([(false, 3L), (true, 5L)], FocusLog.Seen);
    }
}
