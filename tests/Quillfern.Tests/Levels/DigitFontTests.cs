/*
 * Checks the digit shapes that are read from a text grid and turned into boxes. The shipped font
 * is tested for size and distinctness, and small made-up fonts test the geometry and the errors. A
 * font must draw all ten digits, so the made-up ones are padded with the digits a case is not
 * about.
 */
using Quillfern.Content;
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class DigitFontTests
{
    [Fact]
    public void Shipped_font_has_ten_distinct_digits_narrower_than_their_spacing()
    {
        var font = DigitFont.LoadShipped();
        Assert.Equal(Enumerable.Range(0, 10), font.Digits.Select(d => d.Digit));
        foreach (var d in font.Digits)
        {
            Assert.NotEmpty(d.Boxes);
            // Boxes are stored by centre and size, so an edge lies half a size away from the
            // centre.
            var left = d.Boxes.Min(b => b.Centre.X - b.Size.X / 2);
            var right = d.Boxes.Max(b => b.Centre.X + b.Size.X / 2);
            Assert.True(right - left < 1.4f, $"digit {d.Digit} is {right - left} wide");
            Assert.True(d.Boxes.Min(b => b.Centre.Y - b.Size.Y / 2) >= 0, "digits stand on the ground");
        }
        var shapes = font.Digits.Select(d => string.Join(';', d.Boxes)).ToHashSet();
        Assert.Equal(10, shapes.Count);
    }

    [Fact]
    public void Rows_become_runs_of_boxes_with_the_top_row_highest()
    {
        var digits = string.Concat(Enumerable.Range(0, 10).Select(d => $"digit {d}\n##.\n.#.\n\n"));
        var font = DigitFont.Load("cell 1\ndepth 0.5\ngrid 3x2\n" + digits, "D.txt");
        // Three cells of size 1 are centred on x = 0 and span -1.5 to 1.5. The run "##." covers
        // -1.5 to 0.5, so its centre is -0.5 and its width 2; as the upper of two rows it is
        // centred at y = 1.5.
        var boxes = font[4].Boxes;
        Assert.Equal(2, boxes.Count);
        Assert.Equal((new System.Numerics.Vector3(-0.5f, 1.5f, 0), new System.Numerics.Vector3(2, 1, 0.5f)), boxes[0]);
        Assert.Equal((new System.Numerics.Vector3(0, 0.5f, 0), new System.Numerics.Vector3(1, 1, 0.5f)), boxes[1]);
    }

    [Theory]
    [InlineData("grid 3x2\ndigit 0\n###\n#.", 2, "digit 0 must be 2 rows of 3 pixels")]
    [InlineData("grid 3x2\ndigit 0\n###\n###\nbanana", 5, "cannot read 'banana'")]
    [InlineData("grid 3x2\ndigit 0\n###\n###\ndigit 0\n###\n###", 5, "drawn twice")]
    public void Bad_digit_files_name_the_line(string head, int line, string message)
    {
        // Supplies valid digits 1 to 9, so that the fault in the head is the only error.
        var rest = string.Concat(Enumerable.Range(1, 9).Select(d => $"\ndigit {d}\n###\n###\n"));
        var e = Assert.Throws<ContentFileException>(() => DigitFont.Load(head + "\n" + rest, "D.txt"));
        var error = Assert.Single(e.Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_digit_is_reported()
    {
        var e = Assert.Throws<ContentFileException>(() => DigitFont.Load("grid 1x1\ndigit 0\n#", "D.txt"));
        Assert.Contains(e.Errors, x => x.Message == "digit 9 is missing.");
    }
}
