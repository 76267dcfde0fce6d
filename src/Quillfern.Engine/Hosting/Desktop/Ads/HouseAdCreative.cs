using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>One house advert: what the card says and its colours.</summary>
public sealed record HouseAdCreative(string Title, string Body, Color Background, Color Accent);
