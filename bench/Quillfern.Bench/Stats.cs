/*
 * Reduces timing samples to a median or percentile by picking a measured value, without
 * interpolating.
 */
namespace Quillfern.Bench;

public static class Stats
{
    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        // Halves round to even: four values at 0.5 give 1.5, hence index 2.
        var idx = (int)Math.Round(p * (sorted.Length - 1));
        return sorted[idx];
    }
}
