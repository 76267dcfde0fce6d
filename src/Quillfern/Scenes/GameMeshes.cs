using Quillfern.Engine.Rendering;

namespace Quillfern.Scenes;

/// <summary>Meshes the scenes share. The engine's stock plane is 10 × 10; the game scales a 1 × 1 one to size.</summary>
internal static class GameMeshes
{
    public static readonly Mesh UnitPlane = Mesh.CreatePlane(1f, 1f);
}
