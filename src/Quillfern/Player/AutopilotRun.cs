using Quillfern.Engine.Core;
using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Settings;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Progress;

namespace Quillfern.Player;

/// <summary>Plays one level headless with the autopilot, in a fresh engine and a throw-away store.</summary>
public static class AutopilotRun
{
    /// <summary>Game seconds after which a run that has not ended counts as stuck.</summary>
    public const float GiveUpSeconds = 240f;

    /// <summary>
    /// <paramref name="perFrame"/> is called after every frame; <paramref name="runFrame"/>, if given, runs
    /// each frame in place of the plain one (to measure it).
    /// </summary>
    public static AutopilotResult Play(int level, string? catalogueText = null, int? seed = null, GameSettings? settings = null, Action<HeadlessHost, Autopilot>? perFrame = null, Action<HeadlessHost>? runFrame = null, AutopilotMode mode = AutopilotMode.Steer, bool newPlayer = false)
    {
        using var game = HeadlessGame.Start(level, catalogueText, settings, newPlayer: newPlayer);
        var host = game.Host;
        if (seed is int s) RandomSource.Seed(s);
        if (!game.LoadPlayScene())
            return new AutopilotResult(level, "death", 0f, 0, 0, "The track was not built.");
        if (PrefabSpawner.Instance!.BuildError is string buildError)
            return new AutopilotResult(level, "death", 0f, 0, 0, buildError);

        var pilot = new Autopilot(host.Runtime.GetService<ScriptedInput>(), mode);
        var gm = GameManager.Instance!;
        float? startTime = null;
        long startFrame = 0;
        var maxFrames = (int)(GiveUpSeconds * PlayTuning.FrameRate) + 600;
        for (var i = 0; i < maxFrames && !gm.GameEnded; i++)
        {
            pilot.BeforeFrame();
            if (runFrame != null) runFrame(host); else host.RunFrames(1);
            if (startTime == null && gm.GameStarted)
            {
                startTime = Time.TimeSinceStart;
                startFrame = Time.FrameCount;
            }
            perFrame?.Invoke(host, pilot);
            if (startTime is float t0 && Time.TimeSinceStart - t0 > GiveUpSeconds) break;
        }
        var seconds = startTime is float started ? Time.TimeSinceStart - started : 0f;
        var frames = startTime == null ? 0 : (int)(Time.FrameCount - startFrame);
        if (!gm.GameEnded)
            return new AutopilotResult(level, "death", seconds, ScoreCheck.Score, frames,
                $"Level {level}: gave up after {seconds:0} s; the ball was stuck at z {BallController.Instance?.Transform.Position.Z:0.0}.");
        // A death clears GameStarted; a win leaves it set.
        var won = gm.GameStarted;
        var error = won ? null : $"Level {level}: the ball broke at {BallController.Instance?.ballPositionBeforeCollision}.";
        return new AutopilotResult(level, won ? "win" : "death", seconds, ScoreCheck.Score, frames, error);
    }
}
