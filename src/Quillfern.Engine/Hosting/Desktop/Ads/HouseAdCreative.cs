using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// One house advert: what the card says, its colours, and where LEARN MORE takes the player: a name the
/// application gives its own places (null: nowhere of its own).
/// </summary>
public sealed record HouseAdCreative(string Title, string Body, Color Background, Color Accent, string? Destination = null);
