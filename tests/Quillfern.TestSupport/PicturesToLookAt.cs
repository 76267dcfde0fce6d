namespace Quillfern.TestSupport;

/// <summary>
/// Copies of pictures the tests drew, kept in a known folder under the temporary folder for people to
/// look at side by side. No test reads them back: its checks read its own output folder, since suites
/// running side by side write the same names here. A copy is put in place whole (written beside it,
/// then renamed over it), so a look never finds half a picture.
/// </summary>
public static class PicturesToLookAt
{
    /// <summary>The folder <paramref name="name"/> under the temporary folder.</summary>
    public static string Folder(string name) => Path.Combine(Path.GetTempPath(), name);

    /// <summary>Copies <paramref name="picture"/> into <see cref="Folder"/>(<paramref name="folder"/>) as <paramref name="name"/>; the copy's path.</summary>
    public static string Keep(string picture, string folder, string name)
    {
        var dir = Folder(folder);
        Directory.CreateDirectory(dir);
        var to = Path.Combine(dir, name);
        var partial = Path.Combine(dir, $".{name}.{Guid.NewGuid():N}");
        File.Copy(picture, partial);
        File.Move(partial, to, overwrite: true);
        return to;
    }
}
