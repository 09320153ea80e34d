using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Game.battle_modes.soultower;
using Game.lobby;
using Game.player;
using Game.shell.startup;
using Platform.Cloud.Database;
using Platform.Engine;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.battle_modes;

/// <summary>
/// The battle modes as a player meets them: signed in on server 11, in the real lobby with the game's content,
/// headless on the embedded services; fights run in the real arena scenes and the player comes back through the
/// result's button. <see cref="Strong"/> records make a player who wins every fight at once.
/// </summary>
internal sealed class BattleModesWorld : IDisposable
{
    public readonly LobbyWorld Lobby;

    static BattleModesWorld? current;

    public BattleModesWorld(Action<LobbyWorld>? records = null)
    {
        current = this;
        ArenaScene.Register();
        Lobby = new LobbyWorld(w =>
        {
            // A character from before the passive skills' one-time reset would have it, and its notice, in the lobby.
            w.Seed("status/" + Game.shell.signin.NewUpdatePassiveSkillFixScript.FlagKey, true);
            records?.Invoke(w);
        });
        AddTransition();
    }

    /// <summary>The scene-transition overlay, which the game makes at start-up (the test enters at the login).</summary>
    void AddTransition()
    {
        if (AdventureTransition.instance is { IsAlive: true }) return;
        PatchScene.AddHolder();
        W.Runtime.Step();
    }

    /// <summary>The game closed and started again, back in the lobby.</summary>
    public void Restart()
    {
        // A new game process has not come back from any scene.
        Game.lobby.CharacterSpawnPosition.lastScene = "";
        Lobby.Restart();
        AddTransition();
    }

    public SignInWorld W => Lobby.W;

    /// <summary>Lets the change of the player's records that the last press made land.</summary>
    public static void Settle() => current!.Lobby.Settle();

    /// <summary>A player of the level whose soul bonuses beat any floor or boss in a blow and outlast its hits.</summary>
    public static Action<LobbyWorld> Strong(int level) => w =>
    {
        w.Seed("status/level", level);
        w.Seed("status/s_attack", 1_000_000_000);
        w.Seed("status/s_maxHp", 1_000_000_000);
    };

    public static Action<LobbyWorld> Weak(int level) => w => w.Seed("status/level", level);

    /// <summary>Runs the fight the game just opened until its result shows.</summary>
    public ArenaResult FightToTheEnd(string scene)
    {
        W.StepUntil(() => W.Scene == scene && PVPManager.instance != null, "the scene " + scene);
        W.Runtime.ManualFrameTime = 1f / 20;
        try
        {
            W.StepUntil(() => PVPManager.instance?.endPvPObject is { ActiveSelf: true } o && o.GetBehaviour<ArenaResult>() != null, "the end of the fight");
            // The result's end step has run in the same frame as the overlay showed; its pay lands next.
            W.StepUntil(() => !RecordChange.IsPending, "the fight's pay");
            return PVPManager.instance!.Result!;
        }
        finally
        {
            W.Runtime.ManualFrameTime = 1f / 60;
        }
    }

    /// <summary>The result's button back to the lobby, pressed.</summary>
    public void BackToLobby(ArenaResult result)
    {
        result.backButton!.OnClick.Invoke();
        // Until the transition has faded out: it takes no other scene change before, and its panel keeps taps
        // off the village until it is clear.
        W.StepUntil(() => W.Scene == LobbyScene.SceneName && BossDungeon_window.instance is { IsAlive: true } && AdventureTransition.instance is { isLoading: false } t
            && t.Owner.GetBehavioursInChildren<FadePanel>(includeInactive: true).All(p => p.CurrentStateName == FadePanel.Idle), "the lobby");
    }

    /// <summary>A stand of the lobby tapped as the player taps it, with the pointer over it.</summary>
    /// <summary>A tap on a stand, at <paramref name="at"/> on the screen (by default the stand's middle, as the camera shows it).</summary>
    public void Tap(string npc, System.Numerics.Vector2? at = null)
    {
        var stand = SceneObject.FindByPath(npc)!;
        Platform.Input.InputState.SetPointer(at ?? Platform.World2D.Camera.Main!.WorldToScreen(stand.Transform.Position + new System.Numerics.Vector3(0, 2, 0)));
        Assert.True(stand.GetBehaviour<LobbyNpc>()!.Tap(), npc + " took no tap");
    }

    public static SceneObject Child(SceneObject o, params int[] path) => path.Aggregate(o, (at, i) => at.GetChild(i));

    public static string TextOf(SceneObject o) => o.GetBehaviour<Platform.UI.Widgets.Text>()!.Content;

    public DataSnapshot Read(string path) => Lobby.Read(path);

    public void Dispose()
    {
        BossDungeon_window.saveDataToFight = null;
        Game.lobby.CharacterSpawnPosition.lastScene = "";
        (SoulTower_Window.selectedSoulFloor, SoulTower_Window.selectedSoulIndex) = (1, 0);
        Platform.Input.InputState.Reset();
        Lobby.Dispose();
        GameScenes.SetBuilder(ArenaScene.DuelScene, _ => { });
        GameScenes.SetBuilder(ArenaScene.BossScene, _ => { });
        GameScenes.SetBuilder(ArenaScene.TowerScene, _ => { });
    }
}
