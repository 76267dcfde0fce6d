/*
 * Runs a separate store-writer process again and again, kills it after a chosen number of
 * acknowledged writes, and reopens its store file here to see what survived. Each round has its
 * own folder under one temporary root, so no round sees another's file. The writer's standard
 * output is the link between the two processes: a line "ok N" is its promise that write N is
 * stored, and the test holds it to that.
 */
using System.Diagnostics;
using System.Globalization;
using Quillfern.Engine.Storage;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// Writers killed with SIGKILL part-way through: every write acknowledged before the kill is there
/// on the next open, and no kill leaves a file that is set aside.
/// </summary>
[Collection(nameof(WriterKillTests))] // child processes only
public sealed class WriterKillTests : IDisposable
{
    private const int Kills = 25;
    private readonly string _root = Directory.CreateTempSubdirectory("qf-writer-kills-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static Process StartWriter(string path)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillfern.StoreWriter.dll"));
        info.ArgumentList.Add(path);
        info.ArgumentList.Add("1000000");
        return Process.Start(info) ?? throw new InvalidOperationException("The store writer did not start.");
    }

    [Fact]
    public void Twenty_five_kills_of_a_writer_lose_no_acknowledged_write()
    {
        var random = new Random(10);
        var lost = new List<string>();
        for (var kill = 0; kill < Kills; kill++)
        {
            var path = Path.Combine(_root, $"kill-{kill}", PreferenceStore.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The upper bound is exclusive, so the kill comes at write 1 to 119; the fixed seed
            // gives the same points on each run.
            var killAt = random.Next(1, 120);
            var acknowledged = -1;
            using (var writer = StartWriter(path))
            {
                while (writer.StandardOutput.ReadLine() is { } line)
                {
                    if (!line.StartsWith("ok ", StringComparison.Ordinal)) continue;
                    acknowledged = int.Parse(line[3..], CultureInfo.InvariantCulture);
                    if (acknowledged < killAt) continue;
                    writer.Kill(); // SIGKILL: nothing is flushed or closed
                    break;
                }
                Assert.True(writer.WaitForExit(20_000));
            }
            // If the output ends before killAt is reached, the loop leaves without a kill and the
            // round would prove nothing.
            Assert.True(acknowledged >= killAt, $"kill {kill}: the writer stopped by itself after {acknowledged}");

            using var store = PreferenceStore.OpenFile(path);
            Assert.Null(store.SetAsidePath);
            Assert.True(store.IsPersistent);
            // Write numbers start at 0. With 57 the last number read, n0 to n57 and t0 to t57 must
            // match; a later write may have landed unread, so it is not checked.
            for (var i = 0; i <= acknowledged; i++)
                if (store.GetInt($"n{i}", -1) != i || store.GetString($"t{i}") != $"v{i}")
                    lost.Add($"kill {kill}: write {i} of {acknowledged}");
        }
        Assert.Empty(lost);
    }
}
