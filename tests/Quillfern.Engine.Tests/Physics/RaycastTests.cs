/*
 * Tests ray queries in three groups: casts against colliders with distance, mask and trigger
 * options, the round trip between screen points and world rays, and the plain ray-plane
 * intersection. The collider tests share Scene, which places two static unit boxes on the z axis,
 * and Hit, which reduces a cast to the name of the object found.
 */
using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The boxes are 1 deep, so a ray from the origin along +z meets Near at 4.5 and Far at 9.5.
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (PhysicsFixture f, SceneObject near, SceneObject far) Scene()
    {
        var f = new PhysicsFixture();
        f.World.Layers.Define(3, "Far");
        var near = f.Box("Near", new Vector3(0, 0, 5), body: false);
        var far = f.Box("Far", new Vector3(0, 0, 10), body: false);
        far.Layer = 3;
        return (f, near, far);
    }

    /// <summary>
    /// The mask is a set of layer bits: 1 &lt;&lt; 3 selects Far alone, so Near is passed over
    /// although it is closer. A limit of 8 then finds nothing because Far begins at 9.5, and 1
    /// &lt;&lt; 5 matches neither box.
    /// </summary>
    [Theory]
    [InlineData(100f, ~0, "Near", 4.5f)]
    [InlineData(4f, ~0, null, 0f)]
    [InlineData(100f, 1 << 3, "Far", 9.5f)]
    [InlineData(8f, 1 << 3, null, 0f)]
    [InlineData(100f, 1 << 5, null, 0f)]
    public void Ray_casts_honour_the_mask_and_the_distance(float maxDistance, int mask, string? expected, float distance)
    {
        var (f, _, _) = Scene();
        using var _f = f;
        var hitSomething = f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, maxDistance, mask);
        Assert.Equal(expected != null, hitSomething);
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked_and_a_ray_from_inside_skips_its_own_collider()
    {
        var (f, near, _) = Scene();
        using var _f = f;
        near.GetComponent<Collider>()!.IsTrigger = true;
        Assert.Equal("Far", Hit(f, Vector3.Zero, hitTriggers: false));
        Assert.Equal("Near", Hit(f, Vector3.Zero, hitTriggers: true));
        near.GetComponent<Collider>()!.IsTrigger = false;
        // This origin is the centre of Near. Its own collider is skipped until RaysHitFromInside
        // is switched on.
        Assert.Equal("Far", Hit(f, new Vector3(0, 0, 5), hitTriggers: false));
        f.World.RaysHitFromInside = true;
        Assert.Equal("Near", Hit(f, new Vector3(0, 0, 5), hitTriggers: false));
    }

    /// <summary>
    /// Casts along +z with all layers selected; null means that nothing was hit within 100 units.
    /// </summary>
    private static string? Hit(PhysicsFixture f, Vector3 origin, bool hitTriggers) =>
        f.World.Raycast(new Ray(origin, Vector3.UnitZ), out var hit, 100f, ~0, hitTriggers) ? hit.Object.Name : null;

    [Fact]
    public void A_ray_through_a_screen_point_finds_the_object_drawn_there()
    {
        using var f = new PhysicsFixture();
        var target = f.Box("Target", new Vector3(3, 0.5f, 12), body: false);
        var camPos = new Vector3(0, 8, -4);
        var camRot = QuaternionUtil.LookRotation(new Vector3(0, 0.5f, 10) - camPos, Vector3.UnitY);
        var viewport = new Vector2(540, 960);
        var screen = CameraProjection.WorldToScreenPoint(camPos, camRot, 60f, viewport, target.Transform.Position);
        // Z is the depth in front of the camera; a point behind it could not be found again by a
        // forward ray.
        Assert.True(screen.Z > 0);
        Assert.True(screen.X > 270, "right of centre is +x");
        var ray = CameraProjection.ScreenPointToRay(camPos, camRot, 60f, viewport, new Vector2(screen.X, screen.Y));
        Assert.True(f.World.Raycast(ray, out var hit, 100f));
        Assert.Same(target, hit.Object);
        // The screen centre looks straight along the camera's forward axis, and the top of the screen is up.
        var centre = CameraProjection.ScreenPointToRay(camPos, camRot, 60f, viewport, viewport / 2);
        Assert.True(Vector3.Distance(centre.Direction, Vector3.Transform(Vector3.UnitZ, camRot)) < 1e-5f);
        // Pixel y = 0 is the top edge, so its ray must lean upwards when the camera is level.
        Assert.True(CameraProjection.ScreenPointToRay(camPos, Quaternion.Identity, 60f, viewport, new Vector2(270, 0)).Direction.Y > 0);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 9.5f, true)]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, 0f, false)]
    public void Ray_plane(float ox, float oy, float oz, float dx, float dy, float dz, float distance, bool meets)
    {
        // The plane satisfies y + D = 0, so from y = 10 straight down the distance is 10 - 0.5 =
        // 9.5. The other two rows point away from the plane and parallel to it, and must report no
        // meeting.
        var plane = new Plane(Vector3.UnitY, -0.5f); // y = 0.5
        Assert.Equal(meets, PhysicsWorld.RayPlane(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), plane, out var d));
        if (meets) Assert.Equal(distance, d, 1e-5f);
    }
}
