/*
 * Lays out one level in the running scene, from stored progress and text to placed platforms.
 * Start fixes the level number, on which the group lookup, the digits and the platform sequence
 * depend. LevelTrack.Plan turns the stored catalogue or layout into tokens, and each token becomes
 * an index into Platform_Prefabs. The sequence chains platforms by handing each one's "end"
 * position to the next. Whether it completes or fails, BuildFinished becomes true, and BuildError
 * tells the two apart.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.Progress;

namespace Quillfern.Levels;

/// <summary>
/// Builds the current level's track: one platform per frame along +z from z = 20, the level number in
/// 3D digits at z = 16, and the finish line 7 units past the last platform.
/// </summary>
public sealed class PrefabSpawner : Component
{
    public static PrefabSpawner? Instance;
    /// <summary>
    /// Index of the first token to place. Being static it outlives the component, so a value left
    /// above 0 makes the next build skip that many tokens until ResetStatics clears it.
    /// </summary>
    public static int starting_platform;

    public SceneObject? FinishLine;
    public Template[] Level_No_Prefabs = Array.Empty<Template>();
    public Template[] Platform_Prefabs = Array.Empty<Template>();
    /// <summary>
    /// The group's templates in list order. The build does not read this list: LevelTrack works out
    /// the same group from the names.
    /// </summary>
    public List<Template> Generated_Platform = new();
    public List<SceneObject> Generated_Platform_1 = new();
    public SceneObject? Prev_Obj;
    public int level_no;
    public int dynamic_total_part;
    public bool _is_dynamic_level;

    /// <summary>The level's tokens as read for this build, and the digits placed with their x.</summary>
    public IReadOnlyList<string> Tokens { get; private set; } = Array.Empty<string>();
    public List<(int Value, float X)> PlacedDigits { get; } = new();

    /// <summary>The track is complete (or the build stopped); what stopped it, if anything.</summary>
    public bool BuildFinished { get; private set; }
    public string? BuildError { get; private set; }

    protected override void Start()
    {
        Instance = this;
        level_no = LevelProgress.CurrentLevel;
        dynamic_total_part = GeneratedLevels.PlatformCount(level_no);
        Make_Separete_Platform();
        Generate_Level_No();
        StartSequence(Generate_Platform(), nameof(Generate_Platform));
    }

    public void Make_Separete_Platform()
    {
        // Levels 1, 5, 9… use "_0", levels 2, 6, 10… "_1", and so on.
        foreach (var i in TemplateGroups.MembersOf(PlatformNames(), TemplateGroups.GroupOfLevel(level_no)))
            Generated_Platform.Add(Platform_Prefabs[i]);
    }

    public void Generate_Level_No()
    {
        if (GameManager._is_incomplete_level) return;
        var digits = level_no.ToString(CultureInfo.InvariantCulture);
        var n = digits.Length;
        for (var k = 0; k < n; k++)
        {
            var d = digits[k] - '0';
            // '-' minus '0' is -3, so the range test drops it; a skipped character still keeps its
            // slot in the row.
            if (d < 0 || d > 9 || d >= Level_No_Prefabs.Length) continue; // a minus sign has no digit object
            // Centres the row on x 0 with 1.4 between digits: for level 125, n is 3 and x runs
            // -1.4, 0, 1.4.
            var x = 1.4f * k - 0.7f * (n - 1);
            World.Instantiate(Level_No_Prefabs[d], new Vector3(x, 0.5f, 16f), Quaternion.Identity);
            PlacedDigits.Add((d, x));
        }
    }

    public IEnumerator Generate_Platform()
    {
        var track = LevelTrack.Plan(level_no, Preferences.GetString(PrefKeys.AllLevelText, ""),
            Preferences.GetString(PrefKeys.IncompleteLevel, ""), PlatformNames(), RandomSource.Generator);
        _is_dynamic_level = track.IsDynamicLevel;
        if (track.DiscardedLayout != null) Log.Error(track.DiscardedLayout);
        // A fresh layout is kept before anything is placed, so a retry builds the same track.
        if (track.LayoutToStore != null) Preferences.SetString(PrefKeys.IncompleteLevel, track.LayoutToStore);
        if (track.Problem != null)
        {
            Fail($"Level {level_no}: {track.Problem}");
            yield break;
        }
        var tokens = track.Tokens;

        Tokens = tokens;
        var z = 20f;
        for (var i = starting_platform; ; i++)
        {
            // Reached when starting_platform lies outside the tokens: the build ends without
            // error, placing nothing and leaving the finish line where it was.
            if (i < 0 || i >= tokens.Count) { BuildFinished = true; yield break; }
            // Plan has already checked a stored layout, so a fault here comes from a catalogue
            // line. Platforms placed before the bad token stay in the scene.
            if (!track.TryResolve(i, out var index, out var error))
            {
                Fail(error);
                yield break;
            }
            var template = Platform_Prefabs[index];
            var platform = World.Instantiate(template, new Vector3(0f, 0.5f, z), Quaternion.Identity);
            Prev_Obj = platform;
            Generated_Platform_1.Add(platform);
            var end = platform.Transform.Find("end");
            if (end == null)
            {
                Fail($"Level {level_no}: platform template '{template.Name}' has no \"end\" child.");
                yield break;
            }
            // With two platforms 30 long, the first stands at 20, the second at 50, and the finish
            // line goes to 87.
            z = end.Position.Z;
            if (i == tokens.Count - 1)
            {
                if (FinishLine != null)
                {
                    var p = FinishLine.Transform.Position;
                    FinishLine.Transform.Position = new Vector3(p.X, p.Y, z + 7f);
                }
                BuildFinished = true;
                var ball = Player.BallController.Instance;
                if (ball != null && !ball.IsDestroyed) StartSequence(ball.Calculate_Fill_Amount());
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>
    /// Keeps the order of Platform_Prefabs, because the indices LevelTrack returns are used
    /// directly on that array.
    /// </summary>
    private string[] PlatformNames() => Array.ConvertAll(Platform_Prefabs, t => t.Name);

    private void Fail(string message)
    {
        BuildError = message;
        BuildFinished = true;
        Log.Error(message);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        starting_platform = 0;
    }
}
