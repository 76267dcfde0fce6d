namespace Quillfern.Engine.Core;

/// <summary>Hands out the numbers of <see cref="RuntimeSlot{T}"/>.</summary>
internal static class RuntimeSlots
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
