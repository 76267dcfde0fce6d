using Quillfern.Engine.Platform.Ads;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>A banner of the built-in network: drawn in its strip once loaded and shown.</summary>
internal sealed class HouseBannerAd : HouseAd, IBannerAd
{
    public HouseBannerAd(HouseAdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool Visible { get; private set; }
    /// <summary>Hidden by the game: its strip is given back.</summary>
    public bool Hidden { get; private set; }
    public bool OnScreen => Visible && Creative != null && State is HouseAdState.Loaded or HouseAdState.Loading;

    public event Action? OnAdLeavingApplication;

    public void Show()
    {
        if (State == HouseAdState.Destroyed) return;
        Visible = true;
        Hidden = false;
    }

    public void Hide()
    {
        Visible = false;
        Hidden = true;
    }

    public void Destroy()
    {
        Visible = false;
        State = HouseAdState.Destroyed;
        Network.Forget(this);
    }

    /// <summary>The player tapped the banner: its page covers the screen until closed.</summary>
    internal void Open()
    {
        if (!Network.BeginShowing(ShowingAdKind.BannerPage, Creative!, 0f, 0f, onClose: RaiseClosed, onLeaveApplication: LeaveApplication))
            return;
        RaiseOpening();
    }

    private void LeaveApplication() => Raise(() => OnAdLeavingApplication?.Invoke());
}
