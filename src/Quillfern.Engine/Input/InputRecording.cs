using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillfern.Engine.Input;

/// <summary>
/// A play's input as text, one event a line: <c>frame press x y</c>, <c>frame move x y</c>,
/// <c>frame release</c>, <c>frame keydown Key</c>, <c>frame keyup Key</c>. Positions are pixels written
/// so they read back exactly; blank lines and lines starting with <c>#</c> are ignored.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The last frame a file may name: over two days of play at 60 frames a second.</summary>
    public const long MaxFrame = 10_000_000;

    /// <summary>How far from the window's corner, in pixels, a position may lie.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>
    /// List order is kept in the text, and it decides the order in which events of the same frame
    /// are replayed.
    /// </summary>
    public List<InputEvent> Events { get; } = new();

    public string ToText()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        foreach (var e in Events)
        {
            sb.Append(e.Frame.ToString(inv)).Append(' ');
            // A release is written without its position, so it reads back as (0, 0);
            // InputState.Apply ignores the position of a release.
            switch (e.Kind)
            {
                case InputEventKind.Press:
                case InputEventKind.Move:
                    sb.Append(e.Kind == InputEventKind.Press ? "press " : "move ")
                      .Append(e.Position.X.ToString("R", inv)).Append(' ').Append(e.Position.Y.ToString("R", inv));
                    break;
                case InputEventKind.Release: sb.Append("release"); break;
                case InputEventKind.KeyDown: sb.Append("keydown ").Append(e.Key); break;
                case InputEventKind.KeyUp: sb.Append("keyup ").Append(e.Key); break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static InputRecording Parse(string text, string source = "input recording")
    {
        var rec = new InputRecording();
        var inv = CultureInfo.InvariantCulture;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}, line {i + 1}: '{Diagnostics.SafeText.OneLine(line, 80)}'";
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.Integer, inv, out var frame) || frame < 0)
                throw new FormatException($"{Where()}: expected a frame number and an event.");
            if (frame > MaxFrame) throw new FormatException($"{Where()}: frame numbers go up to {MaxFrame.ToString(inv)}.");
            float Coord(int k) => parts.Length > k && float.TryParse(parts[k], NumberStyles.Float, inv, out var v)
                                  && float.IsFinite(v) && Math.Abs(v) <= MaxCoordinate
                ? v : throw new FormatException($"{Where()}: expected x and y in pixels, within {MaxCoordinate.ToString(inv)} of the corner.");
            // By name only: Enum.TryParse would also take "5" or "-1" and make a key of the number.
            Key KeyAt() => parts.Length == 3 && Array.IndexOf(Enum.GetNames<Key>(), parts[2]) >= 0
                           && Enum.Parse<Key>(parts[2]) is var k && k != Key.None
                ? k : throw new FormatException($"{Where()}: expected a key name.");
            var e = parts[1] switch
            {
                "press" when parts.Length == 4 => new InputEvent(frame, InputEventKind.Press, new Vector2(Coord(2), Coord(3))),
                "move" when parts.Length == 4 => new InputEvent(frame, InputEventKind.Move, new Vector2(Coord(2), Coord(3))),
                "release" when parts.Length == 2 => new InputEvent(frame, InputEventKind.Release),
                "keydown" => new InputEvent(frame, InputEventKind.KeyDown, Key: KeyAt()),
                "keyup" => new InputEvent(frame, InputEventKind.KeyUp, Key: KeyAt()),
                _ => throw new FormatException($"{Where()}: unknown event or wrong number of values."),
            };
            rec.Events.Add(e);
        }
        return rec;
    }

    /// <summary>
    /// Replaces a file already at the path.
    /// </summary>
    public void Save(string path) => File.WriteAllText(path, ToText());

    /// <summary>
    /// Passes the path as the source, so a parse error names the file as well as the line.
    /// </summary>
    public static InputRecording Load(string path) => Parse(File.ReadAllText(path), path);
}
