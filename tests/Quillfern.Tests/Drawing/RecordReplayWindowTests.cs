using System.Diagnostics;
using System.Security.Cryptography;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.TestSupport;
using Quillfern.Tests.LevelServer;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// A play recorded in the window (--record) replays to the same end, digit for digit: headless and in the
/// window again, and without touching the player's data folder. Once with the autopilot's finger, once
/// played by hand with real X input: the start-up advert closed by the player's click, the daily gift,
/// steering, a win, a crash and a continue for a rewarded advert, another win.
/// </summary>
public sealed class RecordReplayWindowTests
{
    // Two short levels: the recording wins the first, presses NEXT and plays into the second.
    private const string Catalogue = "0\n0\n15\n30";

    private static string EndLine(string log) =>
        log.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("play end:", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException("no 'play end' line:\n" + log);

    [Fact]
    public async Task A_recorded_play_replays_to_the_same_end_headless_and_in_the_window()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("qf-record-").FullName, "play.txt");
        string recorded;
        await using (var record = new GameWindowRun())
        {
            await record.RunGameAsync(Catalogue, frames: 1100, every: 0, seed: null, "--autoplay", "--record", file);
            recorded = EndLine(record.Log);
        }
        Assert.Contains("level 2", recorded); // the first level was won and the second begun
        Assert.Contains("0 play 2", await File.ReadAllTextAsync(file));

