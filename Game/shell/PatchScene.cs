using Platform.Engine;

namespace Game.shell;

/// <summary>
/// Builds the patch scene: the keep-across-scenes holder (its objects live for the whole run from here on),
/// the patcher and the in-app update check.
/// </summary>
public static class PatchScene
{
    public static void Build(Scene scene)
    {
        var atlas = AddHolder().Find("AtlasLoader")!.GetBehaviour<AtlasLoader>();
        var alpha = new SceneObject("alpha");
        alpha.SetActive(false);
        new SceneObject("VYR_PatchManager").AddBehaviour<VYR_PatchManager>(p =>
        {
            p.atlasLoader = atlas;
            p.alpha = alpha;
        });
        new SceneObject("InAppUpdate").AddBehaviour<InAppUpdate>();
    }

    /// <summary>
    /// The keep-across-scenes holder with the bundle registry, the atlas loader and the transition overlay
    /// with its two panels. A scene that can be opened on its own (a developer scene) adds one too; when a
    /// holder is already kept, the new copies remove themselves.
    /// </summary>
    public static SceneObject AddHolder()
    {
        var holder = new SceneObject("DontDestroy");
        holder.AddBehaviour<DontDestroyObject>();
        Child(holder, "BackgroundLoadBundle").AddBehaviour<BackgroundLoadBundle>();
        Child(holder, "AtlasLoader").AddBehaviour<AtlasLoader>();
        var overlay = Child(holder, "AdventureTransition");
        Child(overlay, AdventureTransition.PanelAdventure).AddBehaviour<FadePanel>();
        Child(overlay, AdventureTransition.PanelDungeon).AddBehaviour<FadePanel>();
        overlay.AddBehaviour<AdventureTransition>();
        return holder;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPosition: false);
        return child;
    }
}
