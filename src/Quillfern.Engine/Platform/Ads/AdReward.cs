namespace Quillfern.Engine.Platform.Ads;

/// <summary>What a rewarded advert grants when it has been watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);
