namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>Where one advert of the built-in network is in its life.</summary>
internal enum HouseAdState
{
    Idle,
    Loading,
    Loaded,
    Failed,
    /// <summary>Shown (or its show failed); a full-screen advert is shown once.</summary>
    Used,
    Destroyed,
}
