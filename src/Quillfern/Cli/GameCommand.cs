/*
 * Sets up the root command, which runs the game in a window or headless. Configure declares the
 * options, then validators that turn down combinations and files the run could not use, then the
 * action. Validators run while the command line is parsed, so the action sees only options that
 * passed. Both its branches need a CliSession and, except for a recorded play, the lock on the
 * data folder: headless starts the session first, while the window takes the lock first and makes
 * the session on a worker thread. GameLauncher's result is the exit code.
 */
using System.CommandLine;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Settings;

namespace Quillfern.Cli;

/// <summary>The root command: run the game, in a window or headless.</summary>
public static class GameCommand
{
    public static void Configure(RootCommand root, CommonOptions common, CliIo io)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or sound (needs --frames)." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit.", HelpName = "N", CustomParser = WholeNumber.Optional("--frames", min: 0) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (window only).", HelpName = "FILE" };
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        var replay = new Option<string?>("--replay") { Description = "Play a recorded play (from --record) or an input file instead of the mouse.", HelpName = "FILE" };
        root.Options.Add(replay);
        var record = new Option<string?>("--record") { Description = "Write your play to FILE when the game ends, for --replay.", HelpName = "FILE" };
        root.Options.Add(record);
        var every = new Option<int>("--screenshot-every") { Description = "With --screenshot: also save every K frames as NAME-FRAME.png.", HelpName = "K", CustomParser = WholeNumber.Required("--screenshot-every", min: 0) };
        root.Options.Add(every);
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play the levels in the window (it tells the finger what to do)." };
        root.Options.Add(autoplay);
        var multisampling = new Option<Multisampling>("--multisampling")
        {
            Description = "4x multisampling: on, off, or auto (off where OpenGL draws on the processor, which it slows by half).",
            HelpName = "auto|on|off",
            DefaultValueFactory = _ => Multisampling.Auto,
        };
        root.Options.Add(multisampling);
        var unpaced = new Option<bool>("--unpaced") { Description = "With --replay or --autoplay in the window: draw each frame as soon as the last is shown, not 60 a second (the same frames, sooner)." };
        root.Options.Add(unpaced);

        root.Validators.Add(r =>
        {
            if (!r.GetValue(headless)) return;
            // A recorded play knows how long it lasted.
            if (r.GetResult(frames) == null && r.GetValue(replay) == null) r.AddError("--headless needs --frames N (or --replay FILE).");
            if (r.GetResult(screenshot) != null) r.AddError("--screenshot needs the window; leave out --headless.");
        });
        root.Validators.Add(r =>
        {
            // A live play's frames take the time they really took: only given frame lengths may run ahead of the clock.
            if (r.GetValue(unpaced) && r.GetValue(replay) == null && !r.GetValue(autoplay))
                r.AddError("--unpaced needs --replay FILE or --autoplay: a live play runs at the real time.");
        });
        // Loads the whole recording just to find its faults, so a broken file is a command-line
        // error before any session, lock or window exists. The action reads the file again.
        root.Validators.Add(r =>
        {
            if (r.GetValue(replay) is not { } path) return;
            if (!File.Exists(path)) { r.AddError($"No such replay file: {path}"); return; }
            try { Replays.PlayRecording.Load(path); }
            catch (FormatException e) { r.AddError(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { r.AddError($"Cannot read the replay file {path}: {e.Message}"); }
        });
        root.Validators.Add(r =>
        {
            if (r.GetValue(record) is not { } path) return;
            // Found out now, not when the play is over and its recording has nowhere to go.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            // Full paths are compared below, so play.txt and ./play.txt count as the same file and
            // the recording cannot replace its own source.
            if (Directory.Exists(path)) r.AddError($"--record needs a file, and {path} is a folder.");
            else if (folder != null && !Directory.Exists(folder)) r.AddError($"--record: the folder {folder} does not exist.");
            else if (r.GetValue(replay) is { } played && Path.GetFullPath(played) == Path.GetFullPath(path))
                r.AddError("--record would write over the file --replay plays; give it another name.");
        });

        // True only for a file that loads and says it is a recorded play. No --replay, a plain
        // input file and an unreadable file give false, which makes the caller take the folder
        // lock.
        static bool RecordedPlay(string? replayPath)
        {
            if (replayPath == null) return false;
            try { return Replays.PlayRecording.Load(replayPath).IsRecordedPlay; }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return false; }
        }

        root.SetAction(result =>
        {
            // A function rather than a value, because in the window the session it needs is still
            // being made on another thread when the action gets here.
            LaunchOptions Options(CliSession s) => new(s.Paths, s.Settings, result.GetValue(frames), result.GetValue(screenshot), io.Out, result.GetValue(replay), result.GetValue(every), result.GetValue(autoplay), result.GetValue(record), result.GetValue(unpaced));
            if (result.GetValue(headless))
            {
                using var session = CliSession.Start(result, common, io);
                using var folder = RecordedPlay(result.GetValue(replay)) ? null : DataFolderGuard.Take(session.Paths.DataDirectory, io.Error);
                // Null has two meanings: a recorded play needs no lock, or another process holds
                // the folder. Asking RecordedPlay again tells them apart, and only the second ends
                // with 1.
                if (folder == null && !RecordedPlay(result.GetValue(replay))) return 1;
                return GameLauncher.RunHeadless(Options(session));
            }
            // One game per data folder: a second one stops before it opens a window.
            var paths = GameIdentity.Paths(result.GetValue(common.DataDir));
            // A recorded play replays in a folder of its own and leaves the player's alone, lock file and all.
            string? unavailable = null;
            // Released when the action returns, after the finally block has closed the log. The
            // log is not wired yet, so this overload hands the problem back and the worker logs it
            // once the session is up.
            using var held = RecordedPlay(result.GetValue(replay)) ? null
                : DataFolderGuard.Take(paths.DataDirectory, io.Error, out unavailable);
            if (held == null && !RecordedPlay(result.GetValue(replay))) return 1;
            // The log and the settings are made on a worker thread while the window opens.
            var starting = Task.Run(() =>
            {
                var session = CliSession.Start(result, common, io);
                if (unavailable != null) Log.Error(unavailable);
                return session;
            });
            try
            {
                // True only for a person playing with no set end: a frame count, a replay, the
                // autopilot or a screenshot makes it false, while --record does not.
                var live = result.GetValue(frames) == null && result.GetValue(replay) == null && !result.GetValue(autoplay) && result.GetValue(screenshot) == null;
                // RunWindow gets a task, so it can begin while the session is still starting.
                // GetAwaiter().GetResult() passes on the start's own exception instead of an
                // AggregateException around it.
                return GameLauncher.RunWindow(starting.ContinueWith(t => Options(t.GetAwaiter().GetResult()), TaskScheduler.Default), paths, live, result.GetValue(multisampling));
            }
            finally
            {
                // A fault of the start is what RunWindow has already thrown; here only the log is closed.
                ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
                // Result is read only after success: on a failed task it would throw from the
                // finally block and replace the first exception.
                if (starting.IsCompletedSuccessfully) starting.Result.Dispose();
            }
        });
    }
}
