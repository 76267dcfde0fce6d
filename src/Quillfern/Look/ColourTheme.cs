namespace Quillfern.Look;

/// <summary>
/// One colour theme: entry i of the four parallel palettes (`primaryMaterial`, `secondaryMaterial`,
/// `platformMaterials`, `skyBoxColors`).
/// </summary>
public sealed record ColourTheme(string Name, ThemeColour Primary, ThemeColour Secondary, ThemeColour Platform, ThemeColour Sky);
