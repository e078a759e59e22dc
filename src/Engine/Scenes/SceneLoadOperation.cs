namespace Tamborin.Engine;

/// <summary>
/// A scene loading in the background: progress climbs to 0.9 and waits there until
/// <see cref="allowSceneActivation"/> is true; the switch then happens at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>When false the load holds at 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <inheritdoc />
    public float progress { get; internal set; }

    /// <inheritdoc />
    public bool isDone { get; internal set; }

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
