using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>The bonus round reached from the start screen: its hole, its count, its end and its ways out.</summary>
public sealed class HoleRoundTests
{
    private static readonly Vector2 BonusButton = new(85f, 220f);

    private static bool InRound(GameSession s) =>
        s.Runtime.Scenes.ActiveSceneName == HoleRound.SceneName && HoleController.Instance is { IsDestroyed: false };

    private static HoleRound Round(GameSession s) => s.Runtime.World.FindFirst<HoleRound>()!;

    /// <summary>In the round, its shipped blocks cleared away, and the intro tapped.</summary>
    private static GameSession StartedRound(params (float X, float Z, bool Deadly)[] blocks)
    {
        var s = new GameSession(1);
        s.LoadPlayScene();
        s.Tap(BonusButton);
        if (!s.RunUntil(() => InRound(s), 2f)) throw new InvalidOperationException("No bonus round.");
        foreach (var b in s.Runtime.World.FindAllWithTag("Obstacle")) s.Runtime.World.DestroyImmediate(b);
        foreach (var (x, z, deadly) in blocks)
        {
            var block = SceneObject.Create(deadly ? "DarkBlock" : "BrightBlock", new Vector3(x, 0.35f, z));
            block.Tag = "Obstacle";
            block.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
            block.AddComponent<Quillfern.Engine.Physics.BoxCollider>(c => c.Size = Vector3.One);
            block.AddComponent<Quillfern.LevelObjects.ObstacleController_Demo>();
            block.AddComponent<HoleRoundBlock>(h => h.Deadly = deadly);
            s.Runtime.World.Add(block);
        }
        s.Tap(new Vector2(270f, 600f));
        return s;
    }

    [Fact]
    public void The_bonus_button_opens_the_round_and_its_tap_starts_the_hole()
    {
        using var s = StartedRound();
        Assert.True(GameManager.Instance!.GameStarted);
        var z = HoleController.Instance!.Transform.Position.Z;
        var camera = Quillfern.Engine.Rendering.Camera.Main!.Transform;
        var cameraZ = camera.Position.Z;
        s.Frames(60);
        Assert.True(HoleController.Instance.Transform.Position.Z > z + 1.5f);
        Assert.Equal(cameraZ + 2.4f, camera.Position.Z, 1);
    }

    [Fact]
    public void A_bright_block_in_the_holes_way_is_swallowed_for_a_point_and_a_dark_one_ends_the_round()
    {
        using (var s = StartedRound((0f, 16f, false), (0f, 19f, false)))
        {
            Assert.True(s.RunUntil(() => Round(s).Points == 2, 6f), $"points {Round(s).Points}");
            Assert.False(GameManager.Instance!.GameEnded);
        }
        using (var s = StartedRound((0f, 16f, true)))
        {
            var coins = Keeper.GetCoins();
            Assert.True(s.RunUntil(() => GameManager.Instance!.GameEnded, 6f));
            var round = Round(s);
            Assert.True(round.Broken);
            Assert.True(round.ResultPanel!.ActiveSelf);
            Assert.Equal("A DARK BLOCK!", round.ResultTitle!.Text);
            Assert.Equal(coins, Keeper.GetCoins());
        }
    }

    [Fact]
    public void The_end_of_the_track_ends_the_round_paying_a_coin_a_block_and_keeping_the_best()
    {
        using var s = StartedRound((0f, 16f, false));
        var round = Round(s);
        var coins = Keeper.GetCoins();
        Preferences.SetInt(HoleRound.BestKey, 0);
        // Run the camera almost to the end at once, then let it glide over the line.
        Assert.True(s.RunUntil(() => round.Points == 1, 6f));
        round.CameraBody!.Position = new Vector3(0f, 11f, round.TrackEnd - 0.5f);
        Assert.True(s.RunUntil(() => GameManager.Instance!.GameEnded, 2f));
        Assert.False(round.Broken);
        Assert.Equal(coins + 1, Keeper.GetCoins());
        Assert.Equal(1, Preferences.GetInt(HoleRound.BestKey, 0));
        Assert.Equal("1 block swallowed", round.ResultText!.Text);
        // The hole stops with the round.
        var z = HoleController.Instance!.Transform.Position.Z;
        s.Frames(30);
        Assert.Equal(z, HoleController.Instance.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Back_leaves_for_the_play_scene(string how)
    {
        using var s = StartedRound();
        if (how == "escape")
        {
            s.Input.KeyDown(Key.Escape);
            s.Frames(1);
            s.Input.KeyUp(Key.Escape);
        }
        else Round(s).BackToPlay();
        Assert.True(s.RunUntil(() => s.Runtime.Scenes.ActiveSceneName == GameManager.PlaySceneName
            && Quillfern.Levels.PrefabSpawner.Instance is { BuildFinished: true }, 3f));
        Assert.False(GameManager.Instance!.GameStarted);
    }

    [Fact]
    public void The_round_goes_by_keys_in_from_the_start_screen_begun_with_Enter_and_again_from_its_result()
    {
        using var s = new GameSession(1);
        s.LoadPlayScene();
        // On the start screen: Tab shows the focus on TAP TO PLAY, Tab again reaches the menu, once more BONUS.
        s.Press(Engine.Input.Key.Tab);
        s.Press(Engine.Input.Key.Tab);
        s.Press(Engine.Input.Key.Tab);
        Assert.Equal("BonusButton", Engine.UI.EventSystem.FocusedButton!.Object.Name);
        s.Press(Engine.Input.Key.Enter);
        Assert.True(s.RunUntil(() => InRound(s), 2f), "Enter on BONUS did not open the round");
        s.Frames(2);

        s.Press(Engine.Input.Key.Space); // the intro's TAP TO START
        Assert.True(GameManager.Instance!.GameStarted);
        var round = Round(s);
        round.CameraBody!.Position = new Vector3(0f, 11f, round.TrackEnd - 0.5f);
        Assert.True(s.RunUntil(() => GameManager.Instance!.GameEnded, 2f));
        Assert.True(round.ResultPanel!.ActiveSelf);

        s.Press(Engine.Input.Key.Enter); // AGAIN, the result's first button
        Assert.True(s.RunUntil(() => InRound(s) && !ReferenceEquals(Round(s), round), 2f), "Enter on the result did not start again");
        Assert.False(GameManager.Instance!.GameStarted);
    }
}
