using System.CommandLine;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Settings;

namespace Quillfern.Cli;

/// <summary>
/// What a command runs with: the resolved folders, the debug log wired to the console and the log
/// file, and the settings. Disposing flushes and unhooks the log.
/// </summary>
public sealed class CliSession : IDisposable
{
    private readonly LogSetup _log;

    private CliSession(CliIo io, AppPaths paths, GameSettings settings, LogSetup log)
    {
        Io = io;
        Paths = paths;
        Settings = settings;
        _log = log;
    }

    public CliIo Io { get; }
    public AppPaths Paths { get; }
    public GameSettings Settings { get; }

    public static CliSession Start(ParseResult result, CommonOptions common, CliIo io)
    {
        var paths = GameIdentity.Paths(result.GetValue(common.DataDir));
        var log = LogSetup.Start(GameIdentity.ApplicationName, paths.LogFile);
        var loaded = GameSettingsLoader.Load(GameSettingsLoader.DefaultFilePath, common.Overrides(result));
        foreach (var problem in loaded.Problems) Log.Error(problem);
        StartupTrace.Mark("log and settings");
        return new CliSession(io, paths, loaded.Settings, log);
    }

    public void Dispose() => _log.Dispose();
}
