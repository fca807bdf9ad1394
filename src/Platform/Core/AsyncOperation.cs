namespace Platform;

/// <summary>A load running over several frames: progress, done flag and a completion notice.</summary>
public sealed class AsyncOperation
{
    internal int framesLeft;
    internal readonly string sceneName;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load waits at 0.9, as engines do.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal AsyncOperation(string sceneName, int frames) { this.sceneName = sceneName; framesLeft = frames; }
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}
