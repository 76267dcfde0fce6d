/*
 * Builds the data command, whose two actions each keep a CliSession open for the length of the
 * call and return the exit code. Both look for the store file in the session's data directory, but
 * they treat it differently: Show only inspects it and takes no folder lock, while Reset takes the
 * lock, asks for confirmation and then opens the store to empty it. FormatValue and Quote give the
 * one-line form in which Show prints each value.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Storage;

namespace Quillfern.Cli;

/// <summary><c>data show</c> and <c>data reset</c>: look at and clear the stored preferences.</summary>
public static class DataCommands
{
    public static Command Create(CommonOptions common, CliIo io)
    {
        var data = new Command("data", "Look at or clear the stored preferences.");

        var show = new Command("show", "Print every stored key with its value, one per line: key = value (texts quoted).");
        show.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            return Show(session);
        });

        var yes = new Option<bool>("--yes", "-y") { Description = "Do not ask for confirmation." };
        var reset = new Command("reset", "Delete every stored preference, after asking (y/yes) unless --yes is given.");
        reset.Options.Add(yes);
        reset.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            return Reset(session, result.GetValue(yes));
        });

        data.Subcommands.Add(show);
        data.Subcommands.Add(reset);
        return data;
    }

    private static int Show(CliSession session)
    {
        var file = Path.Combine(session.Paths.DataDirectory, PreferenceStore.FileName);
        // Looking must not create a store where there was none, nor move or change one that is there.
        if (Directory.Exists(file))
        {
            session.Io.Error.WriteLine($"The preference store {file} is a folder, not a file; the game keeps its preferences in memory while it is there.");
            return 1;
        }
        // A store that was never made counts as empty: nothing is printed and the command
        // succeeds.
        if (!File.Exists(file)) return 0;
        string? damage;
        IReadOnlyList<PreferenceEntry> entries;
        try
        {
            // Damage comes back as a text, not an exception, so failure has two paths: the catch
            // handles a file that cannot be read, and the check after it handles one that was read
            // and found damaged.
            damage = PreferenceStore.Inspect(file, out entries);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            session.Io.Error.WriteLine($"The preference store {file} could not be read: {e.Message}");
            return 1;
        }
        if (damage != null)
        {
            session.Io.Error.WriteLine($"The preference store {file} is damaged ({damage}); nothing was changed. The game will move it to {PreferenceStore.FileName}.corrupt-<time> and start a fresh store.");
            return 1;
        }
        foreach (var entry in entries) session.Io.Out.WriteLine($"{entry.Key} = {FormatValue(entry.Value)}");
        return 0;
    }

    private static int Reset(CliSession session, bool confirmed)
    {
        var file = Path.Combine(session.Paths.DataDirectory, PreferenceStore.FileName);
        if (!File.Exists(file))
        {
            session.Io.Out.WriteLine("Nothing is stored.");
            return 0;
        }
        // Held until the method returns, so the question, the count and the deletion happen under
        // one lock. Null means another process holds the folder and the reason is already written;
        // a folder that cannot be locked still yields an object, and the reset goes on. The store
        // is declared later, so it is disposed before the lock is released.
        using var folder = DataFolderGuard.Take(session.Paths.DataDirectory, session.Io.Error);
        if (folder == null) return 1;
        if (!confirmed)
        {
            session.Io.Out.Write($"Delete every stored preference in {file}? [y/N] ");
            session.Io.Out.Flush();
            var answer = ConfirmationAnswer.Read(session.Io.In);
            // Null means the input ended without a line, so no Enter key moved the cursor on; this
            // ends the prompt's line before the next message.
            if (answer == null) session.Io.Out.WriteLine();
            if (!ConfirmationAnswer.IsYes(answer))
            {
                session.Io.Out.WriteLine("Nothing was deleted.");
                return 1;
            }
        }
        using var store = PreferenceStore.OpenFile(file);
        if (store.SetAsidePath != null)
            session.Io.Out.WriteLine($"The store was damaged; it was kept as {store.SetAsidePath} and a fresh one started.");
        // Checked before the count and the deletion, because a store that does not persist would
        // make the closing report untrue of the file.
        if (!store.IsPersistent)
        {
            session.Io.Error.WriteLine($"The preference store {file} cannot be used; nothing was deleted.");
            return 1;
        }
        // Counted first, since nothing is left to count after DeleteAll.
        var count = store.ReadAll().Count;
        store.DeleteAll();
        session.Io.Out.WriteLine($"Deleted {count} stored preference{(count == 1 ? "" : "s")}.");
        return 0;
    }

    /// <summary>Integers as they are; texts quoted and escaped so every entry stays on one line.</summary>
    public static string FormatValue(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        string s => Quote(s),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        byte[] b => $"<{b.Length} bytes>",
        _ => value.ToString() ?? "",
    };

    private static string Quote(string s)
    {
        // The capacity covers the text and its two quotes; the builder grows when escapes make the
        // result longer.
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                // Escaping the backslash itself keeps the output unambiguous: a stored backslash
                // followed by n prints with two backslashes, a real line break with one.
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
