using System.Diagnostics;

namespace Quillfern.Tests.Reliability;

/// <summary>The game built beside the tests, run as a child process with its own state folder.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Quillfern.dll");

    /// <summary>Starts <c>dotnet Quillfern.dll ARGS</c>; standard input is a pipe the caller may write or close.</summary>
    public static Process Start(string stateHome, params string[] args)
    {
        var info = Info("dotnet", stateHome);
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }

    /// <summary>Runs a shell command line in which <c>$GAME</c> stands for the game, for redirections a test cannot make itself.</summary>
    public static Process StartShell(string stateHome, string commandLine)
    {
        var info = Info("/bin/sh", stateHome);
        info.RedirectStandardInput = false;
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(commandLine);
        info.Environment["GAME"] = $"dotnet {Dll}";
        return Process.Start(info) ?? throw new InvalidOperationException("The shell did not start.");
    }

    /// <summary>Waits for the end and returns the exit code with everything printed; kills the child after the time limit.</summary>
    public static (int Code, string Out, string Error) Finish(Process p, int timeoutSeconds = 30)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish in {timeoutSeconds} s.");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    private static ProcessStartInfo Info(string program, string stateHome)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_STATE_HOME"] = stateHome;
        info.Environment.Remove("QUILLFERN_DATA_DIR");
        return info;
    }
}
