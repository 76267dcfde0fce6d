using System.Diagnostics;
using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.TestSupport;
using Quillfern.Tests.LevelServer;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// Runs the real game in a real window (on a private Xvfb display), fed by the real
/// level server on loopback and a recorded finger, saving a screenshot every few frames.
/// </summary>
public sealed class GameWindowRun : IAsyncDisposable
{
    private TestDisplay? _display;
    private LevelServerFixture? _server;

    public string OutputDir { get; } = Directory.CreateTempSubdirectory("qf-window-").FullName;

    public string Shot(int frame) => Path.Combine(OutputDir, $"shot-{frame}.png");

    /// <summary>Settings given with <c>--set</c>; by default the advert network fills nothing, so no advert covers the game.</summary>
    public IReadOnlyList<string> Settings { get; init; } = new[] { "Ads:FillRate=0" };

    /// <summary>
    /// Whether a replay or an autopilot run waits for each frame's time as a player's would. Off by default:
    /// their frames have given lengths, so they draw the same frames unpaced, in a fraction of the time.
    /// </summary>
    public bool Paced { get; init; }

    /// <summary>Plays <paramref name="replay"/> in the window; <paramref name="seed"/> fills the fresh store first (no seed: the day's gift already given).</summary>
    public async Task RunAsync(string catalogue, string replay, int frames, int every, Action<PreferenceStore>? seed = null)
    {
        var replayFile = Path.Combine(OutputDir, "replay.txt");
        await File.WriteAllTextAsync(replayFile, replay);
        await RunGameAsync(catalogue, frames, every, seed, "--replay", replayFile);
    }

    /// <summary>Runs the game in the window for <paramref name="frames"/> frames with <paramref name="args"/> (say, --autoplay).</summary>
    public async Task RunGameAsync(string catalogue, int frames, int every, Action<PreferenceStore>? seed, params string[] args)
    {
        using (var store = PreferenceStore.Open(Path.Combine(OutputDir, "data")))
            (seed ?? GivenTodaysGift)(store);
        _server = await LevelServerFixture.StartAsync(catalogue);
        _display = TestDisplay.Start();
        var display = _display.Name;
        var game = Path.Combine(AppContext.BaseDirectory, "Quillfern.dll");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // No frame count: the game runs until it ends by itself (a recorded play's replay), with no screenshot.
        string[] shots = frames > 0
            ? ["--frames", frames.ToString(inv), "--screenshot", Path.Combine(OutputDir, "shot.png"), "--screenshot-every", every.ToString(inv)]
            : [];
        var psi = new ProcessStartInfo("dotnet",
        [
            game, "--data-dir", Path.Combine(OutputDir, "data"),
            "--set", $"LevelServer:Host={_server.BaseAddress.Authority}",
            .. shots,
            .. Settings.SelectMany(s => new[] { "--set", s }),
            .. args,
            .. (Paced || !args.Any(a => a is "--replay" or "--autoplay") ? Array.Empty<string>() : ["--unpaced"]),
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(OutputDir, "state");
        // The display settings and the reminders' timer units of a run's own, never the machine user's.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(OutputDir, "state", "config");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(240_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game window run did not finish.");
        }
        Log = await output + await err;
        if (p.ExitCode != 0) throw new InvalidOperationException($"The game exited with {p.ExitCode}:\n{Log}");
    }

    public string Log { get; private set; } = "";

    /// <summary>A store whose daily gift was given just now, so no gift panel covers the start screen.</summary>
    public static void GivenTodaysGift(PreferenceStore store) =>
        store.SetString(PrefKeys.LastTime, RewardClock.Format(DateTimeOffset.Now));

    public async ValueTask DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        _display?.Dispose();
        // Set QUILLFERN_KEEP_SHOTS to look at the frames of a failing run.
        if (Environment.GetEnvironmentVariable("QUILLFERN_KEEP_SHOTS") == null)
            try { Directory.Delete(OutputDir, recursive: true); } catch (IOException) { }
        else Console.Error.WriteLine($"Window run frames kept in {OutputDir}");
    }
}
