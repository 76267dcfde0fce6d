/*
 * Hands a loaded advert to the network for full-screen showing and passes the network's close and
 * leave callbacks on as events.
 */
using Quillfern.Engine.Platform.Ads;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>An interstitial of the built-in network: full screen, closable after a short delay.</summary>
internal sealed class HouseInterstitialAd : HouseAd, IInterstitialAd
{
    public HouseInterstitialAd(HouseAdNetwork network, string unitId) : base(network, unitId) { }

    public event Action? OnAdLeavingApplication;

    public void Show()
    {
        if (!IsLoaded()) return;
        if (!Network.BeginShowing(ShowingAdKind.Interstitial, Creative!, Network.Options.InterstitialCloseDelaySeconds, 0f,
                onClose: RaiseClosed, onLeaveApplication: LeaveApplication)) return;
        // Reached only once BeginShowing has accepted; a refusal leaves State untouched, so Show
        // can be tried again. State changes before the opening event is raised.
        State = HouseAdState.Used;
        RaiseOpening();
    }

    public void Destroy()
    {
        State = HouseAdState.Destroyed;
        Network.Forget(this);
    }

    private void LeaveApplication() => Raise(() => OnAdLeavingApplication?.Invoke());
}
