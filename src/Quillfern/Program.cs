using Quillfern.Engine.Diagnostics;

namespace Quillfern;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        var exit = Cli.Run(args, Console.In, Console.Out, Console.Error);
        StartupTrace.MarkExit();
        return exit;
    }
}
