using System.CommandLine;
using Quillfern.Engine.Desktop;

namespace Quillfern.Cli;

/// <summary><c>notifications list</c>: the reminders the game has scheduled.</summary>
public static class NotificationsCommands
{
    public static Command Create(CommonOptions common, CliIo io)
    {
        var group = new Command("notifications", "Look at the scheduled reminder notifications.");
        var list = new Command("list", "Print every scheduled reminder: when it is due, its title and text, delivered or not.");
        list.SetAction(result =>
        {
            using var session = CliSession.Start(result, common, io);
            var path = Path.Combine(session.Paths.DataDirectory, GameLauncher.NotificationsFile);
            if (!File.Exists(path))
            {
                io.Out.WriteLine("No notifications scheduled.");
                return 0;
            }
            using var store = new SqliteLocalNotifications(path);
            return NotificationsListCommand.Run(store, io.Out, DateTime.Now);
        });
        group.Subcommands.Add(list);
        return group;
    }
}
