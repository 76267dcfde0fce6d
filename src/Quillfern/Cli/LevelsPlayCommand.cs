/*
 * Lets the autopilot play levels without a window and prints each result as a line of JSON. The
 * action checks the options that exclude each other, picks one autopilot mode, then either plays
 * the single level asked for or loops over the whole catalogue, adding up wins, scores and time
 * for a closing summary. AutopilotRun.Play does the playing and Print writes its result. Results
 * go to standard output, while the trace and errors go to standard error, so the output stays
 * readable as JSON lines.
 */
using Quillfern.Content;
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillfern.Levels;
using Quillfern.Player;

namespace Quillfern.Cli;

/// <summary><c>levels play</c>: the autopilot plays a level (or every shipped one) headless and prints one JSON line a level.</summary>
public static class LevelsPlayCommand
{
    public static Command Create(CommonOptions common, CliIo io)
    {
        var level = new Option<int?>("--level") { Description = "The level number to play.", HelpName = "N", CustomParser = WholeNumber.Optional("--level") };
        var all = new Option<bool>("--all") { Description = "Play every level of the shipped catalogue and print a summary line; exit 1 unless all are won." };
        var catalogue = new Option<string?>("--catalogue") { Description = "A catalogue file to play from (default: the shipped one).", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed for generated levels and any other randomness.", HelpName = "S", CustomParser = WholeNumber.Optional("--seed") };
        var play = new Command("play", "Let the autopilot play a level headless with the finger alone and print how it ended as JSON.");
        play.Options.Add(level);
        play.Options.Add(all);
        play.Options.Add(catalogue);
        play.Options.Add(seed);
        var trace = new Option<bool>("--trace") { Description = "Write the ball and the autopilot's plan to standard error every tenth of a second." };
        play.Options.Add(trace);
        var newPlayer = new Option<bool>("--new-player") { Description = "Play as someone on their first plays, who is shown the tutorial." };
        play.Options.Add(newPlayer);
        var idle = new Option<bool>("--idle") { Description = "Tap to start and then give no input at all, as a player who does nothing." };
        var score = new Option<bool>("--score") { Description = "Also push loose blocks off the track where that is safe, to score." };
        var naive = new Option<bool>("--naive") { Description = "Play as a new player: steer straight at the nearest bright block ahead, swerve only from a deadly block about to be hit." };
        play.Options.Add(idle);
        play.Options.Add(score);
        play.Options.Add(naive);
        play.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            var path = result.GetValue(catalogue);
            string? text = null;
            if (path != null)
            {
                if (!CatalogueFile.TryRead(path, io, out var read)) return LevelsCommands.UsageError;
                text = read;
            }
            var levelNo = result.GetValue(level);
            var playAll = result.GetValue(all);
            // True when both or neither were given: --all with --level 3 compares true with true,
            // and no option at all compares false with false. Exactly one of them gets past.
            if (playAll == (levelNo != null))
            {
                io.Error.WriteLine("Give either --level N or --all.");
                return LevelsCommands.UsageError;
            }
            var seedValue = result.GetValue(seed);
            if (new[] { result.GetValue(idle), result.GetValue(score), result.GetValue(naive) }.Count(on => on) > 1)
            {
                io.Error.WriteLine("Give at most one of --idle, --score and --naive.");
                return LevelsCommands.UsageError;
            }
            // At most one switch is on by now, so the order of these tests does not matter; with
            // none on, the autopilot steers.
            var mode = result.GetValue(idle) ? AutopilotMode.Idle
                : result.GetValue(score) ? AutopilotMode.Score
                : result.GetValue(naive) ? AutopilotMode.Naive
                : AutopilotMode.Steer;
            if (levelNo is int n)
            {
                Vector3? last = null;
                // The callback also keeps the ball's latest position in last. Without --trace it
                // stays null, and no end line is written below.
                var tracer = result.GetValue(trace) ? Tracer(io.Error, p => last = p) : null;
                var r = AutopilotRun.Play(n, text, seedValue, session.Settings, tracer, mode: mode, newPlayer: result.GetValue(newPlayer));
                Print(io, r);
                // Exact digits, so two runs can be compared bit for bit.
                if (last is Vector3 end)
                    io.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end ball {end.X:R} {end.Y:R} {end.Z:R}"));
                // A lost level also ends with 0: the outcome is in the JSON line. Only --all turns
                // deaths into an exit code.
                return 0;
            }
            // Levels run from 1 to one less than LineCount, so a LineCount of 41 plays levels 1 to
            // 40. With --catalogue, that file is counted.
            var count = LevelCatalogue.Parse(text ?? ContentResources.ShippedCatalogue()).LineCount - 1;
            int wins = 0, deaths = 0;
            var seconds = 0f;
            var scores = new List<int>();
            for (var i = 1; i <= count; i++)
            {
                var r = AutopilotRun.Play(i, text, seedValue, session.Settings, mode: mode, newPlayer: result.GetValue(newPlayer));
                Print(io, r);
                scores.Add(r.Score);
                // Whatever is not a win counts as a death, so the two add up to the number of
                // levels played.
                if (r.Won) wins++; else deaths++;
                seconds += r.Seconds;
            }
            // Min throws on an empty list, hence the test; Median handles that case itself.
            io.Out.WriteLine(JsonSerializer.Serialize(new Summary(count, wins, deaths, MathF.Round(seconds, 2), Median(scores), scores.Count == 0 ? 0 : scores.Min())));
            // The player who does nothing is meant to lose, and the new player may: only the planning modes fail on a death.
            return deaths == 0 || mode is AutopilotMode.Idle or AutopilotMode.Naive ? 0 : 1;
        });
        return play;
    }

    private static Action<Quillfern.Engine.Hosting.HeadlessHost, Autopilot> Tracer(TextWriter to, Action<Vector3> seen) => (_, pilot) =>
    {
        var ball = BallController.Instance;
        var body = ball?.playerRigidBody;
        if (ball == null || body == null) return;
        var p = ball.Transform.Position;
        // Handed over before the frame filter, so the caller ends up with the ball's last position
        // and not that of the last line written.
        seen(p);
        // Six frames make the tenth of a second that --trace promises, at 60 frames a second.
        if (Quillfern.Engine.Timing.Time.FrameCount % 6 != 0) return;
        var v = body.Velocity;
        // With no main camera this is 0, and the lead printed is then simply the ball's own Z.
        var cam = Quillfern.Engine.Rendering.Camera.Main?.Transform.Position.Z ?? 0f;
        to.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"t {Quillfern.Engine.Timing.Time.TimeSinceStart:0.00} ball {p.X:0.00} {p.Y:0.00} {p.Z:0.00} v {v.X:0.00} {v.Z:0.00} lead {p.Z - cam:0.00} aim {pilot.TargetX:0.0} speed {pilot.Speed:0.0} clear {pilot.PlanClearDistance:0.00} score {Quillfern.Progress.ScoreCheck.Score}"));
    };

    /// <summary>
    /// Serialized without a naming policy, so these parameter names are the JSON names as they
    /// stand; renaming one changes the output.
    /// </summary>
    private sealed record Line(int level, string outcome, float seconds, int score, int frames);
    private sealed record Summary(int levels, int wins, int deaths, float seconds, float medianScore, int minScore);

    /// <summary>
    /// Sorts a copy and takes the middle, or the mean of the middle two: 3, 1, 2 gives 2, and 4, 1,
    /// 3, 2 gives (2 + 3) / 2 = 2.5. Dividing by 2f keeps the half. An empty list gives 0.
    /// </summary>
    private static float Median(List<int> values)
    {
        if (values.Count == 0) return 0f;
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    private static void Print(CliIo io, AutopilotResult r)
    {
        io.Out.WriteLine(JsonSerializer.Serialize(new Line(r.Level, r.Outcome, MathF.Round(r.Seconds, 2), r.Score, r.Frames)));
        if (r.Error != null) io.Error.WriteLine(r.Error);
        // Flushed after each level, so a reader of a long --all run gets the results as they come.
        io.Out.Flush();
    }
}
