using System.Collections;
using Game.shell.startup;
using Platform.Data;
using Platform.Engine;

namespace Game.shell.signin;

/// <summary>
/// Loads the lobby's asset bundle "4_lobby" from the Data folder beside the data load, so the lobby opens
/// without waiting for it; nothing in the load waits for this either.
/// </summary>
public class LoadLobbyScene_Oline_LoadData : Behaviour
{
    public const string LobbyBundle = "4_lobby";

    public static LoadLobbyScene_Oline_LoadData? instance;

    public float sceneLoadPercent;
    public bool sceneLoaded;

    protected override void OnCreate()
    {
        if (Singleton.FirstWins(ref instance, this)) StartRoutine(LoadLobby());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    IEnumerator LoadLobby()
    {
        if (BackgroundLoadBundle.instance is { } registry && !registry.CheckIsLoaded(LobbyBundle))
        {
            var load = AssetBundle.LoadFromFileAsync(BackgroundLoadBundle.BundlePath(LobbyBundle));
            while (!load.IsDone)
            {
                sceneLoadPercent = load.Progress;
                yield return null;
            }
            BackgroundLoadBundle.Register(LobbyBundle, load);
        }
        sceneLoadPercent = 1;
        sceneLoaded = true;
    }
}
