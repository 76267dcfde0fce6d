using System.Security.Cryptography;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.TestSupport;
using Quillfern.Tests.LevelServer;
using static Quillfern.Tests.Drawing.PlayerEyes;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// A play recorded in the window by hand, with real X input, replays to the same end, digit for digit:
/// headless and in the window again, and neither replay changes a byte of the player's data folder. The
/// play: the start-up advert closed by the player's click (or the first after a win, if that one was not
/// ready in time), the daily gift, steering, a win, a crash and a continue for a rewarded advert, another win.
/// </summary>
[Collection(nameof(HandPlayedRecordingWindowTests))] // child processes only
public sealed class HandPlayedRecordingWindowTests
{
    // Two short levels: the play wins the first, presses NEXT and plays into the second.
    private const string Catalogue = "0\n0\n15\n30";

    // Shorter adverts than a player gets (the recording keeps the times): an interstitial's CLOSE that
    // works only after a while, a rewarded one watched to its end.
    private const double InterstitialCloseSeconds = 1.5;
    private const double RewardedSeconds = 2.5;

    /// <summary>
    /// Presses a panel's teal button until <paramref name="done"/> says it took, as a player presses again
    /// when a press did nothing: one that comes while the panel fades in misses.
    /// </summary>
    private static async Task PressTealButtonAsync(LiveWindowGame game, string what, Func<PngImage, bool> done, TimeSpan appears)
    {
        for (var tries = 0; ; tries++)
        {
            var shot = await game.ShowsWithinAsync(i => done(i) || TealButton(i) != null, tries == 0 ? appears : TimeSpan.FromSeconds(10));
            if (shot == null) throw new Xunit.Sdk.XunitException($"the window did not show {what}.\n{game.Log}");
            if (done(shot)) return;
            if (tries == 6) throw new Xunit.Sdk.XunitException($"pressing {what} did nothing.\n{game.Log}");
            var (x, y) = TealButton(shot)!.Value;
            await game.ClickAsync(x, y);
            if (await game.ShowsWithinAsync(done, TimeSpan.FromSeconds(1.5)) != null) return;
        }
    }

    /// <summary>
    /// Taps to start (again, as a player does, if a tap came while the panel was still fading in or the
    /// level still loading), then steers to the right rim. The run has started when the start or continue
    /// panel is gone and its TAP TO line has faded: until the tap, nothing on those screens moves.
    /// </summary>
    private static async Task StartAndSteerAsync(LiveWindowGame game, bool steer, Func<PngImage, bool>? readyToSteer = null)
    {
        var (waiting, _) = await game.LookAsync();
        bool Running(PngImage i) => !StartScreen(i) && TealButton(i) == null && TapLineChanged(waiting, i);
        for (var tries = 0; ; tries++)
        {
            await game.ClickAsync(270, 700);
            if (await game.ShowsWithinAsync(Running, TimeSpan.FromSeconds(1.5)) != null) break;
            if (tries == 5) throw new Xunit.Sdk.XunitException($"the run did not start.\n{game.Log}");
        }
        if (readyToSteer != null) await game.WaitForAsync("the moment to steer", readyToSteer, TimeSpan.FromSeconds(20));
        if (steer) await game.DragAsync(270, 760, 520, 760);
    }

    /// <summary>
    /// The first play's hint has typed itself out on its card: by then the tutorial steering has taken
    /// over, and a press is the tutorial's (one begun earlier is let go when its finger shows).
    /// </summary>
    private static bool HintTyped(PngImage i)
    {
        // Typed out, the centred line reaches both ends of its card's text row.
        return i.Count(60, 735, 110, 765, Paper, step: 1) >= 5 && i.Count(430, 735, 480, 765, Paper, step: 1) >= 5;
    }

