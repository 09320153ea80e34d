namespace Platform.Engine;

/// <summary>The build list and scene changes of the current runtime, for game code.</summary>
public static class Scenes
{
    static GameRuntime R => GameRuntime.Current;

    public static Scene ActiveScene => R.ActiveScene;

    public static string ActiveSceneName => R.ActiveScene.Name;

    /// <summary>Raised after a scene has been built and became the active one.</summary>
    public static event Action<Scene>? Loaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }

    /// <summary>Adds a scene to the build list; its index is its place in the list.</summary>
    public static SceneDefinition Register(string name, Action<Scene>? build = null) => R.Register(name, build);

    public static IReadOnlyList<SceneDefinition> BuildList => R.BuildList;

    /// <summary>Replaces the current scene at the end of this frame; false (logged) for an unknown name.</summary>
    public static bool Load(string name) => R.LoadScene(R.FindScene(name), name);

    public static bool Load(int buildIndex) => R.LoadScene(R.FindScene(buildIndex), "#" + buildIndex);

    /// <summary>Loads a scene over a few frames; null (logged) for an unknown name.</summary>
    public static SceneLoad? LoadAsync(string name, bool allowActivation = true) => R.LoadSceneAsync(R.FindScene(name), name, allowActivation);

    public static SceneLoad? LoadAsync(int buildIndex, bool allowActivation = true) => R.LoadSceneAsync(R.FindScene(buildIndex), "#" + buildIndex, allowActivation);
}
