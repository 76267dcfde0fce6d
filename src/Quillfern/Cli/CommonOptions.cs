/*
 * Declares the two recursive options that AddTo puts on the root command, so its subcommands
 * accept them too. ParseSetting reads each --set value twice: the validator calls it during
 * parsing to turn bad text into a usage error, and Overrides calls it again to build the pairs,
 * relying on that earlier check when it takes the result as not null.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Quillfern.Cli;

/// <summary>Options every command accepts: where the data lives and settings overrides.</summary>
public sealed class CommonOptions
{
    public Option<string?> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder of the stored preferences (default: $QUILLFERN_DATA_DIR, else $XDG_DATA_HOME/quillfern, else ~/.local/share/quillfern).",
        HelpName = "DIR",
        Recursive = true,
    };

    public Option<string[]> Set { get; } = new("--set")
    {
        Description = "Override one setting, e.g. --set LevelServer:Host=127.0.0.1:5080 (repeatable).",
        HelpName = "Section:Key=value",
        Recursive = true,
    };

    public CommonOptions()
    {
        Set.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
                if (ParseSetting(token.Value) == null)
                    result.AddError($"--set wants Section:Key=value, not '{token.Value}'.");
        });
    }

    public void AddTo(Command command)
    {
        command.Options.Add(DataDir);
        command.Options.Add(Set);
    }

    /// <summary>The overrides given with --set, in order; a later one for the same key wins.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> Overrides(ParseResult result) =>
        (result.GetValue(Set) ?? []).Select(s => ParseSetting(s)!.Value).ToList();

    private static KeyValuePair<string, string?>? ParseSetting(string text)
    {
        // Only the first '=' splits, so "A:B=x=y" gives the key "A:B" and the value "x=y". "A:B="
        // gives an empty value, while "=x" and " =x" are refused because no key is left.
        var equals = text.IndexOf('=');
        if (equals <= 0) return null;
        var key = text[..equals].Trim();
        return key.Length == 0 ? null : new KeyValuePair<string, string?>(key, text[(equals + 1)..]);
    }
}