    /// <summary>Whether the band of the panels' TAP TO line looks different from <paramref name="before"/>.</summary>
    private static bool TapLineChanged(PngImage before, PngImage now)
    {
        var changed = 0;
        for (var y = 600; y < 680; y += 2)
            for (var x = 100; x < 440; x += 2)
            {
                var (a, b) = (before[x, y], now[x, y]);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
            }
        return changed > 200;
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
            await game.LoggedWithinAsync(closed, count, TimeSpan.FromSeconds(1));
        }
    }

    private const string InterstitialShown = "Interstitial Ads Show";

    private static Task CloseInterstitialAsync(LiveWindowGame game, int count) =>
        CloseAdvertAsync(game, InterstitialShown, "HandleInterstitialClosed", count, InterstitialCloseSeconds + 0.4);

    /// <summary>Presses a win panel's NEXT until the next level's start screen or an interstitial shows; closes that interstitial.</summary>
    private static async Task PressNextAsync(LiveWindowGame game, string what)
    {
        var shown = game.Logged(InterstitialShown);
        await PressTealButtonAsync(game, what, i => game.Logged(InterstitialShown) > shown || StartScreen(i), TimeSpan.FromSeconds(60));
        if (game.Logged(InterstitialShown) > shown) await CloseInterstitialAsync(game, shown + 1);
    }

    [Fact]
    public async Task A_hand_played_window_recording_replays_to_the_same_end_headless_and_in_the_window()
    {
        var root = Directory.CreateTempSubdirectory("qf-handplay-").FullName;
        var data = Path.Combine(root, "data");
        var file = Path.Combine(root, "play.txt");
        await using var server = await LevelServerFixture.StartAsync(Catalogue);
        using var display = TestDisplay.Start();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string[] common = ["--data-dir", data, "--set", $"LevelServer:Host={server.BaseAddress.Authority}",
            "--set", $"Ads:InterstitialCloseDelaySeconds={InterstitialCloseSeconds.ToString(inv)}", "--set", $"Ads:RewardedSeconds={RewardedSeconds.ToString(inv)}"];

        string recorded, log;
        await using (var game = LiveWindowGame.Start(display.Name, Path.Combine(root, "state"), Path.Combine(root, "looks"), [.. common, "--record", file]))
        {
            // A new player: the start-up advert, when it was ready by the first frame, covers the daily
            // gift; the player closes it, then claims the gift.
            await game.ShowsWithinAsync(i => game.Logged(InterstitialShown) > 0 || TealButton(i) != null, TimeSpan.FromSeconds(60));
            if (game.Logged(InterstitialShown) > 0) await CloseInterstitialAsync(game, 1);
            await PressTealButtonAsync(game, "the daily gift's CLAIM", i => StartScreen(i) && TealButton(i) == null, TimeSpan.FromSeconds(60));

            // Level 1: steer round the centre block along the right rim, then NEXT, and the interstitial if
            // the network serves one (it serves one in 90 s: the start-up one, if that was ready).
            await StartAndSteerAsync(game, steer: true, readyToSteer: HintTyped);
            await PressNextAsync(game, "the win panel's NEXT");

            // Level 2: no steering, so the ball breaks on the centre block; CONTINUE with the rewarded advert
            // watched to its end, then steer past the block this time and win.
            await game.WaitForAsync("level 2's start screen", StartScreen, TimeSpan.FromSeconds(20));
            await StartAndSteerAsync(game, steer: false);
            await PressTealButtonAsync(game, "the death panel's CONTINUE", _ => game.Logged("Video Ads Show") >= 1, TimeSpan.FromSeconds(60));
            await CloseAdvertAsync(game, "Video Ads Show", "HandleRewardedAdClosed", 1, RewardedSeconds + 0.6);
            await game.WaitForLogAsync("HandleRewardedAdRewarded", 1, TimeSpan.FromSeconds(10));
            await game.WaitForAsync("the continue screen", i => TealButton(i) == null, TimeSpan.FromSeconds(20));
            await StartAndSteerAsync(game, steer: true);
            // Again, as a player does whose first swipe was spent shoving the bright row: out to the rim.
            await Task.Delay(700);
            await game.DragAsync(270, 760, 520, 760);
            await PressNextAsync(game, "level 2's win panel");
            // The cap: one interstitial in the whole play, whichever load it was; the rewarded one is never capped.
            Assert.Equal(1, game.Logged(InterstitialShown));

            // Level 3's start screen: leave through the Back key's panel.
            await game.WaitForAsync("level 3's start screen", StartScreen, TimeSpan.FromSeconds(20));
            await game.KeyAsync("Escape");
            for (var tries = 0; ; tries++)
            {
                // The exit card over the dimmed start screen; a click before it is up would tap to play.
                await game.WaitForAsync("the exit panel", i => Paper(i[270, 400]) && !StartScreen(i), TimeSpan.FromSeconds(10));
                if (tries == 5) throw new Xunit.Sdk.XunitException($"QUIT did nothing.\n{game.Log}");
                await game.ClickAsync(270, 456); // QUIT
                if (await game.LoggedWithinAsync("Quitting from the exit panel.", 1, TimeSpan.FromSeconds(5))) break;
            }
            Assert.Equal(0, await game.WaitForExitAsync(TimeSpan.FromSeconds(30)));
            log = game.Log;
            recorded = ReplayRuns.EndLine(log);
        }
        // The gift (100) and two wins (50 each); the adverts were closed by the player, as the recording says.
        Assert.Contains("level 3, run waiting", recorded);
        Assert.Contains("coins 200", recorded);
        var text = await File.ReadAllTextAsync(file);
        Assert.Contains("0 ads viewer player", text);
        Assert.Contains("0 window 540 960", text);

        // Both replays read the same file at once; neither may change a byte of the player's folder.
        var before = Fingerprint(data);
        var headless = ReplayRuns.RunHeadlessAsync(file, data);
        string windowLog;
        await using (var replay = LiveWindowGame.Start(display.Name, Path.Combine(root, "state-replay"), Path.Combine(root, "looks-replay"), [.. common, "--replay", file, "--unpaced"]))
        {
            Assert.Equal(0, await replay.WaitForExitAsync(TimeSpan.FromMinutes(4)));
            windowLog = replay.Log;
        }
        Assert.Equal(recorded, ReplayRuns.EndLine(await headless));
        Assert.Equal(recorded, ReplayRuns.EndLine(windowLog));
        Assert.Equal(before, Fingerprint(data));
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Every file of a folder with a hash of its bytes.</summary>
    private static string Fingerprint(string folder) => string.Join('\n',
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));
}
