namespace Quillfern.Engine.Scenes;

/// <summary>A scene load in progress; done once the new scene is live.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool background)
    {
        SceneName = sceneName;
        IsBackground = background;
    }

    public string SceneName { get; }
    public bool IsBackground { get; }
    public bool IsDone { get; internal set; }
    /// <summary>0 to 1: the share of build steps done.</summary>
    public float Progress { get; internal set; }
    internal IEnumerator<object?>? Steps { get; set; }
    internal SceneBuilder? Builder { get; set; }
    internal int StepsDone { get; set; }
    /// <summary>Every build step has run; the scene may still wait for its warm-ups.</summary>
    internal bool Built { get; set; }
    internal int WarmupFrames { get; set; }
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        _done.TrySetResult();
    }

    /// <summary>Completes when the scene is live; yield it from a sequence to wait.</summary>
    public Task WhenDone => _done.Task;
}
