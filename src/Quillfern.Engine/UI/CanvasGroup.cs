using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Settings for a whole subtree of the interface: an opacity that multiplies every child's, and whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1, multiplied into every graphic below (and into nested groups).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets the pointer pass through this subtree to what lies under it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>False makes every control below unusable.</summary>
    public bool Interactable { get; set; } = true;
}
