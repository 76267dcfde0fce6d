/*
 * Installs and uninstalls the shared PackageBuild in a home folder of its own and compares what is
 * there before and after. Script runs the shell scripts in a small fixed environment, and Snapshot
 * turns the home into a dictionary of paths and contents so that two states can be compared.
 * SeedPlayerFiles has to run before the first Snapshot, since it also creates the home.
 * DesktopEntryExec undoes the escaping of the launcher entry so that its program can be compared
 * with the path of the installed binary, and Validate passes the entry to desktop-file-validate.
 */
using System.Text;
using Quillfern.TestSupport;
using Quillfern.Tests.Drawing;

namespace Quillfern.Tests.Packaging;

/// <summary>install.sh and uninstall.sh in a home of their own: what one adds, the other takes away, and nothing more.</summary>
[Collection(PackageCollection.Name)]
public sealed class InstallTests(PackageBuild package) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qf-install-").FullName;

    /// <summary>
    /// Not created by the constructor: SeedPlayerFiles makes it, and Snapshot throws if it does not
    /// exist.
    /// </summary>
    private string Home => Path.Combine(_root, "home");

    private ChildProcess Script(string script, IReadOnlyDictionary<string, string>? extra = null, params string[] arguments)
    {
        // Replaces the child's whole environment, so XDG variables set for the test run do not
        // reach the scripts. Entries in extra are applied afterwards and win over HOME and PATH.
        var env = new Dictionary<string, string> { ["HOME"] = Home, ["PATH"] = "/usr/bin:/bin" };
        if (extra != null) foreach (var (k, v) in extra) env[k] = v;
        return ChildProcess.Run("bash", [script, .. arguments], env);
    }

    /// <summary>Every file (with its bytes) and folder under the home.</summary>
    private Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>();
        // A plain file is recorded by its bytes in Base64, a link by its target and a folder as
        // "<dir>", so a changed file or a redirected link shows up as well as a missing one.
        foreach (var entry in new DirectoryInfo(Home).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(Home, entry.FullName)] = entry is FileInfo f && f.LinkTarget == null
                ? Convert.ToBase64String(File.ReadAllBytes(f.FullName)) : entry.LinkTarget ?? "<dir>";
        return all;
    }

    private void SeedPlayerFiles()
    {
        // A player who has played before (progress in the data folder) and has another game's launcher entry.
        Directory.CreateDirectory(Path.Combine(Home, ".local/share/quillfern"));
        // Lies beside the app folder that the installer fills, so an uninstall that removed the
        // whole quillfern folder would be noticed.
        File.WriteAllText(Path.Combine(Home, ".local/share/quillfern/prefs.db"), "the player's progress");
        Directory.CreateDirectory(Path.Combine(Home, ".local/share/applications"));
        File.WriteAllText(Path.Combine(Home, ".local/share/applications/other.desktop"), "[Desktop Entry]\nName=Other\n");
    }

    [Fact]
    public void Install_puts_the_game_in_the_launcher_and_uninstall_removes_exactly_what_it_added()
    {
        SeedPlayerFiles();
        var before = Snapshot();

        var install = Script(Path.Combine(package.Folder, "install.sh"));
        Assert.True(install.ExitCode == 0, install.Output);

        var data = Path.Combine(Home, ".local/share");
        var entry = File.ReadAllText(Path.Combine(data, "applications/quillfern.desktop"));
        var binary = Path.Combine(data, "quillfern/app/Quillfern");
        Assert.Contains("Categories=Game;ArcadeGame;\n", entry);
        Assert.Contains("Icon=quillfern\n", entry);
        Assert.Contains("Name=Quillfern\n", entry);
        Assert.Matches("(?m)^Comment=.+$", entry);
        // The entry has to start the binary by its full path, since a launcher's PATH need not
        // include .local/bin.
        Assert.Equal(binary, DesktopEntryExec(entry));
        foreach (var size in global::Quillfern.Look.GameIcon.PackagedSizes)
        {
            var icon = PngImage.Load(Path.Combine(data, $"icons/hicolor/{size}x{size}/apps/quillfern.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        Assert.Equal(binary, new FileInfo(Path.Combine(Home, ".local/bin/quillfern")).LinkTarget);
        var version = ChildProcess.Run(binary, ["--version"]);
        Assert.Equal(0, version.ExitCode);
        Validate(Path.Combine(data, "applications/quillfern.desktop"));

        // Runs the installed copy of the script, which has to remove the very folder it is started
        // from.
        var uninstall = Script(Path.Combine(data, "quillfern/app/uninstall.sh"));
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        // Sorted by path because a dictionary promises no order of enumeration. Keys and values
        // are both compared, so the player's files must keep their contents.
        Assert.Equal(before.OrderBy(p => p.Key), Snapshot().OrderBy(p => p.Key));
    }

    [Fact]
    public void Installing_again_replaces_the_old_build_and_remove_progress_takes_the_game_folders_too()
    {
        SeedPlayerFiles();
        Directory.CreateDirectory(Path.Combine(Home, ".local/state/quillfern"));
        File.WriteAllText(Path.Combine(Home, ".local/state/quillfern/quillfern.log"), "log");
        Assert.Equal(0, Script(Path.Combine(package.Folder, "install.sh")).ExitCode);
        var once = Snapshot();
        Assert.Equal(0, Script(Path.Combine(package.Folder, "install.sh")).ExitCode);
        // Only the paths are compared: a second install may rewrite files but may not add or lose
        // any.
        Assert.Equal(once.Keys.Order(), Snapshot().Keys.Order());

        // The null fills the extra parameter, so that the option lands in the script's arguments.
        var uninstall = Script(Path.Combine(Home, ".local/share/quillfern/app/uninstall.sh"), null, "--remove-progress");
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        // Here prefs.db goes with the folder, unlike in the plain uninstall, while the other
        // game's entry must still survive.
        Assert.False(Directory.Exists(Path.Combine(Home, ".local/share/quillfern")));
        Assert.False(Directory.Exists(Path.Combine(Home, ".local/state/quillfern")));
        Assert.True(File.Exists(Path.Combine(Home, ".local/share/applications/other.desktop")));
        Assert.False(File.Exists(Path.Combine(Home, ".local/share/applications/quillfern.desktop")));
    }

    [Fact]
    public void A_data_folder_with_spaces_quotes_and_dollars_still_gives_a_launchable_entry()
    {
        // Each odd character needs its own treatment in an Exec line: spaces need the quotes, the
        // double quote, dollar and backquote need a backslash, and the percent sign has to be
        // doubled. $HOME is literal text here, as the C# string does not expand it.
        var odd = Path.Combine(_root, "my \"games\" $HOME `x` 100%");
        var install = Script(Path.Combine(package.Folder, "install.sh"), new Dictionary<string, string> { ["XDG_DATA_HOME"] = odd });
        Assert.True(install.ExitCode == 0, install.Output);
        var entryPath = Path.Combine(odd, "applications/quillfern.desktop");
        var exec = DesktopEntryExec(File.ReadAllText(entryPath));
        Assert.Equal(Path.Combine(odd, "quillfern/app/Quillfern"), exec);
        Assert.True(File.Exists(exec));
        Validate(entryPath);
        // Script starts from a fresh environment on each call, so the data folder has to be named
        // again for the uninstall.
        Assert.Equal(0, Script(Path.Combine(odd, "quillfern/app/uninstall.sh"), new Dictionary<string, string> { ["XDG_DATA_HOME"] = odd }).ExitCode);
        Assert.False(File.Exists(entryPath));
    }

    [Fact]
    public void Uninstall_with_nothing_installed_says_so_and_changes_nothing()
    {
        SeedPlayerFiles();
        var before = Snapshot();
        var run = Script(Path.Combine(package.Folder, "uninstall.sh"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("not installed", run.Output);
        Assert.Equal(before.OrderBy(p => p.Key), Snapshot().OrderBy(p => p.Key));
    }

    /// <summary>The program a launcher would start: the Exec key read back as the desktop entry format reads it.</summary>
    private static string DesktopEntryExec(string entry)
    {
        // Single fails the test unless there is exactly one Exec line; the range drops the five
        // characters of "Exec=".
        var line = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        // First the string escapes (\\ is one backslash), then the quoting (\" \` \$ \\ inside quotes), then %% for %.
        var unescaped = new StringBuilder();
        // Only a pair of backslashes is folded into one; everything else passes through unchanged.
        // For a folder a$b the file holds "a\\$b", which becomes "a\$b" here and a$b in the loop
        // below.
        for (var i = 0; i < line.Length; i++)
            unescaped.Append(line[i] == '\\' && i + 1 < line.Length && line[i + 1] == '\\' ? line[++i] : line[i]);
        var s = unescaped.ToString();
        Assert.True(s.StartsWith('"') && s.EndsWith('"'), $"Exec is not one quoted argument: {line}");
        var arg = new StringBuilder();
        // Starts and stops one character in, which leaves out the outer quotes.
        for (var i = 1; i < s.Length - 1; i++)
        {
            // The bound on i + 2 keeps the closing quote from being taken as an escaped character.
            // An escape adds only its second character and skips past it, and 100%% comes out as
            // 100%.
            if (s[i] == '\\' && i + 2 < s.Length && "\"`$\\".Contains(s[i + 1])) arg.Append(s[++i]);
            else if (s[i] == '%' && s[i + 1] == '%') { arg.Append('%'); i++; }
            else
            {
                // These characters have a meaning of their own inside the quotes, so a bare one
                // means that the installer did not escape the path.
                Assert.False(s[i] is '"' or '`' or '$', $"an unescaped {s[i]} in Exec: {line}");
                arg.Append(s[i]);
            }
        }
        return arg.ToString();
    }

    private static void Validate(string entry)
    {
        Assert.True(File.Exists("/usr/bin/desktop-file-validate"), OutsideTool.Missing("desktop-file-validate", "desktop-file-utils"));
        var run = ChildProcess.Run("/usr/bin/desktop-file-validate", [entry]);
        // Hints and warnings are let through; a non-zero exit code or the word "error" in any case
        // fails.
        Assert.True(run.ExitCode == 0 && !run.Output.Contains("error", StringComparison.OrdinalIgnoreCase), run.Output);
    }

    public void Dispose()
    {
        // Removes only this test's own root; the build folder belongs to the shared fixture.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
