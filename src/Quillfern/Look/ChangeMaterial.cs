using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Progress;

namespace Quillfern.Look;

/// <summary>Gives the ground the theme's platform material and shows the texture bought in the shop.</summary>
public sealed class ChangeMaterial : Component
{
    public MeshRenderer[] Ground_Mats_Renderer = Array.Empty<MeshRenderer>();
    public MeshRenderer? planeMesh;
    public Texture[] allTextures = Array.Empty<Texture>();

    protected override void Start()
    {
        var supervisor = Supervisor.instance;
        Material? material = null;
        if (supervisor != null && supervisor.platformMaterials.Length > 0)
        {
            material = Supervisor.Pick(supervisor.platformMaterials);
            foreach (var r in Ground_Mats_Renderer) r.SharedMaterial = material;
        }
        if (planeMesh == null) return;
        // The shop's patterns are grey: the theme's ground colour gives them their hue, also for a
        // texture the shop puts on this plane later in the scene.
        if (material != null) planeMesh.Material.Color = material.Color;
        ShowSelectedTexture();
    }

    /// <summary>
    /// Shows the stored texture on this ground's plane. The shop calls it on every ground of the scene
    /// when a texture is bought or chosen, so the whole track changes at once, not at the next load.
    /// </summary>
    public void ShowSelectedTexture()
    {
        if (planeMesh == null) return;
        var t = Keeper.GetUserSelectedTextureID();
        if (t == -1 || t < 0 || t >= allTextures.Length)
        {
            // Nothing chosen (or a number the shop no longer has): the plain ground shows.
            planeMesh.Object.SetActive(false);
            return;
        }
        planeMesh.Material.MainTexture = allTextures[t];
        planeMesh.Object.SetActive(true);
    }
}
