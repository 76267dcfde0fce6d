namespace Quillfern.Engine.Scenes;

/// <summary>
/// A system that gets a scene built in the background ready before it is swapped in (its programs
/// compiled, its meshes, textures and font atlases sent to the GPU, its first drawing done once out of
/// sight), so that the new scene's first frame is an ordinary frame instead of one long stall. The scene
/// manager holds the swap, frame after frame, until every warm-up says the scene is ready, or at most
/// <see cref="SceneManager.MostWarmupFrames"/> frames. A host without one (headless) swaps at once.
/// </summary>
public interface ISceneWarmup
{
    /// <summary>
    /// Asked at the end of each frame while the built scene waits (first at the end of the frame that
    /// finished building it): true when nothing is left to do for these roots. Work is done in the
    /// system's own part of the following frames, a little each frame.
    /// </summary>
    bool IsReady(IReadOnlyList<SceneObject> roots);
}
