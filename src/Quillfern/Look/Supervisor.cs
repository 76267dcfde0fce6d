using Quillfern.Engine.Device;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.Progress;

namespace Quillfern.Look;

/// <summary>Owns the colour themes: four parallel palettes indexed by the stored colour index.</summary>
public sealed class Supervisor : Component
{
    public delegate void OnColorInvert();

    public static Supervisor? instance;
    public static bool invertColors;
    public static event OnColorInvert? onColorInvert;

    public Material[] primaryMaterial = Array.Empty<Material>();
    public Material[] secondaryMaterial = Array.Empty<Material>();
    public Material[] platformMaterials = Array.Empty<Material>();
    public Color[] skyBoxColors = Array.Empty<Color>();
    public SceneObject[] coinImageObjects = Array.Empty<SceneObject>();
    public SceneObject? trail;
    private int _pendingSky = -1;

    protected override void Awake()
    {
        // A supervisor of an earlier load is destroyed with its scene and no longer counts.
        if (instance == null || instance.IsDestroyed) instance = this;
        if (GameManager.changeColor)
        {
            GameManager.changeColor = false;
            SetColorIndex();
        }
        // Every load, whatever led to it, shows the sky of the theme its track is drawn in: a sky left
        // from the theme before, or the scene's own, puts the track on another theme's colours.
        SetCamerabackground();
        invertColors = false;
    }

    public void SetCamerabackground()
    {
        if (skyBoxColors.Length == 0) return;
        var index = ClampIndex(Keeper.GetColorIndexPref(), skyBoxColors.Length);
        var camera = Camera.Main;
        // The scene's camera is created after us: keep the sky of the index read now for our start.
        if (camera == null) { _pendingSky = index; return; }
        ApplySky(camera, index);
    }

    protected override void Start()
    {
        if (_pendingSky >= 0 && Camera.Main is { } camera) ApplySky(camera, _pendingSky);
        _pendingSky = -1;
    }

    private void ApplySky(Camera camera, int index)
    {
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = skyBoxColors[index];
    }

    /// <summary>Draws from 0 to n − 2: the last theme is never drawn, and the draw may repeat the current one.</summary>
    public void SetColorIndex()
    {
        var n = secondaryMaterial.Length;
        Keeper.SetColorIndexPref(RandomSource.Range(0, n - 1));
    }

    public void ActivateCoinAnimation()
    {
        foreach (var coin in coinImageObjects) coin.SetActive(true);
    }

    public void InvertColors()
    {
        invertColors = true;
        onColorInvert?.Invoke();
    }

    /// <summary>The current theme's entry of a palette.</summary>
    public static T Pick<T>(T[] palette) => palette[ClampIndex(Keeper.GetColorIndexPref(), palette.Length)];

    // A store edited by hand could hold any number; keep it inside the palette rather than crash.
    private static int ClampIndex(int index, int length) => index < 0 || index >= length ? 0 : index;

    internal static void ResetStatics()
    {
        instance = null;
        invertColors = false;
        onColorInvert = null;
    }
}
