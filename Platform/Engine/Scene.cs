namespace Platform.Engine;

/// <summary>A loaded scene: its name, build index and root objects in hierarchy order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = [];
    readonly GameRuntime runtime;

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        this.runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for the scene that holds the objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public ListView<SceneObject> RootObjects => new(roots);

    internal void AddRoot(SceneObject o)
    {
        if (roots.Contains(o)) return;
        roots.Add(o);
        runtime.HierarchyTouched();
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (roots.Remove(o)) runtime.HierarchyTouched();
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        runtime.HierarchyTouched();
    }

    public override string ToString() => Name;
}
