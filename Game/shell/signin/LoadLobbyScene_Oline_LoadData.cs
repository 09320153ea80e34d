using System.Collections;
using Game.shell.startup;
using Platform.Data;
using Platform.Engine;

namespace Game.shell.signin;

/// <summary>
/// Loads the lobby's asset bundle "4_lobby" from the Data folder beside the data load, so the lobby opens
/// without waiting for it, and the fight's bundle "combat" (the units, buffs and the world map's chapters),
/// which the lobby's world map reads as it is built.
/// </summary>
public class LoadLobbyScene_Oline_LoadData : Behaviour
{
    public const string LobbyBundle = "4_lobby";
    public const string CombatBundle = Game.combat.content.CombatContent.Bundle;

    public static LoadLobbyScene_Oline_LoadData? instance;

    public float sceneLoadPercent;
    public bool sceneLoaded;

    /// <summary>The fight's bundle is in the registry (or could not be loaded, and the files next to the program serve).</summary>
    public bool combatLoaded;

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
        if (BackgroundLoadBundle.instance is { } bundles && !bundles.CheckIsLoaded(CombatBundle) && File.Exists(BackgroundLoadBundle.BundlePath(CombatBundle)))
        {
            var combat = AssetBundle.LoadFromFileAsync(BackgroundLoadBundle.BundlePath(CombatBundle));
            yield return Wait.Until(() => combat.IsDone);
            BackgroundLoadBundle.Register(CombatBundle, combat);
        }
        combatLoaded = true;
    }
}
