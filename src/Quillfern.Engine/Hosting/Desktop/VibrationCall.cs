namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>One call made on a <see cref="DesktopVibrator"/>, kept so tests and tools can see what the game asked for.</summary>
/// <param name="At">Real time of the call.</param>
/// <param name="Milliseconds">The pulse length for a one-shot; the length of one pass for a pattern; 0 for cancel.</param>
/// <param name="Pattern">A copy of the pattern, empty unless <paramref name="Kind"/> is a pattern.</param>
/// <param name="Repeat">The pattern's repeat index, -1 when it plays once.</param>
/// <param name="Accepted">False when the arguments were refused (logged) and nothing changed.</param>
public sealed record VibrationCall(
    VibrationCallKind Kind, DateTimeOffset At, long Milliseconds, IReadOnlyList<long> Pattern, int Repeat, bool Accepted)
{
    private static readonly long MaxMilliseconds = (long)TimeSpan.MaxValue.TotalMilliseconds;

    public TimeSpan Duration => Milliseconds >= MaxMilliseconds ? TimeSpan.MaxValue : TimeSpan.FromMilliseconds(Milliseconds);
}
