using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Quillfern.BareWindow;

/// <summary>
/// The least a program needs to show the game's window: open it at 540 × 960 with the same flags, draw
/// 30 cubes once, close. The start-up benchmark times this against the game.
/// With <c>--paced SECONDS</c> it draws them at 60 frames a second for that long instead, pacing itself as
/// the game does (sleeping between frames), the baseline of the paced window benchmark; <c>--msaa off</c>
/// opens the window without 4× multisampling.
/// With QUILLFERN_TRACE_T0 set (a Stopwatch timestamp from the parent) it prints when its first frame was
/// shown and, at exit, its peak memory, processor time and frames.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Mark("main");
        var paced = 0.0;
        var msaa = true;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--paced") paced = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--msaa") msaa = args[i + 1] != "off";
        }
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Bare");
        Mark("window open");
        var camera = new Camera3D(new Vector3(0, 8, -10), new Vector3(0, 0, 12), Vector3.UnitY, 60, CameraProjection.Perspective);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        do
        {
            var start = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 220, 255));
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < 30; i++) Raylib.DrawCube(new Vector3(-4.5f + i % 10, 0.5f, 2 + i / 10 * 2.5f), 1, 1, 1, new Color(255, 90, 95, 255));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (++frames == 1) Mark("first frame");
            while (paced > 0 && clock.Elapsed.TotalSeconds - start < 1.0 / 60) Thread.Sleep(1);
        }
        while (clock.Elapsed.TotalSeconds < paced);
        Raylib.CloseWindow();
        Mark($"exit, peak memory {PeakResidentKilobytes()} KiB, processor {Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms, {frames} frames, " +
            $"managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1024 / 1024} MiB committed, resident {Status("RssAnon")} KiB anonymous, {Status("RssFile")} KiB files");
        return 0;
    }

    private static long PeakResidentKilobytes() => Status("VmHWM");

    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }

    private static void Mark(string what)
    {
        if (!long.TryParse(Environment.GetEnvironmentVariable("QUILLFERN_TRACE_T0"), out var t0)) return;
        Console.Error.WriteLine($"[start-up] {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms {what}");
    }
}
