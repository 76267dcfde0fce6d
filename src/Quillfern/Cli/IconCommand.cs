/*
 * Builds the command that writes the icon: Create wires up the options, the size check and the
 * action. The action passes path and size to GameIcon.Write and prints the path to the output
 * writer once the file is written. The listed file and argument exceptions become a message on the
 * error writer and exit code 1; other exceptions pass through.
 */
using System.CommandLine;
using Quillfern.Look;

namespace Quillfern.Cli;

/// <summary><c>icon --out FILE [--size N]</c>: writes the game's icon as a PNG (the build script uses it for the launcher).</summary>
public static class IconCommand
{
    public static Command Create(CliIo io)
    {
        var command = new Command("icon", "Write the game's icon as a PNG file.");
        var output = new Option<string>("--out") { Description = "The PNG file to write.", HelpName = "FILE", Required = true };
        var size = new Option<int>("--size") { Description = "Width and height in pixels (16 to 1024).", HelpName = "N", DefaultValueFactory = _ => 256 };
        size.Validators.Add(r =>
        {
            // Both bounds are allowed: 16 and 1024 pass, while 15 and 1025 add a parse error,
            // which keeps the action from running.
            if (r.GetValueOrDefault<int>() is < 16 or > 1024) r.AddError("--size must be from 16 to 1024.");
        });
        command.Options.Add(output);
        command.Options.Add(size);
        command.SetAction(result =>
        {
            var path = result.GetValue(output)!;
            try
            {
                GameIcon.Write(path, result.GetValue(size));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                io.Error.WriteLine($"Could not write the icon: {e.Message}");
                return 1;
            }
            io.Out.WriteLine(path);
            return 0;
        });
        return command;
    }
}
