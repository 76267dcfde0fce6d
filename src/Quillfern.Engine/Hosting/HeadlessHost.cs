using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// The whole frame loop with no window, no GPU and no sound, at a fixed real frame step. Same inputs,
/// same results. Tests drive it by frames, by seconds or until a condition holds. A sequence that
/// waits on a task (a web request) holds the frame clock until the task ends, so how many frames a
/// run takes never depends on how fast the machine or the network is.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Runtime = new Runtime();
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; }

    /// <summary>
    /// The longest real time one frame waits for the tasks that sequences wait on; a task that runs
    /// longer (one with no time-out of its own) lets the frames go on.
    /// </summary>
    public TimeSpan TaskHoldLimit { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Returns every class-level field of the game to its process-start value and gives a fresh engine,
    /// as if the process had just started.
    /// </summary>
    public static HeadlessHost StartProcess(float frameSeconds = 1f / 60f)
    {
        ProcessState.ResetAll();
        return new HeadlessHost(frameSeconds);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++) RunOneFrame();
    }

    /// <summary>Runs frames for this much real time.</summary>
    public void RunSeconds(float realSeconds) => RunFrames((int)MathF.Ceiling(realSeconds / FrameSeconds - 1e-4f));

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return false;
            RunOneFrame();
        }
        return condition();
    }

    private void RunOneFrame()
    {
        Runtime.WaitForPendingTasks(TaskHoldLimit);
        Runtime.RunFrame(FrameSeconds);
    }

    public void Dispose()
    {
        foreach (var s in ServicesToDispose()) s.Dispose();
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current, Runtime)) Runtime.ClearCurrent();
    }

    private IEnumerable<IDisposable> ServicesToDispose() => Runtime.DisposableServices();
}
