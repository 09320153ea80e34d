namespace Platform.Engine;

/// <summary>A scene of the build list: a name, its index and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
