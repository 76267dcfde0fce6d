/*
 * Prints the stored records as JSON lines while working only on a copy. Create ties the command to
 * a session, and Run copies the records file into a scratch folder, opens that copy and writes one
 * object per level. A missing file is an empty result with exit code 0; an unreadable or damaged
 * one gives a message on the error output and exit code 1.
 */
using System.CommandLine;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Storage;
using Quillfern.Records;

namespace Quillfern.Cli;

/// <summary>
/// <c>levels records</c>: the player's records, one JSON line per level, read from a snapshot of the records
/// file so the file itself is never created, changed or moved by looking.
/// </summary>
public static class LevelsRecordsCommand
{
    public sealed record RecordLine(int Level, int MostBlocks, double? FastestWinSeconds, string? FastestWin, int GhostFrames);

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static Command Create(CommonOptions common, CliIo io)
    {
        var records = new Command("records", "Print the records of every level played: most blocks pushed off in one run, fastest win, the ghost's length.");
        records.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            return Run(session.Paths.DataDirectory, io);
        });
        return records;
    }

    public static int Run(string dataDirectory, CliIo io)
    {
        var file = Path.Combine(dataDirectory, LevelRecords.FileName);
        if (!File.Exists(file)) return 0;
        using var scratch = ScratchStore.Empty();
        string? damage;
        try
        {
            damage = PreferenceStore.CopyFile(file, Path.Combine(scratch.Folder, LevelRecords.FileName));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            io.Error.WriteLine($"The records file {file} could not be read: {e.Message}");
            return 1;
        }
        if (damage != null)
        {
            io.Error.WriteLine($"The records file {file} is damaged ({damage}); nothing was changed. The game will set it aside and start without records.");
            return 1;
        }
        // Declared after scratch, so it is disposed first: the copy is closed before the folder
        // that holds it is deleted.
        using var records = LevelRecords.Open(scratch.Folder);
        foreach (var r in records.All())
        {
            // A null FastestWinMs stays null through the division, so a level without a win has
            // null in both win fields. A win of 83450 ms gives 83.45 seconds.
            var line = new RecordLine(r.Level, r.MostBlocks, r.FastestWinMs / 1000.0, r.FastestWinMs is { } ms ? RunClock.Format(ms) : null, records.GhostPoints(r.Level));
            io.Out.WriteLine(JsonSerializer.Serialize(line, Json));
        }
        return 0;
    }
}
