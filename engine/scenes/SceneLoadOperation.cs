namespace Engine.Scenes;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> rises to 0.9 while the scene is built and reaches 1
/// when it is activated, in a later frame; <see cref="IsDone"/> is true from activation on.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once, right after the new scene is active and its scene-loaded event has been raised.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal Scene? Staged { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
