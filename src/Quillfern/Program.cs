using Quillfern.Cli;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Settings;

namespace Quillfern;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Start(GameIdentity.StartupTraceVariable);
        StartupTrace.Mark("main");
        // Started with standard input closed, there is nothing to read: answers read as end of input.
        var exit = CommandLine.Run(args, StandardInput.WasClosedAtStart() ? TextReader.Null : Console.In, Console.Out, Console.Error);
        StartupTrace.MarkExit();
        return exit;
    }
}
