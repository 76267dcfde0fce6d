namespace Quillfern.Settings;

/// <summary>Faults the built-in advert network injects (<c>Ads:Faults:...</c>), so every failure path can be played.</summary>
public sealed class AdFaultSettings
{
    /// <summary>Every advert load fails with this message.</summary>
    public string? LoadError { get; set; }
    /// <summary>A show finds nothing loaded although the load was reported.</summary>
    public bool ShowFindsNothing { get; set; }
    /// <summary>Showing a rewarded advert fails with this message.</summary>
    public string? ShowError { get; set; }
    /// <summary>A rewarded advert watched to the end closes without its reward.</summary>
    public bool RewardWithheld { get; set; }
}
