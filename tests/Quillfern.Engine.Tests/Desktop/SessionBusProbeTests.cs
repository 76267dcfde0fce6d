/*
 * Checks which DependencyStatus SessionBusProbe.Check settles on, from a missing bus address
 * through a missing tool to the exit codes of gdbus and dbus-send. The program lookup and the
 * environment are passed in as functions, so FakePrograms scripts and a made-up address take the
 * machine's place; only the last test uses the defaults.
 */
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Tests.Desktop;

[Collection(RunsAlone.Name)] // writes fake programs and starts them
public sealed class SessionBusProbeTests : IDisposable
{
    private readonly FakePrograms _programs = new();

    public void Dispose() => _programs.Dispose();

    private static Func<string, string?> Bus(string? address) => name => name == "DBUS_SESSION_BUS_ADDRESS" ? address : null;

    [Fact]
    public void No_session_bus_is_reported_as_such_without_asking_anything()
    {
        // The lookup throws when called, so the status has to follow from the missing address
        // alone.
        Assert.Equal(DependencyStatus.UnavailableSessionBus, SessionBusProbe.Check(_ => throw new InvalidOperationException(), Bus(null)));
    }

    [Fact]
    public void No_bus_tool_is_reported_as_such()
    {
        Assert.Equal(DependencyStatus.UnavailableBusTool, SessionBusProbe.Check(_ => null, Bus("unix:path=/run/user/1/bus")));
    }

    /// <summary>
    /// When gdbus exits with 1, dbus-send tells the cases apart: 0 means the bus answers but the
    /// notification service does not, 1 means the bus does not answer either.
    /// </summary>
    [Theory]
    [InlineData(0, 0, DependencyStatus.Available)]
    [InlineData(1, 0, DependencyStatus.UnavailableNotificationService)]
    [InlineData(1, 1, DependencyStatus.UnavailableSessionBus)]
    public void The_bus_answer_decides(int notificationsExit, int busExit, DependencyStatus expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // gdbus asks the notification service, dbus-send the bus itself.
        _programs.Recorder("gdbus", notificationsExit);
        _programs.Recorder("dbus-send", busExit);
        Assert.Equal(expected, SessionBusProbe.Check(_programs.Find, Bus("unix:path=/run/user/1/bus")));
        Assert.Contains("org.freedesktop.Notifications.GetServerInformation", _programs.Arguments("gdbus"));
    }

    [Fact]
    public void This_machine_gives_an_answer()
    {
        // Whatever the machine offers, the check ends with a status instead of hanging or throwing.
        Assert.True(Enum.IsDefined(SessionBusProbe.Check()));
    }
}
