using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Storage;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Local notifications kept in their own SQLite file, so reminders survive restarts. A file that is not
/// a readable database, or not this store's, is renamed aside (never deleted) and a fresh one is
/// started; a file that cannot be used at all leaves the reminders in memory for this run. Storage
/// failures are logged and never thrown at the game. Where the desktop offers a scheduler, each
/// reminder is also handed to it when scheduled, so it shows with the game closed; the table stays
/// the one record.
/// </summary>
public sealed class SqliteLocalNotifications : ILocalNotifications, IDisposable
{
    private const string DueFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    private readonly string _path;
    private readonly TimeProvider _time;
    private readonly IDesktopNotifier? _desktop;
    private readonly IReminderScheduler? _scheduler;
    private readonly object _gate = new();
    private readonly SerialWorker _worker = new();
    private SqliteDatabase? _database;
    private SqliteConnection? _connection;
    private bool _disposed;

    /// <param name="databasePath">The database file; created with its folder when missing.</param>
    /// <param name="time">The clock that scheduling delays count from.</param>
    /// <param name="desktop">Shows delivered notifications outside the window; null for none.</param>
    /// <param name="scheduler">Shows reminders on time with the game closed; null or unavailable keeps them in the game.</param>
    public SqliteLocalNotifications(string databasePath, TimeProvider? time = null, IDesktopNotifier? desktop = null,
        IReminderScheduler? scheduler = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        _path = Path.GetFullPath(databasePath);
        _time = time ?? TimeProvider.System;
        _desktop = desktop;
        _scheduler = scheduler;
        lock (_gate) _connection = OpenOrRecover();
        var pruned = PrunePast();
        if (_scheduler != null) _worker.Post("match the reminders with the desktop's timers", () => Reconcile(pruned));
    }

    /// <summary>Alike reminders due this close together show once on the desktop.</summary>
    public static readonly TimeSpan FoldWindow = TimeSpan.FromHours(1);

