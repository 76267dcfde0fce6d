/*
 * Feeds key presses to a game session through a VirtualFinger added as an input source, then
 * checks what the ball, the panels and the saved level did. WithKeys prepares the session and Hold
 * plays one press and release; a test begins a run with Enter, as nothing here taps the screen.
 * Frames pass only when a test asks for them, so key timings are counted in frames.
 */
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>Arrow keys and Enter in the play scene, through the keyboard's own finger as the window has it.</summary>
public sealed class KeyboardSteeringTests
{
    private const string Catalogue = "0\n3 8 3 8\n5";

    private static GameSession WithKeys()
    {
        var s = new GameSession(1, Catalogue);
        // The predicate answers false over a button. World and frame time are read inside the
        // lambdas, so each call sees the current ones and not those at creation.
        s.Runtime.AddInputSource(new VirtualFinger(null, p => !UiQuery.IsButtonAt(s.Runtime.World, p), () => s.Runtime.Clock.UnscaledDeltaTime));
        s.LoadPlayScene();
        return s;
    }

    /// <summary>
    /// The extra frame lets the release be processed, so a hold of 1 takes two frames.
    /// </summary>
    private static void Hold(GameSession s, Key key, int frames)
    {
        s.Input.KeyDown(key);
        s.Frames(frames);
        s.Input.KeyUp(key);
        s.Frames(1);
    }

    [Fact]
    public void Arrows_do_not_tap_the_start_panel_and_enter_starts_the_run()
    {
        using var s = WithKeys();
        Hold(s, Key.Right, 10);
        Assert.False(s.Manager.GameStarted);
        Hold(s, Key.Enter, 1);
        Assert.True(s.Manager.GameStarted);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    public void A_held_key_steers_the_ball_across_the_track_about_as_far_as_the_same_drag(Key key, float side)
    {
        using var s = WithKeys();
        Hold(s, Key.Enter, 1);
        var ball = BallController.Instance!;
        var x0 = ball.Transform.Position.X;
        Hold(s, key, 24);
        s.Frames(20);
        // Multiplying by side makes a move to the left positive, so one range serves both keys.
        var moved = (ball.Transform.Position.X - x0) * side;
        // 0.4 s at 760 px/s is about 300 px: a bit over half the window's width, and the track's half width is 4.55.
        Assert.InRange(moved, 2f, 5.5f);
        // The finger must be lifted once the key is up.
        Assert.False(s.Input.State.PointerHeld);
    }

    [Fact]
    public void Up_speeds_the_ball_up_and_down_slows_it()
    {
        // Each call plays a fresh session, so no speed carries over from one key to the next.
        float Ahead(Key key)
        {
            using var s = WithKeys();
            Hold(s, Key.Enter, 1);
            s.Frames(30);
            if (key != Key.None) Hold(s, key, 12);
            s.Frames(10);
            return BallController.Instance!.playerRigidBody!.Velocity.Z;
        }
        var cruise = Ahead(Key.None);
        Assert.True(Ahead(Key.Up) > cruise + 0.5f);
        Assert.True(Ahead(Key.Down) < cruise - 0.5f);
    }

    [Fact]
    public void Enter_on_the_win_panel_goes_to_the_next_level()
    {
        using var s = WithKeys();
        Hold(s, Key.Enter, 1);
        // Ends the run as won without playing the level.
        s.Manager.Game_Over(true);
        // Enter is pressed only once the panel is both flagged open and active.
        Assert.True(s.RunUntil(() => s.Manager.Iswinpanelopen && s.Manager.winPanel!.ActiveInHierarchy, 4f));
        // Kept so that the next level's manager can be told from this one by reference.
        var before = s.Manager;
        Hold(s, Key.Enter, 1);
        Assert.True(s.RunUntil(() => Quillfern.Game.GameManager.Instance is { } gm && !ReferenceEquals(gm, before)
            && Quillfern.Levels.PrefabSpawner.Instance is { BuildFinished: true }, 3f));
        // The fallback of 1 means a level that was never saved fails here.
        Assert.Equal(2, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        // The Enter that left the win panel must not also start the next run.
        Assert.False(s.Manager.GameStarted);
    }
}
