namespace Quillfern.Progress;

/// <summary>
/// Sums of stored counters that stop at the ends of the 32-bit range instead of wrapping round: coins at
/// the top plus a gift stay at the top, they never turn into a debt.
/// </summary>
public static class Saturating
{
    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
