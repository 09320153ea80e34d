using System.Collections;
using Game.player;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Drawing;
using Platform.UI.Widgets;

namespace Game.shell.startup;

/// <summary>
/// The one scene-transition overlay: a fade panel covers the screen, the player's fight state is cleared,
/// the next scene loads behind it with a progress bar, and the panel fades out over the new scene. It lives
/// under the keep-across-scenes holder, so its routine outlives the scene it was started from.
/// </summary>
public class AdventureTransition : Behaviour
{
    public const string PanelAdventure = "Panel Adventure";
    public const string PanelDungeon = "Panel Dungeon";

    /// <summary>How long a panel may take to cover the screen before the load goes on without it.</summary>
    const float CoverTimeoutSeconds = 5f;

    public static AdventureTransition? instance;

    /// <summary>True while a transition runs; other requests are ignored meanwhile.</summary>
    public bool isLoading;

    /// <summary>The load progress shown on the overlay, 0 to 1.</summary>
    public Slider progessBar = null!;

    /// <summary>The fades over an adventure's and over a dungeon's load, as the overlay's layout made them.</summary>
    public FadePanel? adventurePanel;
    public FadePanel? dungeonPanel;

    FadePanel[] panels = [];
    CanvasGroup? barGroup;

    protected override void OnStart()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        panels = [.. new[] { adventurePanel, dungeonPanel }.OfType<FadePanel>()];
        barGroup = progessBar.GetBehaviour<CanvasGroup>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The bar shows while a panel covers the screen.</summary>
    protected override void OnLateUpdate()
    {
        if (barGroup == null) return;
        // A loop rather than Max: it runs every frame, and Max over an array makes an enumerator each time.
        var alpha = 0f;
        foreach (var p in panels) alpha = MathF.Max(alpha, p.Alpha);
        barGroup.Alpha = alpha;
    }

    /// <summary>Moves to another scene behind the overlay, unless a transition is running; true when it started.</summary>
    public static bool LoadScene(string sceneName, BiomeType type)
    {
        if (Ready(sceneName) is not { } overlay) return false;
        overlay.StartRoutine(overlay.LoadSceneAwait(sceneName, type));
        return true;
    }

    /// <summary>The same fade, with the scene loaded as the realtime room's scene (for the online village room).</summary>
    public static void LoadSceneNetworked(string sceneName)
    {
        if (Ready(sceneName) is { } overlay)
            overlay.StartRoutine(overlay.LoadSceneNetworkedAwait(sceneName));
    }

    /// <summary>The overlay when a transition to <paramref name="sceneName"/> may start now.</summary>
    static AdventureTransition? Ready(string sceneName)
    {
        var overlay = instance;
        if (overlay == null || !overlay.IsAlive)
        {
            Log.Warning("No scene transition overlay is loaded; " + sceneName + " was not opened.");
            return null;
        }
        if (overlay.isLoading) return null;
        // A name missing from the build list would leave the overlay covering the screen for good and every
        // later transition ignored, so it is refused before anything changes.
        if (!Scenes.BuildList.Any(d => d.Name == sceneName))
        {
            Log.Error("Scene '" + sceneName + "' is not in the build list; the transition was not started.");
            return null;
        }
        return overlay;
    }

    IEnumerator LoadSceneAwait(string sceneName, BiomeType type)
    {
        var panel = Begin(type);
        yield return WaitUntilCovered(panel);
        ClearPlayerFightState();

        var load = Scenes.LoadAsync(sceneName, allowActivation: false)!;
        while (!load.IsDone)
        {
            progessBar.Value = load.Progress;
            if (load.Progress >= 0.9f) load.AllowActivation = true;
            yield return null;
        }
        progessBar.Value = 1f;
        GC.Collect();
        load.AllowActivation = true;
        yield return Wait.RealSeconds(0.1f);
        Finish(panel);
    }

    IEnumerator LoadSceneNetworkedAwait(string sceneName)
    {
        var panel = Begin(BiomeType.Adventure);
        yield return WaitUntilCovered(panel);
        ClearPlayerFightState();

        // The rooms service tells the room; the local load is ours, since our rooms service only relays it.
        var rooms = ServiceRegistry.Rooms;
        rooms.AutomaticallySyncScene = false;
        if (rooms.IsMaster) rooms.LoadSceneForRoom(sceneName);
        Scenes.Load(sceneName);
        Log.Info("Load Scene Networked : " + sceneName);
        Log.Info("Room : " + (rooms.RoomName ?? "(none)"));
        yield return Wait.RealSeconds(0.1f);
        Finish(panel);
    }

    FadePanel? Begin(BiomeType type)
    {
        progessBar.Value = 0f;
        isLoading = true;
        Owner.SetActive(true);
        var panel = type == BiomeType.Dungeon ? dungeonPanel : adventurePanel;
        if (panel == null) Log.Warning("The transition overlay has no " + (type == BiomeType.Dungeon ? PanelDungeon : PanelAdventure) + ".");
        panel?.ResetTrigger("start");
        panel?.SetTrigger("start");
        return panel;
    }

    /// <summary>Waits while the panel is idle or fading in; a panel that never gets there is given up after a while.</summary>
    static IEnumerator WaitUntilCovered(FadePanel? panel)
    {
        var giveUpAt = GameRuntime.Current.UnscaledTime + CoverTimeoutSeconds;
        while (panel != null && panel.CurrentStateName is FadePanel.FadeIn or FadePanel.Idle)
        {
            if (GameRuntime.Current.UnscaledTime >= giveUpAt)
            {
                Log.Warning("The transition panel did not cover the screen in time; loading goes on.");
                yield break;
            }
            yield return null;
        }
    }

    static void ClearPlayerFightState()
    {
        var player = PlayerStatus.instance;
        if (player == null) return;
        player.RemoveAllBuffs();
        player.Reset_Combat_variable();
    }

    /// <summary>The panel fades out; the passives' buffs go on the player again in the new scene (a battle's
    /// skill slots put them on once more when the hero's unit stands).</summary>
    void Finish(FadePanel? panel)
    {
        panel?.SetTrigger("completed");
        if (Game.combat.skills.SkillStoreManager.instance is { IsAlive: true } store) store.UpdateAndResetPassiveSkill();
        isLoading = false;
    }
}
