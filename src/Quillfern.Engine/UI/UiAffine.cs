using System.Numerics;

namespace Quillfern.Engine.UI;

/// <summary>Scale then offset: how an element's layout is placed after the scales of it and its parents.</summary>
internal readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>This placement after first scaling by <paramref name="s"/> about <paramref name="pivot"/> (in the inner space).</summary>
    public UiAffine ThenScaleAbout(Vector2 pivot, Vector2 s) => new(Scale * s, Apply(pivot - pivot * s));

    public Rect Apply(in Rect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public Vector2 Invert(Vector2 p) => new(Scale.X == 0 ? 0 : (p.X - Offset.X) / Scale.X, Scale.Y == 0 ? 0 : (p.Y - Offset.Y) / Scale.Y);
}
