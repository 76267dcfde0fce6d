using Quillfern.Cli;
using Quillfern.Engine.Hosting;

namespace Quillfern;

public static class Program
{
    // Started with standard input closed, there is nothing to read: answers read as end of input.
    public static int Main(string[] args) =>
        CommandLine.Run(args, StandardInput.WasClosedAtStart() ? TextReader.Null : Console.In, Console.Out, Console.Error);
}
