namespace Quillfern.Engine.Platform.Ads;

/// <summary>
/// What an advert load asks the network for. Every targeting value is optional; a request made with
/// none set (the default) asks for any advert.
/// </summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> TestDevices { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
    public DateOnly? Birthday { get; init; }
    public string? Gender { get; init; }
    public bool? TagForChildDirectedTreatment { get; init; }
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    /// <summary>True when no targeting value is set.</summary>
    public bool IsEmpty => TestDevices.Count == 0 && Keywords.Count == 0 && Birthday == null && Gender == null
        && TagForChildDirectedTreatment == null && Extras.Count == 0;
}
