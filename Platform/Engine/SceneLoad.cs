namespace Platform.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames; there it stops until
/// <see cref="AllowActivation"/> is true, then the scene replaces the current one at the end of a frame and
/// the load is done (progress 1). A routine can wait on it by yielding it.
/// </summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(SceneDefinition definition, bool allowActivation)
    {
        Definition = definition;
        AllowActivation = allowActivation;
    }

    public SceneDefinition Definition { get; }

    public string SceneName => Definition.Name;

    /// <summary>When false the load holds at 0.9.</summary>
    public bool AllowActivation { get; set; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised on the main thread once the new scene is active.</summary>
    public event Action<SceneLoad>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
