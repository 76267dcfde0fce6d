using System.Numerics;

namespace Quillfern.Engine.Mathematics;

/// <summary>Interpolation with the factor limited to 0..1, as game code expects.</summary>
public static class MathUtil
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
