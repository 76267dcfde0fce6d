/*
 * Parses the digit drawings into box layouts in two passes. Load first reads the lines, collecting
 * settings and raw pixel rows per digit, then checks each grid against the declared size and has
 * Boxes merge its pixels. Checking last lets the size, cell and depth lines stand anywhere in the
 * text. Faults are gathered along the way and thrown together, so a DigitFont only exists with all
 * ten digits present.
 */
using Quillfern.Content;
using System.Globalization;
using System.Numerics;

namespace Quillfern.Levels;

/// <summary>
/// The ten level-number digits, drawn in Content/Digits.txt as pixel grids ('#' filled, '.' empty).
/// Each run of filled pixels in a row becomes one box, so a digit is a handful of objects.
/// </summary>
public sealed class DigitFont
{
    private readonly DigitLayout[] _digits;

    private DigitFont(DigitLayout[] digits, float cell, float depth)
    {
        _digits = digits;
        Cell = cell;
        Depth = depth;
    }

    public float Cell { get; }
    public float Depth { get; }

    /// <summary>Entry d shows digit d.</summary>
    public IReadOnlyList<DigitLayout> Digits => _digits;

    public DigitLayout this[int digit] => _digits[digit];

    /// <summary>
    /// Lazy also keeps an exception from the loader, so a failed first read fails the same way on
    /// later uses.
    /// </summary>
    private static readonly Lazy<DigitFont> ShippedFont = new(LoadShipped);

    /// <summary>The shipped digits, read once per process.</summary>
    public static DigitFont Shipped => ShippedFont.Value;

    public static DigitFont LoadShipped() => Load(ContentResources.ReadText(ContentResources.DigitsFile), ContentResources.DigitsFile);

    public static DigitFont Load(string text, string file)
    {
        var errors = new List<ContentError>();
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r', ' ', '\t')).ToArray();
        float cell = 0.3f, depth = 0.3f;
        int width = 0, height = 0;
        var grids = new List<string>?[10];
        // One-based line of each digit's heading, kept so that size faults found after reading can
        // still point at it.
        var gridLine = new int[10];
        List<string>? grid = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A blank line closes the open grid; a pixel row after it falls through to the
            // unreadable-line error.
            if (line.Length == 0) { grid = null; continue; }
            if (line.StartsWith("# ", StringComparison.Ordinal)) continue; // comment; pixel rows hold no spaces
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Rows count as pixels only under an open digit heading. Their length is not checked
            // yet, as the grid line may come later.
            if (grid != null && words.Length == 1 && words[0].All(c => c is '#' or '.'))
            {
                grid.Add(words[0]);
                continue;
            }
            grid = null;
            switch (words[0])
            {
                // A value that fails its guard, such as 'cell 0', drops to the default case and is
                // reported there.
                case "cell" or "depth" when words.Length == 2 && TryNumber(words[1], out var v) && v > 0:
                    if (words[0] == "cell") cell = v; else depth = v;
                    break;
                case "grid" when words.Length == 2 && TryGrid(words[1], out width, out height):
                    break;
                case "digit" when words.Length == 2 && words[1].Length == 1 && char.IsAsciiDigit(words[1][0]):
                    var d = words[1][0] - '0';
                    if (grids[d] != null) errors.Add(new ContentError(file, i + 1, $"digit {d} is drawn twice."));
                    grid = grids[d] = new List<string>();
                    gridLine[d] = i + 1;
                    break;
                default:
                    errors.Add(new ContentError(file, i + 1, $"cannot read '{line}'; expected 'cell N', 'depth N', 'grid WxH', 'digit D' or a row of '#' and '.'."));
                    break;
            }
        }

        // Width 0 means no usable size was read; the size checks below are then skipped, so this
        // fault is not repeated per digit.
        if (width == 0) errors.Add(new ContentError(file, 0, "no 'grid WxH' line."));
        var digits = new DigitLayout[10];
        for (var d = 0; d < 10; d++)
        {
            var rows = grids[d];
            if (rows == null) { errors.Add(new ContentError(file, 0, $"digit {d} is missing.")); continue; }
            if (width == 0) continue;
            if (rows.Count != height || rows.Any(r => r.Length != width))
            {
                errors.Add(new ContentError(file, gridLine[d], $"digit {d} must be {height} rows of {width} pixels."));
                continue;
            }
            if (rows.All(r => !r.Contains('#')))
                errors.Add(new ContentError(file, gridLine[d], $"digit {d} has no filled pixel."));
            // Boxes indexes rows by width and height, so it must come after the size check.
            digits[d] = new DigitLayout(d, Boxes(rows, width, height, cell, depth));
        }
        if (errors.Count > 0) throw new ContentFileException(errors);
        return new DigitFont(digits, cell, depth);
    }

    private static List<(Vector3, Vector3)> Boxes(List<string> rows, int width, int height, float cell, float depth)
    {
        var boxes = new List<(Vector3, Vector3)>();
        for (var r = 0; r < height; r++)
        {
            // Rows are flipped so the digit stands on y = 0: with height 5 and cell 0.3, the top
            // row centres at 1.35 and the bottom one at 0.15.
            var y = (height - 1 - r + 0.5f) * cell; // top row is drawn first
            for (var c = 0; c < width; c++)
            {
                if (rows[r][c] != '#') continue;
                var start = c;
                while (c + 1 < width && rows[r][c + 1] == '#') c++;
                var run = c - start + 1;
                // Centre of the run, measured from the middle of the grid: for '##.' at cell 0.3,
                // start 0 and run 2 give (0 + 1 - 1.5) * 0.3 = -0.15, with a box 0.6 wide.
                var x = (start + run / 2f - width / 2f) * cell;
                boxes.Add((new Vector3(x, y, 0), new Vector3(run * cell, cell, depth)));
            }
        }
        return boxes;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on every machine.
    /// </summary>
    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryGrid(string s, out int w, out int h)
    {
        // Both outputs need a value even when the split or the first parse ends the chain early.
        w = h = 0;
        var parts = s.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w is > 0 and <= 16 && h is > 0 and <= 16;
    }
}
