namespace Quillfern.Engine.Device;

/// <summary>
/// A seedable stream of uniform random numbers that any thread may draw from: each draw takes a lock, so
/// two threads never corrupt it, and a seed gives the same numbers as <see cref="Random"/> with that seed.
/// Each runtime has its own (<see cref="RandomSource"/> reads the current one).
/// </summary>
public sealed class RandomStream : Random
{
    private readonly object _gate = new();
    private Random _random;

    public RandomStream() => _random = new Random();

    public RandomStream(int seed) => _random = new Random(seed);

    public void Seed(int seed)
    {
        lock (_gate) _random = new Random(seed);
    }

    public void Reseed()
    {
        lock (_gate) _random = new Random();
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    public override int Next()
    {
        lock (_gate) return _random.Next();
    }

    public override int Next(int maxValue)
    {
        lock (_gate) return _random.Next(maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        lock (_gate) return _random.Next(minValue, maxValue);
    }

    public override long NextInt64()
    {
        lock (_gate) return _random.NextInt64();
    }

    public override long NextInt64(long maxValue)
    {
        lock (_gate) return _random.NextInt64(maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        lock (_gate) return _random.NextInt64(minValue, maxValue);
    }

    public override double NextDouble()
    {
        lock (_gate) return _random.NextDouble();
    }

    public override float NextSingle()
    {
        lock (_gate) return _random.NextSingle();
    }

    public override void NextBytes(byte[] buffer)
    {
        lock (_gate) _random.NextBytes(buffer);
    }

    public override void NextBytes(Span<byte> buffer)
    {
        lock (_gate) _random.NextBytes(buffer);
    }

    protected override double Sample() => NextDouble();
}
