namespace Quillfern.Engine.Rendering;

/// <summary>
/// The enabled drawables of one engine, kept by the components' own enable and disable calls so the
/// renderer never scans the scene, and so cameras and particles work without a window.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<DirectionalLight> Lights = new();
    public readonly List<ParticleEmitter> Emitters = new();
    public readonly List<TrailRenderer> Trails = new();

    public static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
