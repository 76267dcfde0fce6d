using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>The renderers a camera sees: enabled, with a mesh, and whose world box meets the view.</summary>
internal static class VisibleSet
{
    public static int Collect(World world, in Matrix4x4 viewProjection, List<MeshRenderer> into)
    {
        into.Clear();
        var frustum = Frustum.From(viewProjection);
        var all = world.Runtime.Drawables.Renderers;
        var culled = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            if (frustum.Intersects(r.Bounds)) into.Add(r);
            else culled++;
        }
        return culled;
    }
}
