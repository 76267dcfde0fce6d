/*
 * Opens a preference store in a fresh temporary folder for each of two synchronous modes and times
 * integer writes, string writes and reads against it. Writes go through Time, which measures each
 * call by itself, while reads go through TimeBatches, which averages over many calls. The store
 * must be disposed before its folder is deleted, so the delete stands after the using block.
 */
using Quillfern.Progress;
using System.Diagnostics;
using Quillfern.Engine.Storage;

namespace Quillfern.Bench;

/// <summary>
/// One preference write and one read, timed call by call; prints the medians for each synchronous
/// mode. Run: dotnet run -c Release --project bench/Quillfern.Bench -- prefs
/// </summary>
public static class PreferenceStoreBench
{
    public static int Run()
    {
        foreach (var mode in new[] { SynchronousMode.Full, SynchronousMode.Normal })
        {
            var folder = Path.Combine(Path.GetTempPath(), "quillfern-bench", Guid.NewGuid().ToString("N"));
            var opened = Stopwatch.StartNew();
            using (var store = PreferenceStore.Open(folder, mode))
            {
                var openMs = opened.Elapsed.TotalMilliseconds;
                // These 200 writes are not timed; they keep first-call costs out of the medians
                // below.
                for (var i = 0; i < 200; i++) store.SetInt($"warm{i}", i);
                // The remainder cycles through 40 keys, so 2000 calls write each key 50 times,
                // each time with a new value.
                var writes = Time(2000, i => store.SetInt($"Stashling_Lock_Texture_{i % 40}", i));
                var textWrites = Time(2000, i => store.SetString(PrefKeys.IncompleteLevel, $"1 2 3 {i}"));
                // The key strings are built beforehand so that the timed reads do not include
                // formatting them.
                var keys = Enumerable.Range(0, 40).Select(k => $"Stashling_Lock_Texture_{k}").ToArray();
                var reads = TimeBatches(21, 10000, i => store.GetInt(keys[i % 40]));
                Console.WriteLine($"{mode,-6}: open {openMs:F1} ms; SetInt median {writes:F1} µs; SetString median {textWrites:F1} µs; GetInt median {reads * 1000:F0} ns (batched)");
            }
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    // Reads are too quick to time one by one: median over batches of the mean per call.
    private static double TimeBatches(int batches, int perBatch, Action<int> op)
    {
        var samples = new double[batches];
        for (var b = 0; b < batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBatch; i++) op(i);
            samples[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / perBatch;
        }
        Array.Sort(samples);
        return samples[batches / 2];
    }

    private static double Time(int n, Action<int> op)
    {
        var samples = new double[n];
        for (var i = 0; i < n; i++)
        {
            var start = Stopwatch.GetTimestamp();
            op(i);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        // With 2000 samples this is index 1000, the upper of the two middle values.
        return samples[n / 2];
    }
}
