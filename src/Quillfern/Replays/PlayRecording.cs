using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Input;

namespace Quillfern.Replays;

/// <summary>
/// A player's play as text (the README describes it line by line): the input events of the input-file
/// format, plus everything else the play depended on, so that a replay reaches the same end. It starts
/// with <c>0 play 3</c>; frames are the host's frames counted from the play scene's first load (also those
/// in which an advert held the game still); then what the play started from (the clock, the seed, the
/// physics step's carry, the window's size, the advert network's options and who closed its adverts, the
/// stored preferences), then for every frame <c>FRAME time SECONDS</c> and its input events, a line
/// <c>FRAME window W H</c> where the window changed size, <c>FRAME focus on|off</c> where it gained or lost
/// the focus, and last <c>FRAMES end</c> with where the play ended.
/// A file without <c>0 play</c> is a plain input file: absolute frames at a fixed 1/60 s.
/// </summary>
public sealed class PlayRecording
{
    // 3: drags count once a frame and the banner's strip is kept from its request, so plays of 2 replay otherwise.
    public const int FormatVersion = 3;

    // The ranges a value of a play can have; beyond them a file is damaged or made by hand, and taking
    // it up would stop the game in the middle (a frame of 3e38 s runs the calendar off its end).
    public const int FirstClockYear = 1970;
    public const int LastClockYear = 9000;
    public const float MaxFrameSeconds = 60f;
    public const float MaxCarrySeconds = 1f;
    public const float MaxAdvertSeconds = 3600f;
    public const float MaxPlaySeconds = 1e9f;
    public const int MaxMemoryMegabytes = 1 << 24;

    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public const string PlayerViewer = "player";
    public const string PatientViewer = "patient";
    public const string ImpatientViewer = "impatient";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A recorded play (with <c>0 play</c>), as against a plain input file.</summary>
    public bool IsRecordedPlay { get; set; }

    /// <summary>The device's local time when the game started, with its offset.</summary>
    public DateTimeOffset? Clock { get; set; }
    public int? Seed { get; set; }

    /// <summary>Game time carried towards the next physics step when the play scene loaded.</summary>
    public float? StepCarry { get; set; }

    /// <summary>The engine clock's sums when the play scene loaded (the carry is <see cref="StepCarry"/>).</summary>
    public (float FrameTime, float FixedTime, float UnscaledTime, float SmoothDeltaTime)? ClockSums { get; set; }

    /// <summary>The advert network's clock when the play scene loaded.</summary>
    public float? AdTime { get; set; }

    /// <summary>The advert loads still waiting when the play scene loaded: kind and due time, oldest first.</summary>
    public List<(string Kind, float Due)> AdWaits { get; } = new();

    /// <summary>The machine's memory in megabytes, as the game saw it (it picks shadows and effects by it).</summary>
    public int? MemoryMegabytes { get; set; }

    /// <summary>The window's size when the play scene loaded; none for a play without a window.</summary>
    public (int Width, int Height)? Window { get; set; }

    /// <summary>Frames at whose start the window had a new size.</summary>
    public SortedDictionary<long, (int Width, int Height)> WindowChanges { get; } = new();

    /// <summary>Frames at whose start the window gained (true) or lost (false) the focus.</summary>
    public SortedDictionary<long, bool> FocusChanges { get; } = new();

    /// <summary>The advert network's waits, fill rate, reward and faults (its cards are the game's own).</summary>
    public HouseAdOptions? Adverts { get; set; }

    /// <summary>Who closed full-screen adverts: the player's clicks, or a stand-in viewer.</summary>
    public string? AdViewer { get; set; }

    public List<(string Key, int? Int, string? Text)> Preferences { get; } = new();
    public SortedDictionary<long, float> FrameSeconds { get; } = new();
    public InputRecording Input { get; private set; } = new();

    /// <summary>How many frames the play lasted (its <c>end</c> line).</summary>
    public long? End { get; set; }

    /// <summary>The <c>play end</c> line the recorded play finished with.</summary>
    public string? EndLine { get; set; }

