using Game.combat.battle;
using Game.combat.content;
using Game.combat.world;
using Game.lobby;
using Game.player;
using Game.shell.startup;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.Database;
using Tests.progression;

namespace Tests.combat.battle;

/// <summary>
/// The adventure as a player reaches it, headless on the embedded services: a character signs in to the real
/// lobby (with the world map, the scene transition and "5_Combat"), taps the adventure gate, picks a chapter
/// and fights on the manual clock. The world is the content's, which a test may change for its own run.
/// </summary>
internal sealed class AdventureWorld : IDisposable
{
    public readonly LobbyWorld Lobby;

    public AdventureWorld(Action<LobbyWorld>? records = null, Action<List<ContinentData>>? world = null, bool tutorialDone = true)
    {
        CombatScene.Register();
        var content = WorldContentLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/combat/world.json")), n => CombatContent.Catalogue.units.ContainsKey(n));
        world?.Invoke(content);
        WorldContent.Use(content);
        Lobby = new LobbyWorld(records, tutorialDone);
        PatchScene.EnsureHolder();
    }

    public Tests.shell.signin.SignInWorld W => Lobby.W;

    public WorldMap Map => SceneObject.FindBehaviour<WorldMap>(includeInactive: true)!;

    public CombatManager? Battle => CombatManager.instance is { IsAlive: true } m ? m : null;

    /// <summary>A tap on the adventure gate; true when it was taken.</summary>
    public bool TapGate() => SceneObject.FindByPath("NPC_Adventure")!.GetBehaviour<LobbyNpc>()!.Tap();

    /// <summary>The button of a chapter of the biome whose chapter window shows.</summary>
    public Button ChapterButton(int chapter)
    {
        var panel = Map.biome_map!.Owner.Children.First(c => c.ActiveSelf && c.Name.StartsWith("biome_", StringComparison.Ordinal));
        return panel.GetChild(chapter).GetBehaviour<Button>()!;
    }

    /// <summary>Picks a chapter on the open world map and waits for its battle to begin.</summary>
    public CombatManager Enter(int chapter)
    {
        var button = ChapterButton(chapter);
        Assert.True(button.IsInteractable, $"Chapter {chapter + 1} is locked.");
        button.OnClick.Invoke();
        return WaitForBattle();
    }

    public CombatManager WaitForBattle()
    {
        W.StepUntil(() => W.Scene == CombatManager.SceneName && Battle is { playerCombat: { isAddToCombat: true } }, "the battle");
        return Battle!;
    }

    /// <summary>Plays the battle until its result panel shows (or an auto restart loads it again).</summary>
    public CombatManager PlayToResult(double limitSeconds = 600)
    {
        var battle = Battle!;
        W.Runtime.ManualFrameTime = 1f / 30f;
        var end = W.Runtime.Time + limitSeconds;
        while (battle.IsAlive && battle.ResultOnEndCombat_GUI is not { ActiveSelf: true } && W.Runtime.Time < end) W.Runtime.Step();
        W.Runtime.ManualFrameTime = 1f / 60f;
        Assert.True(battle.IsAlive && battle.ResultOnEndCombat_GUI!.ActiveSelf, $"The battle did not reach its result panel ({(battle.IsAlive ? $"dead {battle.isDead}, ended {battle.IsEndCombat}, biome ended {battle.IsEndOfBiome}, chapter {WorldMap.saveSelectedChapter}, kills {battle.killCountInChapter}, wave {battle.current_stage}, map {battle.currentMapPosition}, enemies {battle.team2_alife.Count}, heroes {battle.team1_alife.Count}, hero at {PlayerStatus.instance?.combat?.Transform.Position.X} hp {PlayerStatus.instance?._hp_p}, enemy at {battle.team2_alife.FirstOrDefault()?.Transform.Position.X} hp {battle.team2_alife.FirstOrDefault()?.characterStatus?._hp_p} atk {battle.team2_alife.FirstOrDefault()?.characterStatus?.GetAttack()} anim {battle.team2_alife.FirstOrDefault()?.animator?.CurrentStateName}" : "gone")}). Log: " + string.Join(" | ", W.LogLines.TakeLast(12)));
        return battle;
    }

    /// <summary>The result panel's way back, as the player takes it, to the lobby once loaded.</summary>
    public void BackToLobby()
    {
        Battle!.ResultOnEndCombat_GUI!.Find("Window/Content/Back To Lobby")!.GetBehaviour<Button>()!.OnClick.Invoke();
        W.StepUntil(() => W.Scene == "4_Lobby" && SceneObject.FindBehaviour<WorldMap>(includeInactive: true) != null, "the lobby");
    }

    public void Restart()
    {
        Lobby.Restart();
        PatchScene.EnsureHolder();
    }

    public void Dispose()
    {
        WorldContent.Use(null);
        AdventureChoice.Forget();
        GameScenes.SetBuilder(CombatManager.SceneName, _ => { });
        Lobby.Dispose();
    }
}
