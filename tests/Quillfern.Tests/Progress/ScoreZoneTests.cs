/*
 * Drops tagged bodies into the trigger zone of ScoreCheck on a small scene, and also calls its
 * counting and saving methods directly. Zone builds the scene, the score text and the component;
 * the caller disposes of the scene. The score itself is static and outlives a scene, while the
 * text is brought into line with it on the first frame and at each count.
 */
using System.Globalization;
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>The score zone under the track and the best score.</summary>
public sealed class ScoreZoneTests
{
    /// <summary>
    /// The ended state is set before the component is added, so the zone never sees a running game
    /// in that case.
    /// </summary>
    private static (SmallScene Scene, ScoreCheck Zone, UiText Text) Zone(bool runEnded = false)
    {
        var scene = new SmallScene();
        var gm = scene.Manager();
        gm.GameEnded = runEnded;
        var text = scene.Add("ScoreText", Vector3.Zero).AddComponent<UiText>();
        var zone = scene.Box("ScoreZone", new Vector3(0f, -4f, 0f), new Vector3(40f, 1.5f, 40f), trigger: true)
            .AddComponent<ScoreCheck>(s => s.ScoreText = text);
        return (scene, zone, text);
    }

    /// <summary>
    /// Placed at the zone's own height, so the body overlaps the trigger from the start and needs
    /// no time to fall. The x in the name keeps several bodies apart.
    /// </summary>
    private static SceneObject Faller(SmallScene scene, string tag, float x) =>
        scene.Body(tag + x, new Vector3(x, -4f, 0f), tag);

    [Fact]
    public void Three_obstacles_in_one_frame_score_three_with_one_pop_and_go_after_half_a_second()
    {
        var (scene, zone, text) = Zone();
        using var _ = scene;
        var fallers = new[] { Faller(scene, "Obstacle", -3f), Faller(scene, "Obstacle", 0f), Faller(scene, "Obstacle", 3f) };
        scene.Frames(1);
        Assert.Equal(3, ScoreCheck.Score);
        Assert.Equal("3", text.Text);
        // Three hits in the same frame must share one tween on the text and not add one each.
        var pop = Assert.Single(text.Object.GetComponents<ScaleTween>());
        Assert.True(pop.IsPlaying);
        Assert.True(zone.IsInvoking(nameof(ScoreCheck.CanPlayAnim)));
        // A frame is 0.02 s here: after 21 frames, 0.42 s, the obstacles still exist, and after
        // 27, 0.54 s, they are gone.
        scene.Frames(20); // 0.4 s
        Assert.All(fallers, f => Assert.False(f.IsDestroyed));
        scene.Frames(6);
        Assert.All(fallers, f => Assert.True(f.IsDestroyed));
    }

    [Fact]
    public void After_the_run_ended_nothing_scores_and_the_zone_destroys_nothing()
    {
        var (scene, _, text) = Zone(runEnded: true);
        using var __ = scene;
        text.Text = "0";
        var faller = Faller(scene, "Obstacle", 0f);
        // 40 frames are 0.8 s, well past the half second after which a scored obstacle would be
        // destroyed.
        scene.Frames(40);
        Assert.Equal(0, ScoreCheck.Score);
        Assert.Equal("0", text.Text);
        Assert.False(faller.IsDestroyed);
    }

    [Fact]
    public void The_ball_in_the_zone_is_ignored()
    {
        var (scene, _, _) = Zone();
        using var __ = scene;
        var ball = Faller(scene, "Ball", 0f);
        scene.Frames(40);
        Assert.Equal(0, ScoreCheck.Score);
        Assert.False(ball.IsDestroyed);
    }

    // A streak carries its score into the next level; the shown number must follow it past every digit
    // boundary and past the texts made ahead at the level's start.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(99, 902)]
    [InlineData(1000, 100)]
    [InlineData(0, 5000)]
    [InlineData(3_000_000, 2)]
    public void The_score_text_shows_the_streak_carried_in_and_every_point_added(int carried, int added)
    {
        var (scene, zone, text) = Zone();
        using var _ = scene;
        // Set before the first frame, which is when the zone shows the score carried in; 99 must
        // read "99" and, with 902 added, "1001".
        ScoreCheck.Score = carried;
        scene.Frames(1);
        Assert.Equal(carried.ToString(CultureInfo.InvariantCulture), text.Text);
        zone.CountScore(added);
        Assert.Equal((carried + added).ToString(CultureInfo.InvariantCulture), text.Text);
    }

    [Fact]
    public void Saving_writes_only_a_better_score_and_deleting_clears_the_run()
    {
        var (scene, zone, _) = Zone();
        using var _ = scene;
        Preferences.DeleteKey(PrefKeys.BestScore);
        zone.SaveScore(); // 0 is not above the default 0
        Assert.False(Preferences.HasKey(PrefKeys.BestScore));
        Preferences.SetInt(PrefKeys.BestScore, 4);
        // A score of 4 only equals the stored best, so it stays 4; one more point makes 5 and is
        // saved.
        zone.CountScore(4);
        zone.SaveScore();
        Assert.Equal(4, Preferences.GetInt(PrefKeys.BestScore));
        zone.CountScore(1);
        zone.SaveScore();
        Assert.Equal(5, Preferences.GetInt(PrefKeys.BestScore));
        zone.DeleteScore();
        Assert.Equal(0, ScoreCheck.Score);
        // After the delete the score is 0, which is not above 5, so the best score survives.
        zone.SaveScore();
        Assert.Equal(5, Preferences.GetInt(PrefKeys.BestScore));
    }
}