    /// <summary>
    /// Reads the scheduled notifications of <paramref name="databasePath"/> without changing anything on
    /// disk, for a tool that runs beside the game. Null when the file is sound; else why it is damaged
    /// (the game would set it aside), with nothing listed. Throws <see cref="SqliteException"/> or
    /// <see cref="IOException"/> when the file cannot be read at all.
    /// </summary>
    public static string? ReadScheduled(string databasePath, out IReadOnlyList<ScheduledNotification> scheduled)
    {
        var found = new List<ScheduledNotification>();
        var damage = SqliteDatabase.Inspect(databasePath, FindForeignSchema, connection =>
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'notifications';";
            if ((long)cmd.ExecuteScalar()! == 0) return;
            cmd.CommandText = "SELECT id, due_utc, title, message, icon, tint, delivered" + (HasHandoffColumn(connection) ? ", handoff" : "") +
                              " FROM notifications ORDER BY due_utc, id;";
            found.AddRange(ReadAll(cmd));
        });
        scheduled = damage == null ? found : [];
        return damage;
    }

    public event Action<ScheduledNotification>? Delivered;

    public ScheduledNotification? Schedule(
        TimeSpan delay, string title, string message, string smallIcon, (float r, float g, float b, float a) tint)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(smallIcon);

        var now = _time.GetUtcNow().UtcDateTime;
        // Out-of-range delays land at the ends of the calendar rather than throwing.
        var due = delay >= DateTime.MaxValue - now ? DateTime.MaxValue
            : delay <= DateTime.MinValue - now ? DateTime.MinValue
            : now + delay;
        due = DateTime.SpecifyKind(due, DateTimeKind.Utc);

        var scheduled = Run<ScheduledNotification?>("schedule a notification", db =>
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText =
                "INSERT INTO notifications(due_utc, title, message, icon, tint, delivered) " +
                "VALUES ($due, $title, $message, $icon, $tint, 0) RETURNING id;";
            cmd.Parameters.AddWithValue("$due", FormatDue(due));
            cmd.Parameters.AddWithValue("$title", title);
            cmd.Parameters.AddWithValue("$message", message);
            cmd.Parameters.AddWithValue("$icon", smallIcon);
            cmd.Parameters.AddWithValue("$tint", FormatTint(tint));
            var id = (long)cmd.ExecuteScalar()!;
            DropReplaced(db, tx, id, due, title, message);
            tx.Commit();
            return new ScheduledNotification(id, RoundTrip(due), title, message, smallIcon, tint, false);
        }, null);

        // The desktop's timer is made on the worker: its programs may take seconds, and no frame waits for them.
        if (scheduled != null && _scheduler != null && delay > TimeSpan.Zero && due < DateTime.MaxValue - FoldWindow)
            _worker.Post("hand a reminder to the desktop", () => HandOff(scheduled.Id, due, title, message));
        return scheduled;
    }

    /// <summary>Done when every reminder scheduled so far has been offered to the desktop's timers.</summary>
    public Task HandoffsSettled => _worker.Idle;

    // Alike reminders due together show as one, so a window holds at most two of them: the first (the
    // one a desktop timer shows) and the newest; those between were replaced and go.
    private static void DropReplaced(SqliteConnection db, SqliteTransaction tx, long id, DateTime due, string title, string message)
    {
        using var drop = db.CreateCommand();
        drop.Transaction = tx;
        drop.CommandText =
            "DELETE FROM notifications WHERE delivered = 0 AND id <> $id AND title = $title AND message = $message " +
            "AND due_utc BETWEEN $from AND $to AND (handoff IS NULL OR handoff NOT LIKE 'timer:%') AND id <> (" +
            "  SELECT id FROM notifications WHERE delivered = 0 AND title = $title AND message = $message " +
            "  AND due_utc BETWEEN $from AND $to ORDER BY (handoff LIKE 'timer:%') DESC, id LIMIT 1);";
        AlikeWithin(drop, id, due, title, message);
        drop.ExecuteNonQuery();
    }

    // The parameters of a look for reminders alike to one (not itself) and due within the fold window of it.
    private static void AlikeWithin(SqliteCommand cmd, long id, DateTime due, string title, string message)
    {
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$title", title);
        cmd.Parameters.AddWithValue("$message", message);
        cmd.Parameters.AddWithValue("$from", FormatDue(Clamp(due - FoldWindow)));
        cmd.Parameters.AddWithValue("$to", FormatDue(Clamp(due + FoldWindow)));
    }

    // On the worker. A reminder alike to one a desktop timer already shows within the fold window joins
    // it; others get their own timer. The store's lock is never held while a program runs.
    private void HandOff(long id, DateTime due, string title, string message)
    {
        if (_scheduler is not { IsAvailable: true }) return;
        var partner = Run<long?>("look for an alike reminder", db =>
        {
            using var find = db.CreateCommand();
            find.CommandText =
                "SELECT id FROM notifications WHERE delivered = 0 AND id <> $id AND title = $title AND message = $message " +
                "AND handoff LIKE 'timer:%' AND due_utc BETWEEN $from AND $to ORDER BY due_utc LIMIT 1;";
            AlikeWithin(find, id, due, title, message);
            return find.ExecuteScalar() is long other ? other : null;
        }, null);
        var timer = partner == null ? _scheduler.Schedule(id, due, title, message) : null;
        string handoff;
        if (partner is long other) handoff = ScheduledNotification.WithPrefix + other.ToString(CultureInfo.InvariantCulture);
        else if (timer != null) handoff = ScheduledNotification.TimerPrefix + timer;
        else return;
        var marked = Run("mark a reminder handed over", db =>
        {
            using var mark = db.CreateCommand();
            mark.CommandText = "UPDATE notifications SET handoff = $handoff WHERE id = $id AND delivered = 0;";
            mark.Parameters.AddWithValue("$handoff", handoff);
            mark.Parameters.AddWithValue("$id", id);
            return mark.ExecuteNonQuery() == 1;
        }, false);
        // Gone or shown meanwhile: a timer of its own would show it a second time.
        if (!marked && timer != null) _scheduler.Cancel(timer);
    }

    /// <summary>
    /// On the worker, once at opening: the store and the desktop's timers are made to agree, so that no
    /// reminder shows twice or never. A timer made just before the game was killed is recorded; a
    /// recorded timer that is gone gives its reminder back to the game; timers of reminders the store
    /// no longer holds are cancelled.
    /// </summary>
    private void Reconcile(IReadOnlyList<string> pruned)
    {
        if (_scheduler is not { IsAvailable: true }) return;
        foreach (var timer in pruned) _scheduler.Cancel(timer);
        var held = _scheduler.Held();
        var orphans = Run<List<string>>("match the reminders with the desktop's timers", db =>
        {
            using var tx = db.BeginTransaction();
            using var read = db.CreateCommand();
            read.Transaction = tx;
            read.CommandText = "SELECT id, delivered, handoff FROM notifications;";
            var rows = new Dictionary<long, (bool Delivered, string? Handoff)>();
            using (var r = read.ExecuteReader())
                while (r.Read()) rows[r.GetInt64(0)] = (r.GetInt64(1) != 0, r.IsDBNull(2) ? null : r.GetString(2));

            using var set = db.CreateCommand();
            set.Transaction = tx;
            set.CommandText = "UPDATE notifications SET handoff = $handoff WHERE id = $id AND delivered = 0;";
            var handoff = set.Parameters.Add("$handoff", SqliteType.Text);
            var rowId = set.Parameters.Add("$id", SqliteType.Integer);
            void Set(long id, string? value) { rowId.Value = id; handoff.Value = (object?)value ?? DBNull.Value; set.ExecuteNonQuery(); }

            foreach (var (id, row) in rows)
            {
                if (row.Delivered) continue;
                if (row.Handoff == null && held.TryGetValue(id, out var made)) Set(id, ScheduledNotification.TimerPrefix + made);
                else if (row.Handoff is { } h && h.StartsWith(ScheduledNotification.TimerPrefix, StringComparison.Ordinal)
                         && !held.ContainsKey(id)) Set(id, null);
            }
            // A reminder that joined a timer now gone is the game's again.
            using var joined = db.CreateCommand();
            joined.Transaction = tx;
            joined.CommandText =
                "UPDATE notifications SET handoff = NULL WHERE delivered = 0 AND handoff LIKE 'with:%' AND NOT EXISTS (" +
                "SELECT 1 FROM notifications t WHERE 'with:' || t.id = notifications.handoff AND t.handoff LIKE 'timer:%');";
            joined.ExecuteNonQuery();
            tx.Commit();
            return held.Where(h => !rows.ContainsKey(h.Key)).Select(h => h.Value).ToList();
        }, []);
        foreach (var timer in orphans) _scheduler.Cancel(timer);
    }

    /// <summary>How long a reminder is kept once shown: after that its row and its desktop timer go.</summary>
    public static readonly TimeSpan KeepShown = TimeSpan.FromDays(2);

    // Shown reminders well in the past are forgotten; their timers (already fired) are returned for cancelling.
    private List<string> PrunePast() => Run<List<string>>("forget old reminders", db =>
    {
        var before = FormatDue(Clamp(_time.GetUtcNow().UtcDateTime - KeepShown));
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM notifications WHERE delivered = 1 AND due_utc < $before RETURNING handoff;";
        cmd.Parameters.AddWithValue("$before", before);
        var timers = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                if (!r.IsDBNull(0) && r.GetString(0) is var h && h.StartsWith(ScheduledNotification.TimerPrefix, StringComparison.Ordinal))
                    timers.Add(h[ScheduledNotification.TimerPrefix.Length..]);
        tx.Commit();
        return timers;
    }, []);

    private static DateTime Clamp(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc);

    public IReadOnlyList<ScheduledNotification> ListScheduled() =>
        Run<IReadOnlyList<ScheduledNotification>>("list notifications", db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT id, due_utc, title, message, icon, tint, delivered, handoff FROM notifications ORDER BY due_utc, id;";
            return ReadAll(cmd);
        }, Array.Empty<ScheduledNotification>());

    public IReadOnlyList<ScheduledNotification> DeliverDue(DateTime now)
    {
        var utc = now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
        var delivered = Run<IReadOnlyList<ScheduledNotification>>("deliver notifications", db =>
        {
            using var tx = db.BeginTransaction();
            using var select = db.CreateCommand();
            select.Transaction = tx;
            select.CommandText =
                "SELECT id, due_utc, title, message, icon, tint, delivered, handoff FROM notifications " +
                "WHERE delivered = 0 AND due_utc <= $now ORDER BY due_utc, id;";
            select.Parameters.AddWithValue("$now", FormatDue(utc));
            var due = ReadAll(select);

            using var mark = db.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "UPDATE notifications SET delivered = 1 WHERE id = $id AND delivered = 0;";
            var id = mark.Parameters.Add("$id", SqliteType.Integer);
            var result = new List<ScheduledNotification>(due.Count);
            foreach (var n in due)
            {
                id.Value = n.Id;
                // Another process sharing the file may have taken it first.
                if (mark.ExecuteNonQuery() == 1) result.Add(n with { Delivered = true });
            }
            tx.Commit();
            return (IReadOnlyList<ScheduledNotification>)result;
        }, Array.Empty<ScheduledNotification>());

        // What a desktop timer shows has shown (or will) outside the game; the game only marks it done.
        delivered = delivered.Where(n => !n.OnDesktop).ToList();
        foreach (var n in delivered)
        {
            Log.Info($"Notification delivered: {n.Title}: {n.Message}");
            try { Delivered?.Invoke(n); }
            catch (Exception e) { Log.Error($"Notification listener failed: {e}"); }
        }
        ShowOnDesktop(delivered);
        return delivered;
    }

    /// <summary>How long closing waits for reminders still on their way to the desktop.</summary>
    public static readonly TimeSpan HandoffGrace = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        // A reminder claimed just before quitting still reaches its timer.
        if (!_worker.WaitIdle(HandoffGrace)) Log.Error("Some reminders did not reach the desktop's timers before exit; they will show in the game.");
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    // After a long absence several identical reminders fall due together; the desktop shows each text once.
    private void ShowOnDesktop(IReadOnlyList<ScheduledNotification> delivered)
    {
        if (_desktop == null) return;
        var shown = new HashSet<(string, string)>();
        foreach (var n in delivered)
        {
            if (!shown.Add((n.Title, n.Message))) continue;
            try { _desktop.Show(n.Title, n.Message); }
            catch (Exception) { /* best effort */ }
        }
    }

    private T Run<T>(string what, Func<SqliteConnection, T> work, T fallback)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            for (var attempt = 0; attempt < 2; attempt++)
            {
                try
                {
                    _connection ??= OpenOrRecover();
                    return work(_connection);
                }
                catch (SqliteException e) when (attempt == 0 && IsUnreadable(e) && _database is { IsPersistent: true })
                {
                    // The file went bad while open: set it aside and try once more on a fresh one.
                    Log.Error($"Notification store '{_path}' is unreadable ({e.Message}); starting a fresh one.");
                    Close();
                    SetAside();
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not {what} in '{_path}': {e.Message}");
                    // Reopened on the next use; a store in memory is all there is, so it stays.
                    if (_database is { IsPersistent: true }) Close();
                    return fallback;
                }
            }
            return fallback;
        }
    }

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS notifications(" +
        "id INTEGER PRIMARY KEY, due_utc TEXT, title TEXT, message TEXT, icon TEXT, tint TEXT, delivered INTEGER);" +
        "CREATE INDEX IF NOT EXISTS notifications_due ON notifications(delivered, due_utc);";

    private static readonly string[] Columns = ["id", "due_utc", "title", "message", "icon", "tint", "delivered"];
    private const string HandoffColumn = "handoff";

    // Opens the file the way every store does: a damaged or foreign file is set aside and a fresh one
    // started; a file or folder that cannot be used leaves the reminders in memory until exit.
    private SqliteConnection OpenOrRecover()
    {
        _database = SqliteDatabase.Open(_path, Schema, SynchronousMode.Full, FindForeignSchema);
        if (!_database.IsPersistent) Log.Error($"Reminders are kept in memory only: the notification store '{_path}' cannot be used.");
        AddHandoffColumn(_database.Connection);
        return _database.Connection;
    }

    private static string? FindForeignSchema(SqliteConnection connection)
    {
        if (SqliteDatabase.FindUnexpectedObject(connection, "notifications", "notifications_due") is { } unexpected) return unexpected;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('notifications') ORDER BY cid;";
        var found = new List<string>();
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) found.Add(reader.GetString(0));
        // Files from before the desktop timers lack the handoff column; it is added when they open.
        return found.Count == 0 || found.SequenceEqual(Columns) || found.SequenceEqual(Columns.Append(HandoffColumn))
            ? null
            : $"its notifications table has the columns ({string.Join(", ", found)})";
    }

    // Files from before the desktop timers have no handoff column; everything in them stays in the game.
    private static void AddHandoffColumn(SqliteConnection connection)
    {
        if (HasHandoffColumn(connection)) return;
        using var alter = connection.CreateCommand();
        alter.CommandText = "ALTER TABLE notifications ADD COLUMN handoff TEXT;";
        alter.ExecuteNonQuery();
    }

    private static bool HasHandoffColumn(SqliteConnection connection)
    {
        using var columns = connection.CreateCommand();
        columns.CommandText = $"SELECT COUNT(*) FROM pragma_table_info('notifications') WHERE name = '{HandoffColumn}';";
        return (long)columns.ExecuteScalar()! > 0;
    }

    private void Close()
    {
        _database?.Dispose();
        _database = null;
        _connection = null;
    }

    // Renames the file and its journal files aside, keeping them for inspection.
    private void SetAside()
    {
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = $"{_path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{_path}.corrupt-{stamp}-{n}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var source = _path + suffix;
            if (!File.Exists(source)) continue;
            try { File.Move(source, target + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not set aside '{source}': {e.Message}");
            }
        }
        Log.Error($"Unreadable notification store kept as '{target}'.");
    }

    private static bool IsUnreadable(SqliteException e) =>
        e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    private static List<ScheduledNotification> ReadAll(SqliteCommand cmd)
    {
        var list = new List<ScheduledNotification>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new ScheduledNotification(
                reader.GetInt64(0),
                ParseDue(reader.IsDBNull(1) ? null : reader.GetString(1)),
                reader.IsDBNull(2) ? "" : reader.GetString(2),
                reader.IsDBNull(3) ? "" : reader.GetString(3),
                reader.IsDBNull(4) ? "" : reader.GetString(4),
                ParseTint(reader.IsDBNull(5) ? null : reader.GetString(5)),
                !reader.IsDBNull(6) && reader.GetInt64(6) != 0,
                reader.FieldCount > 7 && !reader.IsDBNull(7) ? reader.GetString(7) : null));
        }
        return list;
    }

    // Fixed-width UTC text sorts in time order, so the table can be compared as text.
    private static string FormatDue(DateTime utc) => utc.ToString(DueFormat, CultureInfo.InvariantCulture);

    private static DateTime RoundTrip(DateTime utc) => ParseDue(FormatDue(utc));

    private static DateTime ParseDue(string? text) =>
        DateTime.TryParseExact(text, DueFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var due)
            ? DateTime.SpecifyKind(due, DateTimeKind.Utc)
            : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    private static string FormatTint((float r, float g, float b, float a) t) =>
        string.Join(",", new[] { t.r, t.g, t.b, t.a }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    private static (float r, float g, float b, float a) ParseTint(string? text)
    {
        var parts = text?.Split(',') ?? Array.Empty<string>();
        var v = new float[4];
        if (parts.Length != 4) return (1f, 1f, 1f, 1f);
        for (var i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                return (1f, 1f, 1f, 1f);
        return (v[0], v[1], v[2], v[3]);
    }
}
