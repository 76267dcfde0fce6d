namespace Quillfern.Engine.Platform.Ads;

/// <summary>The screen orientation an adaptive banner size is worked out for.</summary>
public enum AdOrientation
{
    Portrait,
    Landscape,
}
