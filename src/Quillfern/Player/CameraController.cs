using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Player;

/// <summary>Follows a target plus an offset, closing a fixed share of the gap every physics step.</summary>
public sealed class CameraController : Component, IFixedUpdatable
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    public void FixedUpdate()
    {
        if (target == null || target.Object.IsDestroyed) return;
        Transform.Position = MathUtil.Lerp(Transform.Position, target.Position + offset, smoothSpeed);
    }
}
