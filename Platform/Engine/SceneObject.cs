namespace Platform.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform, behaviours and children.
/// A new object becomes a root object of the active scene (or of the scene being built). Templates are
/// objects outside every scene: they get no callbacks and serve only to be copied with <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = [];
    readonly List<Behaviour> behaviours = [];
    bool activeSelf = true;
    int layer;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;

    public SceneObject(string name = "Object", Transform? transform = null)
        : this(name, transform, GameRuntime.Current, template: false) { }

    SceneObject(string name, Transform? transform, GameRuntime runtime, bool template)
    {
        Name = name;
        Runtime = runtime;
        Transform = transform ?? new Transform();
        Transform.Owner = this;
        IsTemplate = template;
        if (!template)
        {
            Scene = runtime.SceneForNewObjects;
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>Makes an object outside every scene, to be copied with <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name, Transform? transform = null) =>
        new(name, transform, GameRuntime.Current, template: true);

    internal GameRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer number 0..31 (2D ray casts and cameras filter by it).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Runtime.HierarchyTouched();
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene the object lives in; null for templates (and their children).</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate { get; private set; }

    public bool IsAlive => !destroyed;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active and all its ancestors active (always false for templates).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public ListView<SceneObject> Children => new(children);

    public int ChildCount => children.Count;

    public ListView<Behaviour> Behaviours => new(behaviours);

    public SceneObject Root => Parent == null ? this : Parent.Root;

    public SceneObject GetChild(int index) => children[index];

    public int SiblingIndex => Parent == null ? Scene?.RootIndexOf(this) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { Scene?.MoveRoot(this, index); return; }
        var list = Parent.children;
        var at = Math.Clamp(index, 0, list.Count - 1);
        if (list[at] == this) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Transform.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Runtime.RefreshHierarchy(this);
        Transform.HierarchyChanged();
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under a new parent (null: a root of its scene). With
    /// <paramref name="keepWorldPosition"/> the world position stays, otherwise the local one does.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var world = Transform.Position;
        var worldRotation = Transform.Rotation;
        Transform.HierarchyChanged();
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            MoveToScene(parent.Scene, parent.IsTemplate);
        }
        else if (IsTemplate)
        {
            // A template detached from its template parent stays a template.
        }
        else
        {
            Scene ??= Runtime.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = world;
            Transform.Rotation = worldRotation;
        }
        Runtime.RefreshHierarchy(this);
        Transform.HierarchyChanged();
    }

    void MoveToScene(Scene? scene, bool template)
    {
        Scene = scene;
        IsTemplate = template;
        foreach (var c in children) c.MoveToScene(scene, template);
    }

    /// <summary>Keeps this root object (and its children) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        if (IsTemplate) return;
        if (Parent != null) SetParent(null);
        Scene?.RemoveRoot(this);
        MoveToScene(Runtime.PersistentScene, false);
        Runtime.PersistentScene.AddRoot(this);
    }

    /// <summary>A child by index path segment name; "BG/Close/Text" walks down by names (first match each step).</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in node.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>This object and every descendant, depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- behaviours ----

    /// <summary>Adds a behaviour; <paramref name="setup"/> runs before its <c>OnCreate</c> (the place to set
    /// the fields a scene would hold).</summary>
    public T AddBehaviour<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var b = new T();
        setup?.Invoke(b);
        Attach(b);
        return b;
    }

    /// <summary>Adds a behaviour made elsewhere (its fields already set).</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        Attach(behaviour);
        return behaviour;
    }

    void Attach(Behaviour b)
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (b.Owner != null) throw new InvalidOperationException($"{b.GetType().Name} is already on '{b.Owner.Name}'.");
        b.Owner = this;
        behaviours.Add(b);
        Runtime.RefreshLive(b);
        Transform.HierarchyChanged();
    }

    internal void DetachBehaviour(Behaviour b)
    {
        behaviours.Remove(b);
        Transform.HierarchyChanged();
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.destroyed) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in behaviours)
            if (b is T t && !b.destroyed) list.Add(t);
        return list;
    }

    /// <summary>The first behaviour of the type on this object or a descendant, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf) continue;
            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>The same, added to <paramref name="into"/> (for callers that ask every frame).</summary>
    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class => Collect(this, into, includeInactive);

    static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var b in o.behaviours)
            if (b is T t && !b.destroyed) list.Add(t);
        foreach (var c in o.children) Collect(c, list, includeInactive);
    }

    /// <summary>The first behaviour of the type on this object or an ancestor.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.Parent)
        {
            var found = p.GetBehaviour<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- global lookups ----

    /// <summary>An active object by path from a scene root ("Canvas/Inventory/BG"); a leading "/" is allowed.</summary>
    public static SceneObject? FindByPath(string path) => GameRuntime.Current.FindByPath(path);

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public static SceneObject? FindWithTag(string tag) => GameRuntime.Current.AllObjects(false).FirstOrDefault(o => o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameRuntime.Current.AllObjects(false).Where(o => o.Tag == tag).ToList();

    /// <summary>The first behaviour of the type in the loaded scenes, in hierarchy order.</summary>
    public static T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in GameRuntime.Current.AllObjects(includeInactive))
        {
            var b = o.GetBehaviour<T>();
            if (b != null && (includeInactive || ((Behaviour)(object)b).Enabled)) return b;
        }
        return null;
    }

    public static List<T> FindBehaviours<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in GameRuntime.Current.AllObjects(includeInactive))
            foreach (var b in o.behaviours)
                if (b is T t && !b.destroyed && (includeInactive || b.Enabled)) list.Add(t);
        return list;
    }

    // ---- copies and destruction ----

    /// <summary>Copies an object (a template or a live object) with its children and behaviours; the copy
    /// is named template + "(Clone)" and placed under <paramref name="parent"/> or as a root of the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPosition = false) =>
        ObjectCloner.Clone(original, parent, keepWorldPosition);

    /// <summary>Destroys the object at the end of this frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        obj.Runtime.QueueDestroy(obj, delay);
    }

    public static void Destroy(Behaviour? behaviour, float delay = 0f)
    {
        if (behaviour == null || behaviour.destroyed) return;
        behaviour.Owner.Runtime.QueueDestroy(behaviour, delay);
    }

    /// <summary>Destroys the object now: its behaviours get their last callbacks before this returns.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.Runtime.DestroyObjectNow(obj);
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.Transform.HierarchyChanged();
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = null;
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchy = false;
        Runtime.HierarchyTouched();
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void AddChildRaw(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal static SceneObject CreateRaw(string name, Transform transform, GameRuntime runtime) =>
        new(name, transform, runtime, template: true);

    internal void AdoptClone(SceneObject clone)
    {
        AddChildRaw(clone);
        clone.MoveToScene(Scene, IsTemplate);
        Transform.HierarchyChanged();
    }

    internal void PlaceAsRoot(Scene scene)
    {
        MoveToScene(scene, false);
        scene.AddRoot(this);
    }

    internal List<Behaviour> BehaviourList => behaviours;

    public override string ToString() => Name;
}
