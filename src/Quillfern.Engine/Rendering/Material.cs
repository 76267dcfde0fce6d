namespace Quillfern.Engine.Rendering;

/// <summary>How a surface looks: a main colour, optionally multiplied by a main texture. Shared by every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    /// <summary>How many times the main texture repeats across the surface.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    public Material Clone() => new(Name, Color, MainTexture) { TextureScale = TextureScale };

    public override string ToString() => $"Material '{Name}' {Color.ToHex()}";
}
