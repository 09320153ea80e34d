using Platform.Engine;

namespace Game.shell;

/// <summary>
/// Builds the patch scene: the keep-across-scenes holder with the bundle registry, the atlas loader and the
/// transition overlay (they live for the whole run from here on), the patcher and the in-app update check.
/// </summary>
public static class PatchScene
{
    public static void Build(Scene scene)
    {
        var holder = new SceneObject("DontDestroy");
        holder.AddBehaviour<DontDestroyObject>();
        Child(holder, "BackgroundLoadBundle").AddBehaviour<BackgroundLoadBundle>();
        var atlas = Child(holder, "AtlasLoader").AddBehaviour<AtlasLoader>();
        var overlay = Child(holder, "AdventureTransition");
        Child(overlay, AdventureTransition.PanelAdventure).AddBehaviour<FadePanel>();
        Child(overlay, AdventureTransition.PanelDungeon).AddBehaviour<FadePanel>();
        overlay.AddBehaviour<AdventureTransition>();

        var alpha = new SceneObject("alpha");
        alpha.SetActive(false);
        new SceneObject("VYR_PatchManager").AddBehaviour<VYR_PatchManager>(p =>
        {
            p.atlasLoader = atlas;
            p.alpha = alpha;
        });
        new SceneObject("InAppUpdate").AddBehaviour<InAppUpdate>();
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPosition: false);
        return child;
    }
}
