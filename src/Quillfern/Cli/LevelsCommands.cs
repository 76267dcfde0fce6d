/*
 * Defines the levels command group: check and build are set up here, play and records come from
 * their own classes. The build action reads an optional catalogue file, then Build starts a
 * headless game, loads the play scene so that the real track builder runs, and copies what the
 * spawner placed into report records, printed as JSON. The start index and the continued flag are
 * static, so Build sets them before the scene loads.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Progress;

namespace Quillfern.Cli;

/// <summary><c>levels check</c> and <c>levels build</c>: tools for whoever designs levels. Usage errors exit 2.</summary>
public static class LevelsCommands
{
    public const int UsageError = 2;

    public static Command Create(CommonOptions common, CliIo io)
    {
        var levels = new Command("levels", "Check a level catalogue, or build a level the way the game does.");

        var file = new Argument<string>("FILE") { Description = "The catalogue text to check." };
        var check = new Command("check", "Check a catalogue against the platform templates; every fault is printed with its line and token.");
        check.Arguments.Add(file);
        // No session is started: a check uses only the file and the output, and its result is the
        // exit code.
        check.SetAction(result => LevelsCheckCommand.Run(result.GetValue(file)!, io.Out));

        var level = new Option<int>("--level") { Description = "The level number to build.", Required = true, HelpName = "N", CustomParser = WholeNumber.Required("--level") };
        var catalogue = new Option<string?>("--catalogue") { Description = "A catalogue file to build from (default: the shipped one).", HelpName = "FILE" };
        var starting = new Option<int>("--starting-platform") { Description = "The token index the build begins at.", HelpName = "K", CustomParser = WholeNumber.Required("--starting-platform") };
        var continued = new Option<bool>("--continued") { Description = "Build as a continued run (no level number)." };
        var build = new Command("build", "Run the real track builder in a headless play scene and print the result as JSON.");
        build.Options.Add(level);
        build.Options.Add(catalogue);
        build.Options.Add(starting);
        build.Options.Add(continued);
        build.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            string? text = null;
            var path = result.GetValue(catalogue);
            if (path != null)
            {
                if (!CatalogueFile.TryRead(path, io, out var read)) return UsageError;
                text = read;
            }
            // What counts is whether the parse holds a --data-dir, not which folder it names: with
            // one, Build works on a copy of that folder, otherwise on a fresh store.
            var keepStore = result.GetResult(common.DataDir) != null;
            var report = Build(session, result.GetValue(level), text, result.GetValue(starting), result.GetValue(continued), keepStore);
            // A build that fails is still reported and still ends with 0, so a script has to look
            // at error in the JSON.
            io.Out.WriteLine(JsonSerializer.Serialize(report, JsonOptions));
            return 0;
        });

        levels.Subcommands.Add(check);
        levels.Subcommands.Add(build);
        levels.Subcommands.Add(LevelsPlayCommand.Create(common, io));
        levels.Subcommands.Add(LevelsRecordsCommand.Create(common, io));
        return levels;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public sealed record PlatformReport(int Token, string Template, float Z);
    public sealed record DigitReport(int Value, float X);
    public sealed record BuildReport(int Level, bool Generated, IReadOnlyList<PlatformReport> Platforms, IReadOnlyList<DigitReport> Digits, float FinishLineZ, string? Error);

    /// <summary>
    /// Builds one level headless, in a throw-away store: a fresh one, or a copy of the player's store
    /// when <paramref name="keepStore"/> (so a stored generated layout is built). The player's own store
    /// is never written: the build stores the level number and the catalogue.
    /// </summary>
    public static BuildReport Build(CliSession session, int levelNo, string? catalogueText, int startingPlatform, bool continued, bool keepStore)
    {
        // Declared before the game so that it is disposed after it: the copied folder must last as
        // long as the game that uses it.
        using var scratch = keepStore ? ScratchStore.CopyOf(session.Paths.DataDirectory, session.Io.Error) : null;
        using var game = HeadlessGame.Start(levelNo, catalogueText, session.Settings, session.Io.Out, scratch?.Folder);
        PrefabSpawner.starting_platform = startingPlatform;
        GameManager._is_incomplete_level = continued;
        game.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        var platforms = new List<PlatformReport>();
        for (var i = 0; i < spawner.Generated_Platform_1.Count; i++)
        {
            // Platform i is matched with token startingPlatform + i. With 10 tokens and a start of
            // 8, platforms 0 and 1 get tokens 8 and 9; a platform 2 would ask for index 10, past
            // the end, and be reported as -1, as is a token that does not parse.
            var tokenIndex = startingPlatform + i;
            var token = tokenIndex < spawner.Tokens.Count && LevelToken.TryParse(spawner.Tokens[tokenIndex], out var t) ? t : -1;
            var p = spawner.Generated_Platform_1[i];
            platforms.Add(new PlatformReport(token, p.Name, p.Transform.Position.Z));
        }
        var digits = spawner.PlacedDigits.Select(d => new DigitReport(d.Value, d.X)).ToList();
        // A track without a finish line reports 0 as well, so 0 alone does not show that one was
        // placed.
        var finishZ = spawner.FinishLine?.Transform.Position.Z ?? 0f;
        // BuildError counts only once the build has finished; before that, a null there would read
        // as success.
        var error = spawner.BuildFinished ? spawner.BuildError : "The build did not finish.";
        return new BuildReport(levelNo, spawner._is_dynamic_level, platforms, digits, finishZ, error);
    }
}
