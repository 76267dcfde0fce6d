using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillfern.Engine.Input;

namespace Quillfern.Replays;

/// <summary>
/// A player's play as text: the input events of the replay format, plus what it takes to play them back to
/// the same end. A recorded play starts with <c>0 playscene</c>: its frames then count from the first frame
/// of the play scene, so a start-up that takes a few frames more or less does not shift them. Then
/// <c>0 seed N</c> (the seed of the game's random draws), <c>0 carry SECONDS</c> (game time carried towards
/// the next physics step at that moment), <c>0 pref int KEY VALUE</c> and
/// <c>0 pref text KEY "JSON STRING"</c> (the stored preferences as the play scene first found them),
/// and for every frame <c>FRAME time SECONDS</c> (how long it lasted) besides its input events.
/// A file without <c>playscene</c> is a plain replay: absolute frames at a fixed 1/60 s.
/// </summary>
public sealed class PlayRecording
{
    public bool FromPlayScene { get; set; }
    public int? Seed { get; set; }

    /// <summary>Game time carried towards the next physics step when the play scene loaded.</summary>
    public float? StepCarry { get; set; }
    public List<(string Key, int? Int, string? Text)> Preferences { get; } = new();
    public SortedDictionary<long, float> FrameSeconds { get; } = new();
    public InputRecording Input { get; private set; } = new();

    /// <summary>The last frame the recording speaks of.</summary>
    public long LastFrame => Math.Max(FrameSeconds.Count == 0 ? 0 : FrameSeconds.Keys.Last(),
        Input.Events.Count == 0 ? 0 : Input.Events.Max(e => e.Frame));

    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# Quillfern play: frames count from the first frame of the play scene.\n");
        if (FromPlayScene) sb.Append("0 playscene\n");
        if (Seed is int s) sb.Append("0 seed ").Append(s.ToString(inv)).Append('\n');
        if (StepCarry is float c) sb.Append("0 carry ").Append(c.ToString("R", inv)).Append('\n');
        foreach (var (key, i, t) in Preferences)
        {
            if (i is int v) sb.Append("0 pref int ").Append(key).Append(' ').Append(v.ToString(inv)).Append('\n');
            else sb.Append("0 pref text ").Append(key).Append(' ').Append(JsonSerializer.Serialize(t ?? "")).Append('\n');
        }
        // Events and frame times, frame by frame; the time of a frame before its events.
        var events = Input.Events.GroupBy(e => e.Frame).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var frame in FrameSeconds.Keys.Union(events.Keys).Order())
        {
            if (FrameSeconds.TryGetValue(frame, out var dt))
                sb.Append(frame.ToString(inv)).Append(" time ").Append(dt.ToString("R", inv)).Append('\n');
            if (events.TryGetValue(frame, out var list))
            {
                var one = new InputRecording();
                one.Events.AddRange(list);
                sb.Append(one.ToText());
            }
        }
        return sb.ToString();
    }

    public static PlayRecording Parse(string text, string source = "play recording")
    {
        var play = new PlayRecording();
        var inv = CultureInfo.InvariantCulture;
        var rest = new StringBuilder();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var parts = line.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}, line {i + 1}: '{line}'";
            if (parts.Length < 2 || line.StartsWith('#'))
            {
                rest.Append('\n'); // keeps line numbers of the input events' errors
                continue;
            }
            switch (parts[1])
            {
                case "playscene":
                    play.FromPlayScene = true;
                    break;
                case "seed" when parts.Length == 3 && int.TryParse(parts[2], NumberStyles.Integer, inv, out var seed):
                    play.Seed = seed;
                    break;
                case "carry" when parts.Length == 3 && float.TryParse(parts[2], NumberStyles.Float, inv, out var carry) && carry >= 0f && float.IsFinite(carry):
                    play.StepCarry = carry;
                    break;
                case "time" when parts.Length == 3 && long.TryParse(parts[0], NumberStyles.Integer, inv, out var frame) && frame >= 0
                                 && float.TryParse(parts[2], NumberStyles.Float, inv, out var dt) && dt >= 0f && float.IsFinite(dt):
                    play.FrameSeconds[frame] = dt;
                    break;
                case "pref" when parts.Length == 4:
                    play.Preferences.Add(ParsePreference(parts[2], parts[3], Where));
                    break;
                case "seed" or "time" or "pref" or "carry":
                    throw new FormatException($"{Where()}: wrong values for '{parts[1]}'.");
                default:
                    rest.Append(line).Append('\n');
                    continue;
            }
            rest.Append('\n');
        }
        play.Input = InputRecording.Parse(rest.ToString(), source);
        return play;
    }

    private static (string, int?, string?) ParsePreference(string kind, string keyAndValue, Func<string> where)
    {
        var space = keyAndValue.IndexOf(' ');
        if (space <= 0) throw new FormatException($"{where()}: expected a key and a value.");
        var key = keyAndValue[..space];
        var value = keyAndValue[(space + 1)..];
        if (kind == "int" && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return (key, n, null);
        if (kind == "text")
        {
            try
            {
                if (JsonSerializer.Deserialize<string>(value) is string s) return (key, null, s);
            }
            catch (JsonException) { }
        }
        throw new FormatException($"{where()}: expected 'int KEY N' or 'text KEY \"...\"'.");
    }

    public void Save(string path) => File.WriteAllText(path, ToText());

    public static PlayRecording Load(string path) => Parse(File.ReadAllText(path), path);
}
