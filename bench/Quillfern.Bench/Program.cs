using Quillfern.Bench.Core;
using Quillfern.Bench.Rendering;

namespace Quillfern.Bench;

/// <summary>Run one group: dotnet run -c Release --project bench/Quillfern.Bench -- core</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "core";
        switch (which)
        {
            case "core": FrameLoopBenchmark.Run(Console.Out); return 0;
            case "render": RenderBenchmark.Run(Console.Out); return 0;
            default:
                Console.Error.WriteLine($"Unknown benchmark '{which}'. Known: core, render");
                return 2;
        }
    }
}
