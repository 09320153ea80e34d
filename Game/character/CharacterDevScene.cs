using System.Collections;
using Game.character.forge;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;

namespace Game.character;

/// <summary>
/// A developer scene, off the player's road: the developer lobby (a database of its own in memory, every
/// click logged) with the developer by the fishing pond and the forge open on its upgrade tab over the HUD, a
/// sword, stones and a luck card ready and points to spend in the profile, to check the character windows'
/// look and that each of their buttons takes its taps before the HUD does.
/// </summary>
public static class CharacterDevScene
{
    public const string SceneName = "Dev_Character";

    public static void Build(Scene scene)
    {
        LobbyDevScene.Build(scene);
        if (PlayerStatus.instance is { } player)
        {
            player.point_p = 5;
            player.COIN = 50_000;
            player.DIAMOND = 3_000;
        }
        var items = ItemPoolManager.instance;
        CharacterInventory.upgradeSlot[0].itemData = items?.GetItemByString("SM0005|1|ATK!1|");
        CharacterInventory.upgradeSlot[1].itemData = items?.GetItemByString("IRON|20|");
        CharacterInventory.upgradeSlot[2].itemData = items?.GetItemByString("CARD25|3|");
        StandByThePond();
        new SceneObject("Opener").AddBehaviour<CharacterDevOpener>();
    }

    /// <summary>Puts the lobby's character, and the camera over it, just before the fishing pond.</summary>
    public static void StandByThePond() => LobbyDevScene.StandBefore(LobbyScene.FishingSpot, PondDistance);

    const float PondDistance = 3.5f;
}

/// <summary>Opens the developer scene's forge on its upgrade tab once it has bound its cells.</summary>
public class CharacterDevOpener : Behaviour
{
    protected override void OnStart() => StartRoutine(Open());

    IEnumerator Open()
    {
        yield return Wait.Seconds(0.3f);
        if (CraftWindow.instance is not { } forge || WindowsBase.isOpen) yield break;
        forge.OpenWindow();
        forge.SwitchTab(2);
        DeveloperScenes.Ready("the forge open on its upgrade tab");
    }
}
