/*
 * Paints whatever advert state HouseAdNetwork reports, using Raylib calls and deciding nothing
 * about loading, closing or rewards. Draw reads the network afresh on each call and picks a
 * full-screen advert, a banner with a creative, or a plain strip that holds an empty banner's
 * place. The banner, close control and LEARN MORE rectangles come from HouseAdLayout, while the
 * other positions are worked out here from the window size. Text is measured and drawn with fonts
 * from one FontLibrary, and the two BannerLine objects carry their fitted text from frame to
 * frame.
 */
using System.Globalization;
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.UI;
using Raylib_cs;
using Color = Quillfern.Engine.Rendering.Color;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// Draws the built-in network's adverts over the game in the window: the banner in its strip at the
/// bottom, and a full-screen advert over everything with its close control, and for a rewarded one
/// the countdown to its reward. Drawn also while the game is paused under the advert.
/// </summary>
public sealed class HouseAdRenderer : IDrawSystem, IDisposable
{
    private static readonly Color Paper = Color.FromHex("#FFFDF7");
    private static readonly Color Ink = Color.FromHex("#1D1D1F");
    private readonly HouseAdNetwork _network;
    private readonly FontLibrary _fonts = new();
    /// <summary>
    /// Title and body each need their own BannerLine, since one remembers a single fitted text;
    /// sharing it would refit both lines on every frame.
    /// </summary>
    private readonly BannerLine _bannerTitle = new();
    private readonly BannerLine _bannerBody = new();

    public HouseAdRenderer(HouseAdNetwork network) => _network = network;

    public void Draw()
    {
        var (w, h) = _network.WindowSize;
        // A full-screen advert takes precedence, and the return keeps the banner from being
        // painted over it.
        if (_network.Showing is { } ad)
        {
            DrawFullScreen(ad, w, h);
            return;
        }
        // The pattern also requires a non-null creative, so a visible banner that has none yet
        // falls through to the empty strip.
        if (_network.VisibleBanner is HouseBannerAd { Creative: { } creative } banner)
            DrawBanner(creative, HouseAdLayout.Banner(banner.Size, banner.Position, w, h));
        else if (_network.EmptyBannerStrip is { } strip)
        {
            // The banner's place, kept while it loads: a quiet band, so the game's edge does not look cut off.
            Raylib.DrawRectangleRec(ToRl(strip), Ink.ToRaylib());
            Raylib.DrawRectangle((int)strip.X, (int)strip.Y, (int)strip.Width, 1, Paper.WithAlpha(0.18f).ToRaylib());
        }
    }

