namespace Tumbleyard.Platform.Core;

/// <summary>
/// A scene load running over several frames: <see cref="progress"/> (0 to 0.9 while it loads, 1 once the scene is in),
/// <see cref="isDone"/> and the <see cref="completed"/> notice, raised on the main thread after the scene is built.
/// A loading bar shows progress / 0.9, so it is full when the load is.
/// </summary>
public sealed class AsyncOperation
{
    internal int framesLeft;
    internal readonly int totalFrames;
    internal readonly string sceneName;
    internal readonly Action[] steps;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load waits at 0.9, as engines do.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal AsyncOperation(string sceneName, int frames, Action[] steps)
    {
        this.sceneName = sceneName;
        framesLeft = totalFrames = frames;
        this.steps = steps;
    }

    /// <summary>The scene being loaded.</summary>
    public string scene => sceneName;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}
