namespace Quillfern.Tests.Drawing;

/// <summary>Where window tests leave the screenshots meant for people to look at.</summary>
public static class ScreenshotFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillfern-screenshots");

    /// <summary>Copies a frame of a run there under <paramref name="name"/>; returns the new path.</summary>
    public static string Keep(string shot, string name)
    {
        Directory.CreateDirectory(Path);
        var to = System.IO.Path.Combine(Path, name);
        File.Copy(shot, to, overwrite: true);
        return to;
    }
}
