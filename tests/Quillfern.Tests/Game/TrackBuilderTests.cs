/*
 * Loads the play scene for chosen levels and catalogues and compares what PrefabSpawner built with
 * what the tokens ask for. A catalogue level indexes Platform_Prefabs directly, while a generated
 * one draws indices into Generated_Platform, the template group for that level, and stores them
 * under IncompleteLevel so that a retry builds the same track. Platforms are placed over several
 * frames, so tests wait for BuildFinished, through LoadPlayScene or by hand, before they read the
 * full list. The starting token, the stored layout and the incomplete flag must be set after the
 * session is created and before the scene loads.
 */
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>The track builder in the real play scene: catalogue levels, generated levels, continued builds and digits.</summary>
public sealed class TrackBuilderTests
{
    // Two lines: level 1 is the only catalogue level, every later one is generated.
    private const string OneLevelCatalogue = "0\n3 8 12 1";

    /// <summary>
    /// A placed platform keeps its template's name, so comparing names in order shows which
    /// templates were used.
    /// </summary>
    private static List<string> PlacedNames(PrefabSpawner spawner) =>
        spawner.Generated_Platform_1.Select(p => p.Name).ToList();

    /// <summary>
    /// Pairs on both sides of a band edge: level 10 still has 2 platforms and 11 has 3; level 500
    /// has 11 and 501 has 12.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(500, 11)]
    [InlineData(501, 12)]
    public void A_generated_level_has_the_platform_count_of_its_band(int level, int platforms)
    {
        using var s = new GameSession(level, OneLevelCatalogue);
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Null(spawner.BuildError);
        Assert.True(spawner._is_dynamic_level);
        Assert.Equal(platforms, spawner.Generated_Platform_1.Count);
        var stored = Preferences.GetString(PrefKeys.IncompleteLevel);
        Assert.Equal(platforms, stored.Split(' ').Length);
        // The stored layout is space-separated indices into the level's group. Draws start at
        // index 10, so the first ten templates of a group never appear, and the upper bound is the
        // last index because InRange includes both ends.
        Assert.All(stored.Split(' '), t => Assert.InRange(int.Parse(t), 10, spawner.Generated_Platform.Count - 1));
    }

    [Fact]
    public void The_last_catalogue_line_is_a_catalogue_level_and_the_next_level_is_generated()
    {
        // The block disposes the first session before the second starts, as both use the static
        // spawner instance and preferences.
        using (var s = new GameSession(1, OneLevelCatalogue))
        {
            s.LoadPlayScene();
            Assert.False(PrefabSpawner.Instance!._is_dynamic_level);
            Assert.Equal(new[] { "3", "8", "12", "1" }, PrefabSpawner.Instance.Tokens);
            // A catalogue level can be read again from its line, so no layout is stored for it.
            Assert.False(Preferences.HasKey(PrefKeys.IncompleteLevel));
        }
        using (var s = new GameSession(2, OneLevelCatalogue))
        {
            s.LoadPlayScene();
            Assert.True(PrefabSpawner.Instance!._is_dynamic_level);
        }
    }

    /// <summary>
    /// The mark repeats every four levels as (level - 1) mod 4: level 4 gives _3, and level 5 gives
    /// 4 mod 4 = 0, so _0 again.
    /// </summary>
    [Theory]
    [InlineData(1, "_0")]
    [InlineData(2, "_1")]
    [InlineData(3, "_2")]
    [InlineData(4, "_3")]
    [InlineData(5, "_0")]
    public void Each_level_takes_the_template_group_of_its_mark_in_list_order(int level, string mark)
    {
        using var s = new GameSession(level);
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        var expected = spawner.Platform_Prefabs.Where(t => t.Name.Contains(mark, StringComparison.Ordinal)).Select(t => t.Name).ToList();
        // Generated layouts draw from index 10 upwards, so a group of ten or fewer would leave
        // nothing to draw. The check also keeps an empty group from passing the comparison below.
        Assert.True(expected.Count > 10, $"group {mark} has {expected.Count} templates");
        Assert.Equal(expected, spawner.Generated_Platform.Select(t => t.Name).ToList());
    }

    [Fact]
    public void A_one_token_level_places_its_platform_and_moves_the_finish_line_in_the_first_frame()
    {
        using var s = new GameSession(1, "0\n3");
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
        // With a single token the build ends within this frame, including the move of the finish
        // line, so there is no wait for BuildFinished.
        s.Frames(1);
        var spawner = PrefabSpawner.Instance!;
        Assert.True(spawner.BuildFinished);
        var platform = Assert.Single(spawner.Generated_Platform_1);
        Assert.Equal(spawner.Platform_Prefabs[3].Name, platform.Name);
        Assert.Equal(20f, platform.Transform.Position.Z);
        var end = platform.Transform.Find("end")!.Position.Z;
        Assert.Equal(end + 7f, spawner.FinishLine!.Transform.Position.Z, 4);
    }

