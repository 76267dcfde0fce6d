/*
 * Plays the bonus round headlessly, from the start screen's button through the intro tap to its
 * result or the way back to the play scene. Most tests use a helper that clears the track and
 * places only the blocks they need, so points and coins are exact. To reach the end quickly they
 * move the camera body close to or past the track's end, since that is what finishes the round.
 * Coins and the best score are read from storage, which tells what a player would keep.
 */
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Look;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>The bonus round reached from the start screen: its hole, its count, its end and its ways out.</summary>
public sealed class HoleRoundTests
{
    /// <summary>
    /// A screen position in pixels, so the round is opened through the same input as a player's
    /// tap.
    /// </summary>
    private static readonly Vector2 BonusButton = new(85f, 220f);

    /// <summary>
    /// Needs both the scene's name and a live controller; the pattern turns down a missing
    /// controller as well as a destroyed one.
    /// </summary>
    private static bool InRound(GameSession s) =>
        s.Runtime.Scenes.ActiveSceneName == HoleRound.SceneName && HoleController.Instance is { IsDestroyed: false };

    /// <summary>
    /// Searches the world on each call, so after a restart it gives the new round. Call it only
    /// once InRound holds, as the result is null when there is no round.
    /// </summary>
    private static HoleRound Round(GameSession s) => s.Runtime.World.FindFirst<HoleRound>()!;

    /// <summary>In the round, its shipped blocks cleared away, and the intro tapped.</summary>
    private static GameSession StartedRound(params (float X, float Z, bool Deadly)[] blocks)
    {
        var s = new GameSession(1);
        s.LoadPlayScene();
        s.Tap(BonusButton);
        if (!s.RunUntil(() => InRound(s), 2f)) throw new InvalidOperationException("No bonus round.");
        // The shipped blocks go first because the new ones carry the same tag and would be swept
        // away with them.
        foreach (var b in s.Runtime.World.FindAllWithTag("Obstacle")) s.Runtime.World.DestroyImmediate(b);
        foreach (var (x, z, deadly) in blocks)
        {
            // The height 0.35 is half the block's 0.7 scale, which sets its underside at height 0.
            var block = SceneObject.Create(deadly ? "DarkBlock" : "BrightBlock", new Vector3(x, 0.35f, z));
            block.Tag = "Obstacle";
            block.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
            block.AddComponent<Quillfern.Engine.Physics.BoxCollider>(c => c.Size = Vector3.One);
            block.AddComponent<Quillfern.LevelObjects.ObstacleController_Demo>();
            block.AddComponent<HoleRoundBlock>(h => h.Deadly = deadly);
            s.Runtime.World.Add(block);
        }
        // The tap comes last because it sets the hole moving, so the blocks are in place before
        // that.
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
        // Sixty frames are one second, so the camera glides 2.4 units a second, compared to one
        // decimal, and the hole must be carried forward with it.
        s.Frames(60);
        Assert.True(HoleController.Instance.Transform.Position.Z > z + 1.5f);
        Assert.Equal(cameraZ + 2.4f, camera.Position.Z, 1);
    }