    /// <summary>The last frame the recording speaks of.</summary>
    public long LastFrame => End ?? Math.Max(FrameSeconds.Count == 0 ? 0 : FrameSeconds.Keys.Last(),
        Input.Events.Count == 0 ? 0 : Input.Events.Max(e => e.Frame));

    /// <summary>The window's size at a frame of the play.</summary>
    public (int Width, int Height)? WindowAt(long frame)
    {
        var size = Window;
        foreach (var (at, change) in WindowChanges)
        {
            if (at > frame) break;
            size = change;
        }
        return size;
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("# Quillfern play recording (--record); play it back with --replay. The README describes the lines.\n");
        if (!IsRecordedPlay)
        {
            sb.Append(Input.ToText());
            return sb.ToString();
        }
        sb.Append("0 play ").Append(FormatVersion.ToString(Inv)).Append('\n');
        if (Clock is { } clock) sb.Append("0 clock ").Append(clock.ToString("o", Inv)).Append('\n');
        if (Seed is int s) sb.Append("0 seed ").Append(s.ToString(Inv)).Append('\n');
        if (StepCarry is float c) sb.Append("0 carry ").Append(c.ToString("R", Inv)).Append('\n');
        if (ClockSums is var (ft, fx, un, sm))
            sb.Append("0 gameclock ").Append(string.Join(' ', new[] { ft, fx, un, sm }.Select(v => v.ToString("R", Inv)))).Append('\n');
        if (MemoryMegabytes is int mb) sb.Append("0 memory ").Append(mb.ToString(Inv)).Append('\n');
        if (Window is var (w, h)) sb.Append("0 window ").Append(w.ToString(Inv)).Append(' ').Append(h.ToString(Inv)).Append('\n');
        if (Adverts is { } ads) WriteAdverts(sb, ads);
        if (AdViewer != null) sb.Append("0 ads viewer ").Append(AdViewer).Append('\n');
        if (AdTime is float at) sb.Append("0 ads time ").Append(at.ToString("R", Inv)).Append('\n');
        foreach (var (kind, due) in AdWaits) sb.Append("0 ads waiting ").Append(kind).Append(' ').Append(due.ToString("R", Inv)).Append('\n');
        foreach (var (key, i, t) in Preferences)
        {
            if (i is int v) sb.Append("0 pref int ").Append(key).Append(' ').Append(v.ToString(Inv)).Append('\n');
            else sb.Append("0 pref text ").Append(key).Append(' ').Append(JsonSerializer.Serialize(t ?? "")).Append('\n');
        }
        // Frame by frame: its length, a new window size, then its events.
        var events = Input.Events.GroupBy(e => e.Frame).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var frame in FrameSeconds.Keys.Union(events.Keys).Union(WindowChanges.Keys).Union(FocusChanges.Keys).Order())
        {
            if (FrameSeconds.TryGetValue(frame, out var dt))
                sb.Append(frame.ToString(Inv)).Append(" time ").Append(dt.ToString("R", Inv)).Append('\n');
            if (WindowChanges.TryGetValue(frame, out var size))
                sb.Append(frame.ToString(Inv)).Append(" window ").Append(size.Width.ToString(Inv)).Append(' ').Append(size.Height.ToString(Inv)).Append('\n');
            if (FocusChanges.TryGetValue(frame, out var focused))
                sb.Append(frame.ToString(Inv)).Append(focused ? " focus on\n" : " focus off\n");
            if (events.TryGetValue(frame, out var list))
            {
                var one = new InputRecording();
                one.Events.AddRange(list);
                sb.Append(one.ToText());
            }
        }
        sb.Append(LastFrame.ToString(Inv)).Append(" end");
        if (EndLine != null) sb.Append(' ').Append(EndLine);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteAdverts(StringBuilder sb, HouseAdOptions ads)
    {
        sb.Append("0 ads load ").Append(ads.LoadDelaySeconds.ToString("R", Inv)).Append('\n');
        if (ads.FirstInterstitialLoadDelaySeconds is float first) sb.Append("0 ads firstload ").Append(first.ToString("R", Inv)).Append('\n');
        sb.Append("0 ads cap ").Append(ads.InterstitialMinIntervalSeconds.ToString("R", Inv)).Append('\n');
        sb.Append("0 ads fill ").Append(ads.FillRate.ToString("R", Inv)).Append('\n');
        sb.Append("0 ads close ").Append(ads.InterstitialCloseDelaySeconds.ToString("R", Inv)).Append('\n');
        sb.Append("0 ads watch ").Append(ads.RewardedSeconds.ToString("R", Inv)).Append('\n');
        sb.Append("0 ads timing ").Append(ads.RewardTiming).Append('\n');
        sb.Append("0 ads reward ").Append(JsonSerializer.Serialize(ads.RewardType)).Append(' ').Append(ads.RewardAmount.ToString("R", Inv)).Append('\n');
        sb.Append("0 ads seed ").Append(ads.Seed.ToString(Inv)).Append('\n');
        if (ads.Faults.LoadError != null) sb.Append("0 ads fault load ").Append(JsonSerializer.Serialize(ads.Faults.LoadError)).Append('\n');
        if (ads.Faults.ShowError != null) sb.Append("0 ads fault show ").Append(JsonSerializer.Serialize(ads.Faults.ShowError)).Append('\n');
        if (ads.Faults.ShowFindsNothing) sb.Append("0 ads fault shows-nothing\n");
        if (ads.Faults.RewardWithheld) sb.Append("0 ads fault reward-withheld\n");
    }

