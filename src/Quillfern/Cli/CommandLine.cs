using System.CommandLine;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Cli;

/// <summary>
/// The game's command line. With no command it runs the game (in a window, or headless with
/// <c>--headless --frames N</c>); command groups such as <c>data</c> add their own commands.
/// Exit codes: 0 done, 1 failed or declined, and System.CommandLine's code for a usage error.
/// </summary>
public static class CommandLine
{
    /// <summary>The exit code of a command line that cannot be used as given.</summary>
    public const int UsageError = LevelsCommands.UsageError;

    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        var io = new CliIo(stdin, stdout, stderr);
        var common = new CommonOptions();
        var root = new RootCommand("Quillfern: steer the ball down the track, push the right-coloured obstacles off, reach the finish.");
        common.AddTo(root);
        GameCommand.Configure(root, common, io);
        root.Subcommands.Add(DataCommands.Create(common, io));
        root.Subcommands.Add(LevelsCommands.Create(common, io));
        root.Subcommands.Add(NotificationsCommands.Create(common, io));
        root.Subcommands.Add(IconCommand.Create(io));

        try
        {
            var parsed = root.Parse(args);
            StartupTrace.Mark("command line read");
            // An unset variable in a script ("--data-dir $UNSET") must not quietly mean the player's own folder.
            if (HasBlankFolder(args, common.DataDir.Name))
            {
                stderr.WriteLine("--data-dir was given an empty folder name; give a folder, or leave the option out for the default one.");
                return UsageError;
            }
            // The level tools promise exit code 2 for a command line they cannot use.
            if (parsed.Errors.Count > 0 && args.Length > 0 && args[0] == "levels")
            {
                foreach (var error in parsed.Errors) stderr.WriteLine(error.Message);
                return UsageError;
            }
            return parsed.Invoke(new InvocationConfiguration
            {
                Output = stdout,
                Error = stderr,
                EnableDefaultExceptionHandler = false,
            });
        }
        catch (Exception e)
        {
            // Nothing reaches the player as a crash: one clear line, a logged error, exit code 1.
            Log.Error($"Quillfern stopped: {e}");
            stderr.WriteLine($"Quillfern stopped: {SafeText.OneLine(e.Message)}");
            return 1;
        }
    }

    // Looked for in the words themselves: the parser would take "--data-dir= --headless" as a folder named "--headless".
    private static bool HasBlankFolder(string[] args, string option)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--") return false;
            if (arg == option)
            {
                if (i + 1 < args.Length && string.IsNullOrWhiteSpace(args[i + 1])) return true;
            }
            else if (arg.Length > option.Length && arg.StartsWith(option, StringComparison.Ordinal) && arg[option.Length] is '=' or ':'
                     && string.IsNullOrWhiteSpace(arg[(option.Length + 1)..])) return true;
        }
        return false;
    }
}
