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
    public static int starting_platform;

    public SceneObject? FinishLine;
    public Template[] Level_No_Prefabs = Array.Empty<Template>();
    public Template[] Platform_Prefabs = Array.Empty<Template>();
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
        level_no = Preferences.GetInt(PrefKeys.CurrentLevel, 1);
        dynamic_total_part = GeneratedLevels.PlatformCount(level_no);
        Make_Separete_Platform();
        Generate_Level_No();
        StartSequence(Generate_Platform(), nameof(Generate_Platform));
    }

    public void Make_Separete_Platform()
    {
        // Levels 1, 5, 9… use "_0", levels 2, 6, 10… "_1", and so on.
        var mark = TemplateGroups.Mark(TemplateGroups.GroupOfLevel(level_no));
        foreach (var t in Platform_Prefabs)
            if (t.Name.Contains(mark, StringComparison.Ordinal)) Generated_Platform.Add(t);
    }

    public void Generate_Level_No()
    {
        if (GameManager._is_incomplete_level) return;
        var digits = level_no.ToString(CultureInfo.InvariantCulture);
        var n = digits.Length;
        for (var k = 0; k < n; k++)
        {
            var d = digits[k] - '0';
            if (d < 0 || d > 9 || d >= Level_No_Prefabs.Length) continue; // a minus sign has no digit object
            var x = 1.4f * k - 0.7f * (n - 1);
            World.Instantiate(Level_No_Prefabs[d], new Vector3(x, 0.5f, 16f), Quaternion.Identity);
            PlacedDigits.Add((d, x));
        }
    }

    public IEnumerator Generate_Platform()
    {
        var lines = Preferences.GetString(PrefKeys.AllLevelText, "").Split('\n');
        string[] tokens;
        if (level_no >= 0 && level_no < lines.Length)
        {
            tokens = lines[level_no].TrimEnd(' ').Split(' ');
        }
        else
        {
            _is_dynamic_level = true;
            var stored = Preferences.GetString(PrefKeys.IncompleteLevel, "");
            if (stored.Length > 0)
            {
                tokens = stored.TrimEnd(' ').Split(' ');
            }
            else
            {
                tokens = new string[dynamic_total_part];
                for (var i = 0; i < tokens.Length; i++)
                    tokens[i] = RandomSource.Range(10, Generated_Platform.Count).ToString(CultureInfo.InvariantCulture);
                Preferences.SetString(PrefKeys.IncompleteLevel, string.Join(' ', tokens));
            }
        }

        Tokens = tokens;
        var z = 20f;
        for (var i = starting_platform; ; i++)
        {
            if (i < 0 || i >= tokens.Length) { BuildFinished = true; yield break; }
            var token = tokens[i];
            var source = _is_dynamic_level ? (IReadOnlyList<Template>)Generated_Platform : Platform_Prefabs;
            if (!int.TryParse(token.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)
                || index < 0 || index >= source.Count)
            {
                Fail($"Level {level_no}: token {i} \"{token}\" is not a platform of the {(_is_dynamic_level ? "group" : "catalogue")}.");
                yield break;
            }
            var platform = World.Instantiate(source[index], new Vector3(0f, 0.5f, z), Quaternion.Identity);
            Prev_Obj = platform;
            Generated_Platform_1.Add(platform);
            var end = platform.Transform.Find("end");
            if (end == null)
            {
                Fail($"Level {level_no}: platform template '{source[index].Name}' has no \"end\" child.");
                yield break;
            }
            z = end.Position.Z;
            if (i == tokens.Length - 1)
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
