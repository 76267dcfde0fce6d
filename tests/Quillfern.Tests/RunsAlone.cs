namespace Quillfern.Tests;

/// <summary>
/// Tests that write a program and start it at once run one at a time after the rest: a child process
/// another test starts at that moment would hold the new file open for writing, and starting the
/// program would fail ("text file busy").
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