        // A recorded play replays in a folder of its own: the one given is not even made.
        var neverMade = Path.Combine(Path.GetTempPath(), "qf-replay-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(recorded, EndLine(await RunHeadlessReplay(file, neverMade)));
        Assert.False(Directory.Exists(neverMade));

        await using var window = new GameWindowRun();
        await window.RunGameAsync(Catalogue, frames: 0, every: 0, seed: null, "--replay", file);
        Assert.Equal(recorded, EndLine(window.Log));
        // The replay kept its recorded start in a store of its own: the player's progress is untouched.
        using var store = PreferenceStore.Open(Path.Combine(window.OutputDir, "data"));
        Assert.Equal(1, store.GetInt(PrefKeys.CurrentLevel, 1));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    // What a player looks for on the screen.
    private static bool Teal((int R, int G, int B) c) => Math.Abs(c.R - 46) < 30 && Math.Abs(c.G - 196) < 30 && Math.Abs(c.B - 182) < 30;
    private static bool Amber((int R, int G, int B) c) => c.R > 235 && c.G is > 160 and < 210 && c.B < 60;

    private static bool Paper((int R, int G, int B) c) => c.R > 240 && c.G > 240 && c.B > 240;

    /// <summary>
    /// The middle of the rows that hold at least <paramref name="minWidth"/> pixels of a colour (and, if
    /// asked, <paramref name="minPaper"/> of a panel's white card around it): a button.
    /// </summary>
    private static (int X, int Y)? Button(PngImage image, Func<(int R, int G, int B), bool> colour, int minWidth, int minPaper = 0)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            int count = 0, xs = 0, paper = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var c = image[x, y];
                if (colour(c)) { count++; xs += x; }
                else if (Paper(c)) paper++;
            }
            if (count < minWidth || paper < minPaper) continue;
            sx += xs / count;
            sy += y;
            n++;
        }
        return n < 6 ? null : ((int)(sx / n), (int)(sy / n));
    }

    // The teal buttons of the panels (CLAIM, NEXT, CONTINUE) sit on a white card; blocks of a teal theme
    // do not, and the countdown ring's arcs are far narrower.
    private static (int X, int Y)? TealButton(PngImage image) => Button(image, Teal, 150, minPaper: 80);

    // SHOP, on the right of the start screen (the win panel's SHARE is amber too, but in the middle).
    private static bool StartScreen(PngImage image) => Button(image, Amber, 90) is { X: > 400 };

    private static async Task<(int X, int Y)> WaitForTealButtonAsync(LiveWindowGame game, string what, TimeSpan timeout)
    {
        var shot = await game.WaitForAsync(what, i => TealButton(i) != null, timeout);
        // Panels fade in: look again once it has settled.
        await Task.Delay(600);
        var (settled, _) = await game.LookAsync();
        return TealButton(settled) ?? TealButton(shot)!.Value;
    }

    /// <summary>Taps to start (again, as a player does, if the first tap came while the panel was still fading in), then steers to the right rim.</summary>
    private static async Task StartAndSteerAsync(LiveWindowGame game, bool steer)
    {
        for (var tries = 0; ; tries++)
        {
            await game.ClickAsync(270, 700);
            await Task.Delay(700);
            var (look, path) = await game.LookAsync();
            if (!StartScreen(look) && TealButton(look) == null) break;
            if (tries == 5) throw new Xunit.Sdk.XunitException($"the run did not start ({path}).\n{game.Log}");
        }
        if (steer) await game.DragAsync(270, 760, 520, 760);
    }

    /// <summary>
    /// Waits for the advert, then clicks CLOSE once it can be closed (an interstitial's is clicked once too
    /// early as well, which does nothing; a rewarded one's would close it without the reward).
    /// </summary>
    private static async Task CloseAdvertAsync(LiveWindowGame game, string opened, string closed, int count, double waitSeconds)
    {
        await game.WaitForLogAsync(opened, count, TimeSpan.FromSeconds(30));
        var close = HouseAdLayout.CloseControl(540, 960).Center;
        var (x, y) = ((int)close.X, (int)close.Y);
        if (opened.StartsWith("Interstitial", StringComparison.Ordinal)) await game.QuickClickAsync(x, y);
        await Task.Delay(TimeSpan.FromSeconds(waitSeconds));
        for (var tries = 0; game.Logged(closed) < count; tries++)
        {
            if (tries == 10) throw new Xunit.Sdk.XunitException($"the advert did not close.\n{game.Log}");
            await game.ClickAsync(x, y);
            await Task.Delay(800);
        }
    }

    private const string InterstitialShown = "Interstitial Ads Show";

    private static Task CloseInterstitialAsync(LiveWindowGame game, int count) =>
        CloseAdvertAsync(game, InterstitialShown, "HandleInterstitialClosed", count, HouseAdOptions.DefaultInterstitialCloseDelaySeconds + 0.4);

    /// <summary>After NEXT: closes the interstitial if the network served one.</summary>
    private static async Task CloseInterstitialIfShownAsync(LiveWindowGame game)
    {
        var before = game.Logged("HandleInterstitialClosed");
        await Task.Delay(1500);
        if (game.Logged(InterstitialShown) > before) await CloseInterstitialAsync(game, before + 1);
    }

    [Fact]
    public async Task A_hand_played_window_recording_replays_to_the_same_end_headless_and_in_the_window()
    {
        var root = Directory.CreateTempSubdirectory("qf-handplay-").FullName;
        var data = Path.Combine(root, "data");
        var file = Path.Combine(root, "play.txt");
        await using var server = await LevelServerFixture.StartAsync(Catalogue);
        using var display = TestDisplay.Acquire(firstNumber: 181);
        string[] common = ["--data-dir", data, "--set", $"LevelServer:Host={server.BaseAddress.Authority}"];

        string recorded, log;
        await using (var game = LiveWindowGame.Start(display.Name, Path.Combine(root, "state"), Path.Combine(root, "looks"), [.. common, "--record", file]))
        {
            // A new player: the start-up advert, when it was ready in time, covers the daily gift; the
            // player closes it, then claims the gift.
            _ = await game.WaitForAsync("the start-up advert or the daily gift's CLAIM",
                i => game.Logged(InterstitialShown) > 0 || TealButton(i) != null, TimeSpan.FromSeconds(60));
            if (game.Logged(InterstitialShown) > 0) await CloseInterstitialAsync(game, 1);
            var claim = await WaitForTealButtonAsync(game, "the daily gift's CLAIM", TimeSpan.FromSeconds(60));
            await game.ClickAsync(claim.X, claim.Y);
            await game.WaitForAsync("the start screen", i => StartScreen(i) && TealButton(i) == null, TimeSpan.FromSeconds(20));

            // Level 1: steer round the centre block along the right rim, then NEXT (and the interstitial,
            // if the start-up one was not shown: the network serves one in 90 s).
            await StartAndSteerAsync(game, steer: true);
            var next = await WaitForTealButtonAsync(game, "the win panel's NEXT", TimeSpan.FromSeconds(60));
            await game.ClickAsync(next.X, next.Y);
            await CloseInterstitialIfShownAsync(game);

            // Level 2: no steering, so the ball breaks on the centre block; CONTINUE with the rewarded advert
            // watched to its end, then steer past the block this time and win.
            await game.WaitForAsync("level 2's start screen", StartScreen, TimeSpan.FromSeconds(20));
            await StartAndSteerAsync(game, steer: false);
            var resume = await WaitForTealButtonAsync(game, "the death panel's CONTINUE", TimeSpan.FromSeconds(60));
            await game.ClickAsync(resume.X, resume.Y);
            await CloseAdvertAsync(game, "Video Ads Show", "HandleRewardedAdClosed", 1, HouseAdOptions.DefaultRewardedSeconds + 0.6);
            await game.WaitForLogAsync("HandleRewardedAdRewarded", 1, TimeSpan.FromSeconds(10));
            await game.WaitForAsync("the continue screen", i => TealButton(i) == null, TimeSpan.FromSeconds(20));
            await Task.Delay(800);
            await StartAndSteerAsync(game, steer: true);
            next = await WaitForTealButtonAsync(game, "level 2's win panel", TimeSpan.FromSeconds(60));
            await game.ClickAsync(next.X, next.Y);
            await CloseInterstitialIfShownAsync(game);
            // Inside the network's 90 s cap: one interstitial in the whole play, and the rewarded one.
            Assert.Equal(1, game.Logged(InterstitialShown));

            // Level 3's start screen: leave through the Back key's panel.
            await game.WaitForAsync("level 3's start screen", StartScreen, TimeSpan.FromSeconds(20));
            await game.KeyAsync("Escape");
            await Task.Delay(800);
            await game.ClickAsync(270, 456); // QUIT
            Assert.Equal(0, await game.WaitForExitAsync(TimeSpan.FromSeconds(30)));
            log = game.Log;
            recorded = EndLine(log);
        }
        // The gift (100) and two wins (50 each); the adverts were closed by the player, as the recording says.
        Assert.Contains("level 3, run waiting", recorded);
        Assert.Contains("coins 200", recorded);
        var text = await File.ReadAllTextAsync(file);
        Assert.Contains("0 ads viewer player", text);
        Assert.Contains("0 window 540 960", text);

        // Both replays read the same file at once; neither may change a byte of the player's folder.
        var before = Fingerprint(data);
        var headless = RunHeadlessReplay(file, data);
        string windowLog;
        await using (var replay = LiveWindowGame.Start(display.Name, Path.Combine(root, "state-replay"), Path.Combine(root, "looks-replay"), [.. common, "--replay", file]))
        {
            Assert.Equal(0, await replay.WaitForExitAsync(TimeSpan.FromMinutes(4)));
            windowLog = replay.Log;
        }
        Assert.Equal(recorded, EndLine(await headless));
        Assert.Equal(recorded, EndLine(windowLog));
        Assert.Equal(before, Fingerprint(data));
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Every file of a folder with a hash of its bytes.</summary>
    private static string Fingerprint(string folder) => string.Join('\n',
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));

    private static async Task<string> RunHeadlessReplay(string file, string data)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "--data-dir", data, "--replay", file, "--headless" })
            info.ArgumentList.Add(a);
        var state = Directory.CreateTempSubdirectory("qf-replay-state-").FullName;
        info.Environment["XDG_STATE_HOME"] = state;
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        var all = output + await error;
        Assert.True(p.ExitCode == 0, all);
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
        return all;
    }
}
