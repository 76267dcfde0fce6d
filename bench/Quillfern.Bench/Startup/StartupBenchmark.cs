using Quillfern;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillfern.Bench.Startup;

/// <summary>
/// Start-up of the game's window to its first frame and exit (<c>--frames 1</c>) against a bare Raylib-cs
/// program that opens the same window and draws 30 cubes, both started as child processes, taking turns
/// in one run. Prints medians of the wall time, the first frame and the peak memory, the ratios pair by
/// pair, and the game's own start-up marks.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Quillfern.Bench -- startup [--runs N] [--game NAME=PATH]...
/// With --game (repeatable) those builds are measured instead of this checkout's, each against the same bare runs,
/// e.g. --game release=src/Quillfern/bin/Release/net10.0/Quillfern --game debug=src/Quillfern/bin/Debug/net10.0/Quillfern
/// (the Debug build is what a plain <c>dotnet run --project src/Quillfern</c> starts).
/// </summary>
public static partial class StartupBenchmark
{
    private const string FirstFrame = "first frame";
    private static readonly string StartScreen = "first frame of scene " + GameBootstrap.PlaySceneName;
    // Enough frames for the start-up scene, the wait while the play scene is readied, and a second of the start screen.
    private const string StartScreenFrames = "90";

    public static int Run(string[] args)
    {
        var runs = 9;
        var games = new List<(string Name, string Path)>();
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--game")
            {
                var eq = args[i + 1].IndexOf('=');
                games.Add(eq > 0 ? (args[i + 1][..eq], args[i + 1][(eq + 1)..]) : ("game", args[i + 1]));
            }
        }
        var root = RepositoryRoot();
        if (games.Count == 0) games.Add(("game", Path.Combine(root, "src", "Quillfern", "bin", "Release", "net10.0", "Quillfern")));
        var bare = Path.Combine(root, "bench", "Quillfern.BareWindow", "bin", "Release", "net10.0", "Quillfern.BareWindow");
        foreach (var exe in games.Select(g => g.Path).Append(bare))
        {
            if (File.Exists(exe)) continue;
            Console.Error.WriteLine($"Not built: {exe} (build with -c Release first).");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("This benchmark needs a display: xvfb-run -a -s \"-screen 0 1280x1024x24\" ...");
            return 2;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "quillfern-startup-" + Guid.NewGuid().ToString("N"));
        var state = Path.Combine(dataDir, "state");
        try
        {
            string[] gameArgs = ["--frames", "1", "--data-dir", dataDir];
            string[] startScreenArgs = ["--frames", StartScreenFrames, "--data-dir", dataDir];
            // One untimed start of each: the first launch makes the preference files and fills the disk cache.
            Launch(bare, [], state);
            foreach (var g in games) Launch(g.Path, gameArgs, state);
            var bareRuns = new List<RunResult>();
            var gameRuns = games.Select(_ => new List<RunResult>()).ToArray();
            var screenRuns = games.Select(_ => new List<RunResult>()).ToArray();
            for (var i = 0; i < runs; i++)
            {
                var b = Launch(bare, [], state);
                bareRuns.Add(b);
                var line = $"  run {i + 1}: bare wall {b.WallMs,5:F0} ms, first frame {b.Marks.GetValueOrDefault(FirstFrame),5:F0} ms";
                for (var k = 0; k < games.Count; k++)
                {
                    var g = Launch(games[k].Path, gameArgs, state);
                    if (b.Exit != 0 || g.Exit != 0)
                    {
                        Console.Error.WriteLine($"run {i + 1}: exit codes bare {b.Exit}, {games[k].Name} {g.Exit}");
                        Console.Error.WriteLine(g.StandardError);
                        return 1;
                    }
                    gameRuns[k].Add(g);
                    var screen = Launch(games[k].Path, startScreenArgs, state);
                    screenRuns[k].Add(screen);
                    line += $"; {games[k].Name} {g.WallMs,5:F0} / {g.Marks.GetValueOrDefault(FirstFrame, double.NaN),5:F0} ms, start screen {screen.Marks.GetValueOrDefault(StartScreen, double.NaN),5:F0} ms, longest frame {screen.LongestFrameMs,5:F1} ms";
                }
                Console.WriteLine(line);
            }

            Console.WriteLine($"start-up, {runs} runs each, taking turns ({Environment.ProcessorCount} cores, load average {LoadAverage()})");
            for (var k = 0; k < games.Count; k++)
            {
                var pairs = bareRuns.Zip(gameRuns[k]).ToList();
                Console.WriteLine($" {games[k].Name} ({games[k].Path}):");
                Row("wall, start to exit", pairs.Select(p => p.First.WallMs).ToList(), pairs.Select(p => p.Second.WallMs).ToList(), "ms");
                // A build without the start-up marks (an older one) gives its wall time only.
                if (pairs[0].Second.Marks.ContainsKey(FirstFrame))
                    Row("start to first frame", pairs.Select(p => p.First.Marks[FirstFrame]).ToList(), pairs.Select(p => p.Second.Marks[FirstFrame]).ToList(), "ms");
                var screens = bareRuns.Zip(screenRuns[k]).ToList();
                if (screens[0].Second.Marks.ContainsKey(StartScreen))
                {
                    Row("start to start screen", screens.Select(p => p.First.Marks[FirstFrame]).ToList(), screens.Select(p => p.Second.Marks[StartScreen]).ToList(), "ms");
                    var longest = screenRuns[k].Select(r => r.LongestFrameMs).ToList();
                    Console.WriteLine($"  longest frame of the first {StartScreenFrames}: median {Stats.Median(longest):F1} ms, most {longest.Max():F1} ms; frames over 33 ms: {string.Join(", ", screenRuns[k].Select(r => r.FramesOver33))}");
                    Console.WriteLine("  its marks to the start screen (median ms from the process start):");
                    PrintMarks(screenRuns[k]);
                }
                if (pairs[0].Second.PeakKiB > 0)
                    Row("peak memory", pairs.Select(p => p.First.PeakKiB / 1024).ToList(), pairs.Select(p => p.Second.PeakKiB / 1024).ToList(), "MiB");
                if (gameRuns[k][0].Marks.Count <= 2) continue;
                Console.WriteLine("  its marks (median ms from the process start; methods the JIT had compiled by then):");
                PrintMarks(gameRuns[k]);
            }
            Console.WriteLine(" bare's marks:");
            PrintMarks(bareRuns);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static void PrintMarks(List<RunResult> runs)
    {
        // Slow frames and the frame summary differ from run to run; they are read above.
        foreach (var mark in runs[0].Marks.Keys.Where(m => !m.StartsWith("slow frame", StringComparison.Ordinal) && !m.StartsWith("frames ", StringComparison.Ordinal)))
        {
            var ms = Stats.Median(runs.Select(r => r.Marks.GetValueOrDefault(mark, double.NaN)).ToList());
            var jit = runs[0].Jit.ContainsKey(mark) ? $"{Stats.Median(runs.Select(r => r.Jit.GetValueOrDefault(mark, double.NaN)).ToList()),6:F0}" : "     –";
            Console.WriteLine($"    {ms,7:F1}  {jit}  {mark}");
        }
    }

    private static void Row(string name, List<double> bare, List<double> game, string unit)
    {
        // Each game value is divided by the bare value of its own round, so 150 ms against 100 ms
        // gives 1.50. The median of these ratios can differ from the ratio of the two medians.
        var ratios = bare.Zip(game, (b, g) => g / b).ToList();
        Console.WriteLine($"  {name,-22} bare {Stats.Median(bare),6:F0} {unit}, game {Stats.Median(game),6:F0} {unit}, " +
            $"ratio pair by pair median {Stats.Median(ratios):F2} (min {ratios.Min():F2}, max {ratios.Max():F2})");
    }

    private sealed record RunResult(int Exit, double WallMs, Dictionary<string, double> Marks, Dictionary<string, double> Jit, double PeakKiB, string StandardError)
    {
        /// <summary>From the window's frame summary (its longest frame), NaN without one.</summary>
        public double LongestFrameMs => FrameSummary().Match(StandardError) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        public int FramesOver33 => FrameSummary().Match(StandardError) is { Success: true } m ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : -1;
    }

    private static RunResult Launch(string exe, string[] args, string stateDir)
    {
        var psi = new ProcessStartInfo(exe, args)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Keep the game's log out of the player's own folder.
        psi.Environment["XDG_STATE_HOME"] = stateDir;
        // The stamp is taken before the process starts and also handed to the child, so the wall
        // time includes creating the process.
        var t0 = Stopwatch.GetTimestamp();
        psi.Environment["QUILLFERN_TRACE_T0"] = t0.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + exe);
        // Both streams are drained while the child runs; with a full pipe it would block on
        // writing, and WaitForExit would never return.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        var wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var text = stderr.Result;
        var marks = new Dictionary<string, double>();
        var jit = new Dictionary<string, double>();
        double peak = 0;
        foreach (Match m in MarkLine().Matches(text))
        {
            var ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            var what = m.Groups[2].Value.Trim();
            var peakMatch = PeakText().Match(what);
            // The line carrying the peak memory is stored under the fixed name "exit", because its
            // text contains a number that changes from run to run.
            if (peakMatch.Success)
            {
                peak = double.Parse(peakMatch.Groups[1].Value, CultureInfo.InvariantCulture);
                what = "exit";
            }
            // TryAdd keeps the first time when a mark appears twice, where Add would throw.
            marks.TryAdd(what, ms);
            if (m.Groups[3].Success) jit.TryAdd(what, double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        }
        return new RunResult(p.ExitCode, wall, marks, jit, peak, text);
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillfern.sln"))) return dir.FullName;
        throw new InvalidOperationException("Run the benchmark from inside the repository.");
    }

    /// <summary>
    /// Matches whole lines only, so other error output is skipped. "[start-up] 81.5 ms first frame
    /// (jit 420)" gives 81.5, "first frame" and 420; without the bracketed part the third group
    /// fails and no count is stored.
    /// </summary>
    [GeneratedRegex(@"^\[start-up\] ([0-9.]+) ms (.*?)(?: \(jit (\d+)\))?$", RegexOptions.Multiline)]
    private static partial Regex MarkLine();

    [GeneratedRegex(@"max ([0-9.]+) ms, over 20 ms \d+, over 33 ms (\d+)")]
    private static partial Regex FrameSummary();

    [GeneratedRegex(@"peak memory (\d+) KiB")]
    private static partial Regex PeakText();
}
