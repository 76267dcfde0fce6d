namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>Watches every advert to its end and closes it at the first moment it can.</summary>
public sealed class PatientAdViewer : IAdViewer
{
    public void Watch(ShowingAd ad)
    {
        if (ad.CanClose && (ad.Kind != ShowingAdKind.Rewarded || ad.WatchedToEnd)) ad.Close();
    }
}
