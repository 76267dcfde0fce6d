using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Device;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;
using Raylib_cs;
using Color = Quillfern.Engine.Rendering.Color;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// Draws the frame in the window: the sky or background, the shadow map, the lit scene, particles and
/// trails, then every interface canvas. Needs the window; the headless host has no drawing.
/// </summary>
public sealed unsafe partial class RenderSystem : IDrawSystem, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Depth bias of the shadow test in world units: more on faces at a slant to the light, some on all.
    private const float SlopeBias = 0.3f;
    private const float LeastBias = 0.072f;
    // How wide a soft shadow's edge fades, in world units. The filter looks up to a cell and a half away,
    // so a wider cell would need more bias than the faces have; this reaches as far as the old 5 × 5
    // texel filter did.
    private const float SoftEdgeWidth = 0.12f;

    private readonly Runtime _runtime;
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<MeshRenderer> _casters = new();
    // The shadow map's still layer and this frame's moving casters.
    private readonly List<MeshRenderer> _stillCasters = new();
    private readonly List<MeshRenderer> _moving = new();
    private int _castersDrawn;
    // Frames a caster must keep its pose to be drawn into the still layer when that is next made.
    private const int StillAfterFrames = 30;
    private readonly InstanceBuffers _instances = new();
    private LitProgram _plain = null!;
    private LitProgram? _hard;
    private LitProgram? _soft;
    private LitProgram _lit = null!;
    private ShadowMap? _shadow;
    private bool _loaded;
    // This frame's view, found before the sky is drawn.
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private int _culled;
    private int _shadowMode;
    private int _casterCount;

    private RenderSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Adds drawing to the frame. Call once the window is open.</summary>
    public static RenderSystem Install(Runtime runtime)
    {
        if (runtime.Renderer is { } existing) return existing;
        var system = new RenderSystem(runtime);
        runtime.SetPart(system);
        runtime.AddDrawSystem(system);
        runtime.Scenes.AddWarmup(system);
        return system;
    }

    public RenderStats LastFrame { get; private set; }

    public void Draw()
    {
        if (!_loaded) Load();
        WarmUpWaitingScene();
        MakeRoomForRenderers();
        var settings = _runtime.RenderSettings;
        var world = _runtime.World;
        var width = _runtime.Screen.Width;
        var height = _runtime.Screen.Height;
        var camera = Camera.MainOf(world);

        // What the camera sees and the shadow map for it, before anything is drawn.
        if (camera != null) PrepareScene(camera, settings, width, height);
        var sky = camera == null || camera.ClearMode == CameraClearMode.Skybox;
        if (sky) DrawSky(settings, width, height);
        else Raylib.ClearBackground(camera!.BackgroundColor.ToRaylib());

        if (camera != null) DrawScene(camera, settings, width, height, sky);
        else LastFrame = default;
    }

    /// <summary>
    /// The frame's lists each hold a share of the scene's renderers. Room for all of them is made when the
    /// scene gains renderers (a frame that makes objects, and so allocates anyway), so that a frame of play
    /// that merely sees or shades more of them than before allocates nothing.
    /// </summary>
    private void MakeRoomForRenderers()
    {
        var count = _runtime.Drawables.Renderers.Count;
        if (_visible.Capacity >= count) return;
        var room = Math.Max(count, _visible.Capacity * 2);
        _visible.Capacity = room;
        _casters.Capacity = Math.Max(_casters.Capacity, room);
        _stillCasters.Capacity = Math.Max(_stillCasters.Capacity, room);
        _moving.Capacity = Math.Max(_moving.Capacity, room);
        _instances.MakeRoom(room);
    }

    /// <summary>
    /// A desktop has no motor: while the vibration stand-in buzzes, the world view jolts by a few
    /// pixels instead, fading with the buzz. A clip-space offset, so it is the same at every depth.
    /// </summary>
    private Matrix4x4 VibrationJolt(int width, int height)
    {
        var vibrator = _runtime.TryGetService<Platform.IVibrator>();
        if (vibrator == null) return Matrix4x4.Identity;
        var strength = vibrator.IntensityAt(DeviceClock.Now);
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

    /// <summary>What the camera sees this frame, and the shadow map drawn for it.</summary>
    private void PrepareScene(Camera camera, RenderSettings settings, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        _view = camera.ViewMatrix;
        _projection = camera.ProjectionMatrix * VibrationJolt(width, height);
        _culled = VisibleSet.Collect(_runtime.World, _view * _projection, _visible, camera.Transform.Position, camera.Transform.Forward);
        var light = FirstLight();
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        _shadowMode = light == null ? 0 : (int)settings.ShadowQuality;
        _casterCount = 0;
        _castersDrawn = 0;
        if (_shadowMode > 0) _casterCount = DrawShadowMap(settings, camera, lightDir);
        // Nothing in view takes a shadow (or the map could not be made): the cheaper shader does.
        if (_casterCount < 0 || _shadow == null || !_shadow.Valid) { _shadowMode = 0; _casterCount = 0; }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void DrawScene(Camera camera, RenderSettings settings, int width, int height, bool sky)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var view = _view;
        var projection = _projection;
        var culled = _culled;
        var shadowMode = _shadowMode;
        var casters = _casterCount;

        var light = FirstLight();
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lightColor = light != null ? light.Color * light.Intensity : new Color(0.9f, 0.9f, 0.9f);
        var ambient = light?.AmbientColor ?? new Color(0.45f, 0.47f, 0.55f);

        // The game's area is the top of the window; a banner may take a strip below it.
        Rlgl.Viewport(0, Raylib.GetRenderHeight() - height, width, height);
        // Our world is left-handed; seen through OpenGL the outside of every triangle winds the other way.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(GpuResources.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GpuResources.ToRaylib(view));

        // Without shadows a cheaper shader runs: no light-space position, no shadow test.
        _lit = shadowMode == 0 ? _plain : shadowMode == (int)ShadowQuality.Soft ? _soft! : _hard!;
        var fog = settings.FogColor ?? (sky ? settings.SkyHorizonColor : camera.BackgroundColor);
        SetVec3(_lit.LightDir, lightDir);
        SetVec3(_lit.LightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_lit.Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_lit.ViewPos, camera.Transform.Position);
        SetFloat(_lit.ShadowStrength, light?.ShadowStrength ?? 0f);
        SetFloat(_lit.ShadowTexel, _shadow == null ? 0f : 1f / _shadow.Size);
        if (shadowMode > 0)
        {
            // Depths in the map are fractions of the light box's depth; the bias is kept in world units.
            var perUnit = 1f / _shadow!.Box.DepthRange;
            Raylib.SetShaderValue(_lit.Shader, _lit.ShadowBias, new Vector2(SlopeBias * perUnit, LeastBias * perUnit), ShaderUniformDataType.Vec2);
            SetFloat(_lit.ShadowSoftCells, Math.Clamp(SoftEdgeWidth / _shadow.Box.TexelWorldSize, 1f, 6f));
        }
        SetInt(_lit.FogOn, settings.FogEnabled ? 1 : 0);
        SetVec3(_lit.FogColor, new Vector3(fog.R, fog.G, fog.B));
        Raylib.SetShaderValue(_lit.Shader, _lit.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        if (shadowMode > 0) Raylib.SetShaderValueMatrix(_lit.Shader, _lit.LightVP, GpuResources.ToRaylib(_shadow!.Box.ViewProjection));

        // Renderers that share a mesh and a material go in one instanced draw.
        _visible.Sort(BatchOrder.Instance.Comparison);
        DrawLit(_visible, view * projection, shadowed: shadowMode > 0);

        Rlgl.DisableBackfaceCulling();
        var (particles, trails) = EffectsRenderer.Draw(_runtime.World, camera);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        LastFrame = new RenderStats(_visible.Count, culled, casters, particles, trails, _castersDrawn);
    }

    /// <summary>
    /// The sorted renderers drawn with the lit program: its textures bound (the shadow map too when
    /// <paramref name="shadowed"/>) and unbound after. The light's, fog's and shadow's values are the caller's.
    /// </summary>
    private void DrawLit(List<MeshRenderer> list, in Matrix4x4 viewProjection, bool shadowed)
    {
        Rlgl.EnableShader(_lit.Shader.Id);
        // Every instance carries its own world transform, so the whole view and projection is one matrix.
        Rlgl.SetUniformMatrix(_lit.Mvp, GpuResources.ToRaylib(viewProjection));
        SetInt(_lit.Texture0, 0);
        SetInt(_lit.ShadowMap, 1);
        if (shadowed)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadow!.Texture);
        }
        DrawBatches(list);
        if (shadowed)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The sorted renderers, one instanced draw per run that shares a mesh and a material, with the lit program in use.</summary>
    private void DrawBatches(List<MeshRenderer> list)
    {
        var white = Rlgl.GetTextureIdDefault();
        var lastReceive = -1;
        var lastScale = new Vector2(float.NaN);
        var batch = 0;
        for (var start = 0; start < list.Count; batch++)
        {
            var first = list[start];
            var end = start + 1;
            while (end < list.Count && BatchOrder.SameBatch(first, list[end])) end++;
            var mat = first.DrawMaterial;
            // Through bytes, as the colour of a Raylib material goes.
            var color = (mat?.Color ?? Color.White).ToRaylib();
            Raylib.SetShaderValue(_lit.Shader, _lit.ColDiffuse, new Vector4(color.R, color.G, color.B, color.A) / 255f, ShaderUniformDataType.Vec4);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(mat?.MainTexture != null ? GpuResources.Get(mat.MainTexture).Id : white);
            var scale = mat?.TextureScale ?? Vector2.One;
            if (scale != lastScale) { Raylib.SetShaderValue(_lit.Shader, _lit.TexScale, scale, ShaderUniformDataType.Vec2); lastScale = scale; }
            var receive = first.ReceiveShadows ? 1 : 0;
            if (receive != lastReceive) { SetInt(_lit.Receive, receive); lastReceive = receive; }
            GpuResources.EnsureUploaded(first.Mesh!);
            _instances.Draw(batch, first.Mesh!, list, start, end);
            start = end;
        }
    }

    /// <summary>
    /// Makes the depth map from the light for this frame and returns how many casters are in it, or −1
    /// when nothing in view takes a shadow. The light's box is fitted to what the camera sees of the
    /// receivers up to the shadow distance, and only casters that can shade that part count. Casters that
    /// stand still come from the map's still layer, drawn again only when one of them moves or the box
    /// changes; the rest are drawn over a copy of it.
    /// </summary>
    private int DrawShadowMap(RenderSettings settings, Camera camera, Vector3 lightDir)
    {
        if (!TryReceiverRegion(camera, settings.ShadowDistance, out var region)) return -1;
        var size = Math.Clamp(settings.ShadowMapSize, 256, 8192);
        if (_shadow == null || _shadow.Size != size)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(size);
            ForgetStillCasters();
        }
        if (settings.ShadowQuality == ShadowQuality.Soft)
            _soft ??= new LitProgram(Shaders.WithShadows(Shaders.LitVertex, soft: true), Shaders.WithShadows(Shaders.LitFragment, soft: true));
        else _hard ??= new LitProgram(Shaders.WithShadows(Shaders.LitVertex, soft: false), Shaders.WithShadows(Shaders.LitFragment, soft: false));
        if (!_shadow.Valid) return 0;

        var lightView = ShadowBox.LightViewFor(lightDir);
        var receivers = region.Transformed(lightView);
        var rmin = receivers.Min;
        var rmax = receivers.Max;
        // Casters whose light-space box overlaps the receivers' and is not wholly behind them.
        _casters.Clear();
        var nearest = rmin.Z;
        var all = _runtime.Drawables.Renderers;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.CastShadows || !r.IsActiveAndEnabled) continue;
            var pose = r.Transform.LocalToWorld;
            if (pose != r.ShadowPose) { r.ShadowPose = pose; r.ShadowStillFrames = 0; }
            else if (r.ShadowStillFrames < int.MaxValue) r.ShadowStillFrames++;
            var b = r.Bounds.Transformed(lightView);
            var min = b.Min;
            var max = b.Max;
            if (max.X < rmin.X || min.X > rmax.X || max.Y < rmin.Y || min.Y > rmax.Y || min.Z > rmax.Z) continue;
            _casters.Add(r);
            if (min.Z < nearest) nearest = min.Z;
        }
        var boxChanged = _shadow.Box.Fit(lightView, receivers, nearest);
        var redrawn = 0;
        // Made again when the box moved, a still caster moved or went, or a moving one has come to rest.
        var settled = false;
        for (var i = 0; i < _casters.Count && !settled; i++)
            settled = !_casters[i].InStillShadow && _casters[i].ShadowStillFrames >= StillAfterFrames;
        if (boxChanged || settled || !StillCastersUnchanged())
        {
            // The still layer again, from the casters that have kept their pose a while; the others are
            // drawn each frame until the layer is next made.
            ForgetStillCasters();
            for (var i = 0; i < _casters.Count; i++)
            {
                var r = _casters[i];
                if (r.ShadowStillFrames < StillAfterFrames) continue;
                r.InStillShadow = true;
                r.StillShadowMesh = r.Mesh;
                _stillCasters.Add(r);
            }
            DrawCasters(_shadow.BeginStill(), _stillCasters, live: false);
            redrawn += _stillCasters.Count;
        }
        _moving.Clear();
        for (var i = 0; i < _casters.Count; i++)
            if (!_casters[i].InStillShadow) _moving.Add(_casters[i]);
        if (_moving.Count == 0) _shadow.SendStill();
        else
        {
            DrawCasters(_shadow.BeginLive(), _moving, live: true);
            redrawn += _moving.Count;
            _shadow.SendLive();
        }
        _castersDrawn = redrawn;
        return _stillCasters.Count + _moving.Count;
    }

    /// <summary>True while every caster in the still layer is there as it was drawn.</summary>
    private bool StillCastersUnchanged()
    {
        for (var i = 0; i < _stillCasters.Count; i++)
        {
            var r = _stillCasters[i];
            if (r.ShadowStillFrames == 0 || !r.CastShadows || !r.IsActiveAndEnabled || !ReferenceEquals(r.Mesh, r.StillShadowMesh)) return false;
        }
        return true;
    }

    private void ForgetStillCasters()
    {
        for (var i = 0; i < _stillCasters.Count; i++)
        {
            _stillCasters[i].InStillShadow = false;
            _stillCasters[i].StillShadowMesh = null;
        }
        _stillCasters.Clear();
    }

    private void DrawCasters(float[] depth, List<MeshRenderer> casters, bool live)
    {
        var toMap = _shadow!.Box.WorldToMap;
        for (var i = 0; i < casters.Count; i++)
        {
            var rows = _shadow.Raster.Draw(depth, casters[i].Mesh!, casters[i].Transform.LocalToWorld * toMap);
            if (live) _shadow.AddLiveRows(rows);
        }
    }

    /// <summary>
    /// The part of the world that must be shaded: the box around the visible renderers that take shadows,
    /// cut to the box around the camera's view from its near plane to <paramref name="distance"/>.
    /// False when that is empty.
    /// </summary>
    private bool TryReceiverRegion(Camera camera, float distance, out Bounds region)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _visible.Count; i++)
        {
            var r = _visible[i];
            if (!r.ReceiveShadows) continue;
            var b = r.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        var t = camera.Transform;
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var viewMin = t.Position;
        var viewMax = t.Position;
        var right = t.Right;
        var up = t.Up;
        var forward = t.Forward;
        for (var slice = 0; slice < 2; slice++)
        {
            var d = slice == 0 ? camera.Near : distance;
            var h = d * tan;
            var w = h * camera.Aspect;
            for (var sx = -1; sx <= 1; sx += 2)
            for (var sy = -1; sy <= 1; sy += 2)
            {
                var corner = t.Position + forward * d + right * (sx * w) + up * (sy * h);
                viewMin = Vector3.Min(viewMin, corner);
                viewMax = Vector3.Max(viewMax, corner);
            }
        }
        min = Vector3.Max(min, viewMin);
        max = Vector3.Min(max, viewMax);
        region = Bounds.FromMinMax(min, max);
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;
    }

    private DirectionalLight? FirstLight()
    {
        var lights = _runtime.Drawables.Lights;
        return lights.Count > 0 ? lights[0] : null;
    }

    private void Load()
    {
        // The shadowed variants are compiled when first used: a scene without shadows never needs them.
        _plain = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        _lit = _plain;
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
        _shadow = null;
        // The renderers may outlive this system; none is in a still layer any more.
        ForgetStillCasters();
        _instances.Unload();
        _plain.Unload();
        _hard?.Unload();
        _soft?.Unload();
        _hard = _soft = null;
        GpuResources.Forget();
        _loaded = false;
    }
}
