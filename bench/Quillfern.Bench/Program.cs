namespace Quillfern.Bench;

public static class Program
{
    public static int Main(string[] args) => args is ["prefs", ..] ? PreferenceStoreBench.Run() : 0;
}
