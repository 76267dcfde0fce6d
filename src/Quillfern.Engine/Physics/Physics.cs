/*
 * Holds no state: each cast reads PhysicsWorld.Current when called and passes its arguments on
 * unchanged, so the same ray can give another answer once a different world is current.
 */
using System.Numerics;
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Physics;

/// <summary>Ray casts against the physics world of the engine that is running now.</summary>
public static class Physics
{
    /// <summary>
    /// By default the distance is unlimited, all 32 mask bits are set (~0) and hitTriggers is off.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        PhysicsWorld.Current.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        PhysicsWorld.Current.Raycast(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Calls a static method, so unlike the casts it never reads PhysicsWorld.Current.
    /// </summary>
    public static bool RayPlane(Ray ray, Plane plane, out float distance) => PhysicsWorld.RayPlane(ray, plane, out distance);
}
