namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>A desktop service that shows a notification at a later time, whether or not the game is running.</summary>
public interface IReminderScheduler
{
    /// <summary>Whether the desktop offers such a service here (checked once).</summary>
    bool IsAvailable { get; }

    /// <summary>Has the desktop show <paramref name="title"/> and <paramref name="message"/> after <paramref name="delay"/>; the timer's name, or null if it was not taken.</summary>
    string? Schedule(long id, TimeSpan delay, string title, string message);
}
