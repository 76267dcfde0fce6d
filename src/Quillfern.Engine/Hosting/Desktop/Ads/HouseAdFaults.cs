namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>Faults the built-in network can be told to show, so every failure path can be reached.</summary>
public sealed class HouseAdFaults
{
    /// <summary>When set, every load fails with this message.</summary>
    public string? LoadError { get; set; }

    /// <summary>Loaded adverts report themselves not loaded when asked (as an expired advert does).</summary>
    public bool ShowFindsNothing { get; set; }

    /// <summary>When set, showing a rewarded advert fails with this message.</summary>
    public string? ShowError { get; set; }

    /// <summary>A rewarded advert watched to the end closes without reporting its reward.</summary>
    public bool RewardWithheld { get; set; }
}
