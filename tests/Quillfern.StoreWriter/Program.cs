using Quillfern.Engine.Storage;

namespace Quillfern.StoreWriter;

/// <summary>
/// quillfern-store-writer DB COUNT: writes int "n{i}" = i and text "t{i}" = "v{i}" for i below COUNT,
/// printing "ok {i}" after both writes of i have returned, then "done".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out var count))
        {
            Console.Error.WriteLine("usage: Quillfern.StoreWriter DB COUNT");
            return 2;
        }
        using var store = PreferenceStore.OpenFile(args[0]);
        var output = Console.Out;
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"n{i}", i);
            store.SetString($"t{i}", $"v{i}");
            output.WriteLine($"ok {i}");
            output.Flush();
        }
        output.WriteLine("done");
        return 0;
    }
}