    [Fact]
    public void Platforms_follow_each_other_end_to_start_and_the_finish_line_stands_seven_past_the_last()
    {
        using var s = new GameSession(1, OneLevelCatalogue);
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Equal(new[] { 3, 8, 12, 1 }.Select(i => spawner.Platform_Prefabs[i].Name), PlacedNames(spawner));
        // Carries the expected start along the track: 20 for the first platform, then the z of the
        // previous platform's "end" child. After the loop it holds the end of the last one.
        var z = 20f;
        foreach (var p in spawner.Generated_Platform_1)
        {
            Assert.Equal(z, p.Transform.Position.Z, 4);
            z = p.Transform.Find("end")!.Position.Z;
        }
        Assert.Equal(z + 7f, spawner.FinishLine!.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_generated_level_stores_its_layout_before_placing_and_a_retry_reuses_it()
    {
        using var s = new GameSession(31, OneLevelCatalogue); // four platforms
        // A fixed seed makes the draw repeatable. The other seed before the retry makes sure that
        // an equal track comes from the stored layout and not from the same random numbers.
        RandomSource.Seed(11);
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
        s.Frames(1);
        var stored = Preferences.GetString(PrefKeys.IncompleteLevel);
        Assert.Equal(4, stored.Split(' ').Length);
        // One platform at the start, one at the end of the frame: the whole layout is already stored.
        Assert.Equal(2, PrefabSpawner.Instance!.Generated_Platform_1.Count);
        s.Host.RunUntil(() => PrefabSpawner.Instance!.BuildFinished, 30);
        var first = PlacedNames(PrefabSpawner.Instance!);
        // The stored numbers index this group, not Platform_Prefabs; looking them up in the full
        // list would give other templates.
        var group = PrefabSpawner.Instance!.Generated_Platform;
        Assert.Equal(stored.Split(' ').Select(t => group[int.Parse(t)].Name), first);

        RandomSource.Seed(99); // a fresh draw would differ
        s.Manager.Retry();
        s.RunUntilRebuilt();
        Assert.Equal(stored, Preferences.GetString(PrefKeys.IncompleteLevel));
        Assert.Equal(first, PlacedNames(PrefabSpawner.Instance!));
    }

    [Fact]
    public void A_stored_layout_of_another_length_is_used_as_it_stands()
    {
        using var s = new GameSession(10, OneLevelCatalogue); // two platforms when drawn
        // Five entries where a draw for level 10 would give two. The length is not compared with
        // the band; it is enough that every index fits the group.
        Preferences.SetString(PrefKeys.IncompleteLevel, "10 11 12 13 14");
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Null(spawner.BuildError);
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }.Select(i => spawner.Generated_Platform[i].Name), PlacedNames(spawner));
        Assert.Equal("10 11 12 13 14", Preferences.GetString(PrefKeys.IncompleteLevel));
    }

    [Fact]
    public void A_stored_layout_that_no_longer_fits_is_logged_redrawn_and_stored_so_the_level_builds()
    {
        var errors = new List<string>();
        // The listener is static, so the finally block removes it. It collects only errors, which
        // is the level at which a rejected layout is reported.
        Log.Listener = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        try
        {
            using var s = new GameSession(10, OneLevelCatalogue);
            // Index 10 fits but 999 lies past the end of the group. One bad index rejects the
            // whole layout, and two new ones are drawn.
            Preferences.SetString(PrefKeys.IncompleteLevel, "10 999");
            s.LoadPlayScene();
            var spawner = PrefabSpawner.Instance!;
            Assert.Null(spawner.BuildError);
            Assert.Equal(2, spawner.Generated_Platform_1.Count);
            var stored = Preferences.GetString(PrefKeys.IncompleteLevel);
            Assert.NotEqual("10 999", stored);
            Assert.Equal(stored.Split(' ').Select(t => spawner.Generated_Platform[int.Parse(t)].Name), PlacedNames(spawner));
            Assert.Contains(errors, e => e.Contains("\"10 999\" no longer fits its template group", StringComparison.Ordinal));

            // The fresh layout is the one a retry builds.
            var first = PlacedNames(spawner);
            s.Manager.Retry();
            s.RunUntilRebuilt();
            Assert.Equal(stored, Preferences.GetString(PrefKeys.IncompleteLevel));
            Assert.Equal(first, PlacedNames(PrefabSpawner.Instance!));
        }
        finally
        {
            Log.Listener = null;
        }
    }

