using Quillfern.Engine.Device;

namespace Quillfern.Engine.Core;

/// <summary>
/// The one place that returns every class-level field living for the whole process to its process-start
/// value ("start the process"), so test cases and tool runs never see each other's leftovers. Code above
/// the engine registers a reset for each class-level field it keeps.
/// <para>
/// Everything per engine lives on <see cref="Runtime"/> (its clock, random numbers, world, input, drawables,
/// physics, services). What the engine keeps for the whole process, and why:
/// the log's sink (<c>Log</c>: one log per process; a listener is per logical flow) and the start-up trace's
/// origin (one start-up per process); the clock and memory overrides (<c>DeviceClock</c>, <c>DeviceInfo</c>:
/// the device is the process's, reset here); the random stream for code with no engine current
/// (<c>RandomSource</c>, reseeded here); what belongs to the one window and its graphics context
/// (<c>GpuResources</c>' uploaded textures, the particle disc, the font atlases and their prefetch,
/// <c>FontAtlasPrefetch</c>); lookups that give the same answer in every engine (operations found by name,
/// <c>OperationCache</c>; Jitter's members, <c>JitterPrewarm</c>, with a per-thread mark of the threads whose
/// Jitter pools have room; a type's slot among a runtime's parts, <c>RuntimeSlot</c>); the one HTTP client
/// (<c>WebGetService</c>, as HTTP clients are meant to be shared); and the resets registered here.
/// </para>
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
        RandomSource.ReseedProcess();
        DeviceInfo.OverrideSystemMemory(null);
        DeviceClock.Override(null);
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