    [Fact]
    public void A_bright_block_in_the_holes_way_is_swallowed_for_a_point_and_a_dark_one_ends_the_round()
    {
        // Each half has its own session, and the first is disposed before the second starts
        // because both use the same static instances.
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
            // Nothing bright was swallowed before the dark block, so the coins must be just what
            // they were.
            Assert.Equal(coins, Keeper.GetCoins());
        }
    }

    [Fact]
    public void The_end_of_the_track_ends_the_round_keeping_the_best_and_a_block_short_of_ten_pays_nothing()
    {
        using var s = StartedRound((0f, 16f, false));
        var round = Round(s);
        var coins = Keeper.GetCoins();
        Preferences.SetInt(HoleRound.BestKey, 0);
        // Run the camera almost to the end at once, then let it glide over the line.
        Assert.True(s.RunUntil(() => round.Points == 1, 6f));
        // The camera jumps only after the point is scored, since an earlier jump would pass the
        // block by. The last 0.5 units take about 0.2 s at 2.4 units a second.
        round.CameraBody!.Position = new Vector3(0f, 11f, round.TrackEnd - 0.5f);
        Assert.True(s.RunUntil(() => GameManager.Instance!.GameEnded, 2f));
        Assert.False(round.Broken);
        Assert.Equal(coins, Keeper.GetCoins());
        Assert.Equal(1, Preferences.GetInt(HoleRound.BestKey, 0));
        Assert.Equal("1 block swallowed", round.ResultText!.Text);
        // One block is fewer than ten, so the coins shown are zero even though the best score is
        // stored as 1.
        Assert.StartsWith("+0 coins", round.BestText!.Text);
        // The hole stops with the round.
        var z = HoleController.Instance!.Transform.Position.Z;
        s.Frames(30);
        Assert.Equal(z, HoleController.Instance.Transform.Position.Z, 3);
    }

    /// <summary>
    /// One case calls the way back directly and the other goes through the Escape key. Both must
    /// end in a fully built play scene that waits for its own tap.
    /// </summary>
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

    /// <summary>
    /// Goes through a whole round with keys alone: focus and open the button, start, finish, and
    /// start again from the result.
    /// </summary>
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
        // The scene's name is the same before and after a restart, so InRound alone could be true
        // at once. Comparing the round objects shows that a new one has been made.
        Assert.True(s.RunUntil(() => InRound(s) && !ReferenceEquals(Round(s), round), 2f), "Enter on the result did not start again");
        Assert.False(GameManager.Instance!.GameStarted);
    }

    /// <summary>
    /// Swallowed is called directly on an empty track, so the count is exact. Each row gives the
    /// blocks, the way the round ends and the coins due, one for each full ten: 9 pay 0, 10 pay 1
    /// and 25 pay 2.
    /// </summary>
    [Theory]
    [InlineData(9, "end", 0)]
    [InlineData(10, "end", 1)]
    [InlineData(25, "end", 2)]
    [InlineData(25, "back", 2)]     // leaving mid-round keeps what the screen counted
    [InlineData(25, "escape", 2)]
    [InlineData(40, "dark", 4)]     // a dark block ends it, the coins earned stay
    public void The_round_pays_a_coin_for_every_ten_blocks_as_they_fall_however_it_ends(int blocks, string how, int paid)
    {
        using var s = StartedRound();
        var round = Round(s);
        var coins = Keeper.GetCoins();
        for (var i = 0; i < blocks; i++)
        {
            round.Swallowed(deadly: false);
            // Integer division drops the remainder: the ninth block gives 9 / 10 = 0 and the tenth
            // 10 / 10 = 1, so the coin must be stored on that very block.
            Assert.Equal(coins + (i + 1) / HoleRound.BlocksPerCoin, Keeper.GetCoins()); // stored as it is earned
        }
        Assert.Equal($"+{paid} coin{(paid == 1 ? "" : "s")}", round.CoinsText!.Text);
        switch (how)
        {
            // Past the end rather than just before it, so the round can end within the three
            // frames run below.
            case "end": round.CameraBody!.Position = new Vector3(0f, 11f, round.TrackEnd + 0.1f); break;
            case "dark": round.Swallowed(deadly: true); break;
            case "back": round.BackToPlay(); break;
            case "escape": s.Input.KeyDown(Key.Escape); break;
        }
        s.Frames(3);
        Assert.Equal(coins + paid, Keeper.GetCoins());
        // The best score must cover at least the blocks that were paid for: 25 blocks pay 2 coins,
        // so it must be 20 or more.
        Assert.True(Preferences.GetInt(HoleRound.BestKey, 0) >= paid * HoleRound.BlocksPerCoin);
    }

    /// <summary>
    /// Guards the balance of the game's prices, so it can fail after a change to the track, the
    /// win's pay or the shop, with no change to the round's code.
    /// </summary>
    [Fact]
    public void A_round_pays_far_less_than_levels_so_the_shop_stays_a_goal()
    {
        // The shipped round: every bright block on its track, swallowed.
        using var s = new GameSession(1);
        // Opens the round by hand because the shared helper would destroy the shipped blocks that
        // are to be counted.
        s.LoadPlayScene();
        s.Tap(BonusButton);
        Assert.True(s.RunUntil(() => InRound(s), 2f));
        // The pattern leaves out dark blocks and obstacles that have no HoleRoundBlock.
        var bright = s.Runtime.World.FindAllWithTag("Obstacle").Count(b => b.GetComponent<HoleRoundBlock>() is { Deadly: false });
        var perRound = bright / HoleRound.BlocksPerCoin;
        Assert.InRange(bright, 40, 400);
        // Four perfect rounds may pay no more than one won level. With 50 coins for a win, 12 a
        // round passes at 48 and 13 fails at 52.
        Assert.True(perRound * 4 <= GameManager.WinCoins, $"{bright} bright blocks pay {perRound} coins a round");
        var shop = GroundPatterns.Prices.Sum();
        // Buying every pattern must take at least 200 perfect rounds, rounded down. Math.Max keeps
        // the divisor from being zero.
        Assert.True(shop / Math.Max(1, perRound) >= 200, $"the shop ({shop}) is {shop / Math.Max(1, perRound)} rounds away");
    }
}
