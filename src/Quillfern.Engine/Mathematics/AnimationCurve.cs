namespace Quillfern.Engine.Mathematics;

/// <summary>
/// A value over time through a list of keys. Between two neighbouring keys it follows a cubic
/// Hermite segment with a flat tangent at both keys, so it eases out of one value and into the next;
/// before the first key and after the last it holds that key's value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>The keys, in any order; they are sorted by time. A curve without keys is 0 everywhere.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var s = (time - a.Time) / span;
        // h01 of the Hermite basis; with zero tangents the other terms vanish.
        var h = s * s * (3f - 2f * s);
        return a.Value + (b.Value - a.Value) * h;
    }
}
