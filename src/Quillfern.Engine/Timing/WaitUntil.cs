namespace Quillfern.Engine.Timing;

/// <summary>Resumes at the first frame after the yield on which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
