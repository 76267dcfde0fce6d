namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>Closes every advert at the first moment it can, a rewarded one before its reward.</summary>
public sealed class ImpatientAdViewer : IAdViewer
{
    public void Watch(ShowingAd ad)
    {
        if (ad.CanClose) ad.Close();
    }
}
