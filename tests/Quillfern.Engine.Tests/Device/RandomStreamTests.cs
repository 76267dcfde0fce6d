using Quillfern.Engine.Core;
using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Tests.Device;

/// <summary>Random numbers belong to their engine, repeat a seed exactly, and survive being drawn from many threads.</summary>
public sealed class RandomStreamTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(123456789)]
    public void A_seed_gives_the_numbers_of_a_plain_generator_with_that_seed(int seed)
    {
        // Recordings keep only their seed: the replay must draw exactly what the play drew.
        var stream = new RandomStream(seed);
        var plain = new Random(seed);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(plain.Next(-5, 50), stream.Range(-5, 50));
            Assert.Equal(plain.NextDouble(), stream.NextDouble());
            Assert.Equal(-2f + (float)plain.NextDouble() * 6f, stream.Range(-2f, 4f));
        }
    }

    [Fact]
    public void Each_engine_draws_from_its_own_stream()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Runtime.MakeCurrent();
        RandomSource.Seed(7);
        var first = Enumerable.Range(0, 5).Select(_ => RandomSource.Range(0, 1_000_000)).ToArray();

        b.Runtime.MakeCurrent();
        RandomSource.Seed(7);
        // Engine A's draws took nothing from engine B's stream.
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => RandomSource.Range(0, 1_000_000)).ToArray());
        Assert.Same(b.Runtime.Random, RandomSource.Current);

        a.Runtime.MakeCurrent();
        Assert.Same(a.Runtime.Random, RandomSource.Current);
        Runtime.ClearCurrent();
        Assert.NotSame(a.Runtime.Random, RandomSource.Current);
    }

    [Fact]
    public async Task Tasks_an_engine_starts_draw_from_its_stream()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var seen = await Task.Run(() => RandomSource.Current);
        Assert.Same(host.Runtime.Random, seen);
    }

    [Fact]
    public void Many_threads_drawing_at_once_never_break_the_stream()
    {
        // A plain generator drawn from two threads at once can fall into returning zero for ever.
        var stream = new RandomStream(3);
        var tails = new int[8][];
        Parallel.For(0, tails.Length, t =>
        {
            for (var i = 0; i < 100_000; i++) stream.Next(1, int.MaxValue);
            tails[t] = Enumerable.Range(0, 200).Select(_ => stream.Next(1, int.MaxValue)).ToArray();
        });
        foreach (var tail in tails) Assert.True(tail.Distinct().Count() > 190, "the stream repeats itself: " + string.Join(",", tail.Take(10)));
    }
}
