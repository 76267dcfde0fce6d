using System.Numerics;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// Readies a scene built in the background while the scene before it still shows (a splash, say): the
/// shadowed programs compiled, the shadow map made, every mesh and texture of its renderers sent to the
/// GPU, and its renderers drawn once with each program it will use, out of sight (before the showing scene
/// clears the frame), so a software renderer compiles its variants then. (Its interface is readied by the
/// interface's own drawing.)
/// A few steps of it a frame (a count, not a time, so a replay draws the same frames however fast the
/// machine is), so no frame of the wait is long; the first frame of the new scene is then an ordinary one.
/// </summary>
public sealed unsafe partial class RenderSystem : ISceneWarmup
{
    private const int WarmupStepsPerFrame = 3;
    private WarmupSteps? _warmup;

    bool ISceneWarmup.IsReady(IReadOnlyList<SceneObject> roots) =>
        (_warmup ??= new WarmupSteps("the next scene's drawing", WarmupStepsPerFrame, PlanWarmup)).IsReady(roots);

    /// <summary>At the start of the frame's drawing: some of the waiting scene's warm-up, then nothing of it is left on screen.</summary>
    private void WarmUpWaitingScene()
    {
        if (_warmup?.RunFrame() == true) Rlgl.DrawRenderBatchActive();
    }

    private Queue<Action> PlanWarmup(IReadOnlyList<SceneObject> roots)
    {
        var renderers = roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Where(r => r.Mesh != null).ToList();
        var camera = roots.SelectMany(r => r.GetComponentsInChildren<Camera>(includeInactive: true)).FirstOrDefault(c => c.Tag == Camera.MainCameraTag);

        var steps = new Queue<Action>();
        var quality = _runtime.RenderSettings.ShadowQuality;
        if (quality != ShadowQuality.Off)
        {
            steps.Enqueue(() => _hard ??= new LitProgram(Shaders.WithShadows(Shaders.LitVertex, soft: false), Shaders.WithShadows(Shaders.LitFragment, soft: false)));
            steps.Enqueue(() => _soft ??= new LitProgram(Shaders.WithShadows(Shaders.LitVertex, soft: true), Shaders.WithShadows(Shaders.LitFragment, soft: true)));
            var size = Math.Clamp(_runtime.RenderSettings.ShadowMapSize, 256, 8192);
            steps.Enqueue(() =>
            {
                if (_shadow != null && _shadow.Size == size) return;
                _shadow?.Dispose();
                _shadow = new ShadowMap(size);
                ForgetStillCasters();
            });
        }
        var meshes = renderers.Select(r => r.Mesh!).Distinct().ToList();
        steps.Enqueue(() => meshes.ForEach(GpuResources.EnsureUploaded));
        foreach (var texture in renderers.Select(r => r.DrawMaterial?.MainTexture).OfType<Texture>().Distinct())
            steps.Enqueue(() => GpuResources.Get(texture));
        if (renderers.Count > 0)
        {
            renderers.Sort(BatchOrder.Instance.Comparison);
            var viewProjection = camera == null ? Matrix4x4.Identity : camera.ViewMatrix * camera.ProjectionMatrix;
            steps.Enqueue(() => DrawOutOfSight(renderers, _plain, viewProjection));
            if (quality != ShadowQuality.Off)
            {
                steps.Enqueue(() => DrawOutOfSight(renderers, _hard, viewProjection));
                steps.Enqueue(() => DrawOutOfSight(renderers, _soft, viewProjection));
            }
        }
        return steps;
    }

    /// <summary>The renderers drawn once with <paramref name="program"/> into the frame, which the showing scene then clears.</summary>
    private void DrawOutOfSight(List<MeshRenderer> renderers, LitProgram? program, Matrix4x4 viewProjection)
    {
        if (program == null) return;
        var shadowed = !ReferenceEquals(program, _plain);
        if (shadowed && _shadow is not { Valid: true }) return;
        var lit = _lit;
        _lit = program;
        // The state the scene's drawing has (see DrawScene), so the variants compiled now are the ones it uses.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        DrawLit(renderers, viewProjection, shadowed);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        _lit = lit;
    }
}
