/*
 * Builds the notifications group and its list subcommand, which prints the reminders held in the
 * store of the session's data directory. The action reads that store, then hands the list to
 * NotificationsListCommand.Run for formatting, together with a lookup that tells the state of a
 * desktop timer by its name. A missing store counts as nothing scheduled and exits with 0; damage
 * or a failed read goes to the error output and exits with 1.
 */
using System.CommandLine;
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting.Desktop;

namespace Quillfern.Cli;

/// <summary><c>notifications list</c>: the reminders the game has scheduled.</summary>
public static class NotificationsCommands
{
    public static Command Create(CommonOptions common, CliIo io)
    {
        var group = new Command("notifications", "Look at the scheduled reminder notifications.");
        var list = new Command("list", "Print every scheduled reminder: when it is due, its title and text, delivered or not, and who shows it (the game, or a desktop timer and its state).");
        list.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            var path = Path.Combine(session.Paths.DataDirectory, GameLauncher.NotificationsFile);
            if (!File.Exists(path))
            {
                io.Out.WriteLine("No notifications scheduled.");
                return 0;
            }
            // Only reads: it runs beside a game, whose file it must neither change nor move.
            try
            {
                // A null result means the read went well; anything else is the description of the
                // damage, and scheduled is then left unused.
                if (SqliteLocalNotifications.ReadScheduled(path, out var scheduled) is { } damage)
                {
                    io.Error.WriteLine($"The notification store {path} is damaged ({damage}); nothing was changed. The game will move it to {GameLauncher.NotificationsFile}.corrupt-<time> and start a fresh store.");
                    return 1;
                }
                var timers = DesktopServices.Timers(session.Settings.ProductName, session.Paths, path);
                // The time passed is local; Run converts it to UTC before comparing it with the
                // due times.
                return NotificationsListCommand.Run(scheduled, io.Out, DeviceClock.Now.LocalDateTime, timers.State);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                io.Error.WriteLine($"The notification store {path} could not be read: {e.Message}");
                return 1;
            }
        });
        group.Subcommands.Add(list);
        return group;
    }
}
