/*
 * Runs server and client inside this one process: Run calls Measure twice a round, first with
 * small messages and then with the endless line, and prints medians over the rounds. Measure
 * starts a loopback listener on a background task, points a DesktopPushMessaging at it and samples
 * the process's memory until a time limit or a hang-up. The two sides share only the byte count
 * and the hang-up flag, which go through Interlocked and Volatile because they cross threads. The
 * order matters: memory is read for the baseline before the client exists, and the server task has
 * ended before the byte count is read for the result.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;

namespace Quillfern.Bench.Server;

/// <summary>
/// What a hostile push server costs the game: a loopback server answers the stream with one endless line
/// (no line end, as many bytes as the game takes), and the game's push client reads it until it hangs up.
/// Reports the process's managed heap and resident memory at their highest while it read, against the same
/// client reading ordinary small messages, medians over several rounds.
///   dotnet run -c Release --project bench/Quillfern.Bench -- pushline [--rounds 5] [--megabytes 400]
/// </summary>
public static class PushLineMemoryBenchmark
{
    public static int Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 5);
        var megabytes = Option(args, "--megabytes", 400);
        Console.WriteLine($"pushline: {rounds} rounds, an endless line of up to {megabytes} MB against small messages");
        var small = new List<(double Heap, double Resident)>();
        var endless = new List<(double Heap, double Resident, double Taken)>();
        for (var r = 0; r < rounds; r++)
        {
            // Both cases run in each round, so a slow change in the process's heap or the
            // machine's load falls on both series. The third value is dropped because only the
            // endless case counts the bytes it sends.
            var (h0, r0, _) = Measure(endlessLine: false, megabytes).GetAwaiter().GetResult();
            small.Add((h0, r0));
            endless.Add(Measure(endlessLine: true, megabytes).GetAwaiter().GetResult());
        }
        Console.WriteLine($"small messages: highest managed heap growth {Stats.Median(small.Select(s => s.Heap).ToList()):0.00} MiB, resident {Stats.Median(small.Select(s => s.Resident).ToList()):0.0} MiB");
        Console.WriteLine($"endless line:   highest managed heap growth {Stats.Median(endless.Select(s => s.Heap).ToList()):0.00} MiB, resident {Stats.Median(endless.Select(s => s.Resident).ToList()):0.0} MiB; " +
                          $"the server got {Stats.Median(endless.Select(s => s.Taken).ToList()):0.0} MiB out before the game hung up");
        return 0;
    }

    /// <summary>
    /// Returns the highest growth over the baseline, in MiB, and the MiB the server wrote. The
    /// peaks start at zero, so memory that only shrinks is reported as 0. The server's own buffers
    /// live in the same process and count towards the growth too.
    /// </summary>
    private static async Task<(double Heap, double Resident, double Taken)> Measure(bool endlessLine, int megabytes)
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        long taken = 0;
        var connections = 0;
        var hungUp = false;
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref connections);
                var stream = client.GetStream();
                var head = new byte[4096];
                _ = await stream.ReadAsync(head, stop.Token);
                // With no Content-Length and with Connection: close, the body lasts until the
                // socket closes, so the stream needs no length up front.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/event-stream\r\nConnection: close\r\n\r\n"), stop.Token);
                var chunk = new byte[64 * 1024];
                try
                {
                    if (endlessLine)
                    {
                        Array.Fill(chunk, (byte)'x');
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("data: "), stop.Token);
                        // The long literal keeps the product out of int range trouble: 400 gives
                        // 419,430,400 bytes, or 6,400 chunks of 64 KiB, and 2048 or more would
                        // already overflow an int.
                        for (long sent = 0; sent < megabytes * 1048576L; sent += chunk.Length)
                        {
                            await stream.WriteAsync(chunk, stop.Token);
                            // Counts what the socket accepted, which includes bytes still in the
                            // system's buffers, so the figure can be above what the client has
                            // read.
                            Interlocked.Add(ref taken, chunk.Length);
                        }
                    }
                    else
                    {
                        for (var i = 0; i < 2000; i++)
                            await stream.WriteAsync(Encoding.ASCII.GetBytes($"event: message\ndata: {{\"from\":\"news {i}\"}}\n\n"), stop.Token);
                        // Holds the connection open briefly after the last message, since leaving
                        // this block closes it.
                        await Task.Delay(300, stop.Token);
                    }
                }
                catch (IOException) { Volatile.Write(ref hungUp, true); }
            }
        });
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Passing true collects first, so the baseline is live data. The samples below pass false,
        // so their growth includes garbage not yet collected.
        var heap0 = GC.GetTotalMemory(true);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var resident0 = process.WorkingSet64;
        long heapPeak = 0, residentPeak = 0;
        var folder = Directory.CreateTempSubdirectory("pushline-").FullName;
        using (var push = new DesktopPushMessaging(new Uri($"http://127.0.0.1:{port}/push/stream"), Path.Combine(folder, "token"),
                   () => DependencyStatus.Available) { FirstRetry = TimeSpan.FromSeconds(30) })
        {
            push.MessageReceived += (_, _) => { };
            var deadline = Stopwatch.StartNew();
            // Small messages are sampled for the full 2 s. The endless line stops at the hang-up,
            // or at 20 s if the client never closes.
            while (deadline.Elapsed < TimeSpan.FromSeconds(endlessLine ? 20 : 2) && (!endlessLine || !Volatile.Read(ref hungUp)))
            {
                heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false) - heap0);
                // Process keeps the values it has read, so without Refresh every sample would
                // repeat the first.
                process.Refresh();
                residentPeak = Math.Max(residentPeak, process.WorkingSet64 - resident0);
                await Task.Delay(5);
            }
        }
        stop.Cancel();
        listener.Stop();
        // Cancelling normally makes the pending accept throw, so an exception here is the expected
        // end of the server task.
        try { await serving; } catch (Exception) { }
        Directory.Delete(folder, recursive: true);
        return (heapPeak / 1048576.0, residentPeak / 1048576.0, Interlocked.Read(ref taken) / 1048576.0);
    }

    /// <summary>
    /// A missing name, a name with nothing after it and a value that isn't an integer all give the
    /// fallback: "--rounds x" means 5 rounds.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
