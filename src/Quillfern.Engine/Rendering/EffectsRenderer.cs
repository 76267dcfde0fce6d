/*
 * Draws the world's live particles and its trails through Rlgl's immediate mode and returns how
 * many of each it drew. Draw turns depth writes off, then emits one textured quad per particle and
 * two triangles per trail segment. Both are built from the camera's axes or position so that they
 * face the viewer. Depth writes are still off when it returns after drawing, while the early
 * return for an empty world leaves the state untouched.
 */
using System.Numerics;
using Quillfern.Engine.Scenes;
using Raylib_cs;
using Color = Quillfern.Engine.Rendering.Color;

namespace Quillfern.Engine.Rendering;

/// <summary>Particles as soft camera-facing discs and trails as ribbons, blended over the scene without writing depth.</summary>
internal static class EffectsRenderer
{
    private static Texture? _disc;

    public static (int Particles, int Trails) Draw(World world, Camera camera)
    {
        var reg = world.Runtime.Drawables;
        if (reg.Emitters.Count == 0 && reg.Trails.Count == 0) return (0, 0);
        // Geometry queued earlier must be drawn before the mask changes, because a batch is
        // rendered with the state in force when it is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;

        _disc ??= Texture.Generate(64, 64, (x, y) =>
        {
            // The added 0.5 samples pixel centres. Alpha falls from 1 in the middle to 0 at the
            // rim, with an extra factor that softens the edge: at d = 0.5 it is 0.5, at d = 0.9 it
            // is 0.22 · 0.1 = 0.022.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32f;
            var a = Math.Clamp(1f - d, 0f, 1f);
            return Color.White.WithAlpha(MathF.Min(1f, a * 2.2f) * a);
        }, "ParticleDisc");

        var particles = 0;
        var disc = GpuResources.Get(_disc);
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var e in reg.Emitters)
        {
            foreach (ref readonly var p in e.Alive)
            {
                var t = e.LifeFraction(p);
                var half = e.SizeAt(t) * 0.5f;
                var c = e.ColorAt(t);
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                var r = right * half;
                var u = up * half;
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
                particles++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        var trails = 0;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var trail in reg.Trails)
        {
            if (trail.PointCount < 2) continue;
            trails++;
            var now = world.Clock.FrameTime;
            // Without an end colour the trail fades to its own colour at zero alpha, so only its
            // opacity changes along the way.
            var tail = trail.EndColor ?? trail.Color.WithAlpha(0f);
            for (var i = 0; i < trail.PointCount - 1; i++)
            {
                var a = trail.GetPoint(i);
                var b = trail.GetPoint(i + 1);
                // 1 for a point recorded now, 0 once it is trail.Time old. At half that age, a
                // StartWidth of 1 and an EndWidth of 0 give a width of 0.5.
                var ta = 1f - Math.Clamp((now - trail.GetTime(i)) / trail.Time, 0f, 1f);
                var tb = 1f - Math.Clamp((now - trail.GetTime(i + 1)) / trail.Time, 0f, 1f);
                var dir = b - a;
                if (dir.LengthSquared() < 1e-10f) continue;
                // Perpendicular to both the segment and the line to the eye, which turns the
                // ribbon's flat side to the camera. It shrinks to zero when the segment points at
                // the eye; normalizing that would give NaN, so the segment is skipped.
                var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                var wa = side * (0.5f * (trail.EndWidth + (trail.StartWidth - trail.EndWidth) * ta));
                var wb = side * (0.5f * (trail.EndWidth + (trail.StartWidth - trail.EndWidth) * tb));
                var ca = Color.Lerp(tail, trail.Color, ta);
                var cb = Color.Lerp(tail, trail.Color, tb);
                ColorVertex(a - wa, ca); ColorVertex(a + wa, ca); ColorVertex(b + wb, cb);
                ColorVertex(a - wa, ca); ColorVertex(b + wb, cb); ColorVertex(b - wb, cb);
            }
        }
        Rlgl.End();
        return (particles, trails);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void ColorVertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
