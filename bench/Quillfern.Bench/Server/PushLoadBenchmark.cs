/*
 * Measures server processes from the outside: memory comes from /proc, arrival times from raw
 * sockets and request rates from an HttpClient. RunAsync drives the phases in a fixed order, since
 * each relies on the one before: start the processes, warm them, take the memory baseline, open
 * the streams, time the sends, close the streams, then request the catalogue. ServerProcess and
 * BrokerProcess each own a child process and kill it on Dispose. Each StreamClient owns one socket
 * and the text received but not yet matched, which carries over from one send to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillfern.Bench.Server;

/// <summary>
/// The level server under load, on loopback only: it starts the built server (one instance, or two with a
/// Redis broker of its own), holds many push streams open against it, times one message reaching all of
/// them, and counts catalogue requests a second answered 200 and 304. Every loop is bounded in count and
/// time, and everything it started is stopped by the end.
///   dotnet run -c Release --project bench/Quillfern.Bench -- pushload [--streams 10000] [--sends 7] [--seconds 5] [--redis]
/// </summary>
public static partial class PushLoadBenchmark
{
    public static int Run(string[] args)
    {
        var streams = IntOption(args, "--streams", 10_000);
        var sends = IntOption(args, "--sends", 7);
        var seconds = IntOption(args, "--seconds", 5);
        var redis = args.Contains("--redis");
        Console.WriteLine($"pushload: {streams} streams, {sends} sends, {seconds} s of catalogue requests, {(redis ? "two instances and Redis" : "one instance")}; " +
                          $"{Environment.ProcessorCount} cores, load {Rendering.RenderBenchmark.LoadAverage()}");
        return RunAsync(streams, sends, seconds, redis).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Any exception ends the run, but the finally block still stops each server that was added to
    /// the list.
    /// </summary>
    private static async Task<int> RunAsync(int streamCount, int sends, int seconds, bool withRedis)
    {
        var root = Startup.StartupBenchmark.RepositoryRoot();
        // Declared outside the try, so it is disposed after the finally block: the servers stop
        // before the broker they are connected to.
        using var broker = withRedis ? BrokerProcess.Start() : null;
        var servers = new List<ServerProcess>();
        try
        {
            var catalogue = Path.Combine(Path.GetTempPath(), "pushload-" + Guid.NewGuid().ToString("N") + ".txt");
            // The server is pointed at a temporary copy, which keeps the repository's own level
            // file out of the run.
            await File.WriteAllTextAsync(catalogue, File.ReadAllText(Path.Combine(root, "src", "Quillfern", "Content", "Levels.txt")));
            for (var i = 0; i < (withRedis ? 2 : 1); i++) servers.Add(await ServerProcess.StartAsync(root, catalogue, broker?.Configuration));

            // Warm the server's paths before the baseline, so the figure is the streams' own cost.
            using (var http = new HttpClient()) await http.GetStringAsync(new Uri(servers[0].Address, "/www/Tinmarsh/Levels.txt"));
            await using (var warm = await StreamClient.OpenAsync(servers[0].Address)) await Send(servers[0].Address, "warm-up");
            await Task.Delay(500);
            var baseline = servers.Select(s => s.ResidentBytes()).ToArray();

            var opened = Stopwatch.StartNew();
            var clients = await OpenManyAsync(servers, streamCount);
            Console.WriteLine($"streams: {clients.Count} open in {opened.Elapsed.TotalSeconds:0.0} s");
            await Task.Delay(1000);
            for (var i = 0; i < servers.Count; i++)
            {
                // Growth is divided by the streams this server holds, not by the total. With
                // 10,000 streams on one server, growth of 100 MiB prints as 10.2 KiB a stream;
                // with two servers each holds 5,000.
                var grown = servers[i].ResidentBytes() - baseline[i];
                var held = clients.Count(c => c.Server == servers[i].Address);
                Console.WriteLine($"server {i + 1}: {held} streams, resident {servers[i].ResidentBytes() / 1048576.0:0.0} MiB " +
                                  $"({baseline[i] / 1048576.0:0.0} MiB before): {grown / (double)held / 1024:0.0} KiB a stream");
            }

            var medians = new List<double>();
            var p99s = new List<double>();
            var lasts = new List<double>();
            for (var n = 1; n <= sends; n++)
            {
                // The clock starts before the POST, so its cost is part of each arrival time.
                // Reading starts only once the POST has returned, and events that came sooner wait
                // in the socket, so no arrival is shorter than the POST itself.
                var start = Stopwatch.GetTimestamp();
                // With two servers the sends alternate, starting with the second: 1 % 2 picks
                // index 1 and 2 % 2 picks index 0.
                await Send(servers[n % servers.Count].Address, "n" + n.ToString(CultureInfo.InvariantCulture));
                // Waits for every stream before the next send. This also keeps to one read at a
                // time per client, which its unlocked buffer needs.
                var arrived = await Task.WhenAll(clients.Select(c => c.NextMessageAsync(TimeSpan.FromSeconds(30))));
                // Zero stands for no arrival, either because the time ran out or because the
                // server closed the stream. These are left out of the timings below.
                var late = arrived.Count(t => t == 0);
                var ms = arrived.Where(t => t != 0).Select(t => Stopwatch.GetElapsedTime(start, t).TotalMilliseconds).ToArray();
                // Each send gives one median, one p99 and one last arrival; the report then takes
                // the median of each list, so a single odd send has little effect.
                medians.Add(Stats.Median(ms));
                p99s.Add(Stats.Percentile(ms, 0.99));
                lasts.Add(ms.Max());
                if (late > 0) Console.WriteLine($"send {n}: {late} streams got nothing within 30 s");
            }
            Console.WriteLine($"one message to all {clients.Count} streams (median of {sends} sends): median arrival {Stats.Median(medians):0.0} ms, " +
                              $"p99 {Stats.Median(p99s):0.0} ms, last {Stats.Median(lasts):0.0} ms");

            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
            // Gives the servers time to notice the closed sockets and release what they held
            // before memory is read again.
            await Task.Delay(2000);
            for (var i = 0; i < servers.Count; i++)
                Console.WriteLine($"server {i + 1} after the streams closed: resident {servers[i].ResidentBytes() / 1048576.0:0.0} MiB");

            await CatalogueRateAsync(servers[0].Address, seconds);
            File.Delete(catalogue);
            return 0;
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    /// <summary>
    /// Opens the streams in batches and waits for each batch, so at most 250 connections are being
    /// set up at once: 600 streams go as 250, 250 and 100. The running index modulo the server
    /// count deals them out in turn, so two servers differ by at most one stream.
    /// </summary>
    private static async Task<List<StreamClient>> OpenManyAsync(List<ServerProcess> servers, int count)
    {
        var clients = new List<StreamClient>(count);
        const int batch = 250;
        for (var i = 0; i < count; i += batch)
        {
            var open = Enumerable.Range(i, Math.Min(batch, count - i))
                .Select(k => StreamClient.OpenAsync(servers[k % servers.Count].Address));
            clients.AddRange(await Task.WhenAll(open));
        }
        return clients;
    }

    private static async Task Send(Uri server, string from)
    {
        using var http = new HttpClient();
        // The value goes into the JSON without escaping, so callers must pass plain text with no
        // quotes or backslashes, as "warm-up" and "n1" are.
        using var reply = await http.PostAsync(new Uri(server, "/push/send"),
            new StringContent($$"""{"from":"{{from}}"}""", Encoding.UTF8, "application/json"));
        // A refused send throws here and ends the run, rather than leaving each stream to wait out
        // its 30 s.
        reply.EnsureSuccessStatusCode();
    }

    private static async Task CatalogueRateAsync(Uri server, int seconds)
    {
        // Matches the 64 workers below, so each can have a connection of its own and none queues
        // for one.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 64 };
        using var http = new HttpClient(handler);
        var address = new Uri(server, "/www/Tinmarsh/Levels.txt");
        // One plain request supplies the ETag for the conditional pass and the body size for the
        // report.
        using var first = await http.GetAsync(address);
        var tag = first.Headers.ETag!;
        var size = (await first.Content.ReadAsByteArrayAsync()).Length;
        // The first pass fetches the full file and expects 200; the second sends the ETag and
        // expects 304.
        foreach (var conditional in new[] { false, true })
        {
            // Stopwatch ticks depend on the platform, so seconds are scaled by Frequency: at
            // 1,000,000,000 ticks a second, 5 s is 5,000,000,000 ticks.
            var until = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
            var counts = await Task.WhenAll(Enumerable.Range(0, 64).Select(async _ =>
            {
                var n = 0;
                // Checked only before a request starts, so one already under way at the end still
                // finishes and counts.
                while (Stopwatch.GetTimestamp() < until)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, address);
                    if (conditional) request.Headers.IfNoneMatch.Add(tag);
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    // Other statuses are not counted, so a server that ignored the ETag would show
                    // as a low 304 rate and not as a fast one.
                    if ((int)response.StatusCode == (conditional ? 304 : 200)) n++;
                }
                return n;
            }));
            Console.WriteLine($"catalogue ({size} bytes) answered {(conditional ? "304" : "200")}: {counts.Sum() / (double)seconds:0} requests a second (64 connections, client on the same machine)");
        }
    }

    /// <summary>
    /// A missing name or a name with nothing after it gives the fallback, but a value that isn't an
    /// integer throws before any process is started.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The group stops at the first white space, leaving just the address with the port the server
    /// was really given.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();

    /// <summary>The built level server as a child process on a port the system gives it.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, Uri address)
        {
            _process = process;
            Address = address;
        }

        public Uri Address { get; }

        /// <summary>
        /// Returns once the server has printed its address, which is the only way to learn the port
        /// when it is asked to listen on port 0.
        /// </summary>
        public static async Task<ServerProcess> StartAsync(string root, string catalogue, string? redis)
        {
            // Uses the server build of the same configuration as the benchmark's own output
            // folder; any path without /Debug/ means Release.
            var configuration = AppContext.BaseDirectory.Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
            var dll = Path.Combine(root, "src", "Quillfern.LevelServer", "bin", configuration, "net10.0", "Quillfern.LevelServer.dll");
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--LevelServer:CatalogueFile=" + catalogue, "--Logging:LogLevel:Default=Warning",
                         "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" })
                info.ArgumentList.Add(a);
            if (redis != null) info.ArgumentList.Add("--LevelServer:Redis=" + redis);
            var process = Process.Start(info)!;
            // Continuations run elsewhere, so the code awaiting the address doesn't run on the
            // callback that reads the server's output.
            var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Both handlers are attached before reading begins, so the address can't be missed.
            // They go on reading for the life of the process, since a full pipe would block the
            // server.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(30)));
            }
            catch
            {
                // No ServerProcess exists yet to own the child, so it must be killed here before
                // the exception goes on.
                process.Kill();
                process.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Linux only. The line has the form "VmRSS: 123456 kB"; splitting on spaces puts the
        /// number at index 1, and times 1024 it gives 126,418,944 bytes.
        /// </summary>
        public long ResidentBytes()
        {
            var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Kill returns before the process is gone, so this waits until it has really
                // ended.
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    /// <summary>A Redis server of the benchmark's own, with no persistence.</summary>
    private sealed class BrokerProcess : IDisposable
    {
        private readonly Process _process;

        private BrokerProcess(Process process, int port)
        {
            _process = process;
            Configuration = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        }

        public string Configuration { get; }

        /// <summary>
        /// Redis is given its port on the command line, so a listener on port 0 first finds a free
        /// one. It must be stopped before Redis can bind the same port.
        /// </summary>
        public static BrokerProcess Start()
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            var process = Process.Start(new ProcessStartInfo("redis-server",
                ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
                { UseShellExecute = false, RedirectStandardOutput = true })!;
            // The output is read and dropped: it stays out of the report, and the pipe can't fill
            // up and block Redis.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            // A fixed wait for Redis to start listening, because the servers that connect to it
            // are started next.
            Thread.Sleep(300);
            return new BrokerProcess(process, port);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    /// <summary>One game's stream on a bare socket (an HttpClient each would measure the client, not the server).</summary>
    private sealed class StreamClient : IAsyncDisposable
    {
        private readonly Socket _socket;
        private readonly byte[] _buffer = new byte[4096];
        /// <summary>
        /// A receive can end in the middle of an event or hold several, so whatever has not been
        /// matched stays here for the next call.
        /// </summary>
        private readonly StringBuilder _pending = new();

        private StreamClient(Socket socket, Uri server)
        {
            _socket = socket;
            Server = server;
        }

        public Uri Server { get; }

        public static async Task<StreamClient> OpenAsync(Uri server)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(IPAddress.Loopback, server.Port);
            await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /push/stream HTTP/1.1\r\nHost: {server.Authority}\r\nAccept: text/event-stream\r\n\r\n"));
            var client = new StreamClient(socket, server);
            // Waits up to 30 s for the token event. Finding it also removes the response headers
            // from the pending text, so they need no parsing.
            await client.ReadUntilAsync("event: token", TimeSpan.FromSeconds(30));
            return client;
        }

        /// <summary>The timestamp at which the next message event arrived; 0 if none came in time.</summary>
        public async Task<long> NextMessageAsync(TimeSpan timeout) =>
            await ReadUntilAsync("event: message", timeout) ? Stopwatch.GetTimestamp() : 0;

        /// <summary>
        /// Searches the kept text before receiving, so an event that came in with an earlier one is
        /// found without waiting. A marker split as "event: mes" and "sage" matches once the second
        /// part is appended. Only text up to the marker's end is removed; the data line left behind
        /// is passed over by the next search. Calls on one client must not overlap, as they share
        /// the buffer and the pending text.
        /// </summary>
        private async Task<bool> ReadUntilAsync(string marker, TimeSpan timeout)
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                while (true)
                {
                    var text = _pending.ToString();
                    var at = text.IndexOf(marker, StringComparison.Ordinal);
                    if (at >= 0)
                    {
                        _pending.Remove(0, at + marker.Length);
                        return true;
                    }
                    var n = await _socket.ReceiveAsync(_buffer, SocketFlags.None, cts.Token);
                    // Zero bytes means the server closed the connection, so no further event can
                    // come.
                    if (n == 0) return false;
                    _pending.Append(Encoding.UTF8.GetString(_buffer, 0, n));
                }
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }

        public ValueTask DisposeAsync()
        {
            _socket.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
