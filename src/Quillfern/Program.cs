namespace Quillfern;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quillfern");
        return 0;
    }
}
