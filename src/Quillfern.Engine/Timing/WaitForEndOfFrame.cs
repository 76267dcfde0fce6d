namespace Quillfern.Engine.Timing;

/// <summary>Resumes after this frame's drawing, before destruction and scene loads.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
