/*
 * Checks a catalogue file and turns the outcome into printed lines and an exit code. The path
 * passes through stages: a blank path or a failed read ends as UsageError, text that does not
 * decode ends as one fault, and only decoded text reaches CatalogueValidator. The shorter Run
 * supplies the shipped templates, while the longer one lets the caller choose the set.
 */
using Quillfern.Levels;

namespace Quillfern.Cli;

/// <summary>
/// "levels check FILE": checks a catalogue against the shipped platform templates and lists each
/// fault with its line and token. Exit code 0 valid, 1 faults found, 2 usage error (no or unreadable file).
/// </summary>
public static class LevelsCheckCommand
{
    public const int Valid = 0;
    public const int Faulty = 1;
    public const int UsageError = 2;

    public static int Run(string path, TextWriter output) => Run(path, output, PlatformTemplateSet.Shipped);

    public static int Run(string path, TextWriter output, PlatformTemplateSet templates)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            output.WriteLine("usage: levels check FILE");
            return UsageError;
        }
        string text;
        string undecodable;
        bool decoded;
        try
        {
            decoded = CatalogueText.TryReadFile(path, out text, out undecodable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"levels check: cannot read '{path}': {e.Message}");
            return UsageError;
        }

        // The file could be read but its content is not acceptable text, so this counts as a fault
        // in the catalogue and not as a usage error.
        if (!decoded)
        {
            output.WriteLine($"{path}: {undecodable}");
            output.WriteLine($"1 fault in {path}.");
            return Faulty;
        }

        var faults = CatalogueValidator.Validate(text, templates.Count);
        foreach (var f in faults) output.WriteLine($"{path}: {f}");
        // One line of LineCount is not counted as a level, so 31 lines make 30 levels. Parse runs
        // before the faults are looked at, so it also receives text the validator has rejected.
        var levels = LevelCatalogue.Parse(text).LineCount - 1;
        if (faults.Count > 0)
        {
            output.WriteLine($"{faults.Count} fault{(faults.Count == 1 ? "" : "s")} in {path}.");
            return Faulty;
        }
        output.WriteLine($"{path}: {levels} level{(levels == 1 ? "" : "s")}, all templates known ({templates.Count} templates).");
        return Valid;
    }
}
