namespace Quillfern.Engine.Rendering;

/// <summary>What a camera draws behind the scene: the sky gradient of the render settings, or one colour.</summary>
public enum CameraClearMode
{
    Skybox,
    SolidColor,
}
