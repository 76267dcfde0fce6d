using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillfern.TestSupport;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// The game in a real window, played as a player plays it: real X pointer and key events (xdotool) at
/// pixels of the game's window, and looks at the window (ImageMagick's import) to wait for what it shows.
/// Its log is read as it comes, so a test can also wait for a line of it.
/// </summary>
public sealed class LiveWindowGame : IAsyncDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly Process _game;
    private readonly StringBuilder _log = new();
    private readonly string _display;
    private readonly string _shots;
    private int _shotCount;
    private string? _window;

    private LiveWindowGame(Process game, string display, string shots)
    {
        _game = game;
        _display = display;
        _shots = shots;
    }

    /// <summary>Starts the game (Quillfern.dll with <paramref name="args"/>) on <paramref name="display"/>; screenshots go to <paramref name="shots"/>.</summary>
    public static LiveWindowGame Start(string display, string stateHome, string shots, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_STATE_HOME"] = stateHome;
        // The display settings (and the window's last place) of a test's own, never the machine user's.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(stateHome, "config");
        Directory.CreateDirectory(shots);
        var game = new LiveWindowGame(Process.Start(psi)!, display, shots);
        game._game.OutputDataReceived += (_, e) => game.Append(e.Data);
        game._game.ErrorDataReceived += (_, e) => game.Append(e.Data);
        game._game.BeginOutputReadLine();
        game._game.BeginErrorReadLine();
        return game;
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_log) _log.Append(line).Append('\n');
    }

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    public bool HasExited => _game.HasExited;

    /// <summary>How often a line containing <paramref name="text"/> has been logged.</summary>
    public int Logged(string text)
    {
        var log = Log;
        var n = 0;
        for (var i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public async Task WaitForLogAsync(string text, int count, TimeSpan timeout)
    {
        if (!await LoggedWithinAsync(text, count, timeout)) Fail($"'{text}' logged {Logged(text)} times, waited for {count}");
    }

    /// <summary>Whether a line containing <paramref name="text"/> is logged <paramref name="count"/> times within <paramref name="timeout"/>.</summary>
    public async Task<bool> LoggedWithinAsync(string text, int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Logged(text) < count)
        {
            if (_game.HasExited)
            {
                _game.WaitForExit(); // the last of its output
                return Logged(text) >= count;
            }
            if (DateTime.UtcNow > until) return false;
            await Task.Delay(50);
        }
        return true;
    }

    /// <summary>Waits until the window shows what <paramref name="shows"/> looks for; the last look is kept on failure.</summary>
    public async Task<PngImage> WaitForAsync(string what, Func<PngImage, bool> shows, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var (shot, path) = await LookAsync();
            if (shows(shot)) return shot;
            if (_game.HasExited || DateTime.UtcNow > until) Fail($"the window did not show {what} (last look: {path})");
            await Task.Delay(150);
        }
    }

    /// <summary>Looks at the window until it shows what <paramref name="shows"/> looks for; null if it did not within <paramref name="timeout"/>.</summary>
    public async Task<PngImage?> ShowsWithinAsync(Func<PngImage, bool> shows, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var (shot, _) = await LookAsync();
            if (shows(shot)) return shot;
            if (_game.HasExited || DateTime.UtcNow > until) return null;
        }
    }

    /// <summary>A picture of the game's window as it is now.</summary>
    public async Task<(PngImage Image, string Path)> LookAsync()
    {
        var window = await WindowAsync();
        var path = Path.Combine(_shots, $"look-{Interlocked.Increment(ref _shotCount):D4}.png");
        await RunAsync("import", ["-window", window, "PNG24:" + path]);
        return (PngImage.Load(path), path);
    }

    public async Task ClickAsync(int x, int y)
    {
        await WindowAsync();
        await XdoAsync([.. Move(x, y), "mousedown", "1", "sleep", "0.06", "mouseup", "1"]);
    }

    /// <summary>A press and release with nothing between, as quick as a click can be.</summary>
    public async Task QuickClickAsync(int x, int y)
    {
        await WindowAsync();
        await XdoAsync([.. Move(x, y), "click", "1"]);
    }

    /// <summary>Presses at the first point, moves through <paramref name="steps"/> points to the last, lets go.</summary>
    public async Task DragAsync(int x0, int y0, int x1, int y1, int steps = 10, double stepSeconds = 0.02)
    {
        await WindowAsync();
        var args = new List<string>(Move(x0, y0)) { "mousedown", "1" };
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(["sleep", stepSeconds.ToString(Inv)]);
            args.AddRange(Move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps));
        }
        args.AddRange(["mouseup", "1"]);
        await XdoAsync(args);
    }

    public async Task KeyAsync(string key) => await XdoAsync(["key", "--window", await WindowAsync(), key]);

    /// <summary>Holds a key down for a while, as a player steering with the arrows does.</summary>
    public async Task HoldKeyAsync(string key, double seconds)
    {
        var window = await WindowAsync();
        await XdoAsync(["keydown", "--window", window, key]);
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        await XdoAsync(["keyup", "--window", window, key]);
    }

    private string[] Move(int x, int y) => ["mousemove", "--window", _window!, x.ToString(Inv), y.ToString(Inv)];

    private Task XdoAsync(IEnumerable<string> args) => RunAsync("xdotool", args.ToArray());

    private async Task<string> WindowAsync()
    {
        if (_window != null) return _window;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until && !_game.HasExited)
        {
            // By the game's process id: on a display that is not the test's own, another window may have its title.
            var found = (await RunAsync("xdotool", ["search", "--onlyvisible", "--pid", _game.Id.ToString(Inv)], check: false)).Trim();
            if (found.Length > 0) return _window = found.Split('\n')[0].Trim();
            await Task.Delay(200);
        }
        Fail("the game's window did not open");
        return "";
    }

    private async Task<string> RunAsync(string tool, string[] args, bool check = true)
    {
        var psi = new ProcessStartInfo(tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = _display;
        using var p = OutsideTool.Start(psi, Package(tool));
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (check && p.ExitCode != 0) Fail($"{tool} {string.Join(' ', args)} failed: {await error}");
        return await output;
    }

    /// <summary>The Debian package that brings <paramref name="tool"/>.</summary>
    private static string Package(string tool) => tool switch
    {
        "xdotool" => "xdotool",
        "import" => "imagemagick",
        _ => throw new ArgumentException($"no package is known for '{tool}'", nameof(tool)),
    };

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try { await _game.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException) { Fail("the game did not end"); }
        _game.WaitForExit(); // the last of its output
        return _game.ExitCode;
    }

    private void Fail(string what) => throw new Xunit.Sdk.XunitException($"{what}.\nGame log:\n{Log}");

    public async ValueTask DisposeAsync()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            await _game.WaitForExitAsync();
        }
        _game.Dispose();
    }
}