    public static PlayRecording Parse(string text, string source = "play recording")
    {
        if (text.Contains('\0')) throw new FormatException($"{source} is not a text file, so not a play recording (made with --record) nor an input file.");
        var lines = text.Split('\n');
        var first = Array.FindIndex(lines, l => l.Trim() is { Length: > 0 } t && t[0] != '#');
        var head = first < 0 ? "" : lines[first].Trim();
        if (head.Split(' ', StringSplitOptions.RemoveEmptyEntries) is ["0", "play", ..])
            return ParsePlay(lines, first, source);
        if (lines.Any(l => l.Trim() == "0 playscene"))
            throw new FormatException($"{source} was recorded by an earlier build of the game, whose frames counted differently; record the play again.");
        try
        {
            return new PlayRecording { Input = InputRecording.Parse(text, source) };
        }
        catch (FormatException e)
        {
            throw new FormatException($"{source} is not a play recording (made with --record) nor an input file: {e.Message}", e);
        }
    }

    private static PlayRecording ParsePlay(string[] lines, int first, string source)
    {
        var play = new PlayRecording { IsRecordedPlay = true, Adverts = null };
        var events = new StringBuilder();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#' || i < first)
            {
                events.Append('\n'); // keeps line numbers of the input events' errors
                continue;
            }
            string Where() => $"{source}, line {i + 1}: '{SafeText.OneLine(line, 80)}'";
            FormatException Bad(string what) => new($"{Where()}: {what}");
            if (play.End != null) throw Bad("nothing may follow the 'end' line.");
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, Inv, out var frame))
                throw Bad("expected a frame number and what happened in it.");
            if (frame > InputRecording.MaxFrame) throw Bad($"frame numbers go up to {InputRecording.MaxFrame.ToString(Inv)}.");
            var rest = parts.Length == 3 ? parts[2] : "";
            if (i == first)
            {
                if (rest != FormatVersion.ToString(Inv))
                    throw Bad($"this build reads play recordings of version {FormatVersion}, not '{rest}'.");
                events.Append('\n');
                continue;
            }
            var startLine = parts[1] is "clock" or "seed" or "carry" or "gameclock" or "memory" or "pref" or "ads" || (parts[1] == "window" && frame == 0);
            if (startLine && frame != 0) throw Bad($"'{parts[1]}' belongs to frame 0.");
            switch (parts[1])
            {
                case "clock":
                    play.Clock = DateTimeOffset.TryParseExact(rest, "o", Inv, DateTimeStyles.None, out var clock) && clock.Year is >= FirstClockYear and <= LastClockYear
                        ? clock : throw Bad($"expected a date and time from {FirstClockYear} to {LastClockYear}, such as 2026-12-24T05:00:00.0000000+00:00.");
                    break;
                case "seed":
                    play.Seed = int.TryParse(rest, NumberStyles.AllowLeadingSign, Inv, out var seed) ? seed : throw Bad("expected a whole number.");
                    break;
                case "carry":
                    play.StepCarry = Seconds(rest, Bad, MaxCarrySeconds);
                    break;
                case "memory":
                    play.MemoryMegabytes = int.TryParse(rest, NumberStyles.None, Inv, out var mb) && mb is > 0 and <= MaxMemoryMegabytes
                        ? mb : throw Bad($"expected megabytes, a whole number from 1 to {MaxMemoryMegabytes}.");
                    break;
                case "gameclock":
                    var sums = rest.Split(' ');
                    if (sums.Length != 4) throw Bad("expected four sums of seconds.");
                    play.ClockSums = (Seconds(sums[0], Bad, MaxPlaySeconds), Seconds(sums[1], Bad, MaxPlaySeconds), Seconds(sums[2], Bad, MaxPlaySeconds), Seconds(sums[3], Bad, MaxPlaySeconds));
                    break;
                case "pref":
                    play.Preferences.Add(ParsePreference(rest, Bad));
                    break;
                case "ads":
                    ParseAdvertLine(play, rest, Bad);
                    break;
                case "window":
                    var size = Size(rest, Bad);
                    if (frame == 0) play.Window = size;
                    else play.WindowChanges[frame] = size;
                    break;
                case "time":
                    if (frame == 0) throw Bad("frames that have a length count from 1.");
                    if (!play.FrameSeconds.TryAdd(frame, Seconds(rest, Bad, MaxFrameSeconds))) throw Bad("this frame's length is given twice.");
                    break;
                case "focus":
                    if (frame == 0) throw Bad("focus changes count from frame 1.");
                    play.FocusChanges[frame] = rest switch { "on" => true, "off" => false, _ => throw Bad("expected 'on' or 'off'.") };
                    break;
                case "end":
                    play.End = frame;
                    play.EndLine = rest.Length == 0 ? null : rest;
                    break;
                default:
                    events.Append(line).Append('\n');
                    continue;
            }
            events.Append('\n');
        }
        if (play.End is not long end)
            throw new FormatException($"{source} stops before its 'end' line: the recording was cut short (or the game did not finish writing it).");
        play.Input = InputRecording.Parse(events.ToString(), source);
        for (var f = 1L; f <= end; f++)
            if (!play.FrameSeconds.ContainsKey(f)) throw new FormatException($"{source}: frame {f} has no 'time' line; the recording is damaged.");
        if (play.FrameSeconds.Count > 0 && play.FrameSeconds.Keys.Last() > end || play.Input.Events.Any(e => e.Frame > end || e.Frame < 1)
            || play.WindowChanges.Keys.Any(k => k > end) || play.FocusChanges.Keys.Any(k => k > end))
            throw new FormatException($"{source}: a line speaks of a frame outside 1 to {end}; the recording is damaged.");
        return play;
    }

    private static void ParseAdvertLine(PlayRecording play, string text, Func<string, FormatException> bad)
    {
        var ads = play.Adverts ??= new HouseAdOptions();
        var parts = text.Split(' ', 2);
        var value = parts.Length == 2 ? parts[1] : "";
        switch (parts[0])
        {
            case "load": ads.LoadDelaySeconds = Seconds(value, bad, MaxAdvertSeconds); break;
            case "close": ads.InterstitialCloseDelaySeconds = Seconds(value, bad, MaxAdvertSeconds); break;
            case "watch": ads.RewardedSeconds = Seconds(value, bad, MaxAdvertSeconds); break;
            case "firstload": ads.FirstInterstitialLoadDelaySeconds = Seconds(value, bad, MaxAdvertSeconds); break;
            case "cap": ads.InterstitialMinIntervalSeconds = Seconds(value, bad, MaxAdvertSeconds); break;
            case "fill":
                ads.FillRate = double.TryParse(value, NumberStyles.Float, Inv, out var fill) && fill is >= 0.0 and <= 1.0
                    ? fill : throw bad("expected a fill rate from 0 to 1.");
                break;
            case "timing":
                ads.RewardTiming = Enum.GetNames<RewardTiming>().Contains(value) ? Enum.Parse<RewardTiming>(value) : throw bad($"expected one of {string.Join(", ", Enum.GetNames<RewardTiming>())}.");
                break;
            case "seed":
                ads.Seed = int.TryParse(value, NumberStyles.AllowLeadingSign, Inv, out var seed) ? seed : throw bad("expected a whole number.");
                break;
            case "reward":
                var space = value.LastIndexOf(' ');
                if (space <= 0 || !double.TryParse(value[(space + 1)..], NumberStyles.Float, Inv, out var amount) || amount is not (>= 0 and <= int.MaxValue))
                    throw bad($"expected the reward's \"type\" and amount, 0 to {int.MaxValue}.");
                ads.RewardType = JsonText(value[..space], bad);
                ads.RewardAmount = amount;
                break;
            case "fault":
                var fault = value.Split(' ', 2);
                var faults = ads.Faults;
                switch (fault[0])
                {
                    case "load" when fault.Length == 2: faults.LoadError = JsonText(fault[1], bad); break;
                    case "show" when fault.Length == 2: faults.ShowError = JsonText(fault[1], bad); break;
                    case "shows-nothing" when fault.Length == 1: faults.ShowFindsNothing = true; break;
                    case "reward-withheld" when fault.Length == 1: faults.RewardWithheld = true; break;
                    default: throw bad("expected 'load \"...\"', 'show \"...\"', 'shows-nothing' or 'reward-withheld'.");
                }
                break;
            case "time":
                play.AdTime = Seconds(value, bad, MaxPlaySeconds);
                break;
            case "waiting":
                var wait = value.Split(' ');
                if (wait.Length != 2 || wait[0] is not ("banner" or "interstitial" or "rewarded"))
                    throw bad("expected 'banner', 'interstitial' or 'rewarded' and the time it is due.");
                play.AdWaits.Add((wait[0], Seconds(wait[1], bad, MaxPlaySeconds)));
                break;
            case "viewer":
                play.AdViewer = value is PlayerViewer or PatientViewer or ImpatientViewer ? value : throw bad($"expected {PlayerViewer}, {PatientViewer} or {ImpatientViewer}.");
                break;
            default:
                throw bad("unknown advert option.");
        }
    }

    private static float Seconds(string text, Func<string, FormatException> bad, float max) =>
        float.TryParse(text, NumberStyles.Float, Inv, out var s) && s is >= 0f && s <= max
            ? s : throw bad($"expected seconds, from 0 to {max.ToString("0.###", Inv)}.");

    private static (int, int) Size(string text, Func<string, FormatException> bad)
    {
        var wh = text.Split(' ');
        if (wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, Inv, out var w) && int.TryParse(wh[1], NumberStyles.None, Inv, out var h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
            return (w, h);
        throw bad("expected the width and height in pixels.");
    }

    private static string JsonText(string json, Func<string, FormatException> bad)
    {
        try
        {
            if (JsonSerializer.Deserialize<string>(json) is string s) return s;
        }
        catch (JsonException) { }
        throw bad("expected a text in double quotes.");
    }

    private static (string, int?, string?) ParsePreference(string text, Func<string, FormatException> bad)
    {
        var parts = text.Split(' ', 3);
        if (parts.Length == 3 && parts[1].Length > 0)
        {
            if (parts[0] == "int" && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, Inv, out var n)) return (parts[1], n, null);
            if (parts[0] == "text") return (parts[1], null, JsonText(parts[2], bad));
        }
        throw bad("expected 'int KEY N' or 'text KEY \"...\"'.");
    }

    /// <summary>Writes the whole file next to its place first, so a failed write never leaves half a recording.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".writing";
        try
        {
            File.WriteAllText(temporary, ToText());
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    public static PlayRecording Load(string path)
    {
        var size = new FileInfo(path).Length;
        if (size > MaxFileBytes) throw new FormatException($"{path} is {size / (1024 * 1024)} MB, larger than any play recording this game reads ({MaxFileBytes / (1024 * 1024)} MB).");
        return Parse(File.ReadAllText(path), path);
    }
}
