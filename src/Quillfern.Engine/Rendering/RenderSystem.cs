using System.Numerics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.UI;
using Raylib_cs;
using Color = Quillfern.Engine.Rendering.Color;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// Draws the frame in the window: the sky or background, the shadow map, the lit scene, particles and
/// trails, then every interface canvas. Needs the window; the headless host has no drawing.
/// </summary>
public sealed unsafe class RenderSystem : IDrawSystem, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Runtime _runtime;
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<MeshRenderer> _casters = new();
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private readonly UiRenderer _ui = new();
    private LitProgram _plain = null!;
    private LitProgram _shadowed = null!;
    private LitProgram _lit = null!;
    private Shader _depth;
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _depthMaterial;
    private ShadowMap? _shadow;
    private bool _loaded;

    private RenderSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Adds drawing to the frame. Call once the window is open.</summary>
    public static RenderSystem Install(Runtime runtime)
    {
        var existing = runtime.TryGetService<RenderSystem>();
        if (existing != null) return existing;
        var system = new RenderSystem(runtime);
        runtime.SetService(system);
        runtime.AddDrawSystem(system);
        RenderSettings.For(runtime);
        return system;
    }

    public RenderStats LastFrame { get; private set; }

    public void Draw()
    {
        if (!_loaded) Load();
        var settings = RenderSettings.For(_runtime);
        var world = _runtime.World;
        var width = Screen.Width;
        var height = Screen.Height;
        var camera = Camera.MainOf(world);

        var sky = camera == null || camera.ClearMode == CameraClearMode.Skybox;
        if (sky) DrawSky(settings, width, height);
        else Raylib.ClearBackground(camera!.BackgroundColor.ToRaylib());

        if (camera != null) DrawScene(camera, settings, width, height, sky);
        else LastFrame = default;

        _ui.Draw(world, width, height);
    }

    /// <summary>
    /// A desktop has no motor: while the vibration stand-in buzzes, the world view jolts by a few
    /// pixels instead, fading with the buzz. A clip-space offset, so it is the same at every depth.
    /// </summary>
    private Matrix4x4 VibrationJolt(int width, int height)
    {
        var vibrator = _runtime.TryGetService<Desktop.IVibrator>();
        if (vibrator == null) return Matrix4x4.Identity;
        var strength = vibrator.IntensityAt(DateTimeOffset.UtcNow);
        if (strength <= 0f) return Matrix4x4.Identity;
        var t = _runtime.Clock.UnscaledTime * 95f;
        var px = 7f * strength;
        return Matrix4x4.CreateTranslation(MathF.Sin(t) * px * 2f / width, MathF.Cos(t * 1.3f) * px * 2f / height, 0f);
    }

    private static void DrawSky(RenderSettings s, int width, int height)
    {
        Raylib.ClearBackground(s.SkyHorizonColor.ToRaylib());
        Raylib.DrawRectangleGradientV(0, 0, width, height, s.SkyTopColor.ToRaylib(), s.SkyHorizonColor.ToRaylib());
    }

    private void DrawScene(Camera camera, RenderSettings settings, int width, int height, bool sky)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix * VibrationJolt(width, height);
        var culled = VisibleSet.Collect(_runtime.World, view * projection, _visible);

        var light = FirstLight();
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lightColor = light != null ? light.Color * light.Intensity : new Color(0.9f, 0.9f, 0.9f);
        var ambient = light?.AmbientColor ?? new Color(0.45f, 0.47f, 0.55f);

        var shadowMode = light == null ? 0 : (int)settings.ShadowQuality;
        var casters = 0;
        if (shadowMode > 0) casters = DrawShadowMap(settings, camera, lightDir);
        if (_shadow == null || !_shadow.Valid) shadowMode = 0;

        // Our world is left-handed; seen through OpenGL the outside of every triangle winds the other way.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(GpuResources.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GpuResources.ToRaylib(view));

        // Without shadows a cheaper shader runs: no light-space position, no shadow test.
        _lit = shadowMode > 0 ? _shadowed : _plain;
        _litMaterial.Shader = _lit.Shader;
        var fog = settings.FogColor ?? (sky ? settings.SkyHorizonColor : camera.BackgroundColor);
        SetVec3(_lit.LightDir, lightDir);
        SetVec3(_lit.LightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_lit.Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_lit.ViewPos, camera.Transform.Position);
        SetInt(_lit.ShadowMode, shadowMode);
        SetFloat(_lit.ShadowStrength, light?.ShadowStrength ?? 0f);
        SetFloat(_lit.ShadowTexel, _shadow == null ? 0f : 1f / _shadow.Size);
        SetInt(_lit.FogOn, settings.FogEnabled ? 1 : 0);
        SetVec3(_lit.FogColor, new Vector3(fog.R, fog.G, fog.B));
        Raylib.SetShaderValue(_lit.Shader, _lit.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        if (shadowMode > 0)
        {
            Raylib.SetShaderValueMatrix(_lit.Shader, _lit.LightVP, GpuResources.ToRaylib(_shadow!.ViewProjection));
            _litMaterial.Maps[1].Texture = new Texture2D { Id = _shadow.DepthTexture, Width = _shadow.Size, Height = _shadow.Size, Mipmaps = 1 };
        }
        else _litMaterial.Maps[1].Texture = default;

        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Renderers that share a mesh and a material go in one instanced draw.
        _visible.Sort(BatchOrder.Instance.Comparison);
        var lastReceive = -1;
        var lastScale = new Vector2(float.NaN);
        for (var start = 0; start < _visible.Count;)
        {
            var first = _visible[start];
            var end = start + 1;
            while (end < _visible.Count && BatchOrder.SameBatch(first, _visible[end])) end++;
            var mat = first.DrawMaterial;
            var color = mat?.Color ?? Color.White;
            _litMaterial.Maps[0].Color = color.ToRaylib();
            _litMaterial.Maps[0].Texture = mat?.MainTexture != null ? GpuResources.Get(mat.MainTexture) : white;
            var scale = mat?.TextureScale ?? Vector2.One;
            if (scale != lastScale) { Raylib.SetShaderValue(_lit.Shader, _lit.TexScale, scale, ShaderUniformDataType.Vec2); lastScale = scale; }
            var receive = first.ReceiveShadows ? 1 : 0;
            if (receive != lastReceive) { SetInt(_lit.Receive, receive); lastReceive = receive; }
            DrawInstanced(first.Mesh!, _litMaterial, start, end, _visible);
            start = end;
        }

        Rlgl.DisableBackfaceCulling();
        var (particles, trails) = EffectsRenderer.Draw(_runtime.World, camera);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        LastFrame = new RenderStats(_visible.Count, culled, casters, particles, trails);
    }

    private int DrawShadowMap(RenderSettings settings, Camera camera, Vector3 lightDir)
    {
        if (_shadow == null || _shadow.Size != settings.ShadowMapSize)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(Math.Clamp(settings.ShadowMapSize, 256, 8192));
        }
        if (!_shadow.Valid) return 0;
        _shadow.Fit(camera.Transform.Position, camera.Transform.Forward, lightDir, settings.ShadowDistance);
        var vp = _shadow.ViewProjection;
        var frustum = Frustum.From(vp);

        Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Back faces into the map keep lit faces free of self-shadow speckle.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(GpuResources.ToRaylib(vp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _casters.Clear();
        var all = RenderRegistry.For(_runtime.World).Renderers;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.CastShadows || !r.IsActiveAndEnabled) continue;
            if (frustum.Intersects(r.Bounds)) _casters.Add(r);
        }
        // Depth needs no material: batch by mesh alone.
        _casters.Sort(BatchOrder.ByMesh.Comparison);
        for (var start = 0; start < _casters.Count;)
        {
            var end = start + 1;
            while (end < _casters.Count && ReferenceEquals(_casters[end].Mesh, _casters[start].Mesh)) end++;
            DrawInstanced(_casters[start].Mesh!, _depthMaterial, start, end, _casters);
            start = end;
        }
        var casters = _casters.Count;
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return casters;
    }

    private void DrawInstanced(Rendering.Mesh mesh, Raylib_cs.Material material, int start, int end, List<MeshRenderer> list)
    {
        GpuResources.EnsureUploaded(mesh);
        var n = end - start;
        if (_transforms.Length < n) _transforms = new Matrix4x4[Math.Max(n, _transforms.Length * 2)];
        for (var i = 0; i < n; i++) _transforms[i] = GpuResources.ToRaylib(list[start + i].Transform.LocalToWorld);
        fixed (Matrix4x4* p = _transforms) Raylib.DrawMeshInstanced(mesh.Gpu, material, p, n);
    }

    private DirectionalLight? FirstLight()
    {
        var lights = RenderRegistry.For(_runtime.World).Lights;
        return lights.Count > 0 ? lights[0] : null;
    }

    private void Load()
    {
        _plain = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        _shadowed = new LitProgram(Shaders.WithShadows(Shaders.LitVertex), Shaders.WithShadows(Shaders.LitFragment));
        _lit = _plain;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _plain.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _ui.Load();
        _loaded = true;
        Diagnostics.StartupTrace.Mark("renderer loaded");
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit.Shader, loc, v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_lit.Shader, loc, v, ShaderUniformDataType.Float);
    private void SetInt(int loc, int v) => Raylib.SetShaderValue(_lit.Shader, loc, v, ShaderUniformDataType.Int);

    public void Dispose()
    {
        if (!_loaded) return;
        _shadow?.Dispose();
        _ui.Unload();
        _plain.Unload();
        _shadowed.Unload();
        Raylib.UnloadShader(_depth);
        GpuResources.Forget();
        _loaded = false;
    }
}
