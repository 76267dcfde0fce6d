using System.Globalization;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Look;

/// <summary>
/// The texture shop on its panel: keeps every button's label, coin icon and in-use badge in step with
/// the stored locks and selection, buys and selects textures and puts the one in use on the texture plane.
/// </summary>
public sealed class StoreManager : Component
{
    public delegate void OnTransactionOccured();

    public const string UseLabel = "USE";
    public const string UsingLabel = "USING";

    public static StoreManager? instance;
    public static event OnTransactionOccured? onTransactionOccured;

    public SceneObject? texturePlane;
    public SceneObject? notEnoughCoinsPopUp;
    public Texture[] textureSprites = Array.Empty<Texture>();
    public int[] texturePrice = Array.Empty<int>();
    public UiText[] informationText = Array.Empty<UiText>();
    public SceneObject[] coinObject = Array.Empty<SceneObject>();
    public SceneObject[] selectedBadge = Array.Empty<SceneObject>();

    private Material? texturePlaneMaterial;

    protected override void Awake()
    {
        // A shop of an earlier load is destroyed with its scene and no longer counts.
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void Start()
    {
        texturePlaneMaterial = texturePlane?.GetComponent<MeshRenderer>()?.Material;
        SetLockStatus();
        var selected = Keeper.GetUserSelectedTextureID();
        if (selected != -1) ApplyTexture(selected);
    }

    // Hiding the shop leaves the plane showing only while some texture is in use.
    protected override void OnDisable() => SetTexturePlaneActive(Keeper.GetUserSelectedTextureID() != -1);

    public void ManageTextures(int textureID)
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(1, sound.Btn_Click);
        if (Keeper.IsTextureLocked(textureID))
        {
            if (Keeper.GetCoins() < texturePrice[textureID]) notEnoughCoinsPopUp?.SetActive(true);
            else PurchaseTexture(textureID);
        }
        else if (Keeper.GetUserSelectedTextureID() != textureID)
        {
            SelectTexture(textureID);
            ApplyTexture(textureID);
            SetTextureInformation(textureID, false);
        }
        SetLockStatus();
    }

    public void PurchaseTexture(int textureID)
    {
        // Unlocked, charged and chosen as one: a kill between the unlock and the charge gave it away.
        Preferences.WriteTogether(() =>
        {
            Keeper.ToggleTextureLock(textureID, false);
            Keeper.RemoveFromCoins(texturePrice[textureID]);
            SelectTexture(textureID);
        });
        ApplyTexture(textureID);
        onTransactionOccured?.Invoke();
        SetTextureInformation(textureID, false);
    }

    public void SelectTexture(int textureID) => Keeper.SetUserSelectedTextureID(textureID);

    public void ApplyTexture(int textureID)
    {
        SetTexturePlaneActive(true);
        // A stored number the list no longer has shows nothing new rather than failing.
        if (texturePlaneMaterial != null && textureID >= 0 && textureID < textureSprites.Length)
            texturePlaneMaterial.MainTexture = textureSprites[textureID];
        // The platforms already built carry planes of their own: they take the texture now too.
        foreach (var ground in World.FindAll<ChangeMaterial>(includeInactive: true)) ground.ShowSelectedTexture();
    }

    public void SetTextureInformation(int textureID, bool isLocked)
    {
        var selected = Keeper.GetUserSelectedTextureID() == textureID;
        coinObject[textureID].SetActive(isLocked);
        informationText[textureID].Text = isLocked
            ? texturePrice[textureID].ToString(CultureInfo.InvariantCulture)
            : selected ? UsingLabel : UseLabel;
        selectedBadge[textureID].SetActive(selected && !isLocked);
    }

    public void SetLockStatus()
    {
        for (var n = 0; n < textureSprites.Length; n++)
        {
            var locked = Keeper.IsTextureLocked(n);
            Keeper.ToggleTextureLock(n, locked);
            SetTextureInformation(n, locked);
        }
    }

    public void SetTexturePlaneActive(bool isActive) => texturePlane?.SetActive(isActive);

    internal static void ResetStatics()
    {
        instance = null;
        onTransactionOccured = null;
    }
}
