using Quillfern.Bench.Core;
using Quillfern.Bench.Game;
using Quillfern.Bench.Physics;
using Quillfern.Bench.Play;
using Quillfern.Bench.Rendering;
using Quillfern.Bench.Startup;

namespace Quillfern.Bench;

/// <summary>Run one group: dotnet run -c Release --project bench/Quillfern.Bench -- NAME</summary>
public static class Program
{
    private static string[] _args = [];

    private static readonly Dictionary<string, Func<int>> Benchmarks = new()
    {
        ["core"] = () => { FrameLoopBenchmark.Run(Console.Out); return 0; },
        ["prefs"] = PreferenceStoreBench.Run,
        ["playscene"] = PlaySceneBenchmark.Run,
        ["physics"] = () => { PhysicsStepBenchmark.Run(Console.Out); return 0; },
        // play --sweep: every shipped level and a few generated ones, steering and pushing blocks off.
        ["play"] = () => AutopilotPlayBenchmark.Run(_args),
        // Needs a display too.
        ["playwindow"] = PlayWindowBenchmark.Run,
        // Needs a display: the built game and the bare loop as child processes at 60 frames a second.
        ["pacedwindow"] = () => PacedWindowBenchmark.Run(_args),
        // Needs a display too: the banner and a full-screen advert against the play scene alone.
        ["adwindow"] = Ads.AdWindowBenchmark.Run,
        // Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" ... -- render
        ["render"] = () => { RenderBenchmark.Run(Console.Out); return 0; },
        // Needs a display; starts the built game and a bare Raylib program as child processes.
        ["startup"] = () => StartupBenchmark.Run(_args),
        // The level server under load on loopback: push streams held, fan-out time, catalogue requests a second.
        ["pushload"] = () => Server.PushLoadBenchmark.Run(_args),
        // The game's push client against a server sending one endless line: memory at its highest.
        ["pushline"] = () => Server.PushLineMemoryBenchmark.Run(_args),
        // Needs a display: the daily gift claimed while stand-in timer programs take a second a call.
        ["claim"] = () => Desktop.ClaimStallBenchmark.Run(_args),
    };


    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "core";
        _args = args.Skip(1).ToArray();
        if (Benchmarks.TryGetValue(which, out var run)) return run();
        Console.Error.WriteLine($"Unknown benchmark '{which}'. Known: {string.Join(", ", Benchmarks.Keys)}");
        return 2;
    }
}
