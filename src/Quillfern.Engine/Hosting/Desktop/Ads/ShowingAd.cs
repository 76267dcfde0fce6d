namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// The full-screen advert on screen: how long it has shown, whether it can be closed yet and, for a
/// rewarded one, the countdown to its reward. <see cref="Close"/> is the player's close control.
/// </summary>
public sealed class ShowingAd
{
    private readonly HouseAdNetwork _network;

    internal ShowingAd(HouseAdNetwork network, ShowingAdKind kind, HouseAdCreative creative, float closeDelaySeconds, float watchSeconds)
    {
        _network = network;
        Kind = kind;
        Creative = creative;
        CloseDelaySeconds = closeDelaySeconds;
        WatchSeconds = watchSeconds;
    }

    public ShowingAdKind Kind { get; }
    public HouseAdCreative Creative { get; }
    public float CloseDelaySeconds { get; }
    /// <summary>Seconds to watch for the reward (rewarded adverts).</summary>
    public float WatchSeconds { get; }
    public float ElapsedSeconds { get; internal set; }
    public bool IsOpen { get; internal set; } = true;

    public bool CanClose => IsOpen && ElapsedSeconds >= CloseDelaySeconds;
    public bool WatchedToEnd => ElapsedSeconds >= WatchSeconds;

    /// <summary>Whole seconds left on the countdown shown to the player (the close delay, or the reward countdown).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, (Kind == ShowingAdKind.Rewarded ? WatchSeconds : CloseDelaySeconds) - ElapsedSeconds) - 1e-4f);

    /// <summary>Closes the advert if its close control can be used yet; false if not.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        _network.EndShowing(this);
        return true;
    }

    internal Action? OnClose { get; set; }
    internal Action? OnWatchedToEnd { get; set; }
    internal Action? OnLeaveApplication { get; set; }
    internal bool WatchReported { get; set; }
}
