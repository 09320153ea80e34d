using Platform.Core;

namespace Platform.Data;

/// <summary>
/// A bundle being loaded on a worker thread. The main thread polls <see cref="Progress"/> (0..1) and
/// <see cref="IsDone"/>; <see cref="Result"/> is the bundle, or null when loading failed (the log says why).
/// </summary>
public sealed class AssetBundleLoad
{
    float progress;
    volatile bool isDone;
    AssetBundle? result;

    AssetBundleLoad(string path) => FilePath = path;

    public string FilePath { get; }

    public float Progress => Volatile.Read(ref progress);

    public bool IsDone => isDone;

    public AssetBundle? Result => isDone ? result : null;

    internal static AssetBundleLoad Start(string path)
    {
        var load = new AssetBundleLoad(path);
        Task.Run(load.Run);
        return load;
    }

    void Run()
    {
        try
        {
            result = AssetBundle.Read(FilePath, p => Volatile.Write(ref progress, Math.Max(Progress, p)));
        }
        catch (Exception e)
        {
            // The worker must end in a finished state whatever went wrong; the game sees a null result.
            Log.Error($"Asset bundle {FilePath} could not be loaded: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref progress, 1f);
            isDone = true;
        }
    }
}
