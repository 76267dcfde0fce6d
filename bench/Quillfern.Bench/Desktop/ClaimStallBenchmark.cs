using Quillfern.Engine.Scenes;
using System.Diagnostics;
using System.Globalization;
using Quillfern.Engine.Hosting;
using Quillfern.Progress;

namespace Quillfern.Bench.Desktop;

/// <summary>
/// The daily gift claimed in a real window (run under xvfb-run) while the desktop's timer programs are
/// slow: stand-in <c>systemctl</c> and <c>notify-send</c> on the PATH, each <c>systemctl</c> call taking
/// a second. Frame times (paced at 60 Hz) from the claim on, against the same run with no timer programs
/// at all; the claim must not show as a frame.
/// </summary>
public static class ClaimStallBenchmark
{
    private const int ClaimFrame = 90;
    private const int Frames = 330;

    public static int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("This benchmark needs a display: xvfb-run -a -s \"-screen 0 1280x1024x24\" ...");
            return 2;
        }
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1.0;
        var root = Directory.CreateTempSubdirectory("quillfern-claim-").FullName;
        var path = Environment.GetEnvironmentVariable("PATH");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            var tools = Path.Combine(root, "tools");
            Directory.CreateDirectory(tools);
            Script(Path.Combine(tools, "systemctl"), $"sleep {seconds.ToString(CultureInfo.InvariantCulture)}\nexit 0\n");
            Script(Path.Combine(tools, "notify-send"), "exit 0\n");
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(root, "config"));

            // Only the stand-ins on the PATH, or none: no machine's own systemd takes part.
            Environment.SetEnvironmentVariable("PATH", Path.Combine(root, "none"));
            var plain = Measure(Path.Combine(root, "plain"));
            Environment.SetEnvironmentVariable("PATH", tools);
            var slow = Measure(Path.Combine(root, "slow"));
            var timers = Directory.Exists(Path.Combine(root, "config", "systemd", "user"))
                ? Directory.GetFiles(Path.Combine(root, "config", "systemd", "user"), "*.timer").Length : 0;

            Console.WriteLine($"Daily gift claimed at frame {ClaimFrame}, {Frames - ClaimFrame} frames measured from it, 60 Hz pacing.");
            Console.WriteLine($"Stand-in systemctl: {seconds:0.0} s a call; timers it was handed: {timers} (the ten start reminders and the gift's).");
            Report("no timer programs", plain);
            Report("slow timer programs", slow);
            Console.WriteLine($"ratio, median slow / plain: {Stats.Median(slow) / Stats.Median(plain):0.00}; max slow: {slow.Max():0.0} ms");
            return slow.Max() > 33.0 ? 1 : 0;
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static List<double> Measure(string dataDir)
    {
        var (runtime, _) = Play.BenchGame.Start(dataDir, window: true);
        var times = new List<double>();
        var last = Stopwatch.GetTimestamp();
        var options = new WindowHostOptions
        {
            Silent = true,
            LiveInput = false,
            // The start-up scene schedules the ten start reminders, as a player's start does.
            OnStarted = r => r.Scenes.LoadImmediately(GameBootstrap.StartupSceneName),
            OnFrameDrawn = (r, frame) =>
            {
                var now = Stopwatch.GetTimestamp();
                if (frame > ClaimFrame) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                if (frame == ClaimFrame)
                    r.World.FindAll<DailyReward>().FirstOrDefault()?.Claim_Reward();
                if (frame >= Frames) r.RequestQuit();
            },
        };
        using var host = new WindowHost(runtime, options);
        host.Run();
        return times;
    }

    private static void Report(string what, List<double> times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-22} median {Stats.Median(times):0.0} ms, p99 {Stats.Percentile(times, 0.99):0.0} ms, max {times.Max():0.0} ms, over 33 ms: {times.Count(t => t > 33.0)}"));

    private static void Script(string file, string body)
    {
        File.WriteAllText(file, "#!/bin/sh\n" + body);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
