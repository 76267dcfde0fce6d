namespace Quillfern.Engine.Hosting;

/// <summary>
/// Every class-level field that lives for the whole process registers a reset here, so a host can
/// return them all to their process-start values ("start the process") between test cases.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
