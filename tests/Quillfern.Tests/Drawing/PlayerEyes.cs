namespace Quillfern.Tests.Drawing;

/// <summary>What a player looks for on a screenshot of the game: the panels' teal buttons on their white cards, the start screen's SHOP.</summary>
internal static class PlayerEyes
{
    public static bool Teal((int R, int G, int B) c) => Math.Abs(c.R - 46) < 30 && Math.Abs(c.G - 196) < 30 && Math.Abs(c.B - 182) < 30;
    public static bool Amber((int R, int G, int B) c) => c.R > 235 && c.G is > 160 and < 210 && c.B < 60;
    public static bool Paper((int R, int G, int B) c) => c.R > 240 && c.G > 240 && c.B > 240;

    /// <summary>
    /// The middle of the rows that hold at least <paramref name="minWidth"/> pixels of a colour (and, if
    /// asked, <paramref name="minPaper"/> of a panel's white card around it): a button.
    /// </summary>
    public static (int X, int Y)? Button(PngImage image, Func<(int R, int G, int B), bool> colour, int minWidth, int minPaper = 0)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            int count = 0, xs = 0, paper = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var c = image[x, y];
                if (colour(c)) { count++; xs += x; }
                else if (Paper(c)) paper++;
            }
            if (count < minWidth || paper < minPaper) continue;
            sx += xs / count;
            sy += y;
            n++;
        }
        return n < 6 ? null : ((int)(sx / n), (int)(sy / n));
    }

    // The teal buttons of the panels (CLAIM, NEXT, CONTINUE) sit on a white card; blocks of a teal theme
    // do not, and the countdown ring's arcs are far narrower.
    public static (int X, int Y)? TealButton(PngImage image) => Button(image, Teal, 150, minPaper: 80);

    // SHOP, on the right of the start screen (the win panel's SHARE is amber too, but in the middle).
    public static bool StartScreen(PngImage image) => Button(image, Amber, 90) is { X: > 400 };

    public static async Task<(int X, int Y)> WaitForTealButtonAsync(LiveWindowGame game, string what, TimeSpan timeout)
    {
        var shot = await game.WaitForAsync(what, i => TealButton(i) != null, timeout);
        // Panels fade in: look again once it has settled.
        await Task.Delay(600);
        var (settled, _) = await game.LookAsync();
        return TealButton(settled) ?? TealButton(shot)!.Value;
    }
}
