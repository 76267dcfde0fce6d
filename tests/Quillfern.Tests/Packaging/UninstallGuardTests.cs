/*
 * Runs the repository's install.sh and uninstall.sh on a small made-up build and checks that the
 * uninstall leaves alone what is not the game's. StandInBuild lays out the build with a shell
 * script as the game, and Script runs the scripts with Home as the home and Tools first on the
 * PATH, so a test can put its own program in place of a system one. Each test installs first, then
 * changes something around the install, such as the manifest or the timer units, and runs the
 * uninstaller. The folder properties all hang from one temporary root, which Dispose deletes.
 */
namespace Quillfern.Tests.Packaging;

/// <summary>
/// install.sh and uninstall.sh against a stand-in build (a script in place of the game), so the guards
/// are tested without publishing: a tampered manifest, relative XDG folders, the reminder timers.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(RunsAlone.Name)] // writes stand-in programs and starts them
public sealed class UninstallGuardTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qf-guard-").FullName;

    private string Home => Path.Combine(_root, "home");
    /// <summary>
    /// Data and App spell out where the install lands when no XDG variable says otherwise, so they
    /// hold only for tests that leave those unset or give values that must be ignored.
    /// </summary>
    private string Data => Path.Combine(Home, ".local/share");
    private string App => Path.Combine(Data, "quillfern/app");
    private string Tools => Path.Combine(_root, "tools");

    public UninstallGuardTests()
    {
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Tools);
    }

    private ChildProcess Script(string script, IReadOnlyDictionary<string, string>? extra = null, params string[] arguments)
    {
        // Tools comes before the system folders, so a program written there is found first.
        var env = new Dictionary<string, string> { ["HOME"] = Home, ["PATH"] = Tools + ":/usr/bin:/bin" };
        if (extra != null) foreach (var (k, v) in extra) env[k] = v;
        return ChildProcess.Run("bash", [script, .. arguments], env);
    }

    private static string Packaging(string script) => Path.Combine(PackageBuild.RepositoryRoot, "packaging", script);

    private static void Executable(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // A newly written file has no execute permission, so it is granted here, to the owner
        // alone.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A build folder as publish.sh lays it out, with a script for the game.</summary>
    private string StandInBuild()
    {
        var build = Path.Combine(_root, "build");
        // Prints 9.9.9 whatever its arguments are, so a script that asks the game for its version
        // gets an answer.
        Executable(Path.Combine(build, "Quillfern"), "#!/bin/sh\necho 9.9.9\n");
        Directory.CreateDirectory(Path.Combine(build, "icons/48x48"));
        // Three letters and no real picture: the tests look only at whether the file is there.
        File.WriteAllText(Path.Combine(build, "icons/48x48/quillfern.png"), "png");
        Directory.CreateDirectory(Path.Combine(build, "packaging"));
        // These files and the two scripts come straight from the repository, so the tests exercise
        // them as they stand. File.Copy throws if the target exists, so a test can lay out the
        // build only once.
        File.Copy(Packaging("quillfern.desktop"), Path.Combine(build, "packaging/quillfern.desktop"));
        File.Copy(Packaging("com.quillfern.game.metainfo.xml"), Path.Combine(build, "packaging/com.quillfern.game.metainfo.xml"));
        File.Copy(Packaging("install.sh"), Path.Combine(build, "install.sh"));
        File.Copy(Packaging("uninstall.sh"), Path.Combine(build, "uninstall.sh"));
        return build;
    }

    /// <summary>
    /// Makes a file outside the install that has to survive the uninstall, and returns its full
    /// path.
    /// </summary>
    private string Victim(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "not the game's");
        return path;
    }

    /// <summary>
    /// A line is a kind, a tab and a path. Each row gives one line that the uninstaller must
    /// refuse; the second value serves as the message when an assertion fails.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        // what the line names (APP, DATA, ROOT, HOME stand for the folders), why it must stay
        { "file\tAPP/../../../../victim.txt", "a .. path out of the app folder" },
        { "file\tROOT/victim.txt", "an absolute path elsewhere" },
        { "file\tDATA/applications/other.desktop", "another game's launcher entry" },
        { "file\tAPP/linked/victim.txt", "a link in the app folder that leads out of it" },
        { "file\tHOME/.local/bin/quillfern", "a launcher link that is not this install's" },
        { "file\tAPP//../../../../victim.txt", "a doubled slash hiding a .. step" },
        { "dir\tROOT/empty", "a folder that is not on the way to the install" },
        { "rm\tROOT/victim.txt", "a line of no known kind" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_tampered_manifest_line_is_refused_and_named_and_the_rest_is_uninstalled(string line, string why)
    {
        // The install has to come first, as the steps below change its launcher link and add to
        // its manifest.
        Assert.Equal(0, Script(Path.Combine(StandInBuild(), "install.sh")).ExitCode);
        var victim = Victim("victim.txt");
        var other = Path.Combine(Data, "applications/other.desktop");
        File.WriteAllText(other, "[Desktop Entry]\n");
        Directory.CreateDirectory(Path.Combine(_root, "empty"));
        Directory.CreateDirectory(Path.Combine(_root, "elsewhere"));
        File.WriteAllText(Path.Combine(_root, "elsewhere/victim.txt"), "not the game's");
        // A link inside the app folder to a folder outside it: a path through it looks like the
        // game's own but leads to a file that must stay.
        Directory.CreateSymbolicLink(Path.Combine(App, "linked"), Path.Combine(_root, "elsewhere"));
        var bin = Path.Combine(Home, ".local/bin/quillfern");
        // Puts a link to the victim file where the install placed its launcher link, so the name
        // is still the game's but the target is not.
        File.Delete(bin);
        File.CreateSymbolicLink(bin, victim);
        // Fills in the folder names, which are matched in capitals only: "rm", a tab and
        // "ROOT/victim.txt" becomes the same line with the temporary root in place of ROOT.
        var written = line.Replace("APP", App).Replace("DATA", Data).Replace("ROOT", _root).Replace("HOME", Home);
        // Added after the lines that the installer wrote, so the genuine entries are still there
        // to be carried out.
        File.AppendAllText(Path.Combine(App, ".install-manifest"), written + "\n");

        var run = Script(Path.Combine(App, "uninstall.sh"));

        // A refusal has to show in the exit code even though the rest of the uninstall is carried
        // out.
        Assert.True(run.ExitCode == 1, why + ": " + run.Output);
        Assert.Contains("refusing manifest line", run.Output);
        Assert.True(File.Exists(victim), why);
        Assert.True(File.Exists(other), why);
        Assert.True(File.Exists(Path.Combine(_root, "elsewhere/victim.txt")), why);
        // The folder is empty, so a plain rmdir would succeed on it; only the refusal keeps it.
        Assert.True(Directory.Exists(Path.Combine(_root, "empty")), why);
        // The install's own files went all the same.
        Assert.False(File.Exists(Path.Combine(App, "Quillfern")));
        Assert.False(File.Exists(Path.Combine(Data, "applications/quillfern.desktop")));
        Assert.False(File.Exists(Path.Combine(Data, "icons/hicolor/48x48/apps/quillfern.png")));
        Assert.False(File.Exists(Path.Combine(Data, "metainfo/com.quillfern.game.metainfo.xml")));
    }

    [Theory]
    [InlineData("relative/data")]
    [InlineData("./data")]
    [InlineData("")]
    public void A_relative_data_home_is_ignored_as_the_xdg_rules_say(string value)
    {
        // Becomes the working folder of both scripts. If a relative value were followed, files
        // would turn up here, and the check for an empty folder would catch them.
        var cwd = Path.Combine(_root, "cwd");
        Directory.CreateDirectory(cwd);
        var build = StandInBuild();
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = value, ["XDG_STATE_HOME"] = value, ["XDG_CONFIG_HOME"] = value };
        // Goes through bash -c because Script cannot set a working folder. The exec replaces that
        // shell, so the exit code is the script's own.
        var install = ChildProcess.Run("bash", ["-c", $"cd '{cwd}' && exec bash '{build}/install.sh'"],
            new Dictionary<string, string>(env) { ["HOME"] = Home, ["PATH"] = "/usr/bin:/bin" });
        Assert.True(install.ExitCode == 0, install.Output);
        Assert.True(File.Exists(Path.Combine(App, "Quillfern")));
        // The entry must name the default place under the home by its full path, whatever the
        // variables held.
        Assert.Contains($"Exec=\"{App}/Quillfern\"", File.ReadAllText(Path.Combine(Data, "applications/quillfern.desktop")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));

        // Given the same folder and the same values as the install, the uninstaller has to arrive
        // at the same default place to find the app.
        var uninstall = ChildProcess.Run("bash", ["-c", $"cd '{cwd}' && exec bash '{App}/uninstall.sh'"],
            new Dictionary<string, string>(env) { ["HOME"] = Home, ["PATH"] = "/usr/bin:/bin" });
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.False(Directory.Exists(App));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Uninstalling_cancels_the_games_pending_reminder_timers(bool removeProgress)
    {
        Assert.Equal(0, Script(Path.Combine(StandInBuild(), "install.sh")).ExitCode);
        var calls = Path.Combine(_root, "systemctl.calls");
        // Stands in for systemctl: it adds its arguments to the calls file, one line for each
        // call, and reports success. It is written after the install, so the file holds only calls
        // made by the uninstall.
        Executable(Path.Combine(Tools, "systemctl"), $"#!/bin/sh\necho \"$*\" >> '{calls}'\nexit 0\n");
        var units = Path.Combine(Home, ".config/systemd/user");
        Directory.CreateDirectory(units);
        // Two reminders show that the uninstaller does not stop at the first; the backup timer
        // below must be left as it is.
        foreach (var id in new[] { "abc-1", "abc-2" })
        {
            File.WriteAllText(Path.Combine(units, $"quillfern-reminder-{id}.timer"), "[Timer]\n");
            File.WriteAllText(Path.Combine(units, $"quillfern-reminder-{id}.service"), "[Service]\n");
        }
        File.WriteAllText(Path.Combine(units, "backup.timer"), "another program's timer\n");

        // The timers have to go whether or not the player's progress is removed, so both forms are
        // run.
        var run = Script(Path.Combine(App, "uninstall.sh"), null, removeProgress ? ["--remove-progress"] : []);

        Assert.True(run.ExitCode == 0, run.Output);
        // Covers the service files as well as the timers, since the listing takes in every file in
        // the folder.
        Assert.Equal(new[] { "backup.timer" }, Directory.EnumerateFiles(units).Select(Path.GetFileName));
        var made = File.ReadAllLines(calls);
        Assert.Contains("--user disable --now quillfern-reminder-abc-1.timer", made);
        Assert.Contains("--user disable --now quillfern-reminder-abc-2.timer", made);
        // The reload has to be the last call, because systemd rereads its unit files at that point
        // and would still know any unit removed afterwards.
        Assert.Equal("--user daemon-reload", made[^1]);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
