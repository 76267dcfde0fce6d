using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillfern.Bench.Play;

/// <summary>
/// The built game played by its autopilot in its window at its own 60 frames a second, as a player's machine
/// runs it, against the bare Raylib program drawing 30 cubes at 60 frames a second in the same window, all as
/// child processes taking turns: processor time per frame, peak memory, and the game's frame times (its work
/// and the swap) with the frames over 20 and 33 ms. The bare loop runs with and without 4× multisampling, the
/// game with its own choice (off on a software renderer) and with multisampling forced on.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Quillfern.Bench -- pacedwindow [--seconds 65] [--runs 3]
/// </summary>
public static partial class PacedWindowBenchmark
{
    public static int Run(string[] args)
    {
        var seconds = 65;
        var runs = 3;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds") seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var root = Startup.StartupBenchmark.RepositoryRoot();
        var game = Path.Combine(root, "src", "Quillfern", "bin", "Release", "net10.0", "Quillfern");
        var bare = Path.Combine(root, "bench", "Quillfern.BareWindow", "bin", "Release", "net10.0", "Quillfern.BareWindow");
        foreach (var exe in (string[])[game, bare])
            if (!File.Exists(exe)) { Console.Error.WriteLine($"Not built: {exe} (build with -c Release first)."); return 2; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("This benchmark needs a display: xvfb-run -a -s \"-screen 0 1280x1024x24\" ...");
            return 2;
        }
        var dir = Path.Combine(Path.GetTempPath(), "quillfern-paced-" + Guid.NewGuid().ToString("N"));
        var frames = (seconds * 60).ToString(CultureInfo.InvariantCulture);
        (string Name, string Exe, string[] Args)[] kinds =
        [
            ("bare, 4x multisampling", bare, ["--paced", seconds.ToString(CultureInfo.InvariantCulture), "--msaa", "on"]),
            ("bare, no multisampling", bare, ["--paced", seconds.ToString(CultureInfo.InvariantCulture), "--msaa", "off"]),
            ("game, its own choice", game, ["--autoplay", "--frames", frames, "--data-dir", Path.Combine(dir, "auto")]),
            ("game, 4x multisampling", game, ["--autoplay", "--frames", frames, "--data-dir", Path.Combine(dir, "on"), "--multisampling", "on"]),
        ];
        var results = kinds.Select(_ => new List<Result>()).ToArray();
        try
        {
            for (var run = 0; run < runs; run++)
                for (var k = 0; k < kinds.Length; k++)
                {
                    var r = Launch(kinds[k].Exe, kinds[k].Args, Path.Combine(dir, "state"));
                    if (r.Exit != 0) { Console.Error.WriteLine($"{kinds[k].Name}: exit {r.Exit}\n{r.Error}"); return 1; }
                    results[k].Add(r);
                    Console.WriteLine($"  run {run + 1}, {kinds[k].Name}: {r.ProcessorMs / r.Frames:F2} ms of processor a frame over {r.Frames} frames, peak {r.PeakKiB / 1024:F0} MiB{(r.AtExit != null ? " (at exit: " + r.AtExit + ")" : "")}{(r.FrameLine != null ? "; " + r.FrameLine : "")}");
                }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"paced window, {seconds} s each, {runs} runs taking turns ({Environment.ProcessorCount} cores, load average {Rendering.RenderBenchmark.LoadAverage()}); medians, ratios pair by pair to the bare loop with 4x multisampling (and without):");
        for (var k = 0; k < kinds.Length; k++)
        {
            var cpu = results[k].Select(r => r.ProcessorMs / r.Frames).ToList();
            var peak = results[k].Select(r => r.PeakKiB / 1024).ToList();
            double Ratio(int baseline, Func<Result, double> of) => Stats.Median(results[k].Zip(results[baseline], (a, b) => of(a) / of(b)).ToList());
            Console.WriteLine($"  {kinds[k].Name,-24} processor {Stats.Median(cpu):F2} ms/frame ({Ratio(0, r => r.ProcessorMs / r.Frames):F2} ×, {Ratio(1, r => r.ProcessorMs / r.Frames):F2} ×), " +
                $"peak memory {Stats.Median(peak):F0} MiB ({Ratio(0, r => r.PeakKiB):F2} ×, {Ratio(1, r => r.PeakKiB):F2} ×)");
            foreach (var r in results[k].Where(r => r.FrameLine != null)) Console.WriteLine($"      {r.FrameLine}");
        }
        return 0;
    }

    private sealed record Result(int Exit, double ProcessorMs, double Frames, double PeakKiB, string? FrameLine, string Error)
    {
        /// <summary>Where the memory was at exit: the managed heap, anonymous and file-backed resident pages.</summary>
        public string? AtExit => MemoryLine().Match(Error) is { Success: true } m ? m.Value : null;
    }

    private static Result Launch(string exe, string[] args, string state)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["XDG_STATE_HOME"] = state;
        psi.Environment["QUILLFERN_TRACE_T0"] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + exe);
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        var text = error.Result;
        var exit = ExitLine().Match(text);
        var framesLine = FramesLine().Match(text);
        double Number(Group g) => g.Success ? double.Parse(g.Value, CultureInfo.InvariantCulture) : double.NaN;
        var frames = exit.Groups[3].Success ? Number(exit.Groups[3]) : framesLine.Success ? Number(framesLine.Groups[1]) : double.NaN;
        return new Result(p.ExitCode, Number(exit.Groups[2]), frames, Number(exit.Groups[1]), framesLine.Success ? framesLine.Value : null, text);
    }

    [GeneratedRegex(@"peak memory (\d+) KiB, processor (\d+) ms(?:, (\d+) frames)?")]
    private static partial Regex ExitLine();

    [GeneratedRegex(@"managed heap \d+ MiB committed, resident \d+ KiB anonymous, \d+ KiB files")]
    private static partial Regex MemoryLine();

    [GeneratedRegex(@"frames (\d+): median .*?over 33 ms \d+")]
    private static partial Regex FramesLine();
}
