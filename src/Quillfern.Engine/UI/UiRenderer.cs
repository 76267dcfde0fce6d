/*
 * Turns the interface's canvases into raylib draw calls. Draw sorts the registry's canvases and
 * starts Walk at each root. Walk lays an object out against its parent, folds in opacity, tint and
 * press scale, hands its images and texts to DrawImage and DrawText, then descends, so children
 * cover their parents. Both entry points set _height once and _scale per canvas before walking,
 * because ToPixels and the drawing methods read them. Load must have run before an image with
 * rounded corners or a partial fill is drawn, since those go through the shader.
 */
using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Raylib_cs;
using Color = Quillfern.Engine.Rendering.Color;

namespace Quillfern.Engine.UI;

/// <summary>Draws every canvas in sort order and each in hierarchy order, with group opacity and the buttons' pressed look.</summary>
internal sealed unsafe class UiRenderer
{
    private readonly FontLibrary _fonts = new();
    private Shader _shader;
    private int _locSize, _locRadius, _locMethod, _locAmount, _locOrigin, _locPixelScale;
    /// <summary>
    /// Pixels per interface unit of the canvas being walked.
    /// </summary>
    private float _scale;
    private int _height;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.UiFragment);
        _locSize = Raylib.GetShaderLocation(_shader, "rectSize");
        _locRadius = Raylib.GetShaderLocation(_shader, "radius");
        _locMethod = Raylib.GetShaderLocation(_shader, "fillMethod");
        _locAmount = Raylib.GetShaderLocation(_shader, "fillAmount");
        _locOrigin = Raylib.GetShaderLocation(_shader, "fillOrigin");
        _locPixelScale = Raylib.GetShaderLocation(_shader, "pixelScale");
    }

    /// <summary>Makes the atlas a text of this pixel size will be drawn from, ahead of its first drawing.</summary>
    public void WarmFont(bool bold, float pixelSize) => _fonts.Get(bold, pixelSize);

    public void Unload()
    {
        _fonts.Unload();
        Raylib.UnloadShader(_shader);
    }

    /// <summary>Draws canvases not yet in the world (a scene waiting to be swapped in) at an opacity that leaves nothing on screen.</summary>
    public void DrawOutOfSight(List<Canvas> canvases, ScreenSize screen, float alpha)
    {
        _height = screen.Height;
        foreach (var c in canvases)
        {
            _scale = c.ScaleOn(screen);
            // Walk drops a subtree at 0.001 or less and graphics stop at 0.002, so alpha must stay
            // above both for an opaque graphic to reach its texture or font.
            Walk(c.Object, c.RectOn(screen), UiAffine.Identity, alpha, Color.White, true);
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Draw(World world, int width, int height)
    {
        var reg = world.Runtime.Interface;
        if (reg.Canvases.Count == 0) return;
        // Sorted on each draw, so a canvas whose SortOrder changed since the last one still lands
        // in its place.
        reg.Sort();
        _height = height;
        foreach (var c in reg.Canvases)
        {
            _scale = c.ScaleFactor;
            Walk(c.Object, c.Rect, UiAffine.Identity, 1f, Color.White, true);
        }
        // Comes after the last canvas, so the ring lies over the whole interface.
        if (UiFocus.VisibleFocus(reg) is { } focus) DrawFocus(focus);
        Rlgl.DrawRenderBatchActive();
    }

    private void Walk(SceneObject o, in Rect parent, in UiAffine parentAffine, float alpha, Color tint, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var layout = parent;
        var affine = parentAffine;
        var comps = o.Components;
        // Opacity and layout are settled over all components before anything is drawn, so
        // component order on the object doesn't matter. Groups multiply: 0.5 inside 0.5 gives
        // 0.25. Without a UiRect the object keeps its parent's rectangle; a canvas root keeps the
        // one passed in.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g.Alpha;
            else if (!isCanvasRoot && c is UiRect r) r.Layout(parent, parentAffine, out layout, out affine);
        }
        if (alpha <= 0.001f) return;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiButton b || !b.IsActiveAndEnabled) continue;
            if (!b.IsInteractable) tint *= b.DisabledTint;
            else if (b.IsPressed)
            {
                // The scale goes into the affine and leaves layout alone, so children are laid out
                // at full size and shrink with the button about its centre.
                tint *= b.PressedTint;
                var centre = layout.Center;
                affine = affine.ThenScaleAbout(centre, new Vector2(b.PressedScale));
            }
        }
        var shown = affine.Apply(layout);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is UiImage img) DrawImage(img, shown, affine, alpha, tint);
            else if (c is UiText txt) DrawText(txt, shown, affine, alpha, tint);
        }
        // Children get layout, not shown: shown already has the affine applied, and passing it
        // would scale them twice.
        for (var i = 0; i < o.Transform.ChildCount; i++)
            Walk(o.Transform.GetChild(i).Object, layout, affine, alpha, tint, false);
    }

    // A light ring around a dark one, just outside the button: one of them stands out on any theme and backdrop.
    private static void DrawFocus(in Rect pixels)
    {
        var unit = FocusRing.Width(pixels.Height);
        var rounding = 0.5f;
        var inner = new Rectangle(pixels.X - unit, pixels.Y - unit, pixels.Width + 2f * unit, pixels.Height + 2f * unit);
        var outer = new Rectangle(inner.X - unit, inner.Y - unit, inner.Width + 2f * unit, inner.Height + 2f * unit);
        Raylib.DrawRectangleRoundedLinesEx(outer, rounding, 12, unit, FocusRing.Light.ToRaylib());
        Raylib.DrawRectangleRoundedLinesEx(inner, rounding, 12, unit, FocusRing.Dark.ToRaylib());
    }

    /// <summary>
    /// Interface y grows upwards and raylib's downwards, so the top edge is flipped. With height
    /// 1080 and scale 2, Y 100 and Height 50 give 1080 - 150 * 2 = 780.
    /// </summary>
    private Rectangle ToPixels(in Rect r) =>
        new(r.X * _scale, _height - (r.Y + r.Height) * _scale, r.Width * _scale, r.Height * _scale);

    private void DrawImage(UiImage img, in Rect shown, in UiAffine affine, float alpha, Color tint)
    {
        var color = img.Color * tint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0.002f || shown.Width <= 0 || shown.Height <= 0) return;
        var dest = ToPixels(shown);
        var tex = img.Texture != null ? GpuResources.Get(img.Texture) : WhiteTexture();
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        // Plain images skip the shader and stay in the shared batch, which spares the flushes
        // below.
        if (img.CornerRadius <= 0f && fill >= 1f)
        {
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color.ToRaylib());
            return;
        }
        if (fill <= 0f) return;
        // Uniforms change at once while quads wait in the batch, so earlier quads are submitted
        // first. EndShaderMode then flushes this one before the next image sets its own values.
        Rlgl.DrawRenderBatchActive();
        // The smaller axis scale keeps corners circular under uneven scaling: radius 10, _scale 2
        // and scales 0.9 and 0.95 give 18 pixels.
        var radius = img.CornerRadius * _scale * MathF.Min(MathF.Abs(affine.Scale.X), MathF.Abs(affine.Scale.Y));
        Raylib.SetShaderValue(_shader, _locSize, new Vector2(dest.Width, dest.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locMethod, fill >= 1f ? 0 : (int)img.FillMethod, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locAmount, fill, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locOrigin, img.FillOrigin, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locPixelScale, 1f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color.ToRaylib());
        Raylib.EndShaderMode();
    }

    private void DrawText(UiText t, in Rect shown, in UiAffine affine, float alpha, Color tint)
    {
        var bytes = t.Utf8;
        // The buffer is zero-terminated, so a leading zero means empty text.
        if (bytes[0] == 0) return;
        var color = t.Color * tint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0.002f) return;
        var size = t.FontSize * _scale * MathF.Abs(affine.Scale.Y);
        if (size < 1f) return;
        var font = _fonts.Get(t.Bold, size);
        var spacing = size * 0.01f;
        var box = ToPixels(shown);
        // Pinned because raylib reads through the raw pointer up to the zero byte.
        fixed (byte* p = bytes)
        {
            var text = (sbyte*)p;
            var measure = Raylib.MeasureTextEx(font, text, size, spacing);
            var (ax, ay) = Align(t.Alignment);
            // Alignment is a share of the spare room: a 120-pixel text in a 200-pixel box moves 40
            // when centred, 80 when right-aligned. Text wider than its box gives a negative share
            // and overhangs. Rounding keeps glyphs on whole pixels.
            var pos = new Vector2(
                MathF.Round(box.X + (box.Width - measure.X) * ax),
                MathF.Round(box.Y + (box.Height - measure.Y) * ay));
            if (t.OutlineWidth > 0f && t.OutlineColor.A > 0f)
            {
                var ow = t.OutlineWidth * _scale * MathF.Abs(affine.Scale.Y);
                var oc = t.OutlineColor * tint;
                var outline = (oc with { A = oc.A * alpha }).ToRaylib();
                // The outline is the text repeated around a circle of radius ow, every 45 degrees,
                // or 22.5 above 2.5 pixels, where gaps would show.
                var steps = ow > 2.5f ? 16 : 8;
                for (var i = 0; i < steps; i++)
                {
                    var a = i * MathF.Tau / steps;
                    Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, spacing, outline);
                }
            }
            Raylib.DrawTextEx(font, text, pos, size, spacing, color.ToRaylib());
        }
    }

    private static (float X, float Y) Align(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// Wraps raylib's built-in white texture, which this class doesn't own or unload; tinting it
    /// yields a solid colour.
    /// </summary>
    private static Texture2D WhiteTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