    /// <summary>
    /// Sizes follow the strip's height, so the banner scales as a whole: a strip 100 high gets 16
    /// of padding, a badge 28 high and an emblem of radius 34.
    /// </summary>
    private void DrawBanner(HouseAdCreative c, Rect r)
    {
        Raylib.DrawRectangleRec(ToRl(r), c.Background.ToRaylib());
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, 2, c.Accent.ToRaylib());
        var pad = r.Height * 0.16f;
        var badge = DrawBadge(new Vector2(r.X + pad, r.Y + pad), r.Height * 0.28f, c);
        var emblem = r.Height * 0.34f;
        var cx = r.X + r.Width - pad - emblem;
        var cy = r.Y + r.Height * 0.5f;
        Raylib.DrawCircleV(new Vector2(cx, cy), emblem, c.Accent.ToRaylib());
        Raylib.DrawCircleV(new Vector2(cx - emblem * 0.25f, cy - emblem * 0.25f), emblem * 0.35f, Paper.WithAlpha(0.9f).ToRaylib());
        var left = badge.X + badge.Width + pad;
        // Text may run from the badge to one padding short of the emblem. With r.X 0, width 400
        // and height 100, cx is 350 and the text must end at 300. A very narrow strip makes this
        // zero or negative, and BannerLine then draws nothing.
        var maxWidth = cx - emblem - pad - left;
        _bannerTitle.Draw(this, c.Title, new Vector2(left, r.Y + r.Height * 0.14f), r.Height * 0.34f, bold: true, Paper, maxWidth);
        _bannerBody.Draw(this, c.Body, new Vector2(left, r.Y + r.Height * 0.56f), r.Height * 0.24f, bold: false, Paper.WithAlpha(0.85f), maxWidth);
    }

    private void DrawFullScreen(ShowingAd ad, int w, int h)
    {
        var c = ad.Creative;
        // The unit for full-screen sizes is 1 in a 540 by 960 window. The smaller of width and
        // 9/16 of height counts, so a 1920 by 1080 window gives 607.5 / 540 = 1.125 and a wide
        // window does not blow up the text.
        var u = MathF.Min(w, h * 0.5625f) / 540f;
        Raylib.DrawRectangle(0, 0, w, h, c.Background.ToRaylib());
        Raylib.DrawRectangleGradientV(0, h / 2, w, h / 2, c.Background.WithAlpha(0f).ToRaylib(), (c.Accent * 0.35f).WithAlpha(1f).ToRaylib());
        DrawBadge(new Vector2(18f * u, 24f * u), 30f * u, c);

        // The emblem: a disc resting on a bar, in the creative's accent.
        var centre = new Vector2(w * 0.5f, h * 0.36f);
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - 170f * u, centre.Y + 70f * u, 340f * u, 36f * u), 0.5f, 8, (c.Accent * 0.8f).WithAlpha(1f).ToRaylib());
        Raylib.DrawCircleV(centre, 90f * u, c.Accent.ToRaylib());
        Raylib.DrawCircleV(centre - new Vector2(28f, 28f) * u, 28f * u, Paper.WithAlpha(0.85f).ToRaylib());

        // The title stays on one line and shrinks to leave 20 units at each side; the body keeps
        // its size and wraps at 460 units instead.
        DrawCentred(c.Title, h * 0.55f, FitSize(c.Title, 44f * u, w - 40f * u, bold: true), bold: true, Paper, w);
        DrawWrapped(c.Body, h * 0.55f + 62f * u, 28f * u, Paper.WithAlpha(0.9f), w, 460f * u);

        if (ad.Kind == ShowingAdKind.Rewarded) DrawRewardCountdown(ad, w, h, u);
        else
        {
            var more = HouseAdLayout.LearnMore(w, h);
            Raylib.DrawRectangleRounded(ToRl(more), 0.5f, 12, c.Accent.ToRaylib());
            DrawCentredIn("LEARN MORE", more, 28f * u, bold: true, Ink);
        }

        var close = HouseAdLayout.CloseControl(w, h);
        // One reading of CanClose drives the fill, label and ink together, so the control cannot
        // look usable while still counting down.
        var usable = ad.CanClose;
        Raylib.DrawRectangleRounded(ToRl(close), 0.5f, 12, (usable ? Paper : Paper.WithAlpha(0.35f)).ToRaylib());
        var label = usable ? "CLOSE \u00D7" : "CLOSE IN " + ad.SecondsLeft.ToString(CultureInfo.InvariantCulture);
        DrawCentredIn(label, close, 24f * u, bold: true, usable ? Ink : Ink.WithAlpha(0.7f));
    }

    /// <summary>
    /// Takes the place of the LEARN MORE button. WatchedToEnd alone switches heading, colour and
    /// hint, independently of the bar's share.
    /// </summary>
    private void DrawRewardCountdown(ShowingAd ad, int w, int h, float u)
    {
        var c = ad.Creative;
        var y = h * 0.72f;
        var done = ad.WatchedToEnd;
        var text = done ? "REWARD EARNED \u2713" : "REWARD IN " + ad.SecondsLeft.ToString(CultureInfo.InvariantCulture);
        DrawCentred(text, y, 40f * u, bold: true, done ? c.Accent : Paper, w);
        var hint = done ? "Close the advert to collect it." : "Watch to the end to earn your reward. Closing now gives none.";
        DrawWrapped(hint, y + 56f * u, 24f * u, Paper.WithAlpha(0.85f), w, 460f * u);
        // The progress bar along the bottom.
        var share = ad.WatchSeconds <= 0f ? 1f : Math.Clamp(ad.ElapsedSeconds / ad.WatchSeconds, 0f, 1f);
        var barHeight = 14f * u;
        Raylib.DrawRectangle(0, (int)(h - barHeight), w, (int)barHeight, Paper.WithAlpha(0.25f).ToRaylib());
        // A WatchSeconds of zero or less counts as a full bar, which also avoids dividing by zero.
        // Otherwise 2 of 5 seconds gives 0.4, or 400 pixels in a window 1000 wide.
        Raylib.DrawRectangle(0, (int)(h - barHeight), (int)(w * share), (int)barHeight, c.Accent.ToRaylib());
    }

    /// <summary>
    /// Returns the badge's rectangle because its width depends on the measured text, and DrawBanner
    /// starts its own text to the right of it. A height of 30 gives text of size 21 with 10.5 of
    /// room at each side.
    /// </summary>
    private Rect DrawBadge(Vector2 at, float height, HouseAdCreative c)
    {
        var size = height * 0.7f;
        var font = _fonts.Get(true, size);
        var measure = Raylib.MeasureTextEx(font, "Ad", size, size * 0.01f);
        var r = new Rect(at.X, at.Y, measure.X + height * 0.7f, height);
        Raylib.DrawRectangleRounded(ToRl(r), 0.4f, 8, c.Accent.ToRaylib());
        DrawCentredIn("Ad", r, size, bold: true, Ink);
        return r;
    }

    /// <summary>The size, at most <paramref name="size"/>, at which the line fits the width.</summary>
    private float FitSize(string text, float size, float maxWidth, bool bold)
    {
        var width = Raylib.MeasureTextEx(_fonts.Get(bold, size), text, size, size * 0.01f).X;
        // Treats width as proportional to size: 44 with a measured width of 800 and room for 500
        // gives 27.5. The floor of 8 takes precedence over the fit.
        return width <= maxWidth ? size : MathF.Max(8f, size * maxWidth / width);
    }

    /// <summary>
    /// The spacing of size * 0.01 must match the one DrawTextAt uses, or fitted lines would come
    /// out wider or narrower than measured.
    /// </summary>
    private float MeasureWidth(string text, float size, bool bold) =>
        Raylib.MeasureTextEx(_fonts.Get(bold, size), text, size, size * 0.01f).X;

    /// <summary>
    /// Rounds to whole pixels so that glyphs are not smeared across neighbouring ones.
    /// </summary>
    private void DrawTextAt(string text, Vector2 at, float size, bool bold, Color color) =>
        Raylib.DrawTextEx(_fonts.Get(bold, size), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size * 0.01f, color.ToRaylib());

    /// <summary>
    /// One line of the banner: shrunk to fit its room down to three quarters of its size, then cut
    /// with an ellipsis. The fitted form is kept until the text or the room changes, so a banner
    /// that stays up measures and allocates nothing frame after frame.
    /// </summary>
    private sealed class BannerLine
    {
        private const float SmallestShare = 0.75f;
        private string? _text;
        private float _size, _maxWidth;
        private bool _bold;
        private string _shown = "";
        private float _shownSize;

        public void Draw(HouseAdRenderer renderer, string text, Vector2 at, float size, bool bold, Color color, float maxWidth)
        {
            // Compares the text by reference, which costs nothing per frame; an equal string in
            // another instance merely causes one more fit.
            if (!ReferenceEquals(text, _text) || size != _size || maxWidth != _maxWidth || bold != _bold)
                Fit(renderer, text, size, bold, maxWidth);
            if (_shown.Length > 0) renderer.DrawTextAt(_shown, at, _shownSize, bold, color);
        }

        private void Fit(HouseAdRenderer renderer, string text, float size, bool bold, float maxWidth)
        {
            (_text, _size, _bold, _maxWidth) = (text, size, bold, maxWidth);
            var width = renderer.MeasureWidth(text, size, bold);
            if (width <= maxWidth)
            {
                (_shown, _shownSize) = (text, size);
                return;
            }
            // With size 20 and width 200, room for 160 gives 16 and the whole text stays; room for
            // 100 would need 10, so the size stops at 15 and the loop below cuts the text.
            _shownSize = MathF.Max(size * SmallestShare, size * maxWidth / width);
            var shown = text;
            // Dropping two characters and adding the ellipsis shortens the text by at least one
            // each pass, so the loop ends: "ABCDE" becomes "ABC…", then "AB…", the second pass
            // removing the old ellipsis too.
            while (shown.Length > 1 && renderer.MeasureWidth(shown, _shownSize, bold) > maxWidth)
                shown = shown[..^2].TrimEnd() + "\u2026";
            _shown = maxWidth > 0 ? shown : "";
        }
    }

    /// <summary>
    /// Centres across the given width only; y is the top of the text, not its middle.
    /// </summary>
    private void DrawCentred(string text, float y, float size, bool bold, Color color, int width)
    {
        var font = _fonts.Get(bold, size);
        var m = Raylib.MeasureTextEx(font, text, size, size * 0.01f);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round((width - m.X) * 0.5f), MathF.Round(y)), size, size * 0.01f, color.ToRaylib());
    }

    private void DrawCentredIn(string text, Rect r, float size, bool bold, Color color)
    {
        var font = _fonts.Get(bold, size);
        var m = Raylib.MeasureTextEx(font, text, size, size * 0.01f);
        var pos = new Vector2(MathF.Round(r.X + (r.Width - m.X) * 0.5f), MathF.Round(r.Y + (r.Height - m.Y) * 0.5f));
        Raylib.DrawTextEx(font, text, pos, size, size * 0.01f, color.ToRaylib());
    }

    /// <summary>
    /// Fills each line greedily and centres it, breaking only at spaces. Runs of spaces collapse to
    /// one, and empty text draws nothing.
    /// </summary>
    private void DrawWrapped(string text, float y, float size, Color color, int width, float maxWidth)
    {
        var font = _fonts.Get(false, size);
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var attempt = line.Length == 0 ? word : line + " " + word;
            // The length check lets a word wider than maxWidth stand alone on its line rather than
            // pushing out an empty one first.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, size * 0.01f).X > maxWidth)
            {
                DrawCentred(line, y, size, false, color, width);
                y += size * 1.3f;
                line = word;
            }
            else line = attempt;
        }
        // The loop draws a line only when the next word overflows it, so the last one is still
        // waiting here.
        if (line.Length > 0) DrawCentred(line, y, size, false, color, width);
    }

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Unloads only the fonts, which this object created; the network was handed in and is left
    /// alone.
    /// </summary>
    public void Dispose() => _fonts.Unload();
}
