using Quillfern.Engine.Device;

namespace Quillfern.Engine.Core;

/// <summary>
/// The one place that returns every class-level field living for the whole process to its process-start
/// value ("start the process"), so test cases and tool runs never see each other's leftovers. The engine's
/// own are listed here; everything per engine lives on <see cref="Runtime"/> instead. Code above the
/// engine registers a reset for each class-level field it keeps.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        RandomSource.Reseed();
        DeviceInfo.OverrideSystemMemory(null);
        DeviceClock.Override(null);
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
