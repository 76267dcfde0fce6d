namespace Quillfern.Engine.Device;

/// <summary>
/// The device's wall clock in local time. Game code reads it here rather than from the system, so
/// tests and tools can set the date (a day later, the clock turned back).
/// </summary>
public static class DeviceClock
{
    private static TimeProvider? _override;

    public static TimeProvider Provider => _override ?? TimeProvider.System;

    /// <summary>Local date and time with its offset from UTC.</summary>
    public static DateTimeOffset Now => Provider.GetLocalNow();

    /// <summary>Reads the clock from <paramref name="provider"/> instead; null returns to the system clock.</summary>
    public static void Override(TimeProvider? provider) => _override = provider;
}
