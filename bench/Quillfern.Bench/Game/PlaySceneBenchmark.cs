/*
 * Runs three stages on one headless game and its preferences: a warm-up, timed scene loads, then
 * timed level builds. The level preference is written before the load it is meant for. The reload
 * stage times the load call alone, while the build stage leaves the load out and times the frames
 * run until the spawner reports its build finished.
 */
using Quillfern.Engine.Scenes;
using Quillfern.Progress;
using System.Diagnostics;
using Quillfern.Engine.Device;
using Quillfern.Engine.Core;
using Quillfern.Settings;
using Quillfern.Engine.Storage;
using Quillfern.Levels;

namespace Quillfern.Bench.Game;

/// <summary>Reloading "PlayScene" (destroy and rebuild, before any platform is placed) and building the largest generated level.</summary>
public static class PlaySceneBenchmark
{
    public static int Run()
    {
        using var game = HeadlessGame.Start(level: 1);
        var host = game.Host;
        var scenes = host.Runtime.Scenes;

        // Warm up: content, templates and code paths.
        for (var i = 0; i < 20; i++)
        {
            scenes.LoadImmediately(GameBootstrap.PlaySceneName);
            host.RunFrames(3);
        }

        Preferences.SetInt(PrefKeys.CurrentLevel, 30);
        var reloadMs = new List<double>();
        var reloadBytes = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            scenes.LoadImmediately(GameBootstrap.PlaySceneName);
            reloadMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            reloadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Runs after both readings, so the new scene's first frame counts in neither figure.
            host.RunFrames(1);
        }

        var buildMs = new List<double>();
        var buildBytes = new List<double>();
        var platforms = 0;
        for (var i = 0; i < 40; i++)
        {
            // Seeds 1000 to 1039 make the passes differ from one another yet repeat from run to
            // run.
            RandomSource.Seed(1000 + i);
            // Gives levels 501, 505, 509 and 513 in turn, ten passes each.
            Preferences.SetInt(PrefKeys.CurrentLevel, 501 + 4 * (i % 4)); // every group, 12 platforms each
            Preferences.DeleteKey(PrefKeys.IncompleteLevel);
            scenes.LoadImmediately(GameBootstrap.PlaySceneName);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            // The IsDestroyed test keeps a spawner left over from the replaced scene from ending
            // the wait at once; a null Instance does not match either.
            host.RunUntil(() => PrefabSpawner.Instance is { IsDestroyed: false, BuildFinished: true }, 100);
            buildMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            buildBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Overwritten on each pass, so the report shows the last pass's count.
            platforms = PrefabSpawner.Instance!.Generated_Platform_1.Count;
        }

        Console.WriteLine($"play scene reload: median {Stats.Median(reloadMs):F2} ms, {Stats.Median(reloadBytes) / 1024:F0} KiB allocated");
        Console.WriteLine($"largest generated level ({platforms} platforms): build median {Stats.Median(buildMs):F2} ms over its frames, {Stats.Median(buildBytes) / 1024:F0} KiB allocated");
        return 0;
    }
}
