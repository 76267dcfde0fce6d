namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// A desktop service that shows a notification at a set time, whether or not the game is running, and
/// keeps it across logout and reboot. Its calls may start programs: call them off the frame loop.
/// </summary>
public interface IReminderScheduler
{
    /// <summary>Whether the desktop offers such a service here (checked once).</summary>
    bool IsAvailable { get; }

    /// <summary>Has the desktop show <paramref name="title"/> and <paramref name="message"/> at <paramref name="dueUtc"/>; the timer's name, or null if it was not taken.</summary>
    string? Schedule(long id, DateTime dueUtc, string title, string message);

    /// <summary>The timers this scheduler holds, by the id each was scheduled with.</summary>
    IReadOnlyDictionary<long, string> Held();

    /// <summary>Stops and forgets a timer; nothing when it is already gone.</summary>
    void Cancel(string timer);

    /// <summary>A word or two on where the timer stands ("waiting", "elapsed", "gone").</summary>
    string State(string timer);
}
