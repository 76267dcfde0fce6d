using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Tests.Autopilot;

/// <summary>Autoplay plays on as a player would: next level after a win, the retry after a death.</summary>
public sealed class AutoplayGoesOnTests
{
    [Fact]
    public void After_a_win_it_presses_next_and_plays_the_next_level()
    {
        using var game = HeadlessGame.Start(1, "0\n0\n0\n0");
        Assert.True(game.LoadPlayScene());
        var pilot = new Quillfern.Player.Autopilot(game.Runtime.GetService<ScriptedInput>()) { PlaysOn = true };
        var reached = game.Host.RunUntil(() =>
        {
            pilot.BeforeFrame();
            return Preferences.GetInt(PrefKeys.CurrentLevel, 1) >= 3 && GameManager.Instance is { GameStarted: true, GameEnded: false };
        }, 60 * 90);
        Assert.True(reached, $"stopped at level {Preferences.GetInt(PrefKeys.CurrentLevel, 1)}");
    }

    [Fact]
    public void After_a_death_it_declines_the_countdown_and_plays_the_level_again()
    {
        using var game = HeadlessGame.Start(3);
        Assert.True(game.LoadPlayScene());
        // The player who does nothing dies on level 3; then the pilot must take the retry, not sit on the panel.
        var pilot = new Quillfern.Player.Autopilot(game.Runtime.GetService<ScriptedInput>(), AutopilotMode.Idle) { PlaysOn = true };
        var first = GameManager.Instance;
        var died = game.Host.RunUntil(() => { pilot.BeforeFrame(); return first!.GameEnded; }, 60 * 60);
        Assert.True(died);
        var frames = 0;
        var again = game.Host.RunUntil(() =>
        {
            pilot.BeforeFrame();
            frames++;
            return GameManager.Instance is { GameStarted: true } gm && !ReferenceEquals(gm, first);
        }, 60 * 30);
        Assert.True(again);
        // Well before the ten-second countdown would have reloaded the level by itself.
        Assert.True(frames < 60 * 8, $"{frames} frames");
        Assert.Equal(3, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
    }
}
