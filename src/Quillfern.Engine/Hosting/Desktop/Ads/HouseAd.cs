using Quillfern.Engine.Platform.Ads;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>What every advert of the built-in network shares: its unit, its load and how it raises events.</summary>
internal abstract class HouseAd
{
    private float _due;

    protected HouseAd(HouseAdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    protected HouseAdNetwork Network { get; }
    internal HouseAdState State { get; set; }
    internal HouseAdCreative? Creative { get; private set; }

    // The events every kind of advert has; each kind declares the rest of its own.
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State == HouseAdState.Destroyed) return;
        State = HouseAdState.Loading;
        _due = Network.Time + Network.LoadDelayFor(this);
        Network.StartedLoading(this);
    }

    /// <summary>True when a load has finished with an advert and it has not been shown.</summary>
    public bool IsLoaded() => State == HouseAdState.Loaded && !Network.Options.Faults.ShowFindsNothing;

    /// <summary>The network time a waiting load finishes at.</summary>
    internal float Due
    {
        get => _due;
        set => _due = value;
    }

    /// <summary>Finishes the load once its delay is over; true when it is no longer loading.</summary>
    internal bool Tick(float now)
    {
        if (State != HouseAdState.Loading) return true;
        if (now < _due) return false;
        var failure = Network.DrawFill(this);
        if (failure != null)
        {
            State = HouseAdState.Failed;
            Raise(() => OnAdFailedToLoad?.Invoke(failure));
        }
        else
        {
            State = HouseAdState.Loaded;
            Creative = Network.NextCreative();
            Raise(() => OnAdLoaded?.Invoke());
        }
        return true;
    }

    /// <summary>Events reach the game through the main-thread queue; a destroyed advert raises none.</summary>
    protected void Raise(Action raise) => Network.Post(() =>
    {
        if (State != HouseAdState.Destroyed) raise();
    });

    protected void RaiseOpening() => Raise(() => OnAdOpening?.Invoke());
    protected void RaiseClosed() => Raise(() => OnAdClosed?.Invoke());
}
