/*
 * Builds the Debian package from the shared PackageBuild folder, installs it with dpkg into a root
 * below a temporary folder, inspects the result and removes it again. BuildPackage runs the
 * packaging script and reads the package's path from its output, and Dpkg points dpkg at Fresh,
 * where the record folders must exist before the first call. Tree lists the root before the
 * install and after the removal so that the two can be compared. A second test reads the
 * screenshot and the metadata straight from the build folder.
 */
using Quillfern.TestSupport;

namespace Quillfern.Tests.Packaging;

/// <summary>
/// packaging/deb.sh on the player's build, and the package installed and removed by dpkg in a root
/// folder of its own, so the test never touches this machine's /usr.
/// </summary>
[Collection(PackageCollection.Name)]
public sealed class DebianPackageTests(PackageBuild package) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qf-deb-").FullName;

    /// <summary>
    /// Only names the folder: it comes into being when the install test creates dpkg's record
    /// folders below it.
    /// </summary>
    private string Fresh => Path.Combine(_root, "root");

    private static string Tool(string name, string debianPackage)
    {
        // Searches fixed folders and not the PATH, because the sbin folders are often missing from
        // an ordinary user's PATH. The first match wins.
        foreach (var dir in new[] { "/usr/bin", "/usr/sbin", "/bin", "/sbin" })
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        // Assert.Fail throws, so the return below it only satisfies the compiler.
        Assert.Fail(OutsideTool.Missing(name, debianPackage));
        return "";
    }

    private string BuildPackage()
    {
        var made = ChildProcess.Run("bash", [Path.Combine(PackageBuild.RepositoryRoot, "packaging", "deb.sh"), package.Folder, Path.Combine(_root, "out")],
            timeoutSeconds: 300);
        Assert.True(made.ExitCode == 0, made.Output);
        // ChildProcess puts standard error after standard output, so the last line is the
        // package's path only while the script prints the path last and writes nothing to standard
        // error.
        var deb = made.Output.Trim().Split('\n')[^1];
        // Matches a name such as quillfern_1.0.0_amd64.deb. A suffix like 1.0.0~rc1 is accepted
        // too, but it may not contain an underscore or a slash.
        Assert.Matches(@"/quillfern_\d+\.\d+\.\d+[^_/]*_amd64\.deb$", deb);
        return deb;
    }

    /// <summary>
    /// --root moves both the installed files and dpkg's database below Fresh, --force-not-root lets
    /// an ordinary user run it, and the log is discarded. These options come before the action that
    /// the caller passes.
    /// </summary>
    private ChildProcess Dpkg(params string[] arguments) =>
        ChildProcess.Run(Tool("dpkg", "dpkg"), ["--root=" + Fresh, "--force-not-root", "--log=/dev/null", .. arguments]);

    /// <summary>Every path under the fresh root but dpkg's own records.</summary>
    private string[] Tree() =>
        Directory.EnumerateFileSystemEntries(Fresh, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Fresh, p))
            .Where(p => !p.StartsWith("var/lib/dpkg", StringComparison.Ordinal))
            .Order().ToArray();

    [Fact]
    public void The_package_installs_a_working_game_with_its_launcher_entry_and_metadata_and_removing_it_leaves_nothing()
    {
        var deb = BuildPackage();
        // dpkg expects its database to be there, so an empty one is laid out by hand: the folders
        // here and the two blank files below.
        foreach (var dir in new[] { "var/lib/dpkg/info", "var/lib/dpkg/updates", "var/lib/dpkg/triggers" })
            Directory.CreateDirectory(Path.Combine(Fresh, dir));
        File.WriteAllText(Path.Combine(Fresh, "var/lib/dpkg/status"), "");
        File.WriteAllText(Path.Combine(Fresh, "var/lib/dpkg/available"), "");
        // Taken after the record folders are made. Tree leaves out var/lib/dpkg but still lists
        // var and var/lib, which would otherwise appear only in the listing after the removal.
        var before = Tree();

        // The fresh root has none of the libraries the game depends on; this machine's are what it runs on.
        var install = Dpkg("--force-depends", "-i", deb);
        Assert.True(install.ExitCode == 0, install.Output);

        var command = Path.Combine(Fresh, "usr/bin/quillfern");
        // The link has to be relative: from usr/bin it then leads to the game inside the fresh
        // root as well as on a real system, whereas an absolute target would point outside the
        // root.
        Assert.Equal("../lib/quillfern/Quillfern", new FileInfo(command).LinkTarget);
        var version = ChildProcess.Run(command, ["--version"]);
        Assert.True(version.ExitCode == 0, version.Output);
        Assert.Contains("1.0.0", version.Output);
        Assert.Contains("steer the ball", ChildProcess.Run(command, ["--help"]).Output);

        var entryPath = Path.Combine(Fresh, "usr/share/applications/quillfern.desktop");
        var entry = File.ReadAllText(entryPath);
        // The newline on each side makes this a match of the whole line, so an extra argument
        // after the command would fail it.
        Assert.Contains("\nExec=quillfern\n", entry);
        Assert.Contains("\nIcon=quillfern\n", entry);
        Assert.Contains("\nCategories=Game;ArcadeGame;\n", entry);
        var validateEntry = ChildProcess.Run(Tool("desktop-file-validate", "desktop-file-utils"), [entryPath]);
        // The validator can print warnings and still exit with 0, so any output at all counts as a
        // failure.
        Assert.True(validateEntry.ExitCode == 0 && validateEntry.Output.Trim().Length == 0, validateEntry.Output);

        var metainfo = Path.Combine(Fresh, "usr/share/metainfo/com.quillfern.game.metainfo.xml");
        var meta = File.ReadAllText(metainfo);
        Assert.Contains("<launchable type=\"desktop-id\">quillfern.desktop</launchable>", meta);
        Assert.Contains("<release version=\"1.0.0\"", meta);
        Assert.DoesNotContain("@", meta.Replace("xmlns", ""));
        var validateMeta = ChildProcess.Run(Tool("appstreamcli", "appstream"), ["validate", "--no-net", metainfo]);
        Assert.True(validateMeta.ExitCode == 0, validateMeta.Output);
        // The installed tree as a software centre reads it: the metadata's launchable names a desktop entry that is there.
        var validateTree = ChildProcess.Run(Tool("appstreamcli", "appstream"), ["validate-tree", "--no-net", Fresh]);
        Assert.True(validateTree.ExitCode == 0, validateTree.Output);

        foreach (var size in global::Quillfern.Look.GameIcon.PackagedSizes)
            Assert.True(File.Exists(Path.Combine(Fresh, $"usr/share/icons/hicolor/{size}x{size}/apps/quillfern.png")), $"no {size} icon");
        Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/",
            File.ReadAllText(Path.Combine(Fresh, "usr/share/doc/quillfern/copyright")));
        Assert.False(File.Exists(Path.Combine(Fresh, "usr/lib/quillfern/install.sh")), "the per-user install script is not for a system package");

        // Everything below /usr is root's and only programs are executable.
        var listing = ChildProcess.Run(Tool("dpkg-deb", "dpkg"), ["--contents", deb]).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each line starts with the mode and the owner, for example "-rwxr-xr-x root/root".
        Assert.All(listing, l => Assert.Contains(" root/root ", l));
        // Character 0 is the type and character 3 the owner's execute bit, so "-rwxr-xr-x" is
        // kept, while folders (d) and the command's link (l) are not. The path is the last word.
        // Ordinal order puts the capital Q before the small c, as in the expected array.
        var executables = listing.Where(l => l[0] == '-' && l[3] == 'x').Select(l => l.Split(" ")[^1]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "./usr/lib/quillfern/Quillfern", "./usr/lib/quillfern/createdump" }, executables);

        var remove = Dpkg("-r", "quillfern");
        Assert.True(remove.ExitCode == 0, remove.Output);
        // Folders count as well as files, so an empty one left behind by the package fails the
        // comparison.
        Assert.Equal(before, Tree());
        Assert.Equal(0, Dpkg("--purge", "quillfern").ExitCode);
    }

    [Fact]
    public void The_build_carries_the_games_own_screenshot_and_valid_metadata_for_the_tarball()
    {
        var shot = Path.Combine(package.Folder, "screenshots/quillfern-1.png");
        var meta = File.ReadAllText(Path.Combine(package.Folder, "packaging/com.quillfern.game.metainfo.xml"));
        var image = global::Quillfern.Tests.Drawing.PngImage.Load(shot);
        // A level under way, not a blank window: many colours.
        var colours = new HashSet<(int, int, int)>();
        // Samples every fourth pixel each way, one in sixteen: a 400 by 800 image gives 100 by 200
        // samples.
        for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4) colours.Add(image[x, y]);
        Assert.True(colours.Count > 200, $"the screenshot has {colours.Count} colours");
        // The expected size comes from the image itself, so a screenshot of another size needs the
        // metadata changed with it.
        Assert.Contains($"width=\"{image.Width}\" height=\"{image.Height}\">https://", meta);
        // Single also demands that exactly one line of the metadata holds an image element.
        Assert.EndsWith("/quillfern-1.png</image>", meta.Split('\n').Single(l => l.Contains("<image")).Trim());
        var validate = ChildProcess.Run(Tool("appstreamcli", "appstream"), ["validate", "--no-net", Path.Combine(package.Folder, "packaging/com.quillfern.game.metainfo.xml")]);
        Assert.True(validate.ExitCode == 0, validate.Output);
    }

    public void Dispose()
    {
        // The root holds both the built package and the installed tree. A failed delete with an
        // IOException is ignored, so it cannot fail a test that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
