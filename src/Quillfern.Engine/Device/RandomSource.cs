namespace Quillfern.Engine.Device;

/// <summary>
/// Uniform random numbers for game code; seedable so headless runs repeat exactly. They come from the
/// current runtime's own <see cref="RandomStream"/> (the runtime sets it when made current, for its logical
/// flow and the tasks it starts), so engines side by side never share one; code that runs with no engine
/// current draws from the process's stream. Every stream is safe to draw from on any thread.
/// </summary>
public static class RandomSource
{
    private static readonly RandomStream ProcessStream = new();
    private static readonly AsyncLocal<RandomStream?> StreamOfFlow = new();

    /// <summary>The stream this flow draws from: the current runtime's, or the process's.</summary>
    public static RandomStream Current => StreamOfFlow.Value ?? ProcessStream;

    /// <summary>Makes <paramref name="stream"/> the one this flow draws from (null: the process's); the runtime calls it when made current.</summary>
    internal static void Use(RandomStream? stream) => StreamOfFlow.Value = stream;

    public static void Seed(int seed) => Current.Seed(seed);

    public static void Reseed() => Current.Reseed();

    /// <summary>Gives the process's own stream (for code with no engine) a fresh seed.</summary>
    internal static void ReseedProcess() => ProcessStream.Reseed();

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public static float Range(float min, float max) => Current.Range(min, max);

    public static float Value => (float)Current.NextDouble();

    /// <summary>The current stream, for code that takes a <see cref="Random"/>.</summary>
    public static Random Generator => Current;
}