    [Fact]
    public void A_line_ending_in_carriage_return_builds()
    {
        // Without a space before it, the carriage return adds no token of its own, so level 1
        // still gives two platforms, from 3 and 8.
        using var s = new GameSession(1, "0\r\n3 8\r\n5\r\n");
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Null(spawner.BuildError);
        Assert.Equal(2, spawner.Generated_Platform_1.Count);
    }

    [Fact]
    public void A_space_before_the_carriage_return_fails_at_the_last_token_and_leaves_the_finish_line()
    {
        // The space turns the carriage return into a third token, number 2 counting from 0, which
        // is not a template index. The platforms for 3 and 8 are already placed by then and stay.
        using var s = new GameSession(1, "0\n3 8 \r\n5");
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.NotNull(spawner.BuildError);
        Assert.Contains("token 2", spawner.BuildError);
        Assert.Equal(2, spawner.Generated_Platform_1.Count);
        // 60 is where the finish line stands before a build moves it. The move comes after the
        // last token, so a build that fails leaves it there.
        Assert.Equal(60f, spawner.FinishLine!.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0, new[] { 3, 8, 12, 1 })]
    [InlineData(2, new[] { 12, 1 })]
    [InlineData(3, new[] { 1 })]
    public void A_continued_build_starts_at_its_token_at_z_20(int start, int[] templates)
    {
        using var s = new GameSession(1, OneLevelCatalogue);
        // The start counts tokens from 0: a start of 2 skips 3 and 8 and builds 12 and 1. The
        // first platform built goes to z 20 whatever its token.
        PrefabSpawner.starting_platform = start;
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Equal(templates.Select(i => spawner.Platform_Prefabs[i].Name), PlacedNames(spawner));
        Assert.Equal(20f, spawner.Generated_Platform_1[0].Transform.Position.Z);
    }

    /// <summary>
    /// The last token has index 3, so 4 is the first start past the end and 9 lies well beyond.
    /// This is an empty build, not an error.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void A_start_past_the_last_token_places_nothing_and_leaves_the_finish_line(int start)
    {
        using var s = new GameSession(1, OneLevelCatalogue);
        PrefabSpawner.starting_platform = start;
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Empty(spawner.Generated_Platform_1);
        Assert.Null(spawner.BuildError);
        Assert.Equal(60f, spawner.FinishLine!.Transform.Position.Z);
    }

    /// <summary>
    /// Collects the digit objects from the world's roots and keeps the order found there, which the
    /// test compares with the order of the digits in the number.
    /// </summary>
    private static List<(string Name, float X, float Y, float Z)> Digits(GameSession s) =>
        s.Runtime.World.Roots.Where(r => r.Name.StartsWith("Digit", StringComparison.Ordinal))
            .Select(r => (r.Name, r.Transform.Position.X, r.Transform.Position.Y, r.Transform.Position.Z)).ToList();

    /// <summary>
    /// Digits stand 1.4 apart around x 0, so digit k of n is at (k - (n - 1) / 2) × 1.4. For 42
    /// that gives -0.7 and 0.7, and for 123 it gives -1.4, 0 and 1.4.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 7 }, new[] { 0f })]
    [InlineData(42, new[] { 4, 2 }, new[] { -0.7f, 0.7f })]
    [InlineData(123, new[] { 1, 2, 3 }, new[] { -1.4f, 0f, 1.4f })]
    public void The_level_number_stands_in_digits_centred_at_z_16(int level, int[] digits, float[] xs)
    {
        using var s = new GameSession(level);
        s.LoadPlayScene();
        var placed = Digits(s);
        Assert.Equal(digits.Select(d => "Digit" + d), placed.Select(p => p.Name));
        for (var k = 0; k < xs.Length; k++)
        {
            Assert.Equal(xs[k], placed[k].X, 4);
            Assert.Equal(0.5f, placed[k].Y);
            Assert.Equal(16f, placed[k].Z);
        }
    }

    [Fact]
    public void A_continued_run_places_no_digits()
    {
        using var s = new GameSession(42);
        // The flag alone suppresses the number; the starting token is left untouched here.
        GameManager._is_incomplete_level = true;
        s.LoadPlayScene();
        Assert.Empty(Digits(s));
    }
}
