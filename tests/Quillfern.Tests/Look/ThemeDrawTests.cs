/*
 * Checks how the stored colour index picks the theme of the play scene. Only the move to the next
 * level draws a new index, while every other way into a load must keep the stored one. After each
 * load the camera's solid background must equal the entry of skyBoxColors at that index. The
 * random source is seeded before draws, so the results repeat from run to run.
 */
using Quillfern.Engine.Device;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Look;

/// <summary>Which colour theme a load of the play scene shows, and what the camera shows behind it.</summary>
public sealed class ThemeDrawTests
{
    [Fact]
    public void A_draw_over_five_themes_never_gives_the_last()
    {
        using var s = new GameSession();
        // A bare Supervisor with five materials is enough here, without loading the play scene.
        // The allowed draws are then 0 to 3.
        var supervisor = s.Runtime.World.Add(new SceneObject("Supervisor")).AddComponent<Supervisor>(v =>
            v.secondaryMaterial = Enumerable.Range(0, 5).Select(i => new Material($"S{i}", Color.White)).ToArray());
        RandomSource.Seed(5);
        var drawn = new HashSet<int>();
        // With four possible results, 300 draws make it practically certain that each one turns
        // up.
        for (var i = 0; i < 300; i++)
        {
            supervisor.SetColorIndex();
            drawn.Add(Keeper.GetColorIndexPref());
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, drawn.OrderBy(d => d));
    }

    [Fact]
    public void The_next_level_draws_a_theme_and_the_camera_shows_the_sky_of_the_one_drawn()
    {
        using var s = new GameSession(1);
        s.LoadPlayScene();
        var n = Supervisor.instance!.secondaryMaterial.Length;
        Assert.True(n >= 3);
        // Starts from the highest index a draw can give.
        Keeper.SetColorIndexPref(n - 2);
        RandomSource.Seed(3);
        var draws = new HashSet<int>();
        for (var round = 0; round < 6; round++)
        {
            s.Manager.LoadNextLevel();
            s.RunUntilRebuilt();
            var camera = Camera.Main!;
            Assert.False(GameManager.changeColor);
            var after = Keeper.GetColorIndexPref();
            Assert.InRange(after, 0, n - 2);
            Assert.Equal(CameraClearMode.SolidColor, camera.ClearMode);
            Assert.Equal(Supervisor.instance!.skyBoxColors[after], camera.BackgroundColor);
            draws.Add(after);
        }
        // Guards against a draw that always returns the same theme, which the checks inside the
        // loop would accept.
        Assert.True(draws.Count > 1);
    }

    public static TheoryData<string> WaysIntoALoad => new() { "cold start", "retry", "decline", "continue", "skip" };

    [Theory]
    [MemberData(nameof(WaysIntoALoad))]
    public void Every_load_keeps_the_theme_and_shows_its_sky(string way)
    {
        using var s = new GameSession(1);
        Keeper.SetColorIndexPref(2);
        s.LoadPlayScene();
        // "cold start" has no case because the load above is already the one under test. For the
        // same reason no rebuild is awaited for it.
        switch (way)
        {
            case "retry": s.Manager.Retry(); break;
            case "decline": s.Manager.NoThanksButtonClick(); break;
            case "continue": s.Manager.HandleOnAdClosed_For_Continue(); break;
            case "skip": s.Manager.HandleOnAdClosed_For_Skip(); break;
        }
        if (way != "cold start") s.RunUntilRebuilt();
        Assert.Equal(2, Keeper.GetColorIndexPref());
        var camera = Camera.Main!;
        Assert.Equal(CameraClearMode.SolidColor, camera.ClearMode);
        Assert.Equal(Supervisor.instance!.skyBoxColors[2], camera.BackgroundColor);
        // Shows that theme 2's sky differs from theme 0's, so a camera stuck on the first sky
        // could not pass.
        Assert.NotEqual(Supervisor.instance.skyBoxColors[0], camera.BackgroundColor);
    }
}
