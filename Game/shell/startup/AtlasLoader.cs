using System.Collections;
using Platform.Data;
using Platform.Engine;

namespace Game.shell.startup;

/// <summary>
/// Loads the large "scene" bundle in the background (started by the patcher; it goes on after the login
/// scene has opened) and answers sprite-atlas requests from the built-in resources.
/// </summary>
public class AtlasLoader : Behaviour
{
    public const string SceneBundle = "scene";
    public const string AtlasFolder = "PackingData/";

    public static AtlasLoader? instance;

    /// <summary>Load progress of the "scene" bundle, 0 to 1.</summary>
    public float progress;

    /// <summary>The pending load of the "scene" bundle; the LoadData scene waits until it is done.</summary>
    public AssetBundleLoad? bundleLoadRequest;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Loads "Data/scene" and registers it as "scene" once done.</summary>
    public virtual IEnumerator LoadFile()
    {
        bundleLoadRequest = AssetBundle.LoadFromFileAsync(BackgroundLoadBundle.BundlePath(SceneBundle));
        while (!bundleLoadRequest.IsDone)
        {
            progress = bundleLoadRequest.Progress;
            yield return null;
        }
        progress = 1f;
        if (!BackgroundLoadBundle.Register(SceneBundle, bundleLoadRequest)) VYR_PatchManager.ForceFullDownload();
    }

    public void StartLoadScene() => StartRoutine(LoadFile());

    public void RequestAtlas<TAtlas>(string tag, Action<TAtlas?> callback) where TAtlas : class => Answer(tag, callback);

    /// <summary>The answer every atlas loader gives: the atlas at "PackingData/" + tag in the resources, or none.</summary>
    internal static void Answer<TAtlas>(string tag, Action<TAtlas?> callback) where TAtlas : class =>
        callback(ResourceLibrary.Load<TAtlas>(AtlasFolder + tag));
}
