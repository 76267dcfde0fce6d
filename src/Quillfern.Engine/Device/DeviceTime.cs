namespace Quillfern.Engine.Device;

/// <summary>The device clock as a <see cref="TimeProvider"/>: reads whatever <see cref="DeviceClock"/> reads at the moment it is asked, override or not.</summary>
public sealed class DeviceTime : TimeProvider
{
    public static DeviceTime Instance { get; } = new();

    private DeviceTime() { }

    public override DateTimeOffset GetUtcNow() => DeviceClock.Provider.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => DeviceClock.Provider.LocalTimeZone;

    public override long GetTimestamp() => DeviceClock.Provider.GetTimestamp();

    public override long TimestampFrequency => DeviceClock.Provider.TimestampFrequency;
}
