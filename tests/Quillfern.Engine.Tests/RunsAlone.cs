namespace Quillfern.Engine.Tests;

/// <summary>
/// Tests that must have nothing running beside them, run one at a time after the rest: those of
/// process-wide state, and those that write a script and start it at once (a process another test
/// starts at that moment would hold the new file open for writing, and starting the script would fail).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
