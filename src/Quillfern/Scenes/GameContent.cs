using Quillfern.Engine.Audio;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Services;

namespace Quillfern.Scenes;

/// <summary>What the scenes are built from: themes, templates, clips and textures, made once per process from the content files.</summary>
internal sealed class GameContent
{
    private static readonly Lazy<GameContent> ShippedContent = new(Create);
    // Pure data, made once per process; safe to make on any thread.
    private static readonly SoundLibrary Synthesized = new();

    public static GameContent Shipped => ShippedContent.Value;

    /// <summary>
    /// Makes the whole content on a worker (parses the content files, synthesizes the sound clips, paints
    /// the textures, writes the templates' recipes), so
    /// the play scene's first load finds it made instead of holding up the start-up for some 25 ms of the
    /// main thread. All of it is plain data in memory: no object is live in a world until the scene is
    /// built on the main thread, which waits for the worker if it gets there first.
    /// </summary>
    public static void PrepareInBackground(Engine.Core.Runtime runtime)
    {
        if (ShippedContent.IsValueCreated) return;
        runtime.Background.Prepare("prepare the game's content", () => _ = ShippedContent.Value);
    }

    public required IReadOnlyList<Theme> Themes { get; init; }
    public required IReadOnlyList<Template> Platforms { get; init; }
    public required IReadOnlyList<Template> Digits { get; init; }
    public required Template BallTemplate { get; init; }
    public required Template BrokenBallTemplate { get; init; }
    public required SoundClips Sounds { get; init; }
    public required IReadOnlyList<Texture> ShopTextures { get; init; }
    public required Texture FinishTexture { get; init; }

    public sealed record Theme(Color Primary, Color Secondary, Color Platform, Color Sky);

    public sealed record SoundClips(AudioClip Btn_Click, AudioClip Obj_Get, AudioClip Clapping, AudioClip Win, AudioClip Loose1, AudioClip Loose2, AudioClip Rate);

    private static GameContent Create()
    {
        var palettes = Palettes.Shipped;
        var themes = palettes.Themes.Select(t => new Theme(ToColor(t.Primary), ToColor(t.Secondary), ToColor(t.Platform), ToColor(t.Sky))).ToArray();
        var floor = new Material("FloorFallback", themes[0].Platform);
        var stopper = new Material("Stopper", Color.FromHex("#F4F1DE"));
        var shopTextures = GroundPatterns.Generate();
        var platforms = PlatformTemplateSet.Shipped.Templates
            .Select(d => PlatformFactory.Platform(d, floor, stopper, shopTextures)).ToArray();
        var digitMaterial = new Material("Digits", ToColor(SceneColours.DigitInk).WithAlpha(SceneColours.DigitOpacity));
        var digits = Enumerable.Range(0, 10).Select(d => PlatformFactory.Digit(DigitFont.Shipped[d], digitMaterial)).ToArray();
        var ballMaterial = new Material("Ball", ToColor(SceneColours.Ball));
        var protectMaterial = new Material("Protect", new Color(1f, 1f, 1f, 0.55f));
        var fragment = new Material("Fragment", themes[0].Primary);
        var lib = Synthesized;
        AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, SoundLibrary.SampleRate);
        return new GameContent
        {
            Themes = themes,
            Platforms = platforms,
            Digits = digits,
            BallTemplate = BallTemplates.Ball(ballMaterial, protectMaterial),
            BrokenBallTemplate = BallTemplates.Broken(fragment),
            Sounds = new SoundClips(
                Clip("Btn_Click", lib.Btn_Click), Clip("Obj_Get", lib.Obj_Get), Clip("Clapping", lib.Clapping),
                Clip("Win", lib.Win), Clip("Loose1", lib.Loose1), Clip("Loose2", lib.Loose2), Clip("Rate", lib.Rate)),
            ShopTextures = shopTextures,
            // Drawn large so the squares stay crisp when filtered.
            FinishTexture = Texture.Generate(256, 32, (x, y) => (((x >> 4) + (y >> 4)) & 1) == 0 ? Color.FromHex("#1D1D1F") : Color.White),
        };
    }

    private static Color ToColor(ThemeColour c)
    {
        var (r, g, b) = c.ToUnit();
        return new Color(r, g, b);
    }
}
