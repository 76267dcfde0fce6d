namespace Quillfern.Tests.Drawing;

/// <summary>The tutorial's typed hint in a real window: the whole sentence fits on its card.</summary>
[Collection(nameof(TutorialHintFitWindowTests))] // child processes only
public sealed class TutorialHintFitWindowTests
{
    private static bool IsWhite((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 235;
    private static bool IsDark((int R, int G, int B) c) => c.R + c.G + c.B < 250;

    [Fact]
    public async Task The_whole_hint_sits_inside_its_card_clear_of_the_rounded_ends()
    {
        await using var run = new GameWindowRun();
        const string replay = "150 press 270 600\n151 release\n";
        await run.RunAsync("0\n3 8 3 8\n5", replay, frames: 400, every: 20);
        var shot = PngImage.Load(run.Shot(380));

        // The card: the rows near the bottom whose middle is dark; its ends, on its middle row.
        var rows = Enumerable.Range(560, 390).Where(y => IsDark(shot[270, y]) || IsWhite(shot[270, y])).ToList();
        var cardRows = rows.Where(y => Enumerable.Range(100, 340).Count(x => IsDark(shot[x, y])) > 200).ToList();
        Assert.True(cardRows.Count > 30, $"no hint card ({cardRows.Count} rows)");
        var middle = cardRows[cardRows.Count / 2];
        var cardLeft = Enumerable.Range(0, 270).First(x => IsDark(shot[x, middle]));
        var cardRight = Enumerable.Range(270, 270).Last(x => IsDark(shot[x, middle]));

        // The letters: white pixels on the card's rows.
        var textLeft = int.MaxValue;
        var textRight = int.MinValue;
        foreach (var y in cardRows)
            for (var x = 0; x < shot.Width; x++)
                if (IsWhite(shot[x, y])) { textLeft = Math.Min(textLeft, x); textRight = Math.Max(textRight, x); }
        Assert.True(textRight > textLeft, "no hint text on the card");
        var detail = $"card {cardLeft}..{cardRight} on row {middle}, text {textLeft}..{textRight}";
        Assert.True(textLeft - cardLeft >= 20 && cardRight - textRight >= 20, detail);
    }
}
