using Game.art.items;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.startup;
using Platform.Core;
using Platform.Engine;

namespace Game.progression.tutorial;

/// <summary>
/// A developer scene, off the player's road: the lobby with a new level-1 character who has just loaded, on
/// a database of its own in memory, so the tutorial starts at its first step and runs as in play, every click
/// logged as in the developer lobby, in the battle and the lobby after it too. The catalogue, quests, steps
/// and forge and draw tables are read from the content next to the program.
/// </summary>
public static class TutorialDevScene
{
    public const string SceneName = "Dev_Tutorial";

    public static void Build(Scene scene)
    {
        DeveloperPlayer.UseSandboxDatabase();
        PatchScene.EnsureHolder();
        PlayerObjects.Ensure();
        string? Read(string file) => DeveloperPlayer.ItemContent(file);
        if (Read("ItemPool.json") is { } items) ItemPoolManager.instance!.itemPoolData = ItemPoolLoader.Load(items, ItemIcons.Find, CharacterLooks.Find);
        else Log.Warning("The developer tutorial found no item catalogue next to the program.");
        QuestManagerInLobby.DefinitionSource = () => Read("QuestData.json");
        TutorialLayout.StepSource = () => Read("TutorialSteps.json");
        Game.character.CharacterContent.AssetSource = name => Read(name + ".json");
        PlayerStatus.instance!.characterName = "Developer";
        CharacterInventory.instance!.ResetAll();
        T_Static.Reset();
        LobbyScene.Build(scene);
        // The tutorial's road runs through the first battle and back to the lobby: the trace goes along.
        LobbyDevScene.ClickTrace.Follow();
    }
}
