using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>The renderers a camera sees: enabled, with a mesh, and whose world box meets the view.</summary>
internal static class VisibleSet
{
    public static int Collect(World world, in Matrix4x4 viewProjection, List<MeshRenderer> into) =>
        Collect(world, viewProjection, into, Vector3.Zero, Vector3.Zero);

    /// <summary>As above, noting each one's distance ahead of the camera along <paramref name="forward"/>.</summary>
    public static int Collect(World world, in Matrix4x4 viewProjection, List<MeshRenderer> into, Vector3 eye, Vector3 forward)
    {
        into.Clear();
        var frustum = Frustum.From(viewProjection);
        var all = world.Runtime.Drawables.Renderers;
        var culled = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b)) { culled++; continue; }
            r.ViewDepth = Vector3.Dot(b.Center - eye, forward);
            into.Add(r);
        }
        return culled;
    }
}
