using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Look;

/// <summary>Colours an interface image or text from the theme: backgrounds from the platform colour, the rest from the secondary.</summary>
public sealed class SetUIColor : Component
{
    public bool isBackground;
    public bool isText;

    protected override void Start() => SetColor();

    public void SetColor()
    {
        var supervisor = Supervisor.instance;
        if (supervisor == null) return;
        var palette = isBackground ? supervisor.platformMaterials : supervisor.secondaryMaterial;
        if (palette.Length == 0) return;
        var colour = Supervisor.Pick(palette).Color;
        if (isText)
        {
            var text = GetComponent<UiText>();
            if (text != null) text.Color = colour;
        }
        else
        {
            var image = GetComponent<UiImage>();
            if (image != null) image.Color = colour;
        }
    }
}
