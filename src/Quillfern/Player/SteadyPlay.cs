using System.Diagnostics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Hosting;
using Quillfern.Game;
using Quillfern.Progress;

namespace Quillfern.Player;

/// <summary>
/// The autopilot plays a level headless while every frame's managed allocations are counted: once play
/// has settled (<see cref="SettleFrames"/> frames after the start tap), a frame of play should allocate
/// nothing, so the collector never pauses a run. The frame that ends the run (the win or death, its
/// panel, sequences and coins) is kept apart. The autopilot's own planning runs outside the count.
/// </summary>
public static class SteadyPlay
{
    /// <summary>Frames of play after the start tap before frames count as steady: the start's panels, fades and first contacts.</summary>
    public const int SettleFrames = 120;

    public static SteadyPlayFigures Measure(int level, int? seed = null, AutopilotMode mode = AutopilotMode.Steer, bool newPlayer = false)
    {
        var figures = new SteadyPlayFigures();
        var framesInPlay = 0;
        var watch = new Stopwatch();
        var probe = new FrameAllocationProbe();
        void Frame(HeadlessHost host)
        {
            probe.AttachTo(host.Runtime);
            var playing = GameManager.Instance is { GameStarted: true, GameEnded: false };
            var score = ScoreCheck.Score;
            probe.Begin();
            watch.Restart();
            host.RunFrames(1);
            watch.Stop();
            probe.End();
            if (!playing) return;
            framesInPlay++;
            figures.Times.Add(watch.Elapsed.TotalMilliseconds);
            var allocated = probe.Total;
            if (GameManager.Instance is { GameEnded: true })
            {
                figures.End = new AllocatingFrame(framesInPlay, allocated, Where(probe, ScoreCheck.Score - score));
                return;
            }
            if (framesInPlay <= SettleFrames) return;
            figures.PerFrame.Add(allocated);
            if (allocated > 0) figures.Allocating.Add(new AllocatingFrame(framesInPlay, allocated, Where(probe, ScoreCheck.Score - score)));
        }
        var result = AutopilotRun.Play(level, seed: seed, runFrame: Frame, mode: mode, newPlayer: newPlayer);
        figures.Outcome = result.Outcome;
        figures.Seconds = result.Seconds;
        return figures;
    }

    private static string Where(FrameAllocationProbe probe, int scored)
    {
        var where = probe.Where();
        return scored > 0 ? (where.Length > 0 ? where + ", " : "") + $"{scored} scored" : where;
    }
}
